using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Audio;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Platform;
using Skidline.Scenes;
using Skidline.Scenes.Ui;

namespace Skidline.Tests.Scenes;

/// <summary>
/// The real game, headless, booted from "Splash" on a fresh data folder: presses go through the pointer at a
/// widget's screen centre, keys through the scripted input, and what a player sees is read back by name.
/// </summary>
internal sealed class GameRun : IDisposable
{
    /// <summary>Boots on <paramref name="firstScene"/> as the executable's <c>--scene</c> does (the splash by default).</summary>
    public GameRun(Action<GameTestEngine>? beforeBoot = null, string firstScene = GameScenes.Splash)
    {
        Engine = new GameTestEngine();
        // The machine's own network must not decide whether the no-connection notice covers a button.
        Context.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        beforeBoot?.Invoke(Engine);
        GameScenes.Register(Context.Scenes);
        RunServices.StartFirst(Context.Scenes, firstScene);
    }

    public GameTestEngine Engine { get; }
    public Skidline.Engine.EngineContext Context => Engine.Context;

    public string Scene => Context.Scenes.Active.name;

    /// <summary>Real seconds since the run began.</summary>
    public double Now => Context.Clock.unscaledTime;

    public HouseAdSdk Ads => AdMediation.HouseAds!;

    public LocalAnalyticsSdk Analytics => Skidline.Platform.Analytics.Local!;

    public LoadingManager Loading => LoadingManager.Instance!;

    public bool OverlayShown => Loading.loadingScreen!.activeSelf;

    public string ProgressText => Loading.progressText!.text;

    public int Clicks => AudioSystem.For(Context).CountPlays(GameAudio.ButtonClickName);

    public void Step(int frames = 1) => Engine.Step(frames);

    public void RunFor(float seconds) => Engine.RunFor(seconds);

    /// <summary>Runs frames until the condition holds; fails the test if it never does within the limit.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        Assert.True(Engine.Host.RunUntil(condition, (int)(maxSeconds * 60)), what ?? "the condition never held");
    }

    /// <summary>Boots to an interactive main menu.</summary>
    public GameRun ToMenu()
    {
        RunUntil(() => Scene == GameConstants.MainMenu && !OverlayShown, what: "the main menu never came up");
        Step();
        return this;
    }

    /// <summary>From the menu to the level selection by the play button.</summary>
    public GameRun ToLevels()
    {
        ToMenu();
        Click("PlayButton");
        return AwaitLevels();
    }

    /// <summary>After a press that leads to the level selection: closes the interstitial and waits for the screen.</summary>
    public GameRun AwaitLevels()
    {
        RunUntil(() => Ads.Card is not null || Scene == GameConstants.LevelSelection);
        if (Ads.Card is not null) { RunUntil(() => Ads.Card!.CanClose); Ads.CloseCard(); }
        RunUntil(() => Scene == GameConstants.LevelSelection && !OverlayShown, what: "the level selection never came up");
        Step();
        return this;
    }

    /// <summary>An active object by name, or null.</summary>
    public GameObject? Find(string name) => GameObject.Find(name);

    public bool Shown(string name) => Find(name) is { } go && go.activeInHierarchy;

    /// <summary>Any object by name, shown or not, in the loaded scenes.</summary>
    public GameObject Any(string name) =>
        Object.FindObjectsOfType<RectTransform>(includeInactive: true).Select(r => r.gameObject).First(g => g.name == name);

    /// <summary>Presses and releases the pointer at the centre of the named widget (two frames).</summary>
    public void Click(string name)
    {
        var go = Find(name);
        Assert.True(go is not null, name + " is not on screen");
        Engine.Host.ScriptedInput.Click(go!.GetComponent<RectTransform>()!.GetScreenCenter());
        Step(2);
    }

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void Key(KeyCode key)
    {
        Engine.Host.ScriptedInput.Tap(key);
        Step(2);
    }

    public int Int(string key, int fallback = -999) => Prefs.GetInt(key, fallback);

    public List<string> EventNames => Analytics.Records.Select(r => r.Name).ToList();

    public void Dispose() => Engine.Dispose();
}
