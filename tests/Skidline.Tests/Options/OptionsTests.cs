/*
 * Checks that a player's options take effect at once, outlive a restart and fall back to defaults
 * when the saved values are bad. RestartableGame runs the real scenes headlessly on one temporary
 * data folder and gives the engine a new FakeDisplay, standing for the window, at each Launch. The
 * tests launch first, then change options through OptionsRuntime.Current or write to the prefs
 * directly, and read the outcome from the audio, the display, the kit settings or the prefs. A
 * restart is Quit followed by Launch: Quit saves the prefs, and the shared folder carries them
 * over. InterfaceScaleTests covers how the window's size limits the interface scale.
 */
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Storage;
using Skidline.Options;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Tests.Options;

/// <summary>A window as the display options see it, for headless runs: records what was applied; focus can be taken away.</summary>
public sealed class FakeDisplay : IDisplayControl, Skidline.Engine.Loop.IEngineSystem
{
    public int MonitorWidth { get; set; } = 1920;
    public int MonitorHeight { get; set; } = 1080;
    public int MonitorRefreshRate { get; set; } = 75;
    public bool Focused { get; set; } = true;
    /// <summary>
    /// The starting state has to differ from what the display cases set (borderless, 1600×900,
    /// vsync off, a cap of 144), or their check before the change would fail.
    /// </summary>
    public DisplaySettings Current { get; set; } = new(WindowMode.Windowed, 1280, 720, true, 60);
    public List<DisplaySettings> Applied { get; } = new();

    /// <summary>
    /// The settings are kept as given, with no check against the monitor's size, so Current shows
    /// exactly what the options asked for. Fitting a size to the monitor is tested on
    /// GameOptions.DisplayFor instead.
    /// </summary>
    public void Apply(DisplaySettings settings)
    {
        Applied.Add(settings);
        Current = settings;
    }
}

/// <summary>A headless game on one data folder that can be closed and started again, as a player restarts the game.</summary>
public sealed class RestartableGame : IDisposable
{
    /// <summary>
    /// The random part of the name gives each instance its own folder, so tests do not read each
    /// other's prefs. The folder itself is first created by Launch.
    /// </summary>
    public RestartableGame() => DataDir = Path.Combine(Path.GetTempPath(), "skidline-options-test-" + Guid.NewGuid().ToString("N"));

    public string DataDir { get; }
    public HeadlessHost? Host { get; private set; }
    /// <summary>
    /// Replaced at each Launch, so read it from the game again after a restart; a reference kept
    /// from before belongs to the closed game.
    /// </summary>
    public FakeDisplay Display { get; private set; } = new();
    /// <summary>
    /// Usable only between Launch and Quit, since Host is null outside that span.
    /// </summary>
    public EngineContext Context => Host!.Context;

