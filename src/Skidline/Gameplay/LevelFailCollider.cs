using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Gameplay;

/// <summary>A fail volume (water, a drop, a closed area): the car's "PlayerCollider" entering it fails the level 1 s later.</summary>
public class LevelFailCollider : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("PlayerCollider")) Invoke(LevelFailed, 1f);
    }

    public void LevelFailed() => GameplayButtonsHandler.Instance.Alive()?.GameFailed();
}
