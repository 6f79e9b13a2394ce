/*
 * Sets up a headless engine, loads the gameplay scene for a chosen level and adds an autopilot to
 * drive it. The constructor does everything in a fixed order, and the properties then give tests
 * the controller, HUD and pilot. Dispose the harness to release its engine.
 */
using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Levels;

/// <summary>A level of the real gameplay scene, loaded on a headless engine with the autopilot in the driver's seat.</summary>
public sealed class LevelHarness : IDisposable
{
    public GameTestEngine Engine { get; }

    public LevelHarness(int level, int unlocked, int selectedMode = 0, Action<GameTestEngine>? before = null, int seed = 1, bool novice = false)
    {
        Engine = new GameTestEngine(seed);
        Engine.Context.MakeCurrent();
        // The level choice has to be stored before the scene loads below.
        Prefs.SetInt(GameConstants.SelectedLevel, level);
        Prefs.SetInt(GameConstants.UnlockedLevels, unlocked);
        Prefs.SetInt(GameConstants.SelectedMode, selectedMode);
        // A test's last chance to change preferences or the engine before the scene exists.
        before?.Invoke(Engine);
        GameScenes.Register(Engine.Context.Scenes);
        Engine.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        Pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        Pilot.novice = novice;
        Pilot.seed = seed;
    }

    public GameplayController Controller => GameplayController.Instance!;
    public GameplayButtonsHandler Hud => GameplayButtonsHandler.Instance!;
    public Autopilot Pilot { get; private set; } = null!;

    public void Dispose() => Engine.Dispose();
}
