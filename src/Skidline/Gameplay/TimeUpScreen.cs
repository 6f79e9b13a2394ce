using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>The time-up screen shows its revive button only while the level has not been revived.</summary>
public class TimeUpScreen : Behaviour
{
    public GameObject? reviveButton;

    public override void OnEnable() => reviveButton?.SetActive(GameplayButtonsHandler.Instance.Alive()?.CanRevive ?? true);
}
