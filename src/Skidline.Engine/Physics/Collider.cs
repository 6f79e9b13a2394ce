using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

// Placeholder until the physics layer lands: the shape other behaviours hear about.
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
