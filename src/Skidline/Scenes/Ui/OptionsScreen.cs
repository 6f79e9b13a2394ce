/*
 * Builds the options dialog in code and runs it frame by frame. Build lays out the pages through
 * Slider, Choice and BindingTable, which wire each control to write its option and add a closure
 * to the refreshers; Refresh runs these to copy current values back into the widgets. Update
 * either polls for a new binding or handles the back key and shoulder buttons, then refreshes. A
 * static list of enabled screens answers AnyOpen. OptionCycler is the stepping control of the
 * choice rows and SelectionMark shows the focus bar. Open and ShowPage rely on what Build fills
 * in.
 */
using System.Globalization;
using System.Numerics;
using Skidline.Assets;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Menus;
using Skidline.Options;
using Skidline.VehicleKit;

namespace Skidline.Scenes.Ui;

/// <summary>
/// The options screen, over the settings dialog or the pause screen: five pages (sound, display, keys and
/// buttons, steering, camera) chosen by the tabs along the top or the pad's shoulder buttons. Every row works
/// by pointer, keys and pad: sliders and choices step with left and right, a binding cell waits for the next
/// key or button. Each change is saved and in force at once. The back key (Escape, or the pad's East) closes
/// it — or, while a binding waits, cancels that.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public const string ScreenName = "OptionsScreen", CloseButton = "OptionsCloseButton", ResetBindingsButton = "OptionsResetBindingsButton",
        StatusText = "OptionsStatus", CaptureDialog = "OptionsCaptureDialog";

    /// <summary>Tab names, in page order.</summary>
    public static readonly string[] Tabs = { "OptionsTabSound", "OptionsTabDisplay", "OptionsTabControls", "OptionsTabSteering", "OptionsTabCamera" };

    /// <summary>
    /// Runs parallel to Tabs, and both must follow the order of the NewPage calls in Build: a tab's
    /// index is the number of the page it opens.
    /// </summary>
    private static readonly string[] TabLabels = { "SOUND", "DISPLAY", "CONTROLS", "STEERING", "CAMERA" };

    /// <summary>The panel's size: it fits the smallest canvas the interface scale allows (1600×900 units).</summary>
    public static readonly Vector2 PanelSize = new(1560f, 880f);

    /// <summary>The binding cell of an action: key slot 0 or 1, or the pad (slot −1).</summary>
    public static string BindingCell(DriveAction action, int slot) => "Bind" + action + (slot < 0 ? "Pad" : "Key" + (slot + 1));

    /// <summary>
    /// Shares its index, the page number, with tabButtons and firstOfPage.
    /// </summary>
    [NonSerialized] private readonly List<GameObject> pages = new();
    [NonSerialized] private readonly List<Button> tabButtons = new();
    /// <summary>
    /// One closure for each value on show; it reads the option anew and writes it into its widget.
    /// </summary>
    [NonSerialized] private readonly List<Action> refreshers = new();
    /// <summary>
    /// The first control added to each page, or null until Remember sees one; ShowPage then falls
    /// back to the page's tab.
    /// </summary>
    [NonSerialized] private readonly List<Selectable?> firstOfPage = new();
    [NonSerialized] private NavigationScope? scope;
    [NonSerialized] private Text? status;
    [NonSerialized] private GameObject? capture;
    [NonSerialized] private Text? captureText;
    /// <summary>
    /// The action and slot being rebound, null when nothing waits. Slots 0 and 1 are keys, −1 is
    /// the pad.
    /// </summary>
    [NonSerialized] private (DriveAction Action, int Slot)? waiting;
    /// <summary>
    /// False from BeginCapture until the next Update, which sets it and reads no input.
    /// </summary>
    [NonSerialized] private bool waitingStarted;

    /// <summary>The page shown (0 sound … 4 camera).</summary>
    public int Page { get; private set; }

    /// <summary>True while a binding cell waits for a key or button.</summary>
    public bool Capturing => waiting is not null;

    /// <summary>Runs when the screen closes (the dialog or pause screen behind takes the keys again).</summary>
    public event Action? Closed;

    /// <summary>The last sentence of the status line (a refused binding says why).</summary>
    public string Status => status?.text ?? "";

    /// <summary>True while an options screen is up in the current scene: the scene's own back key waits.</summary>
    public static bool AnyOpen
    {
        get
        {
            // The list is shared by all engine contexts, so a screen enabled under another context
            // must not count here.
            foreach (var s in open)
                if (s.IsAlive() && s.isActiveAndEnabled && ReferenceEquals(s.context, EngineContext.CurrentOrNull)) return true;
            return false;
        }
    }

    /// <summary>
    /// Holds enabled screens: OnEnable adds and OnDisable removes.
    /// </summary>
    private static readonly List<OptionsScreen> open = new();
    /// <summary>
    /// The context in force when the screen was last enabled, compared in AnyOpen.
    /// </summary>
    [NonSerialized] private EngineContext? context;

    public override void OnEnable()
    {
        context = EngineContext.CurrentOrNull;
        // Dead entries are dropped here too, so a screen that ended without leaving the list does
        // not stay in it.
        open.RemoveAll(s => !s.IsAlive());
        if (!open.Contains(this)) open.Add(this);
    }

    public override void OnDisable() => open.Remove(this);

    /// <summary>
    /// Looked up on each use rather than cached, so the closures built once in Build read the
    /// options that are current when they run.
    /// </summary>
    private static GameOptions Opt => OptionsRuntime.Current.Options;

    /// <summary>
    /// Takes the edit as a function, so the runtime decides which options object it is applied to
    /// and what follows.
    /// </summary>
    private static void Change(Action<GameOptions> edit) => OptionsRuntime.Current.Change(edit);

    // ---------- opening, closing, pages ----------

    public void Open()
    {
        MenuAudio.Click();
        gameObject.SetActive(true);
        // Page keeps its value while the screen is closed, so it reopens where the player left it.
        ShowPage(Page);
        status!.text = "";
        // Fills the widgets at once instead of leaving old values up until the first Update.
        Refresh();
    }

    public void Close()
    {
        // A second call does nothing, so Closed runs once for each time the screen was open.
        if (!gameObject.activeSelf) return;
        MenuAudio.Click();
        // Without this a waiting binding would outlive the screen and take the first key after it
        // reopens.
        CancelCapture();
        gameObject.SetActive(false);
        // Raised after the screen is inactive, so a handler that asks AnyOpen no longer finds this
        // one.
        Closed?.Invoke();
    }

    public void ShowPage(int page)
    {
        // A number out of range lands on the nearest page: with five pages, 7 gives 4. At least
        // one page must exist, as Math.Clamp throws when its upper bound is −1.
        Page = Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == Page);
        for (int i = 0; i < tabButtons.Count; i++)
        {
            var face = tabButtons[i].targetGraphic;
            if (face is not null) face.color = i == Page ? UiPalette.Accent : UiPalette.Neutral;
        }
        // A page without controls offers its tab as the first selection, so the keys have
        // somewhere to start.
        if (scope is not null) scope.firstSelected = firstOfPage[Page] ?? tabButtons[Page];
        // Only a selection outside this screen, such as the button that opened it, is cleared.
        var es = EventSystem.For(EngineContext.Current);
        // A page change by keys or pad keeps the selection on its tab, so left and right walk the tabs.
        if (es.currentSelectedGameObject is { } sel && !sel.transform.IsChildOf(transform)) es.SetSelectedGameObject(null);
    }

    /// <summary>
    /// Shared by the tabs and the shoulder buttons. The sound is here and not in ShowPage, because
    /// Open makes its own click and Build needs none.
    /// </summary>
    private void ClickTab(int page)
    {
        MenuAudio.Click();
        ShowPage(page);
    }

    public override void Update()
    {
        var raw = EngineContext.Current.Input.Raw;
        // Tested before the back key and the shoulders, so that while a binding waits Escape
        // cancels only the wait and a shoulder button does not turn the page.
        if (waiting is { } w)
        {
            // The press that opened the wait went down last frame; only a new press binds.
            if (!waitingStarted) { waitingStarted = true; return; }
            // The refresh below is skipped as well, so a new binding appears in its cell from the
            // next frame on.
            PollCapture(w, raw);
            return;
        }
        if (UiKit.BackPressed())
        {
            Close();
            // The scene's own back key must not act on the same press.
            EngineContext.Current.Input.BlockThisFrame();
            return;
        }
        // Both directions wrap. With five pages, right from 4 gives 5 % 5 = 0, and left from 0
        // gives 4 % 5 = 4; adding the count first keeps the left side from going negative. If both
        // shoulders go down in one frame, right wins.
        if (raw.GetGamepadButtonDown(GamepadButton.RightShoulder)) ClickTab((Page + 1) % pages.Count);
        else if (raw.GetGamepadButtonDown(GamepadButton.LeftShoulder)) ClickTab((Page + pages.Count - 1) % pages.Count);
        // Polling each frame lets the widgets follow changes made elsewhere, such as
        // ResetBindings, with no change events.
        Refresh();
    }

    private void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    // ---------- binding ----------

    private void BeginCapture(DriveAction action, int slot)
    {
        MenuAudio.Click();
        waiting = (action, slot);
        waitingStarted = false;
        // The prompt must agree with what PollCapture accepts: Start cancels only for a pad slot,
        // and Delete clears only a key slot.
        captureText!.text = slot < 0
            ? "Press a pad button for " + ControlPrompts.ActionName(action) + ".\nStart or Escape cancels."
            : "Press a key for " + ControlPrompts.ActionName(action) + ".\nEscape cancels; Delete clears the slot.";
        capture!.SetActive(true);
    }

    /// <summary>
    /// Ends every capture, bound or not. Close calls it even when nothing waits, and then it
    /// changes nothing.
    /// </summary>
    private void CancelCapture()
    {
        waiting = null;
        capture?.SetActive(false);
    }

    private void PollCapture((DriveAction Action, int Slot) w, InputView raw)
    {
        // Cancelling is tested first, so Escape can never be bound to an action here. Pressing
        // mouse button 0 also cancels, wherever the pointer is.
        if (raw.GetKeyDown(KeyCode.Escape) || (w.Slot < 0 && raw.GetGamepadButtonDown(GamepadButton.Start)) || raw.GetMouseButtonDown(0))
        {
            status!.text = "";
            CancelCapture();
            return;
        }
        if (w.Slot >= 0)
        {
            // Read before the scan below, so Delete clears the slot instead of being bound to it.
            if (raw.GetKeyDown(KeyCode.Delete))
            {
                Change(o => o.Bindings.ClearKey(w.Action, w.Slot));
                status!.text = ControlPrompts.ActionName(w.Action) + ": key " + (w.Slot + 1) + " cleared.";
                CancelCapture();
                return;
            }
            // Walks the key codes in numeric order from 1 and stops at the first fresh press, so
            // two keys pressed in the same frame give one attempt, with the lower code.
            for (int k = 1; k < KeyCodes.Count; k++)
            {
                var key = (KeyCode)k;
                // The three mouse buttons are key codes too and are passed over, so a click cannot
                // become a binding.
                if (!raw.GetKeyDown(key) || key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
                // The first function returns the verdict from a clone of the options, the second
                // makes the same change for real. Tuple elements are evaluated left to right, so
                // the call has set c before c is returned.
                TryBind(w.Action, () => (Opt.Clone().Bindings.TryBindKey(w.Action, w.Slot, key, out var c), c),
                    o => o.Bindings.TryBindKey(w.Action, w.Slot, key, out _), ControlPrompts.KeyName(key));
                return;
            }
            return;
        }
        // Relies on the enum's order: only buttons from South to DpadRight are tested.
        for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
        {
            if (!raw.GetGamepadButtonDown(b)) continue;
            // A for loop has one variable for all its passes; the copy gives the two closures a
            // value of their own.
            var button = b;
            TryBind(w.Action, () => (Opt.Clone().Bindings.TryBindButton(w.Action, button, out var c), c),
                o => o.Bindings.TryBindButton(w.Action, button, out _), ControlPrompts.ButtonName(button));
            return;
        }
    }

    // Tries on a copy first, so a refused binding never saves anything.
    private void TryBind(DriveAction action, Func<(BindingRefusal, DriveAction?)> trial, Action<GameOptions> bind, string what)
    {
        var (refusal, conflict) = trial();
        // Only an accepted binding ends the wait. After a refusal the dialog stays up with the
        // reason in the status line, and the next Update polls again at once, since waitingStarted
        // is still true.
        switch (refusal)
        {
            case BindingRefusal.None:
                Change(bind);
                status!.text = ControlPrompts.ActionName(action) + ": " + what + ".";
                CancelCapture();
                break;
            case BindingRefusal.InUse:
                // InUse must come with the action that holds the key or button; reading Value of a
                // null conflict would throw.
                status!.text = what + " is already used by " + ControlPrompts.ActionName(conflict!.Value) + ". Choose another, or Escape.";
                break;
            case BindingRefusal.Reserved:
                status!.text = what + " is kept for the game's own menus and pause. Choose another, or Escape.";
                break;
            default:
                status!.text = what + " cannot be bound. Choose another, or Escape.";
                break;
        }
    }

    public void ResetBindings()
    {
        MenuAudio.Click();
        // The cells are not touched here; their refreshers pick up the defaults.
        Change(o => o.Bindings.ResetToDefaults());
        status!.text = "Keys and buttons are back to their defaults.";
    }

    // ---------- building ----------

    /// <summary>Builds the screen (hidden) under a canvas; the caller wires what opens it.</summary>
    public static OptionsScreen Build(Transform canvas)
    {
        // Clear of the banner strip at the top of the screen.
        var (root, panel) = UiKit.Dialog(ScreenName, canvas, "OPTIONS", PanelSize, new Vector2(0f, -50f));
        var screen = root.AddComponent<OptionsScreen>();
        // ShowPage tells this scope which control to select first.
        screen.scope = root.GetComponent<NavigationScope>();

        float tabW = 270f, tabY = -190f;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // The tabs stand 286 apart with index 2 in the middle: −572, −286, 0, 286, 572. The
            // fixed 2 centres five tabs, so another count needs another middle.
            var tab = UiKit.Button(Tabs[i], panel.transform, UiKit.Top, new Vector2((i - 2) * (tabW + 16f), tabY), new Vector2(tabW, 96f),
                TabLabels[i], ButtonKind.Neutral, (Sprite?)null, fontSize: 40);
            // Copied for the closure. With i itself, every tab would ask for page 5 after the
            // loop, which ShowPage clamps to the last page.
            int page = i;
            tab.onClick.AddListener(() => screen.ClickTab(page));
            screen.tabButtons.Add(tab);
        }

        var sound = screen.NewPage("SoundPage", panel);
        // The three numbers after the label are minimum, maximum and step: 0 to 100 by 5 gives 21
        // positions.
        screen.Slider(sound, 0, "OptionMasterVolume", "Master volume", 0, 100, 5, () => Opt.MasterVolume, v => Change(o => o.MasterVolume = v), Percent);
        screen.Slider(sound, 1, "OptionMusicVolume", "Music volume", 0, 100, 5, () => Opt.MusicVolume, v => Change(o => o.MusicVolume = v), Percent);
        screen.Slider(sound, 2, "OptionEffectsVolume", "Effects volume", 0, 100, 5, () => Opt.EffectsVolume, v => Change(o => o.EffectsVolume = v), Percent);
        // An on/off row ignores the direction, because stepping either way flips it.
        screen.Choice(sound, 3, "OptionFocusPause", "Pause and quiet when the window loses focus", () => OnOff(Opt.FocusPause),
            _ => Change(o => o.FocusPause = !o.FocusPause));
        screen.Note(sound, 4, "The music and sound switches of the settings dialog still mute their sounds.");

        var display = screen.NewPage("DisplayPage", panel);
        // The step d is −1 or 1, and adding 3 keeps the sum from going negative: from mode 0, back
        // gives (0 − 1 + 3) % 3 = 2. This counts on three modes numbered from 0.
        screen.Choice(display, 0, "OptionWindowMode", "Window", () => ModeName(Opt.WindowMode),
            d => Change(o => o.WindowMode = (WindowMode)(((int)o.WindowMode + d + 3) % 3)));
        screen.Choice(display, 1, "OptionWindowSize", "Window size", () => Opt.WindowWidth + " × " + Opt.WindowHeight, d => Change(o => StepSize(o, d)));
        screen.Choice(display, 2, "OptionVSync", "Vertical sync", () => OnOff(Opt.VSync), _ => Change(o => o.VSync = !o.VSync));
        screen.Choice(display, 3, "OptionFrameCap", "Frame cap", () => CapName(Opt.FrameCap), d => Change(o => o.FrameCap = Step(GameOptions.FrameCaps, o.FrameCap, d)));
        // The level shown is read from Prefs, not from Opt; with no entry it is 0, which
        // QualityName calls Low.
        screen.Choice(display, 4, "OptionQuality", "Graphics quality", () => QualityName(Prefs.GetInt(GameConstants.QualityLevel, 0)),
            d => SetQuality(Step(GameOptions.QualityLevels, Prefs.GetInt(GameConstants.QualityLevel, 0), d)));
        screen.Choice(display, 5, "OptionInterfaceScale", "Interface scale", ScaleName,
            d => Change(o => o.InterfaceScale = Step(GameOptions.InterfaceScales, o.InterfaceScale, d)));

        var controls = screen.NewPage("ControlsPage", panel);
        screen.BindingTable(controls);

        var steering = screen.NewPage("SteeringPage", panel);
        screen.Slider(steering, 0, "OptionDeadZone", "Stick dead zone", 0, 50, 2, () => Opt.StickDeadZone, v => Change(o => o.StickDeadZone = v), Percent);
        // The curve is held in hundredths: 150 shows as "×1.5", while 100 shows as "straight".
        screen.Slider(steering, 1, "OptionLinearity", "Stick response curve", 100, 300, 10, () => Opt.StickLinearity,
            v => Change(o => o.StickLinearity = v), v => v == 100 ? "straight" : "×" + (v / 100f).ToString("0.0#", CultureInfo.InvariantCulture));
        screen.Slider(steering, 2, "OptionSensitivity", "Steering sensitivity", 50, 200, 10, () => Opt.SteerSensitivity, v => Change(o => o.SteerSensitivity = v), Percent);
        screen.Note(steering, 3, "The dead zone is the stick travel ignored round the centre, while driving and in menus. " +
            "A higher curve gives finer steering near the centre and the same full lock.");

        var camera = screen.NewPage("CameraPage", panel);
        screen.Slider(camera, 0, "OptionChaseDistance", "Camera distance", 70, 150, 5, () => Opt.ChaseDistance, v => Change(o => o.ChaseDistance = v), Percent);
        screen.Slider(camera, 1, "OptionChaseHeight", "Camera height", 70, 150, 5, () => Opt.ChaseHeight, v => Change(o => o.ChaseHeight = v), Percent);
        screen.Slider(camera, 2, "OptionFieldOfView", "Field of view", 50, 90, 2, () => Opt.FieldOfView, v => Change(o => o.FieldOfView = v),
            v => v.ToString(CultureInfo.InvariantCulture) + "°");
        screen.Choice(camera, 3, "OptionSpeedWidening", "Wider view at speed", () => OnOff(Opt.SpeedWidening), _ => Change(o => o.SpeedWidening = !o.SpeedWidening));
        screen.Choice(camera, 4, "OptionCameraShake", "Camera shake", () => OnOff(Opt.CameraShake), _ => Change(o => o.CameraShake = !o.CameraShake));
        // Flips the flag on GhostCar directly instead of going through Change.
        screen.Choice(camera, 5, "OptionShowGhost", "Ghost of the best run (G)", () => OnOff(Gameplay.GhostCar.Shown),
            _ => Gameplay.GhostCar.Shown = !Gameplay.GhostCar.Shown);

        screen.status = UiKit.Label(StatusText, panel.transform, UiKit.Bottom, new Vector2(0f, 40f), new Vector2(1400f, 56f), "",
            UiPalette.CaptionSize, UiPalette.Coin, TextAnchor.MiddleCenter);
        var close = UiKit.Button(CloseButton, panel.transform, UiKit.Top, new Vector2(590f, -88f), new Vector2(300f, 100f), "DONE", ButtonKind.Primary,
            SpriteIcon.Check, fontSize: 46);
        close.onClick.AddListener(screen.Close);

        // The wait for a key or button: a dialog of its own, so the keys it takes never move the selection.
        var (cap, capPanel) = UiKit.Dialog(CaptureDialog, root.transform, "REBIND", new Vector2(1100f, 420f));
        screen.captureText = UiKit.Label("CaptureText", capPanel.transform, UiKit.Center, new Vector2(0f, -30f), new Vector2(1000f, 200f), "",
            UiPalette.BodySize, UiPalette.TextPrimary);
        // The dialog is a child of the screen's root, so it also goes out of sight when the whole
        // screen closes.
        cap.SetActive(false);
        screen.capture = cap;

        // Up from a page's first row goes to that page's own tab, wherever the row sits under the tabs.
        for (int i = 0; i < screen.pages.Count; i++)
            if (screen.firstOfPage[i] is { } first)
            {
                // This has to follow the filling of the pages, as firstOfPage is known only then;
                // a page without controls is passed over.
                var nav = first.navigation;
                nav.selectOnUp = screen.tabButtons[i];
                first.navigation = nav;
            }

        // Leaves one page active and the tab colours set before the screen is hidden.
        screen.ShowPage(0);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Must run before any row is added to the page. Adding a null beside the page keeps both lists
    /// the same length.
    /// </summary>
    private GameObject NewPage(string name, RectTransform panel)
    {
        var page = UiKit.Stretched(name, panel.transform);
        pages.Add(page.gameObject);
        firstOfPage.Add(null);
        return page.gameObject;
    }

    /// <summary>
    /// Offsets from the top centre of the page. Row 5 is centred at −300 − 5 × 88 = −740, and rows
    /// 80 high leave 8 between them.
    /// </summary>
    private const float RowTop = -300f, RowStep = 88f, LabelX = -400f, ControlX = 330f;

    private static Vector2 RowAt(int row, float x) => new(x, RowTop - row * RowStep);

    private void Remember(GameObject page, Selectable s)
    {
        // Rows are added from top to bottom, so the first caller wins. A page that did not come
        // from NewPage has index −1 and the next line throws.
        int i = pages.IndexOf(page);
        if (firstOfPage[i] is null) firstOfPage[i] = s;
    }

    /// <summary>
    /// The label spans −710 to −90, clear of the controls, which start at −10.
    /// </summary>
    private void RowLabel(GameObject page, int row, string name, string text) =>
        UiKit.Label(name + "Label", page.transform, UiKit.Top, RowAt(row, LabelX), new Vector2(620f, 80f), text, UiPalette.BodySize,
            UiPalette.TextPrimary, TextAnchor.MiddleLeft);

    private void Note(GameObject page, int row, string text) =>
        UiKit.Label("Note" + row, page.transform, UiKit.Top, RowAt(row, 0f) + new Vector2(0f, -30f), new Vector2(1380f, 150f), text,
            UiPalette.CaptionSize, UiPalette.TextSecondary);

    /// <summary>A slider over whole steps of <paramref name="step"/> from <paramref name="min"/> to <paramref name="max"/>, with its value beside it.</summary>
    private void Slider(GameObject page, int row, string name, string label, int min, int max, int step, Func<int> get, Action<int> set, Func<int, string> show)
    {
        RowLabel(page, row, name, label);
        // Shifted 60 left of a choice row and narrower, so its left edge still lines up at −10
        // while its right edge, 550, leaves room for the value from 560 on.
        var rt = UiKit.Place(UiKit.Node(name, page.transform), UiKit.Top, RowAt(row, ControlX - 60f), new Vector2(560f, 64f));
        var track = UiKit.Paint(rt, UiPalette.PanelRaised, UiPalette.PillShape());
        var fillArea = UiKit.Stretched(name + "Fill Area", rt.transform, 6f);
        var fill = UiKit.Node(name + "Fill", fillArea.transform);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0.5f, 1f);
        // With zero offsets the fill's edges lie exactly on its anchors.
        fill.offsetMin = fill.offsetMax = Vector2.Zero;
        UiKit.Paint(fill, UiPalette.Secondary, UiPalette.PillShape(), catchesPointer: false);
        var handleArea = UiKit.Stretched(name + "Handle Area", rt.transform, 0f);
        var handle = UiKit.Node(name + "Handle", handleArea.transform);
        handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 0.5f);
        handle.pivot = UiKit.Center;
        handle.sizeDelta = new Vector2(72f, 72f);
        UiKit.Paint(handle, UiPalette.SwitchKnob, UiPalette.CircleShape(), catchesPointer: false);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.wholeNumbers = true;
        slider.minValue = 0;
        // The slider counts steps, not option values: 70 to 150 by 5 runs from 0 to 16. The
        // division is between integers, so the range should be a whole multiple of the step or the
        // maximum cannot be reached.
        slider.maxValue = (max - min) / step;
        // Reads the option while building, so the options runtime must already be there. The
        // listener is added after this.
        slider.SetValueWithoutNotify((get() - min) / (float)step);
        slider.targetGraphic = track;
        UiPalette.ApplyFeedback(slider);
        // The inverse of the line that sets the position: with 70 and 5, position 6 gives 70 + 6 ×
        // 5 = 100. Rounding comes before the cast, which would cut 5.99 to 5.
        slider.onValueChanged.AddListener(v => set(min + (int)MathF.Round(v) * step));
        var value = UiKit.Label(name + "Value", page.transform, UiKit.Top, RowAt(row, ControlX + 330f), new Vector2(200f, 80f), "", UiPalette.BodySize,
            UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        refreshers.Add(() =>
        {
            int v = get();
            // Set without notifying, or showing an option would write it back each frame.
            slider.SetValueWithoutNotify((v - min) / (float)step);
            // Shows the option itself, so a stored value between two steps still reads exactly.
            value.text = show(v);
        });
        Remember(page, slider);
        Highlight(rt, slider);
    }

    /// <summary>A value that steps through its choices: left and right (or the arrows at its ends) step, a press steps on.</summary>
    private void Choice(GameObject page, int row, string name, string label, Func<string> show, Action<int> step)
    {
        RowLabel(page, row, name, label);
        var rt = UiKit.Place(UiKit.Node(name, page.transform), UiKit.Top, RowAt(row, ControlX), new Vector2(680f, 80f));
        var face = UiKit.Paint(rt, UiPalette.PanelRaised, UiPalette.ButtonShape());
        // The arrows are plain labels with no handler; the cycler works out the direction from the
        // half that was clicked.
        UiKit.Label(name + "Less", rt.transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 80f), "←", UiPalette.BodySize, UiPalette.TextSecondary);
        UiKit.Label(name + "More", rt.transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(60f, 80f), "→", UiPalette.BodySize, UiPalette.TextSecondary);
        var value = UiKit.Label(name + "Value", rt.transform, UiKit.Center, Vector2.Zero, new Vector2(540f, 80f), "", UiPalette.BodySize,
            UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var cycler = rt.gameObject.AddComponent<OptionCycler>();
        cycler.targetGraphic = face;
        UiPalette.ApplyFeedback(cycler);
        // The click sound is added here, so pointer, keys and pad all sound alike.
        cycler.stepped = d =>
        {
            MenuAudio.Click();
            step(d);
        };
        // The label is empty until the first Refresh.
        refreshers.Add(() => value.text = show());
        Remember(page, cycler);
        Highlight(rt, cycler);
    }

    private void BindingTable(GameObject page)
    {
        float[] columns = { -20f, 270f, 560f };
        string[] heads = { "Key", "Other key", "Pad" };
        for (int c = 0; c < heads.Length; c++)
            UiKit.Label("BindHead" + c, page.transform, UiKit.Top, new Vector2(columns[c], -262f), new Vector2(260f, 50f), heads[c], UiPalette.CaptionSize,
                UiPalette.TextSecondary);
        var actions = DriveBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // Rows are 62 apart and cells 54 high, leaving 8 between. The cells of the seventh row
            // end at −709, and the reset button below starts at −732.
            float y = -310f - i * 62f;
            UiKit.Label("Bind" + action + "Label", page.transform, UiKit.Top, new Vector2(-470f, y), new Vector2(560f, 58f), ControlPrompts.ActionName(action),
                UiPalette.BodySize - 4, UiPalette.TextPrimary, TextAnchor.MiddleLeft);
            for (int c = 0; c < 3; c++)
            {
                // Columns 0 and 1 are the two key slots, column 2 becomes −1 for the pad.
                int slot = c < 2 ? c : -1;
                var cell = UiKit.Button(BindingCell(action, slot), page.transform, UiKit.Top, new Vector2(columns[c], y), new Vector2(260f, 54f), "",
                    ButtonKind.Neutral, (Sprite?)null, fontSize: 36);
                // The button was made with an empty caption; if it has no Text to reuse, one is
                // added for the refresher to write to.
                var label = cell.GetComponentInChildren<Text>() ?? UiKit.Label(UiKit.Stretched(cell.name + "Text", cell.transform, 6f), "", 36,
                    UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
                // The action and slot are declared inside the loops, so each cell's closures keep
                // their own pair.
                cell.onClick.AddListener(() => BeginCapture(action, slot));
                refreshers.Add(() => label.text = slot < 0 ? ControlPrompts.ButtonName(Opt.Bindings.Button(action)) : ControlPrompts.KeyName(Opt.Bindings.Key(action, slot)));
                Remember(page, cell);
            }
        }
        var reset = UiKit.Button(ResetBindingsButton, page.transform, UiKit.Top, new Vector2(400f, -770f), new Vector2(520f, 76f),
            "RESET TO DEFAULTS", ButtonKind.Secondary, (Sprite?)null, fontSize: 38);
        reset.onClick.AddListener(ResetBindings);
        UiKit.Label("StickNote", page.transform, UiKit.Top, new Vector2(-330f, -770f), new Vector2(840f, 76f),
            "Left stick steers; RT and LT are the pedals.", UiPalette.CaptionSize - 4, UiPalette.TextSecondary, TextAnchor.MiddleLeft);
    }

    /// <summary>A bar behind a row that shows while its control is selected, so keys and pad always show where they are.</summary>
    private static void Highlight(RectTransform control, Selectable selectable)
    {
        var bar = UiKit.Stretched(control.name + "Focus", control.transform, -8f);
        var image = UiKit.Paint(bar, UiPalette.Coin, Sprite.RoundedRect(UiPalette.ButtonRadius, 5f), catchesPointer: false);
        bar.gameObject.AddComponent<SelectionMark>().Watch(selectable, image);
    }

    // ---------- value names ----------

    // A window too small for the chosen scale says what it can show.
    private static string ScaleName()
    {
        var screen = EngineContext.Current.Screen;
        // Rounded to whole percent before the comparison. If 150 is chosen and 125 is in effect,
        // the row reads "150 % (125 % fits)".
        int here = (int)MathF.Round(Canvas.EffectiveInterfaceScale(screen.Width, screen.Height) * 100f);
        return Opt.InterfaceScale + " %" + (here < Opt.InterfaceScale ? " (" + here + " % fits)" : "");
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "On" : "Off";

    public static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Borderless => "Borderless fullscreen",
        WindowMode.Exclusive => "Exclusive fullscreen",
        _ => "Windowed",
    };

    private static string CapName(int cap) => cap switch
    {
        0 => "None",
        GameOptions.MonitorRate => "Monitor rate",
        _ => cap.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    /// <summary>
    /// Levels other than 4 and 2 all read as Low.
    /// </summary>
    private static string QualityName(int level) => level switch { 4 => "High", 2 => "Medium", _ => "Low" };

    private static int Step(int[] choices, int current, int d)
    {
        int i = Array.IndexOf(choices, current);
        // A value missing from the list counts as the first, so a step forward gives the second
        // choice.
        if (i < 0) i = 0;
        // In C# the remainder keeps the sign of its left side, hence the second one: with four
        // choices, back from 0 gives (−1 + 4) % 4 = 3.
        return choices[((i + d) % choices.Length + choices.Length) % choices.Length];
    }

    private static void StepSize(GameOptions o, int d)
    {
        var display = EngineContext.Current.GetSystem<IDisplayControl>();
        // Without a display control the monitor size is passed as 0 × 0.
        var sizes = GameOptions.WindowSizesFor(display?.MonitorWidth ?? 0, display?.MonitorHeight ?? 0);
        int i = sizes.IndexOf((o.WindowWidth, o.WindowHeight));
        // A size not in the list goes to the first entry whichever way the step points, unlike
        // Step, which moves on from there. Otherwise it wraps the same way.
        var next = sizes[((i < 0 ? 0 : i + d) % sizes.Count + sizes.Count) % sizes.Count];
        (o.WindowWidth, o.WindowHeight) = next;
    }

    // The settings dialog's own key and level, as its quality buttons write them.
    private static void SetQuality(int level)
    {
        // Two writes: the option is stored, then the level is applied to the running game.
        Change(o => o.QualityLevel = level);
        QualitySettings.SetQualityLevel(level);
    }
}

