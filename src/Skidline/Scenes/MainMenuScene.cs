/*
 * Builds the menu as an iterator in three stages, handing a rising fraction to the caller after
 * each. The showcase and canvas come first, then the panel with its dialogs, then the back handler
 * and the no-connection notice. The panel and the dialogs come from separate builders that know
 * nothing of one another, so they return the handlers and buttons that Build then joins together.
 * The dialogs are built whole and left inactive until a listener or handler shows them. Switch,
 * Slide and OneOf hold the wiring that the dialogs' controls and panels need.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Menus;
using Skidline.Scenes.Ui;

namespace Skidline.Scenes;

/// <summary>
/// "MainMenu": the title and the menu panel (play, garage, modes, rate, more games, privacy, settings), the
/// settings dialog, the mode panel, the exit dialog and the no-connection notice's template. The banner's
/// place at the top centre stays free.
/// </summary>
public static class MainMenuScene
{
    public const string Panel = "MainMenuPanel";
    public const string SettingsDialog = "SettingsDialog";
    /// <summary>
    /// The parent that stays active and carries the SettingsController; SettingsDialog is its child
    /// and the part that gets hidden.
    /// </summary>
    public const string SettingsHolder = "Settings";
    /// <summary>The settings dialog's way to the options screen.</summary>
    public const string OptionsButton = "OptionsButton";
    public const string ModePanel = "ModeSelectionPanel";
    public const string ExitDialog = "ExitDialogue";

    /// <summary>The modes offered, in mode-number order, with what each means on the road.</summary>
    public static readonly (string Name, string Caption)[] Modes =
    [
        ("Day", "Bright and clear"),
        ("Dusk", "Low sun, long shadows"),
        ("Night", "Headlights on"),
        ("Expert", "No guide arrow"),
    ];

    /// <summary>The graphics levels the settings offer, with their labels.</summary>
    public static readonly (int Level, string Name)[] Qualities = [(0, "Low"), (2, "Medium"), (4, "High")];

    /// <summary>
    /// Nothing runs until the result is enumerated, and a caller that stops early leaves the rest
    /// unbuilt: after 0.25 there is a canvas but no panel. The last value is 0.9, so completion
    /// shows as the end of the sequence and not as a value of 1.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        MainMenuShowcase.Build();
        var canvas = UiKit.Canvas("MainMenuCanvas");
        // See-through, so the orbiting car shows behind the menu.
        UiKit.Backdrop(canvas.transform).color = new Color(UiPalette.Backdrop.r, UiPalette.Backdrop.g, UiPalette.Backdrop.b, 0.45f);
        // Backdrop and stripes are made ahead of the panel so that they lie behind it.
        Decor.RoadStripes(canvas.transform, "MainMenuStripes");
        yield return 0.25f;

        // Dialogs come after the panel, so they draw over it.
        var (menu, modesButton, gearButton) = BuildMenuPanel(canvas.transform);
        // The controller and the close button come back along with the dialog because their
        // remaining listeners need the menu handler, which BuildSettings is not given.
        var (settings, settingsController, settingsClose) = BuildSettings(canvas.transform);
        var modes = BuildModes(canvas.transform);
        var exit = BuildExitDialog(canvas.transform);
        // The handler was made before the dialogs existed, so its references are filled in here.
        // No yield stands between BuildMenuPanel and this wiring, so the caller does not regain
        // control while these fields are still empty.
        menu.settings = settings;
        menu.modeSelection = modes;
        // The bound number is the argument SettingsPanel receives: 0 from the close button, 1 from
        // the gear. BuildSettings has already bound ButtonClick to the close button, so it is not
        // added again here.
        settingsClose.onClick.Bind(menu.SettingsPanel, 0);
        modesButton.onClick.AddSetActive(modes, true);
        // The mode panel has no settings controller of its own, so its opening button borrows this
        // one for ButtonClick. That works while the dialog is closed because the controller sits
        // on the holder, outside the part that is hidden.
        modesButton.onClick.Bind(settingsController.ButtonClick);
        gearButton.onClick.Bind(menu.SettingsPanel, 1);
        gearButton.onClick.Bind(settingsController.ButtonClick);
        // Bound after the call that opens the dialog; keep new listeners in a deliberate order,
        // since all three belong to the same press.
        gearButton.onClick.Bind(settingsController.SetDefaultSettings);
        yield return 0.6f;

        // The back handler lives on its own object outside the canvas, so hiding a panel does not
        // switch it off. It gets the exit dialog by reference because that dialog is already
        // inactive by now.
        var back = new GameObject("MainMenuBackHandler").AddComponent<MainMenuBackHandler>();
        back.ExitDialogue = exit;

        NoInternetNotice.Build();
        yield return 0.9f;
    }

    /// <summary>
    /// Builds the title, the main buttons and the corner buttons, binding those whose action is a
    /// method of the handler. The modes and settings buttons are returned unbound, because what
    /// they open is made later in Build.
    /// </summary>
    private static (MainMenuButtonsHandler Handler, Button ModesButton, Button GearButton) BuildMenuPanel(Transform canvas)
    {
        var panel = UiKit.Stretched(Panel, canvas);
        var handler = panel.gameObject.AddComponent<MainMenuButtonsHandler>();
        // Arrows, Tab and Enter (or a gamepad) work the menu too.
        var keys = panel.gameObject.AddComponent<NavigationScope>();

        UiKit.Label("MainMenuTitle", panel.transform, UiKit.Top, new Vector2(0f, -260f), new Vector2(1300f, 190f),
            "SKIDLINE", 160, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        // The splash shows the same sentence from its own literal, and the number of roads is not
        // taken from the level list, so a change to either means editing both places.
        UiKit.Label("MainMenuTagline", panel.transform, UiKit.Top, new Vector2(0f, -375f), new Vector2(1300f, 60f),
            "Ten roads. One car. Every checkpoint counts.", UiPalette.BodySize, UiPalette.TextSecondary);

        var play = UiKit.Button("PlayButton", panel.transform, UiKit.Center, new Vector2(0f, -20f), new Vector2(600f, 170f),
            "PLAY", ButtonKind.Primary, SpriteIcon.Play, 80);
        play.onClick.Bind(handler.PlayButtonPressed);
        // Gives keyboard and gamepad users a starting point: PLAY is the scope's first selection.
        keys.firstSelected = play;

        var garage = UiKit.Button("GarageButton", panel.transform, UiKit.Center, new Vector2(-240f, -220f), new Vector2(440f, 130f),
            "GARAGE", ButtonKind.Secondary, UiIcons.Get(UiIcon.Car));
        garage.onClick.Bind(handler.GarageButtonPressed);

        var modesButton = UiKit.Button("ModesButton", panel.transform, UiKit.Center, new Vector2(240f, -220f), new Vector2(440f, 130f),
            "MODES", ButtonKind.Secondary, SpriteIcon.Menu);

        // The outward links sit low on the left, the settings gear low on the right.
        var small = new Vector2(400f, 110f);
        const int smallText = 40;
        // The three buttons advance by their width plus one gap, so neighbours stay a gap apart
        // whatever the gap is. With a width of 400 the centres are at Gap + 200, 2 × Gap + 600 and
        // 3 × Gap + 1000 from the left edge.
        float y = 100f, x0 = UiPalette.Gap + small.X / 2f;
        var rate = UiKit.Button("RateUsButton", panel.transform, UiKit.BottomLeft, new Vector2(x0, y), small,
            "RATE US", ButtonKind.Neutral, UiIcons.Get(UiIcon.Star), smallText);
        rate.onClick.Bind(handler.RateUs);
        var more = UiKit.Button("MoreAppsButton", panel.transform, UiKit.BottomLeft, new Vector2(x0 + small.X + UiPalette.Gap, y), small,
            "MORE GAMES", ButtonKind.Neutral, SpriteIcon.Cart, smallText);
        more.onClick.Bind(handler.MoreApps);
        var privacy = UiKit.Button("PrivacyButton", panel.transform, UiKit.BottomLeft, new Vector2(x0 + 2 * (small.X + UiPalette.Gap), y), small,
            "PRIVACY", ButtonKind.Neutral, SpriteIcon.Check, smallText);
        privacy.onClick.Bind(handler.PrivacyPolicy);

        // The version sits quietly in the top-left corner, where bug reports can quote it.
        UiKit.Label("VersionLabel", panel.transform, UiKit.TopLeft, new Vector2(UiPalette.Gap + 200f, -UiPalette.Gap - 25f), new Vector2(400f, 50f),
            "v" + Core.GameVersion.Text, UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleLeft);

        // Offsets from the bottom-right anchor are negative in x to move inward; sharing y with
        // the three links keeps the bottom row level.
        var gear = UiKit.Button("SettingsButton", panel.transform, UiKit.BottomRight,
            new Vector2(-UiPalette.Gap - UiPalette.IconButtonSize / 2f, y), new Vector2(UiPalette.IconButtonSize, UiPalette.IconButtonSize + 10f),
            "", ButtonKind.Neutral, UiIcons.Get(UiIcon.Gear));
        return (handler, modesButton, gear);
    }

    /// <summary>
    /// The settings: the controller sits on an always-active holder, so it reads and applies the saved quality
    /// when the menu starts and the toggles can show it the first time the dialog opens; the dialog itself
    /// (the menu's <c>settings</c>) is shown and hidden by the menu.
    /// </summary>
    private static (GameObject Dialog, SettingsController Controller, Button Close) BuildSettings(Transform canvas)
    {
        var holder = UiKit.Stretched(SettingsHolder, canvas);
        var controller = holder.gameObject.AddComponent<SettingsController>();
        var (dialog, panel) = UiKit.Dialog(SettingsDialog, holder.transform, "SETTINGS", new Vector2(1100f, 780f), new Vector2(0f, -50f));
        Slide(panel, UISliding.SlideType.FromTop);

        // Both switch rows hang on this x: the icon is at -300 - 120 = -420 and the label at -300
        // + 80 = -220, while the switch has its own fixed x of 300.
        float rowX = -300f;
        UiKit.Paint(UiKit.Place(UiKit.Node("MusicIcon", panel.transform), UiKit.Center, new Vector2(rowX - 120f, 190f), new Vector2(80f, 80f)),
            UiPalette.TextPrimary, UiIcons.Get(UiIcon.Music), catchesPointer: false);
        UiKit.Label("MusicLabel", panel.transform, UiKit.Center, new Vector2(rowX + 80f, 190f), new Vector2(300f, 90f),
            "Music", UiPalette.ButtonTextSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        Switch(panel, "MusicToggle", new Vector2(300f, 190f), music: true, controller);

        UiKit.Paint(UiKit.Place(UiKit.Node("SoundIcon", panel.transform), UiKit.Center, new Vector2(rowX - 120f, 65f), new Vector2(80f, 80f)),
            UiPalette.TextPrimary, UiIcons.Get(UiIcon.Sound), catchesPointer: false);
        UiKit.Label("SoundLabel", panel.transform, UiKit.Center, new Vector2(rowX + 80f, 65f), new Vector2(300f, 90f),
            "Sound", UiPalette.ButtonTextSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        Switch(panel, "SoundToggle", new Vector2(300f, 65f), music: false, controller);

        UiKit.Label("QualityLabel", panel.transform, UiKit.Center, new Vector2(0f, -50f), new Vector2(900f, 70f),
            "Graphics", UiPalette.BodySize, UiPalette.TextSecondary);
        // The object names use the quality level and not the position, giving QualityToggle0,
        // QualityToggle2 and QualityToggle4. The offsets (i - 1) × 300 come to -300, 0 and 300,
        // which is centred for exactly three entries; a fourth would need a different formula.
        var toggles = new Toggle[Qualities.Length];
        for (int i = 0; i < Qualities.Length; i++)
            toggles[i] = UiKit.ChoiceToggle("QualityToggle" + Qualities[i].Level, panel.transform, UiKit.Center,
                new Vector2((i - 1) * 300f, -145f), new Vector2(270f, 110f), Qualities[i].Name);
        // The row's own bindings are attached before the controller's, so on a press they are
        // listed ahead of GraphicsQualityButtonPressed.
        OneOf(toggles);
        for (int i = 0; i < toggles.Length; i++)
        {
            // Passes the level stored in Qualities, not the index: the third toggle sends 4, not
            // 2.
            toggles[i].onValueChanged.Bind(controller.GraphicsQualityButtonPressed, Qualities[i].Level);
            toggles[i].onValueChanged.AddPersistentListener(controller, nameof(SettingsController.ButtonClick));
        }
        // Same order as Qualities, so the toggle at index i stands for Qualities[i].Level.
        controller.qualityToggles = toggles;

        var close = UiKit.Button("SettingsCloseButton", panel.transform, UiKit.Bottom, new Vector2(-200f, 80f), new Vector2(360f, 110f),
            "DONE", ButtonKind.Primary, SpriteIcon.Check);
        // Only the click response is bound here; the call that closes the dialog is added in
        // Build, where the menu handler is at hand.
        close.onClick.Bind(controller.ButtonClick);
        // Relies on UiKit.Dialog having put a NavigationScope on the dialog: the exclamation mark
        // only quiets the compiler, and a missing scope would fail here with a null reference.
        dialog.GetComponent<NavigationScope>()!.firstSelected = close;
        UiKit.BackKey(dialog, close);

        // Everything beyond the two switches and the quality lives on the options screen.
        var options = OptionsScreen.Build(holder.transform);
        // The options screen is parented to the holder and not to the dialog, so the dialog's
        // active state does not govern it.
        var more = UiKit.Button(OptionsButton, panel.transform, UiKit.Bottom, new Vector2(200f, 80f), new Vector2(360f, 110f),
            "OPTIONS", ButtonKind.Secondary, (Sprite?)null);
        more.onClick.AddListener(options.Open);
        // Puts the selection back on the button that opened the options, so keyboard and gamepad
        // users carry on from where they left. The event system is looked up when the screen
        // closes, not while the menu is being built.
        options.Closed += () => EventSystem.For(EngineContext.Current).SetSelectedGameObject(more.gameObject);

        dialog.SetActive(false);
        return (dialog, controller, close);
    }

    /// <summary>
    /// Builds the mode choice around a ModeSelection on the dialog itself, which receives the
    /// toggle presses as well as BACK and NEXT. The caller only needs the dialog object, to show it
    /// and to hand it to the menu handler.
    /// </summary>
    private static GameObject BuildModes(Transform canvas)
    {
        var (dialog, panel) = UiKit.Dialog(ModePanel, canvas, "CHOOSE A MODE", new Vector2(1560f, 720f), new Vector2(0f, -40f));
        var selection = dialog.AddComponent<ModeSelection>();
        Slide(panel, UISliding.SlideType.FromBottom);
        var toggles = new Toggle[Modes.Length];
        for (int i = 0; i < Modes.Length; i++)
        {
            // The offsets (i - 1.5) × 360 give -540, -180, 180 and 540, centred for four modes. At
            // 330 wide the toggles leave 30 between them, so a fifth mode needs new spacing and a
            // new centre.
            toggles[i] = UiKit.ChoiceToggle("ModeToggle" + i, panel.transform, UiKit.Center,
                new Vector2((i - 1.5f) * 360f, 30f), new Vector2(330f, 260f), Modes[i].Name, Modes[i].Caption);
            // The index is the mode number that ModeSelected receives, so reordering Modes changes
            // what each number means.
            toggles[i].onValueChanged.Bind(selection.ModeSelected, i);
        }
        OneOf(toggles);
        // ModeSelection takes game objects and not toggles, in the same order as Modes, so an
        // index means the same mode in both.
        selection.modes = toggles.Select(t => t.gameObject).ToArray();

        var back = UiKit.Button("ModeBackButton", panel.transform, UiKit.Bottom, new Vector2(-260f, 90f), new Vector2(400f, 120f),
            "BACK", ButtonKind.Neutral, SpriteIcon.ArrowLeft);
        back.onClick.Bind(selection.BackPressed);
        var next = UiKit.Button("ModeNextButton", panel.transform, UiKit.Bottom, new Vector2(260f, 90f), new Vector2(400f, 120f),
            "NEXT", ButtonKind.Primary, SpriteIcon.ArrowRight);
        next.onClick.Bind(selection.NextButtonPressed);
        dialog.GetComponent<NavigationScope>()!.firstSelected = next;
        // Ties the back key to the BACK button, so key and button share one path through
        // BackPressed.
        UiKit.BackKey(dialog, back);

        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds the leave-the-game question with its own handler on the dialog; unlike the other two
    /// dialogs, its panel gets no slide.
    /// </summary>
    private static GameObject BuildExitDialog(Transform canvas)
    {
        var (dialog, panel) = UiKit.Dialog(ExitDialog, canvas, "LEAVE SKIDLINE?", new Vector2(1000f, 560f));
        var handler = dialog.AddComponent<ExitButtonMainMenuHandler>();
        UiKit.Label("ExitMessage", panel.transform, UiKit.Center, new Vector2(0f, 30f), new Vector2(860f, 120f),
            "Your progress is saved on this computer.", UiPalette.BodySize, UiPalette.TextSecondary);
        var yes = UiKit.Button("ExitYesButton", panel.transform, UiKit.Bottom, new Vector2(-220f, 100f), new Vector2(380f, 120f),
            "QUIT", ButtonKind.Danger, SpriteIcon.Cross);
        yes.onClick.Bind(handler.ExitGameplayYesPressed);
        var no = UiKit.Button("ExitNoButton", panel.transform, UiKit.Bottom, new Vector2(220f, 100f), new Vector2(380f, 120f),
            "STAY", ButtonKind.Primary, SpriteIcon.Play);
        no.onClick.Bind(handler.ExitGameplayNoPressed);
        // STAY is selected first, so a confirm key pressed by reflex does not quit the game.
        dialog.GetComponent<NavigationScope>()!.firstSelected = no;
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>A music or sound switch: its press starts the knob's slide.</summary>
    private static void Switch(RectTransform panel, string name, Vector2 position, bool music, SettingsController settings)
    {
        // The kit supplies the button, its track and its knob; ToggleController is then told which
        // picture to recolour and which object to move.
        var (control, track, handle) = UiKit.Switch(name, panel.transform, UiKit.Center, position);
        var sw = control.gameObject.AddComponent<ToggleController>();
        // The one setting that tells the two switches apart: true for music, false for sound.
        sw.IsMusicToggle = music;
        sw.onColorBg = UiPalette.SwitchOn;
        sw.offColorBg = UiPalette.SwitchOff;
        sw.toggleBgImage = track;
        sw.toggle = control.rectTransform;
        sw.handle = handle.gameObject;
        sw.handleOffset = 8f;
        sw.speed = 2.5f;
        // Switching is bound ahead of the shared ButtonClick, so the press reaches the switch's
        // own controller first.
        control.onClick.Bind(sw.Switching);
        control.onClick.Bind(settings.ButtonClick);
    }

    /// <summary>A dialog's panel slides in each time the dialog is shown.</summary>
    private static void Slide(RectTransform panel, UISliding.SlideType from)
    {
        // The component goes on the inner panel and not on the dialog, so the slide belongs to the
        // panel alone.
        var slide = panel.gameObject.AddComponent<UISliding>();
        slide.slideType = from;
        slide.smooth = 0.35f;
    }

    /// <summary>
    /// Makes a row of toggles behave as one choice, in bindings only: a press switches the others off and
    /// keeps the pressed one on, so each press is one choice and one notification.
    /// </summary>
    internal static void OneOf(Toggle[] toggles)
    {
        // Each toggle gets one listener per toggle in the row, nine in all for three. Pressing the
        // middle of three sets the first and third to off, then itself to on. The setter used
        // raises no notification, so these changes do not set off the other toggles' listeners in
        // turn.
        for (int i = 0; i < toggles.Length; i++)
        {
            for (int j = 0; j < toggles.Length; j++)
                if (j != i) toggles[i].onValueChanged.AddPersistentListener(toggles[j], nameof(Toggle.SetIsOnWithoutNotify), false);
            // Pressing a toggle that is already on would turn it off and leave the row without a
            // choice; this turns it back on.
            toggles[i].onValueChanged.AddPersistentListener(toggles[i], nameof(Toggle.SetIsOnWithoutNotify), true);
        }
    }
}
