using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Levels;

/// <summary>A level of the gameplay scene, loaded on a headless engine with the autopilot in the driver's seat.</summary>
public sealed class LevelHarness : IDisposable
{
    public GameTestEngine Engine { get; } = new();

    public LevelHarness(int level, int unlocked, int selectedMode = 0)
    {
        Engine.Context.MakeCurrent();
        Prefs.SetInt(GameConstants.SelectedLevel, level);
        Prefs.SetInt(GameConstants.UnlockedLevels, unlocked);
        Prefs.SetInt(GameConstants.SelectedMode, selectedMode);
        Engine.Context.Scenes.Register("Gameplay", BuildScene);
        Engine.Context.Scenes.LoadSceneImmediately("Gameplay");
    }

    public GameplayController Controller => GameplayController.Instance!;
    public GameplayButtonsHandler Hud => GameplayButtonsHandler.Instance!;
    public Autopilot Pilot { get; private set; } = null!;

    public void Dispose() => Engine.Dispose();

    // A stand-in for the gameplay scene: the controller, countdown and HUD with bare screens, the ten levels, the car.
    private void BuildScene()
    {
        var palette = new LevelPalette();
        var infos = GameplayLevels.Builders.Select(b => b(palette).Info).ToList();
        var car = CarTemplate.Build(null, out _);
        GameObject Screen(string name) { var go = new GameObject(name); go.SetActive(false); return go; }
        var timerGo = new GameObject("Timer");
        var timer = timerGo.AddComponent<Skidline.Gameplay.Timer>();
        timer.TimerText = new GameObject("Timer Text").AddComponent<Text>();
        var hud = new GameObject("HUD").AddComponent<GameplayButtonsHandler>();
        var objective = Screen("Objective");
        hud.levelObjectiveScreen = objective;
        hud.gameCompleteScreen = Screen("Complete");
        hud.gameFailScreen = Screen("Fail");
        hud.timeUpScreen = Screen("Time Up");
        hud.gamePauseScreen = Screen("Pause");
        hud.RateUsScreen = Screen("Rate Us");
        var gc = new GameObject("Controller").AddComponent<GameplayController>();
        gc.levelsInfo = infos;
        gc.cars = new List<GameObject> { car };
        gc.objectiveScreen = objective;
        gc.checkpointSlot = Screen("Checkpoints");
        gc.TimeSlot = Screen("Time");
        gc.checkpointsText = new GameObject("Checkpoint Text").AddComponent<Text>();
        Pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
    }
}