/// <summary>A choice row: a press steps to the next value, left and right step back and on, the pointer steps by the half it lands on.</summary>
public sealed class OptionCycler : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// Receives −1 for back or 1 for on; while it is unset, input does nothing.
    /// </summary>
    [NonSerialized] public Action<int>? stepped;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Only a click left of the centre steps back; one exactly on it, or a control without a
        // rectangle, steps on.
        bool left = GetComponent<RectTransform>() is { } rt && eventData.position.X < rt.GetScreenCenter().X;
        stepped?.Invoke(left ? -1 : 1);
    }

    public void OnSubmit()
    {
        if (isActiveAndEnabled && IsInteractable()) stepped?.Invoke(1);
    }

    /// <summary>
    /// Left and right are used up by stepping, so they never move the selection off the row; up and
    /// down go to the base class, which does.
    /// </summary>
    public override void OnMove(MoveDirection direction)
    {
        if (direction == MoveDirection.Left) stepped?.Invoke(-1);
        else if (direction == MoveDirection.Right) stepped?.Invoke(1);
        else base.OnMove(direction);
    }
}

/// <summary>Shows its image while the watched control is the selected one.</summary>
public sealed class SelectionMark : Behaviour
{
    [NonSerialized] private Selectable? watched;
    [NonSerialized] private Image? image;

    public void Watch(Selectable selectable, Image mark)
    {
        watched = selectable;
        image = mark;
        // Hidden until the first Update finds the control selected.
        mark.enabled = false;
    }

    public override void Update()
    {
        if (image is null || watched is null) return;
        var es = EventSystem.For(EngineContext.Current);
        // Switches the image and not its object: Highlight puts this component on the bar itself,
        // and an inactive object would get no further updates to show it again.
        image.enabled = ReferenceEquals(es.currentSelectedGameObject, watched.gameObject);
    }
}