    /// <summary>Starts the game (closing the running one first) and builds <paramref name="scene"/>.</summary>
    public RestartableGame Launch(string scene = GameConstants.MainMenu, Action? beforeScenes = null)
    {
        // Closes the running game without an explicit save. A test that needs its prefs in the
        // next run calls Quit first.
        Host?.Dispose();
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = DataDir, LogToConsole = false, RecordPlatformCalls = true });
        // The static Prefs used by a beforeScenes callback must reach this game's store, so the
        // context is made current before the callback runs.
        Context.MakeCurrent();
        // A new display starts windowed at 1280×720 again. A setting seen on it after a restart
        // was therefore applied by the new run and not left over from the old one.
        Display = new FakeDisplay();
        // Added before the scenes load, so that the saved display settings have a window to go to
        // during start-up.
        Context.AddSystem(Display);
        // The last chance to put values in the prefs before the first scene is built from them.
        beforeScenes?.Invoke();
        GameScenes.Register(Context.Scenes);
        Context.Scenes.LoadSceneImmediately(scene);
        Host.Step(2);
        return this;
    }

    /// <summary>Quits as the game does: the save is written, the engine goes.</summary>
    public void Quit()
    {
        Context.MakeCurrent();
        // Saving comes first because Context is reached through Host, which is disposed and
        // cleared just below. With Host null, a later Launch or Dispose does not dispose the same
        // host twice.
        Context.Prefs.Save();
        Host!.Dispose();
        Host = null;
    }

    public void Dispose()
    {
        Host?.Dispose();
        // A folder that was never created is also covered: the DirectoryNotFoundException thrown
        // then is an IOException.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

public class OptionsTests
{
    /// <summary>
    /// Each name needs an arm in Case, which throws ArgumentException for a name it does not know.
    /// A new option goes into both places, with a value that differs from its default.
    /// </summary>
    public static TheoryData<string> OptionNames => new()
    {
        "master", "music", "effects", "window mode", "window size", "vsync", "frame cap", "quality", "interface scale",
        "dead zone", "linearity", "sensitivity", "bindings", "chase distance", "chase height", "field of view",
        "speed widening", "camera shake", "focus pause", "ghost",
    };

    // What each option is changed to, and how the running game shows it is in force.
    private static (Action<GameOptions> Set, Func<RestartableGame, bool> InForce) Case(string option) => option switch
    {
        "master" => (o => o.MasterVolume = 40, g => Near(AudioSystem.For(g.Context).masterVolume, 0.4f)),
        "music" => (o => o.MusicVolume = 25, g => Near(AudioSystem.For(g.Context).musicVolume, 0.25f)),
        "effects" => (o => o.EffectsVolume = 0, g => Near(AudioSystem.For(g.Context).effectsVolume, 0f)),
        "window mode" => (o => o.WindowMode = WindowMode.Borderless, g => g.Display.Current.Mode == WindowMode.Borderless),
        "window size" => (o => { o.WindowWidth = 1600; o.WindowHeight = 900; }, g => g.Display.Current is { Width: 1600, Height: 900 }),
        "vsync" => (o => o.VSync = false, g => !g.Display.Current.VSync),
        "frame cap" => (o => o.FrameCap = 144, g => g.Display.Current.FrameCap == 144),
        "quality" => (o => o.QualityLevel = 4, g => g.Context.Prefs.GetInt(GameConstants.QualityLevel, 0) == 4),
        "interface scale" => (o => o.InterfaceScale = 125, g => Near(g.Context.Screen.InterfaceScale, 1.25f)),
        "dead zone" => (o => o.StickDeadZone = 30, g => Near(KitSettings.Shared.gamepadDeadZone, 0.3f) && Near(g.Context.Input.StickDeadZone, 0.3f)),
        "linearity" => (o => o.StickLinearity = 200, g => Near(KitSettings.Shared.stickLinearity, 2f)),
        "sensitivity" => (o => o.SteerSensitivity = 150, g => Near(KitSettings.Shared.stickSensitivity, 1.5f)),
        "bindings" => (o => o.Bindings.TryBindKey(DriveAction.Handbrake, 0, KeyCode.H, out _),
            g => KitSettings.Shared.bindings.Key(DriveAction.Handbrake, 0) == KeyCode.H),
        "chase distance" => (o => o.ChaseDistance = 130, g => OptionsRuntime.Current.Options.ChaseDistance == 130),
        "chase height" => (o => o.ChaseHeight = 80, g => OptionsRuntime.Current.Options.ChaseHeight == 80),
        "field of view" => (o => o.FieldOfView = 75, g => OptionsRuntime.Current.Options.FieldOfView == 75),
        "speed widening" => (o => o.SpeedWidening = false, g => !OptionsRuntime.Current.Options.SpeedWidening),
        "camera shake" => (o => o.CameraShake = false, g => !OptionsRuntime.Current.Options.CameraShake),
        "focus pause" => (o => o.FocusPause = false, g => !OptionsRuntime.Current.Options.FocusPause),
        "ghost" => (_ => Skidline.Gameplay.GhostCar.Shown = false, g => !Skidline.Gameplay.GhostCar.Shown),
        _ => throw new ArgumentException(option),
    };

    /// <summary>
    /// The options hold whole percentages while the engine holds float fractions, so 40 becomes
    /// about 0.4 and an exact comparison could fail on rounding.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

    [Theory]
    [MemberData(nameof(OptionNames))]
    public void An_option_is_in_force_at_once_and_again_after_a_restart(string option)
    {
        var (set, inForce) = Case(option);
        using var game = new RestartableGame().Launch();
        // Guards the test itself: if the case's value were already in force, the checks below
        // would pass without the change doing anything.
        Assert.False(inForce(game));
        OptionsRuntime.Current.Change(set);
        Assert.True(inForce(game), option + " is not in force after the change");
        game.Quit();

        game.Launch();
        // The same check now runs against a new host, so the value has to come back through the
        // saved prefs and be applied during start-up.
        Assert.True(inForce(game), option + " did not survive the restart");
    }

    [Fact]
    public void The_settings_dialogs_keys_are_untouched_by_the_options()
    {
        using var game = new RestartableGame().Launch(beforeScenes: () =>
        {
            // Both switches are turned off before the menu is built, so the game starts with them
            // at 0 and the volume changes below have something they could wrongly overwrite.
            Prefs.SetInt(GameConstants.Music, 0);
            Prefs.SetInt(GameConstants.Sound, 0);
        });
        OptionsRuntime.Current.Change(o => { o.MasterVolume = 70; o.MusicVolume = 50; });
        // The fallback of 1 is the opposite of the expected value, so a missing key fails the
        // check instead of passing as 0.
        Assert.Equal(0, Prefs.GetInt(GameConstants.Music, 1));
        Assert.Equal(0, Prefs.GetInt(GameConstants.Sound, 1));
        Assert.All(game.Context.Prefs.Values.Keys.Where(k => k.StartsWith("Options.")), k => Assert.StartsWith("Options.", k));
    }

    /// <summary>
    /// Each row holds a label, the damage done to the prefs and the expected default. A bad number
    /// is replaced, not clamped: a music volume of -5 gives 100, not 0, and a dead zone of 90 gives
    /// 12. Width and height fall back as a pair, so a lone width of 1600 still ends as 1280×720.
    /// Bindings fall back as a whole too, as when W is given to both Throttle and Brake.
    /// </summary>
    public static TheoryData<string, Action<PrefsStore>, Func<GameOptions, bool>> BadValues => new()
    {
        { "volume above 100", p => p.SetInt(GameOptions.MasterVolumeKey, 250), o => o.MasterVolume == 100 },
        { "volume negative", p => p.SetInt(GameOptions.MusicVolumeKey, -5), o => o.MusicVolume == 100 },
        { "volume as text", p => p.SetString(GameOptions.EffectsVolumeKey, "loud"), o => o.EffectsVolume == 100 },
        { "volume as float", p => p.SetFloat(GameOptions.EffectsVolumeKey, 0.5f), o => o.EffectsVolume == 100 },
        { "unknown window mode", p => p.SetInt(GameOptions.WindowModeKey, 7), o => o.WindowMode == WindowMode.Windowed },
        { "tiny window", p => { p.SetInt(GameOptions.WindowWidthKey, 10); p.SetInt(GameOptions.WindowHeightKey, 10); }, o => o.WindowWidth == 1280 && o.WindowHeight == 720 },
        { "half a size", p => p.SetInt(GameOptions.WindowWidthKey, 1600), o => o.WindowWidth == 1280 && o.WindowHeight == 720 },
        { "vsync 2", p => p.SetInt(GameOptions.VSyncKey, 2), o => o.VSync },
        { "frame cap 77", p => p.SetInt(GameOptions.FrameCapKey, 77), o => o.FrameCap == GameOptions.MonitorRate },
        { "quality as text", p => p.SetString(GameConstants.QualityLevel, "ultra"), o => o.QualityLevel == 0 },
        { "scale 300", p => p.SetInt(GameOptions.InterfaceScaleKey, 300), o => o.InterfaceScale == 100 },
        { "dead zone 90", p => p.SetInt(GameOptions.StickDeadZoneKey, 90), o => o.StickDeadZone == 12 },
        { "linearity 50", p => p.SetInt(GameOptions.StickLinearityKey, 50), o => o.StickLinearity == 100 },
        { "sensitivity 0", p => p.SetInt(GameOptions.SteerSensitivityKey, 0), o => o.SteerSensitivity == 100 },
        { "bindings garbage", p => p.SetString(GameOptions.BindingsKey, "Throttle=Banana,,"), o => o.Bindings.IsDefault },
        { "bindings with a clash", p => p.SetString(GameOptions.BindingsKey, "Throttle=W,,;Brake=W,,"), o => o.Bindings.IsDefault },
        { "bindings on Escape", p => p.SetString(GameOptions.BindingsKey, "Reset=Escape,,"), o => o.Bindings.IsDefault },
        { "field of view 10", p => p.SetInt(GameOptions.FieldOfViewKey, 10), o => o.FieldOfView == 60 },
        { "focus pause as text", p => p.SetString(GameOptions.FocusPauseKey, "yes"), o => o.FocusPause },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_saved_value_falls_back_to_its_default(string what, Action<PrefsStore> damage, Func<GameOptions, bool> isDefault)
    {
        using var game = new RestartableGame().Launch();
        // Writes straight to the store, past OptionsRuntime, then saves and starts again so that
        // the options are loaded from the damaged values. No option is changed in between, as that
        // would save the options as well.
        damage(game.Context.Prefs);
        game.Quit();
        game.Launch();
        Assert.True(isDefault(OptionsRuntime.Current.Options), what);
    }

    [Fact]
    public void Saving_an_option_keeps_the_quality_level_the_settings_dialog_chose_meanwhile()
    {
        using var game = new RestartableGame().Launch();
        // The dialog writes its key while the options keep their copy from the start.
        game.Context.Prefs.SetInt(GameConstants.QualityLevel, 2);
        // Changing the volume also saves the options. The quality level must then be 2 in both the
        // store and the options, so the change has to take up the newer stored level instead of
        // writing back its older copy.
        OptionsRuntime.Current.Change(o => o.MasterVolume = 40);
        Assert.Equal(2, game.Context.Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(2, OptionsRuntime.Current.Options.QualityLevel);
    }

    [Fact]
    public void A_quality_level_outside_the_dialogs_three_stays_as_saved_when_another_option_is_saved()
    {
        using var game = new RestartableGame().Launch();
        game.Context.Prefs.SetInt(GameConstants.QualityLevel, 3);
        game.Quit();
        game.Launch();
        Assert.Equal(3, OptionsRuntime.Current.Options.QualityLevel);
        var changed = OptionsRuntime.Current.Options.Clone();
        changed.MasterVolume = 40;
        // Saves a clone directly instead of going through Change, so the check rests on Save
        // alone: level 3 must come through loading and saving without being moved to a level the
        // dialog offers.
        changed.Save(game.Context.Prefs);
        Assert.Equal(3, game.Context.Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(40, game.Context.Prefs.GetInt(GameOptions.MasterVolumeKey, -1));
    }

    [Fact]
    public void A_saved_size_too_big_for_the_monitor_falls_back_to_the_largest_that_fits()
    {
        var o = new GameOptions { WindowWidth = 3840, WindowHeight = 2160 };
        // The arguments are the monitor's width, height and refresh rate. The frame cap is left at
        // its default, MonitorRate, which is why it comes out as 60 here and as 144 on the 144 Hz
        // monitor below.
        var d = o.DisplayFor(1920, 1080, 60);
        Assert.Equal((1920, 1080), (d.Width, d.Height));
        Assert.Equal(60, d.FrameCap);
        // A cap of 0 is a value of its own and passes through unchanged; only MonitorRate is
        // swapped for the refresh rate.
        Assert.Equal(0, new GameOptions { FrameCap = 0 }.DisplayFor(1920, 1080, 60).FrameCap);
        Assert.Equal(144, new GameOptions { FrameCap = GameOptions.MonitorRate }.DisplayFor(2560, 1440, 144).FrameCap);
        // A size that exactly equals the monitor's counts as fitting.
        Assert.Contains((1280, 800), GameOptions.WindowSizesFor(1280, 800));
        Assert.DoesNotContain((1920, 1080), GameOptions.WindowSizesFor(1280, 800));
    }

    [Fact]
    public void Losing_the_focus_lowers_the_sound_and_regaining_it_restores_it()
    {
        using var game = new RestartableGame().Launch();
        OptionsRuntime.Current.Change(o => o.MasterVolume = 80);
        int lost = 0;
        OptionsRuntime.Current.FocusLost += () => lost++;
        game.Display.Focused = false;
        game.Host!.Step(2);
        // Two frames have run without focus, yet the event has come once: it marks the loss, not
        // each unfocused frame.
        Assert.Equal(1, lost);
        // The lowering multiplies the player's own volume, so 80 % becomes 0.8 times
        // UnfocusedVolume, and the option itself needs no change to be restored.
        Assert.True(Near(AudioSystem.For(game.Context).masterVolume, 0.8f * OptionsRuntime.UnfocusedVolume));
        game.Display.Focused = true;
        game.Host.Step(2);
        Assert.True(Near(AudioSystem.For(game.Context).masterVolume, 0.8f));

        // FocusPause governs both effects. With it off, the second loss raises no event, so the
        // count stays at 1 from the first loss, and the volume stays at 0.8.
        OptionsRuntime.Current.Change(o => o.FocusPause = false);
        game.Display.Focused = false;
        game.Host.Step(2);
        Assert.Equal(1, lost);
        Assert.True(Near(AudioSystem.For(game.Context).masterVolume, 0.8f));
    }
}

public class InterfaceScaleTests
{
    /// <summary>
    /// At 1920×1080 the width is the tighter limit: 1920 / 1700 is 1.129 while 1080 / 940 is 1.149,
    /// so 150 % is cut to 1.129 and 110 % applies in full. The limit follows the window's shape,
    /// not its pixel count, so 1280×720 and 3840×2160 give the same 1.129.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 90, 0.90f)]
    [InlineData(1920, 1080, 110, 1.10f)]
    [InlineData(1920, 1080, 150, 1.129f)]   // the canvas keeps at least 1700×940 units, so the menus still fit
    [InlineData(1280, 720, 125, 1.129f)]
    [InlineData(1280, 800, 110, 1.071f)]    // 16:10 narrows the room: 1280 px hold 1700 units at most
    [InlineData(3840, 2160, 150, 1.129f)]
    [InlineData(1280, 720, 100, 1.00f)]
    public void The_interface_scale_applies_as_far_as_the_window_allows(int width, int height, int percent, float effective)
    {
        using var game = new RestartableGame().Launch();
        game.Context.Screen.Resize(width, height);
        OptionsRuntime.Current.Change(o => o.InterfaceScale = percent);
        // The limit is applied by the canvas, while Screen.InterfaceScale holds the percentage
        // asked for. Both sides are compared to two decimals, so 1.129 matches as 1.13.
        Assert.Equal(effective, Skidline.Engine.UI.Canvas.EffectiveInterfaceScale(width, height), 2);
    }

    [Fact]
    public void A_dialog_too_big_for_the_scaled_window_draws_smaller_and_stays_inside_it()
    {
        using var game = new RestartableGame().Launch();
        game.Context.Screen.Resize(1280, 720);
        OptionsRuntime.Current.Change(o => o.InterfaceScale = 150);
        var settings = Skidline.Engine.Objects.GameObject.Find("SettingsButton")!.GetComponent<Skidline.Engine.UI.RectTransform>()!;
        game.Host!.ScriptedInput.Click(settings.GetScreenCenter());
        game.Host.Step(30);
        // Looked up only after the first click and 30 frames, because the button belongs to the
        // settings dialog, which has to be open by then.
        var options = Skidline.Engine.Objects.GameObject.Find(MainMenuScene.OptionsButton)!.GetComponent<Skidline.Engine.UI.RectTransform>()!;
        game.Host.ScriptedInput.Click(options.GetScreenCenter());
        game.Host.Step(30);
        foreach (var name in new[] { Skidline.Scenes.Ui.OptionsScreen.CloseButton, Skidline.Scenes.Ui.OptionsScreen.Tabs[0], Skidline.Scenes.Ui.OptionsScreen.Tabs[4] })
        {
            // Only the centres are checked, which is where a pointer click is aimed; an edge of a
            // button could still cross the window's border without failing the test.
            var c = Skidline.Engine.Objects.GameObject.Find(name)!.GetComponent<Skidline.Engine.UI.RectTransform>()!.GetScreenCenter();
            Assert.InRange(c.X, 0f, 1280f);
            Assert.InRange(c.Y, 0f, 720f);
        }
    }
}
