using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Hosts;
using Skidline.Engine.Storage;
using Skidline.VehicleKit;

namespace Skidline.Options;

/// <summary>
/// The options of the options screen, kept in the save under keys of their own ("Options.…"), beside the
/// settings dialog's "Music", "Sound" and "QualityLevel", which stay as they are (the quality level shown here
/// is that same key). Every value is read with its range: one that is missing, of the wrong type or out of
/// range reads as its default, so a damaged save never gives a silent game or an undrivable car.
/// </summary>
public sealed class GameOptions
{
    public const string MasterVolumeKey = "Options.MasterVolume";
    public const string MusicVolumeKey = "Options.MusicVolume";
    public const string EffectsVolumeKey = "Options.EffectsVolume";
    public const string WindowModeKey = "Options.WindowMode";
    public const string WindowWidthKey = "Options.WindowWidth";
    public const string WindowHeightKey = "Options.WindowHeight";
    public const string VSyncKey = "Options.VSync";
    public const string FrameCapKey = "Options.FrameCap";
    public const string InterfaceScaleKey = "Options.InterfaceScale";
    public const string StickDeadZoneKey = "Options.StickDeadZone";
    public const string StickLinearityKey = "Options.StickLinearity";
    public const string SteerSensitivityKey = "Options.SteerSensitivity";
    public const string BindingsKey = "Options.Bindings";
    public const string ChaseDistanceKey = "Options.ChaseDistance";
    public const string ChaseHeightKey = "Options.ChaseHeight";
    public const string FieldOfViewKey = "Options.FieldOfView";
    public const string SpeedWideningKey = "Options.SpeedWidening";
    public const string CameraShakeKey = "Options.CameraShake";
    public const string FocusPauseKey = "Options.FocusPause";

    /// <summary>Frame caps offered: 0 is none, −1 the monitor's own rate.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, MonitorRate, 0 };
    public const int MonitorRate = -1;

    /// <summary>Interface scales offered, in per cent.</summary>
    public static readonly int[] InterfaceScales = { 90, 100, 110, 125, 150 };

