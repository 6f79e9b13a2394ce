using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Storage;
using Skidline.Gameplay;

namespace Skidline.Replays;

/// <summary>What a run starts from, read when the level comes up, and how a run's outcome is seen.</summary>
public static class ReplayStart
{
    public static ReplayHeader Describe(EngineContext context, GameplayController controller, byte driver)
    {
        int levelNo = Prefs.GetInt(GameConstants.SelectedLevel, 0);
        var h = new ReplayHeader
        {
            GameVersion = Core.GameVersion.Text,
            LevelNo = levelNo,
            LevelHash = LevelHashOf(controller, levelNo) ?? "",
            Seed = context.Options.Seed,
            RandomA = context.Random.State.A,
            RandomB = context.Random.State.B,
            ControlMode = Prefs.GetInt(GameConstants.SelectedControls, 0),
            Paint = Prefs.GetInt(GameConstants.ColorSelection[0], 0),
            Tint = Prefs.GetInt(GameConstants.TintSelection[0], 0),
            Wheels = Prefs.GetInt(GameConstants.WheelSelection[0], 0),
            ScreenWidth = context.Screen.Width,
            ScreenHeight = context.Screen.Height,
            WithServices = LoadingManager.Instance.Alive() is not null,
            Driver = driver,
            Clock = context.Clock.Capture(),
        };
        var keys = context.Prefs.Values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) h.Saved.Add(new(k, context.Prefs.Values[k]));
        return h;
    }

    /// <summary>The content hash of a level of the scene as built (before the controller keeps one), or null when there is no such level.</summary>
    public static string? LevelHashOf(GameplayController controller, int levelNo) =>
        levelNo >= 0 && levelNo < controller.levelsInfo.Count && controller.levelsInfo[levelNo].LevelObject is not null
            ? LevelContentHash.Of(controller.levelsInfo[levelNo])
            : null;

    /// <summary>The outcome screen showing now, if any.</summary>
    public static RunOutcome OutcomeNow()
    {
        var hud = GameplayButtonsHandler.Instance.Alive();
        if (hud is null) return RunOutcome.Unfinished;
        if (Shown(hud.gameCompleteScreen)) return RunOutcome.Completed;
        if (Shown(hud.gameFailScreen)) return RunOutcome.Failed;
        if (Shown(hud.timeUpScreen)) return RunOutcome.TimeUp;
        return RunOutcome.Unfinished;
    }

    private static bool Shown(Skidline.Engine.Objects.GameObject? go) => go is not null && go.IsAlive() && go.activeInHierarchy;
}
