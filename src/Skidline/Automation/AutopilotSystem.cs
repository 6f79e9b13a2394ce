using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Gameplay;

namespace Skidline.Automation;

/// <summary>
/// The host's <c>--autopilot</c>: whenever a level is being played and no autopilot is in the scene, puts one
/// there (a new scene brings a new level, so each level gets its own).
/// </summary>
public sealed class AutopilotSystem : IEngineSystem
{
    /// <summary>Whether the autopilot also presses the screens' buttons (demos and soak runs).</summary>
    public bool PressButtons { get; init; } = true;

    /// <summary>"expert" or "novice".</summary>
    public string Driver { get; init; } = "expert";

    /// <summary>The run's seed: the novice's mistakes are drawn from it.</summary>
    public int Seed { get; init; } = 1;

    public void EndFrame()
    {
        if (GameplayController.Instance.Alive() is null || Autopilot.Instance.Alive() is not null) return;
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.pressButtons = PressButtons;
        pilot.novice = Driver == "novice";
        pilot.seed = Seed;
    }
}
