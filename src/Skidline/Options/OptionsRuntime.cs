using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;

namespace Skidline.Options;

/// <summary>Which device the player drove or pressed with last: prompts name its controls.</summary>
public enum InputDevice { Keyboard, Gamepad, Pointer }

/// <summary>
/// The run's options in force: loaded from the save when the engine first needs them and put into force at
/// once; every change goes through <see cref="Change"/>, which saves and applies it. Each frame it also notes
/// which device the player used last and whether the window has the focus: losing it (with the focus option
/// on) lowers the sound and raises <see cref="FocusLost"/>, which the level answers with its pause screen.
/// </summary>
public sealed class OptionsRuntime : IEngineSystem
{
    /// <summary>Share of the master volume kept while the window has no focus.</summary>
    public const float UnfocusedVolume = 0.25f;

    private readonly EngineContext context;
    private bool focused = true;

    private OptionsRuntime(EngineContext context)
    {
        this.context = context;
        Options = GameOptions.Load(context.Prefs);
    }

    /// <summary>The engine's options, loaded and applied on first use.</summary>
    public static OptionsRuntime For(EngineContext context)
    {
        if (context.GetSystem<OptionsRuntime>() is { } existing) return existing;
        var runtime = context.AddSystem(new OptionsRuntime(context));
        runtime.Options.ApplyLive(context);
        // The window keeps what its host chose (a benchmark's uncapped frames) until the player picks a display.
        if (context.Prefs.HasKey(GameOptions.WindowModeKey)) runtime.Options.ApplyDisplay(context);
        return runtime;
    }

    public static OptionsRuntime Current => For(EngineContext.Current);

    /// <summary>The options in force; change them through <see cref="Change"/>.</summary>
    public GameOptions Options { get; private set; }

    /// <summary>True while the sound is lowered for a window without focus.</summary>
    public bool SoundLowered { get; private set; }

    /// <summary>The device of the player's last press or drive.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>Real time (unscaled seconds) of the last keyboard or pad driving input.</summary>
    public double LastKeyOrPadTime { get; private set; } = double.NegativeInfinity;

    /// <summary>Raised in the frame the window loses the focus while the focus option is on.</summary>
    public event Action? FocusLost;

    /// <summary>Changes the options, saves them and puts them into force (the display only when it changed).</summary>
    public void Change(Action<GameOptions> edit)
    {
        // The settings dialog writes the quality level too: start from the level in force, not a stale copy.
        Options.QualityLevel = context.Prefs.GetInt(Core.GameConstants.QualityLevel, 0);
        var before = Options.Clone();
        edit(Options);
        Options.Save(context.Prefs);
        Options.ApplyLive(context);
        if (before.WindowMode != Options.WindowMode || before.WindowWidth != Options.WindowWidth || before.WindowHeight != Options.WindowHeight ||
            before.VSync != Options.VSync || before.FrameCap != Options.FrameCap)
            Options.ApplyDisplay(context);
    }

    /// <summary>Reads the options from the save again (after the save was replaced) and applies them.</summary>
    public void Reload()
    {
        Options = GameOptions.Load(context.Prefs);
        Options.ApplyLive(context);
        Options.ApplyDisplay(context);
    }

    public void ProcessUiInput()
    {
        TrackDevice();
        TrackFocus();
    }

    private void TrackDevice()
    {
        var raw = context.Input.Raw;
        var snap = context.Input.Current;
        bool pad = false;
        if (snap.GamepadConnected)
        {
            for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
                if (raw.GetGamepadButton(b)) { pad = true; break; }
            for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightTrigger && !pad; a++)
                if (MathF.Abs(raw.GetGamepadAxis(a)) > 0.3f) pad = true;
        }
        bool key = false;
        for (var k = KeyCode.None + 1; (int)k < KeyCodes.Count && !key; k++)
            if (k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && raw.GetKey(k)) key = true;
        bool pointer = raw.GetMouseButtonDown(0) || raw.GetMouseButtonDown(1);
        if (pad) LastDevice = InputDevice.Gamepad;
        else if (key) LastDevice = InputDevice.Keyboard;
        else if (pointer) LastDevice = InputDevice.Pointer;
        if (pad || key) LastKeyOrPadTime = context.Clock.unscaledTime;
    }

    private void TrackFocus()
    {
        bool now = context.GetSystem<IDisplayControl>()?.Focused ?? true;
        if (now == focused) return;
        focused = now;
        bool lower = !now && Options.FocusPause;
        if (lower != SoundLowered)
        {
            SoundLowered = lower;
            Options.ApplyLive(context);
        }
        if (!now && Options.FocusPause) FocusLost?.Invoke();
    }
}
