using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>A projectile: breakable props lose <see cref="Damage"/> hit points when it touches them.</summary>
public class BulletsDamage : Behaviour
{
    public int Damage = 10;
}
