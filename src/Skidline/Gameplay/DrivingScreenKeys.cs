using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Options;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// The level's keys beside the HUD's buttons: P or the pad's Start opens the pause screen (and closes it
/// again); a window that loses the focus pauses the level (with the focus option on) without an ad and
/// without counting a pause press. While any screen or dialog is up no driving input reaches the car and the
/// pad's East is the back key; while driving it is the handbrake. The pause screen lists the driving controls
/// of the device in use.
/// </summary>
public class DrivingScreenKeys : Behaviour
{
    /// <summary>Every screen and dialog of the level; while one is up the car gets no input.</summary>
    public List<GameObject> screens = new();

    /// <summary>The pause screen's list of driving controls.</summary>
    public Text? pauseControls;

    private OptionsRuntime? runtime;
    private InputDevice shownDevice = (InputDevice)(-1);

    public override void Awake()
    {
        runtime = OptionsRuntime.Current;
        runtime.FocusLost += OnFocusLost;
        KitSettings.Shared.holdInputBack = AnyScreenUp;
    }

    public override void OnDestroy()
    {
        if (runtime is not null) runtime.FocusLost -= OnFocusLost;
        if (KitSettings.Shared.holdInputBack == (Func<bool>)AnyScreenUp) KitSettings.Shared.holdInputBack = null;
        EngineContext.Current.Input.PadEastIsBack = true;
    }

    /// <summary>True while a screen or dialog of the level is up.</summary>
    public bool AnyScreenUp()
    {
        foreach (var s in screens)
            if (s != null && s.activeInHierarchy) return true;
        return Buttons?.ScreenUp ?? false;
    }

    private static GameplayButtonsHandler? Buttons => GameplayButtonsHandler.Instance.Alive();

    private bool PauseUp => Buttons?.gamePauseScreen is { activeSelf: true };

    public override void Update()
    {
        bool pressed = Input.GetKeyDown(KeyCode.P) || Input.GetGamepadButtonDown(GamepadButton.Start);
        // Over the pause screen the options screen keeps its keys (Start cancels a binding there).
        if (pressed && Buttons is { } b && !Scenes.Ui.OptionsScreen.AnyOpen)
        {
            if (PauseUp) b.ResumeButtonPressed();
            else if (!AnyScreenUp()) b.PauseButtonPressed();
        }
        ShowControls();
    }

    public override void LateUpdate() => EngineContext.Current.Input.PadEastIsBack = AnyScreenUp();

    private void OnFocusLost()
    {
        if (Buttons is { } b && !AnyScreenUp()) b.PauseForFocusLoss();
    }

    private void ShowControls()
    {
        if (pauseControls is null || runtime is null || !PauseUp) return;
        var device = ControlPrompts.PromptDevice(runtime);
        if (device == shownDevice && pauseControls.text.Length > 0) return;
        shownDevice = device;
        pauseControls.text = ControlPrompts.DrivingSummary(KitSettings.Shared.bindings, device);
    }
}