    /// <summary>Window sizes offered when they fit the monitor (raylib lists no modes, so the usual ones).</summary>
    public static readonly (int W, int H)[] CommonSizes =
        { (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (3840, 2160) };

    /// <summary>Quality levels of the settings dialog.</summary>
    public static readonly int[] QualityLevels = { 0, 2, 4 };

    // Volumes in per cent.
    public int MasterVolume = 100, MusicVolume = 100, EffectsVolume = 100;

    public WindowMode WindowMode = WindowMode.Windowed;
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool VSync = true;
    public int FrameCap = MonitorRate;

    /// <summary>The settings dialog's "QualityLevel" (0, 2 or 4).</summary>
    public int QualityLevel;

    public int InterfaceScale = 100;

    /// <summary>Stick dead zone in per cent of travel (0–50).</summary>
    public int StickDeadZone = 12;

    /// <summary>Stick response exponent in per cent (100 straight, up to 300).</summary>
    public int StickLinearity = 100;

    /// <summary>Stick steering sensitivity in per cent (50–200).</summary>
    public int SteerSensitivity = 100;

    public DriveBindings Bindings = new();

    /// <summary>Chase camera distance and height in per cent of the usual (70–150).</summary>
    public int ChaseDistance = 100, ChaseHeight = 100;

    /// <summary>Chase camera field of view in degrees (50–90).</summary>
    public int FieldOfView = 60;

    public bool SpeedWidening = true, CameraShake = true;

    /// <summary>Pause the level and lower the sound while the window has no focus.</summary>
    public bool FocusPause = true;

    // ---------- reading and writing ----------

    /// <summary>The options in the save, each bad value replaced by its default.</summary>
    public static GameOptions Load(PrefsStore prefs)
    {
        var d = new GameOptions();
        var o = new GameOptions
        {
            MasterVolume = Int(prefs, MasterVolumeKey, 0, 100, d.MasterVolume),
            MusicVolume = Int(prefs, MusicVolumeKey, 0, 100, d.MusicVolume),
            EffectsVolume = Int(prefs, EffectsVolumeKey, 0, 100, d.EffectsVolume),
            WindowMode = (WindowMode)Int(prefs, WindowModeKey, 0, 2, (int)d.WindowMode),
            VSync = Int(prefs, VSyncKey, 0, 1, 1) == 1,
            FrameCap = OneOf(prefs, FrameCapKey, FrameCaps, d.FrameCap),
            // The settings dialog's key keeps whatever level it holds (the game applies any); only a wrong type reads as 0.
            QualityLevel = prefs.GetInt(GameConstants.QualityLevel, 0),
            InterfaceScale = OneOf(prefs, InterfaceScaleKey, InterfaceScales, d.InterfaceScale),
            StickDeadZone = Int(prefs, StickDeadZoneKey, 0, 50, d.StickDeadZone),
            StickLinearity = Int(prefs, StickLinearityKey, 100, 300, d.StickLinearity),
            SteerSensitivity = Int(prefs, SteerSensitivityKey, 50, 200, d.SteerSensitivity),
            ChaseDistance = Int(prefs, ChaseDistanceKey, 70, 150, d.ChaseDistance),
            ChaseHeight = Int(prefs, ChaseHeightKey, 70, 150, d.ChaseHeight),
            FieldOfView = Int(prefs, FieldOfViewKey, 50, 90, d.FieldOfView),
            SpeedWidening = Int(prefs, SpeedWideningKey, 0, 1, 1) == 1,
            CameraShake = Int(prefs, CameraShakeKey, 0, 1, 1) == 1,
            FocusPause = Int(prefs, FocusPauseKey, 0, 1, 1) == 1,
        };
        // A size is taken whole or not at all.
        int w = Int(prefs, WindowWidthKey, 640, 7680, -1), h = Int(prefs, WindowHeightKey, 360, 4320, -1);
        if (w > 0 && h > 0)
        {
            o.WindowWidth = w;
            o.WindowHeight = h;
        }
        if (prefs.HasKey(BindingsKey) && DriveBindings.TryParse(prefs.GetString(BindingsKey, ""), out var b)) o.Bindings = b;
        return o;
    }

    /// <summary>Writes every option under its key (and the quality under "QualityLevel").</summary>
    public void Save(PrefsStore prefs)
    {
        prefs.SetInt(MasterVolumeKey, MasterVolume);
        prefs.SetInt(MusicVolumeKey, MusicVolume);
        prefs.SetInt(EffectsVolumeKey, EffectsVolume);
        prefs.SetInt(WindowModeKey, (int)WindowMode);
        prefs.SetInt(WindowWidthKey, WindowWidth);
        prefs.SetInt(WindowHeightKey, WindowHeight);
        prefs.SetInt(VSyncKey, VSync ? 1 : 0);
        prefs.SetInt(FrameCapKey, FrameCap);
        // Written only when it changed, so saving another option never rewrites a level the dialog or a hand set.
        if (!prefs.HasKey(GameConstants.QualityLevel) || prefs.GetInt(GameConstants.QualityLevel, 0) != QualityLevel)
            prefs.SetInt(GameConstants.QualityLevel, QualityLevel);
        prefs.SetInt(InterfaceScaleKey, InterfaceScale);
        prefs.SetInt(StickDeadZoneKey, StickDeadZone);
        prefs.SetInt(StickLinearityKey, StickLinearity);
        prefs.SetInt(SteerSensitivityKey, SteerSensitivity);
        prefs.SetString(BindingsKey, Bindings.ToText());
        prefs.SetInt(ChaseDistanceKey, ChaseDistance);
        prefs.SetInt(ChaseHeightKey, ChaseHeight);
        prefs.SetInt(FieldOfViewKey, FieldOfView);
        prefs.SetInt(SpeedWideningKey, SpeedWidening ? 1 : 0);
        prefs.SetInt(CameraShakeKey, CameraShake ? 1 : 0);
        prefs.SetInt(FocusPauseKey, FocusPause ? 1 : 0);
    }

    private static int Int(PrefsStore prefs, string key, int min, int max, int fallback)
    {
        if (!prefs.Values.TryGetValue(key, out var v) || v.Kind != PrefKind.Int) return fallback;
        int i = prefs.GetInt(key, fallback);
        return i < min || i > max ? fallback : i;
    }

    private static int OneOf(PrefsStore prefs, string key, int[] allowed, int fallback)
    {
        int i = Int(prefs, key, int.MinValue, int.MaxValue, fallback);
        return Array.IndexOf(allowed, i) >= 0 ? i : fallback;
    }

    // ---------- putting them into force ----------

    /// <summary>The window sizes to offer on a monitor of this size: the usual ones that fit, and the monitor's own.</summary>
    public static List<(int W, int H)> WindowSizesFor(int monitorWidth, int monitorHeight)
    {
        var list = new List<(int W, int H)>();
        foreach (var s in CommonSizes)
            if (monitorWidth <= 0 || (s.W <= monitorWidth && s.H <= monitorHeight)) list.Add(s);
        if (monitorWidth > 0 && monitorHeight > 0 && !list.Contains((monitorWidth, monitorHeight))) list.Add((monitorWidth, monitorHeight));
        if (list.Count == 0) list.Add((1280, 720));
        list.Sort((a, b) => a.W != b.W ? a.W.CompareTo(b.W) : a.H.CompareTo(b.H));
        return list;
    }

    /// <summary>
    /// What the window should be: the saved size when it fits the monitor (else the largest offered that does),
    /// the cap in frames a second (0 none, the monitor's rate for "monitor").
    /// </summary>
    public DisplaySettings DisplayFor(int monitorWidth, int monitorHeight, int monitorRate)
    {
        var sizes = WindowSizesFor(monitorWidth, monitorHeight);
        var size = sizes.Contains((WindowWidth, WindowHeight)) || monitorWidth <= 0 ? (WindowWidth, WindowHeight) : sizes[^1];
        if (monitorWidth > 0 && (size.Item1 > monitorWidth || size.Item2 > monitorHeight)) size = sizes[^1];
        int cap = FrameCap == MonitorRate ? (monitorRate > 0 ? monitorRate : 60) : FrameCap;
        return new DisplaySettings(WindowMode, size.Item1, size.Item2, VSync, cap);
    }

    /// <summary>
    /// Puts the volumes, steering feel, bindings and interface scale into force (the camera reads its options as it
    /// follows; the quality level is the settings dialog's to apply). No display change.
    /// </summary>
    public void ApplyLive(EngineContext context)
    {
        var audio = AudioSystem.For(context);
        audio.masterVolume = MasterVolume / 100f * (OptionsRuntime.For(context).SoundLowered ? OptionsRuntime.UnfocusedVolume : 1f);
        audio.musicVolume = MusicVolume / 100f;
        audio.effectsVolume = EffectsVolume / 100f;

        var kit = KitSettings.Shared;
        kit.gamepadDeadZone = StickDeadZone / 100f;
        kit.stickLinearity = StickLinearity / 100f;
        kit.stickSensitivity = SteerSensitivity / 100f;
        kit.bindings.CopyFrom(Bindings);
        context.Input.StickDeadZone = StickDeadZone / 100f;

        context.Screen.InterfaceScale = InterfaceScale / 100f;
    }

    /// <summary>Puts the display options into force when there is a window.</summary>
    public void ApplyDisplay(EngineContext context)
    {
        if (context.GetSystem<IDisplayControl>() is not { } display) return;
        var want = DisplayFor(display.MonitorWidth, display.MonitorHeight, display.MonitorRefreshRate);
        if (want != display.Current) display.Apply(want);
    }

    public GameOptions Clone()
    {
        var c = (GameOptions)MemberwiseClone();
        c.Bindings = new DriveBindings();
        c.Bindings.CopyFrom(Bindings);
        return c;
    }
}
