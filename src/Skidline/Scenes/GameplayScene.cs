/*
 * Builds the playable level scene in one pass: the camera, sun, gameplay components, levels and
 * car template come first, then the canvas with driving controls, HUD and dialogs. The pieces are
 * tied together by assignment: each builder creates its objects and stores them in fields of the
 * components that use them, or binds a button to a component's method. The class keeps no state
 * beyond its name constants, so the links live in those components. Order matters on the canvas,
 * where later children draw over earlier ones, and wherever one step needs an object an earlier
 * step made.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Cameras;
using Skidline.Content;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes.Levels;
using Skidline.VehicleKit;
using Skidline.Scenes.Ui;
using static Skidline.Scenes.Ui.UiKit;
using Timer = Skidline.Gameplay.Timer;

namespace Skidline.Scenes;

/// <summary>
/// The "Gameplay" scene: every level of the catalogue side by side (the controller keeps the selected one), the car template,
/// a chase camera, the sun, and the HUD — pause, countdown with its hurry banner, checkpoint counter, damage
/// bar, control-mode button, on-screen pedals and steering — over the objective, pause, complete, failed,
/// time-up, rate-us and exit screens.
/// </summary>
public static class GameplayScene
{
    /// <summary>Object names scripts and tests press.</summary>
    public const string ObjectiveOkButton = "ObjectiveOkButton", PauseButton = "PauseButton", ResumeButton = "ResumeButton",
        RestartButton = "RestartButton", NextLevelButton = "NextLevelButton", HomeButton = "HomeButton", GarageButton = "GarageButton",
        ReviveButton = "ReviveButton", RateUsYesButton = "RateUsYesButton", RateUsNoButton = "RateUsNoButton",
        ControlModeButton = "ControlModeButton", ExitYesButton = "ExitYesButton", ExitNoButton = "ExitNoButton",
        PauseOptionsButton = "PauseOptionsButton";

    /// <summary>Names of the screens and HUD slots.</summary>
    public const string ObjectiveScreen = "Objective Screen", PauseScreen = "Pause Screen", CompleteScreen = "Level Complete Screen",
        FailScreen = "Level Failed Screen", TimeUpScreenName = "Time Up Screen", RateUsScreen = "Rate Us Screen",
        FrameCountOverlay = "Frame Count", ExitDialog = "Exit Dialog", TimeSlot = "Time Slot", CheckpointSlot = "Checkpoint Slot", HurryBanner = "Hurry Banner",
        PauseControlsText = "Pause Controls", DrivingControls = "Driving Controls",
        SpeedSlot = "Speed Slot", UnderwaterVeil = "Underwater Veil";

    /// <summary>
    /// GameScenes registers this wrapped in a call that puts the options into force, so the options
    /// already apply when it runs. The gameplay components must exist before the canvas builders,
    /// which fill their fields and bind buttons to their methods.
    /// </summary>
    public static void Build()
    {
        // One palette serves the whole scene. Its Water material goes to the demo overlay and the
        // same palette goes to each level built below; with a second palette the overlay would
        // hold a material the levels were not built from.
        var palette = new LevelPalette();

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 700f;
        camera.transform.position = new Vector3(0f, 4f, -9f);
        camera.AddComponent<ChaseCamera>();

        // The one light is handed to two components further down, TimeOfDay and the overlay's
        // FrameCount, so both act on the same sun.
        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sunObject.transform.rotation = Quat.Euler(48f, -40f, 0f);

        // The gameplay components share one object that this method leaves active. The locals keep
        // those that later steps must fill or bind to; the others need no more than the fields set
        // here.
        var systems = new GameObject("Gameplay");
        var controller = systems.AddComponent<GameplayController>();
        // The alias at the top of the file makes this the gameplay Timer and not the one in
        // System.Threading.
        var timer = systems.AddComponent<Timer>();
        var buttons = systems.AddComponent<GameplayButtonsHandler>();
        var back = systems.AddComponent<GamePlaySceneBackHandler>();
        var damage = systems.AddComponent<DamageManager>();
        systems.AddComponent<LevelFloor>();
        var controls = systems.AddComponent<CarControls>();
        controls.KitSettings = KitSettings.Shared;
        // The three pictures are the choices for the control-mode button. The image that shows one
        // of them does not exist yet; BuildHud creates it and stores it in controlImage.
        controls.steering = ControlIcons.SteeringWheel();
        controls.mobileTilt = ControlIcons.TiltPhone();
        controls.simpleButtons = ControlIcons.ArrowButtons();
        systems.AddComponent<TimeOfDay>().sun = sun;
        systems.AddComponent<GameplayMusic>();

        // The demo overlay (frame rate, light and water controls), hidden until F3.
        var overlay = new GameObject(FrameCountOverlay);
        var frameCount = overlay.AddComponent<FrameCount>();
        frameCount.directLight = sun;
        frameCount.oceanMat = palette.Water;
        overlay.SetActive(false);
        // The key listener sits on the gameplay object and not on the overlay, because the overlay
        // starts inactive and a component on it could not react to the key that should show it.
        systems.AddComponent<DemoOverlayKey>().overlay = overlay;

        // A custom level alone, or the catalogue's numbered levels, hidden until the controller keeps one.
        var custom = CustomLevels.Current(out var refused);
        // A refusal is only reported and cleared here; the branch below looks at custom alone.
        // Falling back to the numbered levels therefore rests on custom being null when refused is
        // set.
        if (refused is not null)
        {
            // A chosen file that went missing or broke: the numbered level is played instead.
            Debug.LogError(LevelCatalogue.Describe(refused) + " Playing the numbered level instead.");
            CustomLevels.Clear();
        }
        LevelFileWatcher? watcher = null;
        if (custom is not null)
        {
            // A custom level is the sole entry in levelsInfo, and its sky the sole entry in
            // skyBoxes, so both sit at index 0. The null-forgiving marks rely on a non-null custom
            // always carrying a parsed Level.
            controller.levelsInfo.Add(LevelBuilder.Build(custom.Level!, "Custom Level " + custom.Level!.Title, palette).Info);
            controller.customLevel = custom.Key;
            controller.customSky = LevelSkies.Create(custom.Level.Sky, "Sky " + custom.Key);
            controller.skyBoxes = [controller.customSky];
            // The pattern fails both when no override system is registered and when its Watch is
            // false. In either case watcher stays null, and the note at the end of this method is
            // not built.
            if (EngineContext.Current.GetSystem<LevelFileOverride>() is { Watch: true } open)
            {
                watcher = systems.AddComponent<LevelFileWatcher>();
                watcher.path = open.Path;
            }
        }
        else
        {
            // Shipped levels that were refused are only logged; the loop then builds what Levels
            // holds, so one broken file does not stop the scene from building.
            foreach (var broken in LevelCatalogue.ShippedRefused) Debug.LogError(LevelCatalogue.Describe(broken));
            var levels = LevelCatalogue.Levels;
            // Levels are numbered from 1 while the lists count from 0: levels[0] is built as level
            // 1 and lands in levelsInfo[0]. The skies are requested from the same list in the same
            // order, so a change to the order of one must be made to the other.
            for (int i = 0; i < levels.Count; i++)
                controller.levelsInfo.Add(LevelBuilder.Build(levels[i], i + 1, palette).Info);
            controller.skyBoxes = LevelSkies.ForLevels(levels.Select(l => l.Sky).ToList());
        }

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.transform;
        // First on the canvas, so the HUD and the screens draw over it.
        var veil = Stretched(UnderwaterVeil, canvas);
        // The component sits on the camera while the veil it controls is on the canvas. The veil
        // has no sprite, takes its first colour from the component's own shallow value, and starts
        // hidden.
        var underwater = camera.AddComponent<UnderwaterView>();
        underwater.veil = Picture(veil.gameObject, null, underwater.shallow);
        veil.gameObject.SetActive(false);
        // The driving controls come before the car because the template takes them as an argument,
        // and the cars copied from it read their input there. They also come before the HUD and
        // the dialogs, which therefore draw over them.
        var onScreen = BuildDrivingControls(canvas);
        // The template's material set is discarded, as nothing in this scene builder paints the
        // car.
        controller.cars.Add(CarTemplate.Build(onScreen, out _));
        BuildHud(canvas, controller, timer, buttons, damage, controls);
        BuildScreens(canvas, controller, buttons, back);
        // The lookup finds the object BuildHud has just created, by its literal name. Renaming it
        // there, or moving this call above BuildHud, would leave Find with nothing to return, and
        // the null-forgiving mark would hide that from the compiler.
        TimeTrialUi.Build(systems, canvas.Find("HUD")!, buttons, back);
        // The note exists only for a watched level file. It is added after the dialogs so it can
        // be read over them, and starts empty and hidden until the watcher has something to
        // report.
        if (watcher is not null)
        {
            var note = PinnedLabel(LevelFileNote, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1500f, 150f), "",
                UiPalette.CaptionSize, UiPalette.Danger, TextAnchor.UpperCenter, bold: true);
            note.gameObject.SetActive(false);
            watcher.note = note;
        }
    }

    /// <summary>The line that shows why an edited level file was not reloaded.</summary>
    public const string LevelFileNote = "Level File Note";

    /// <summary>
    /// Builds both kinds of steering and the pedals around one OnScreenCarControls, which it
    /// returns so the car template can be given the same object. Each pedal and the wheel view hold
    /// a reference to it, so touch input from all of them meets in one place.
    /// </summary>
    private static OnScreenCarControls BuildDrivingControls(Transform canvas)
    {
        var root = Stretched(DrivingControls, canvas);
        var onScreen = root.gameObject.AddComponent<OnScreenCarControls>();
        root.gameObject.AddComponent<TouchControlsFade>();
        var face = UiPalette.Hex(0xF7F9FC, 0.28f);
        var icon = UiPalette.Hex(0xF7F9FC, 0.85f);
        // Makes one touch button: a rounded face, an icon centred on it and the OnScreenPedal that
        // reports to the shared controls. The face explicitly asks for raycasts, so the whole
        // rectangle is the touch target and not just the icon. The steering arrows use it as well,
        // told apart from the pedals only by their kind.
        OnScreenPedal Pedal(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, OnScreenPedal.Kind kind, SpriteIcon glyph)
        {
            var rt = Pin(name, parent, anchor, pos, size);
            Picture(rt.gameObject, Sprite.RoundedRect(36f), face, raycast: true);
            var ir = Pin("Icon", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), new Vector2(0.5f, 0.5f));
            Picture(ir.gameObject, Sprite.Icon(glyph), icon);
            var pedal = rt.gameObject.AddComponent<OnScreenPedal>();
            pedal.controls = onScreen;
            pedal.kind = kind;
            return pedal;
        }
        // The arrows share a parent so that the view can switch them as one. Their offsets differ
        // by 240 and each is 200 wide, which leaves a gap of 40 between them.
        var arrows = Pin("Steering Arrows", root.transform, Vector2.Zero, Vector2.Zero, new Vector2(560f, 300f));
        Pedal("Left Button", arrows.transform, Vector2.Zero, new Vector2(50f, 50f), new Vector2(200f, 200f), OnScreenPedal.Kind.Left, SpriteIcon.ArrowLeft);
        Pedal("Right Button", arrows.transform, Vector2.Zero, new Vector2(290f, 50f), new Vector2(200f, 200f), OnScreenPedal.Kind.Right, SpriteIcon.ArrowRight);
        var wheelRoot = Pin("Steering Wheel", root.transform, Vector2.Zero, new Vector2(60f, 40f), new Vector2(380f, 380f));
        var wheelFace = Pin("Wheel Face", wheelRoot.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 380f), new Vector2(0.5f, 0.5f));
        Picture(wheelFace.gameObject, ControlIcons.SteeringWheel(), UiPalette.Hex(0xF7F9FC, 0.55f), raycast: true);
        // The view sits on an object that always stays active, so it can show either steering.
        var view = root.gameObject.AddComponent<OnScreenWheel>();
        view.controls = onScreen;
        view.arrows = arrows.gameObject;
        view.wheel = wheelRoot.gameObject;
        view.wheelFace = wheelFace;
        // The grip goes on the part that is shown and hidden, and points back to the view on the
        // root. The wheel is then switched off while the arrows stay on, so the scene starts with
        // arrow steering until the view changes it.
        wheelRoot.gameObject.AddComponent<WheelGrip>().view = view;
        wheelRoot.gameObject.SetActive(false);
        var pedals = Pin("Pedals", root.transform, new Vector2(1f, 0f), Vector2.Zero, new Vector2(560f, 360f));
        // Gas and brake are placed from the right edge. Their offsets differ by 220 and each is
        // 190 wide, leaving 30 between them; the gas pedal is the taller, 280 against 190.
        Pedal("Gas Pedal", pedals.transform, new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(190f, 280f), OnScreenPedal.Kind.Gas, SpriteIcon.ArrowUp);
        Pedal("Brake Pedal", pedals.transform, new Vector2(1f, 0f), new Vector2(-270f, 50f), new Vector2(190f, 190f), OnScreenPedal.Kind.Brake, SpriteIcon.ArrowDown);
        return onScreen;
    }

    /// <summary>
    /// Creates the HUD widgets and hands each one to the component that owns its value: the timer,
    /// damage manager, car controls, controller or speedometer. The texts and fill amounts set here
    /// are only what shows before those components write to them.
    /// </summary>
    private static void BuildHud(Transform canvas, GameplayController controller, Timer timer, GameplayButtonsHandler buttons, DamageManager damage, CarControls controls)
    {
        var hud = Stretched("HUD", canvas);
        var top = new Vector2(0f, 1f);
        var pause = PinnedButton(PauseButton, hud.transform, top, new Vector2(40f, -40f), new Vector2(120f, 120f), null, ButtonKind.Neutral, Sprite.Icon(SpriteIcon.Pause));
        pause.onClick.Bind(buttons.PauseButtonPressed);
        // The HUD is for the pointer: the keys drive the car here, so its buttons take no focus.
        pause.navigation = new Navigation { mode = Navigation.Mode.None };
        var mode = PinnedButton(ControlModeButton, hud.transform, top, new Vector2(40f, -190f), new Vector2(120f, 120f), null, ButtonKind.Secondary);
        mode.onClick.Bind(controls.ChangeControls);
        mode.navigation = new Navigation { mode = Navigation.Mode.None };
        var modeIcon = Pin("Control Icon", mode.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), new Vector2(0.5f, 0.5f));
        // The picture starts without a sprite. CarControls now holds both this image and the three
        // icons given to it in Build.
        controls.controlImage = Picture(modeIcon.gameObject, null, UiPalette.TextOnAccent);

        // Damage: a bar that fills and its text, beside the pause button and level with its foot: clear of the strip
        // the ad banner takes at the top centre, which on a 4:3 window reaches in past the bar's end.
        var barBack = Pin("Damage Bar", hud.transform, top, new Vector2(190f, -118f), new Vector2(440f, 40f));
        Picture(barBack.gameObject, Sprite.RoundedRect(14f), UiPalette.Hex(0x0E1726, 0.7f));
        // The fill is as large as its backing, because the fill amount is a share of the full
        // width: 0.25 draws 110 of the 440 units. The image must be of the Filled type for the
        // amount to have an effect.
        var fill = Pin("Damage Fill", barBack.transform, Vector2.Zero, Vector2.Zero, new Vector2(440f, 40f));
        damage.innerHealthImage = Picture(fill.gameObject, Sprite.RoundedRect(14f), UiPalette.Danger);
        damage.innerHealthImage.type = Engine.UI.Image.Type.Filled;
        damage.innerHealthImage.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        damage.innerHealthImage.fillAmount = 0f;
        // Narrower than the bar, so it stays clear of the hurry banner on a 4:3 window.
        damage.healthPercentage = PinnedLabel("Damage Text", hud.transform, top, new Vector2(194f, -164f), new Vector2(340f, 50f), "car damaged 0%",
            UiPalette.CaptionSize, UiPalette.TextPrimary, TextAnchor.MiddleLeft);

        // Countdown, top right, with the hurry banner under the banner strip.
        var timeSlot = Pin(TimeSlot, hud.transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(340f, 120f));
        Picture(timeSlot.gameObject, Sprite.RoundedRect(30f), UiPalette.Hex(0x1B2A41, 0.85f));
        Picture(Pin("Clock", timeSlot.transform, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f)).gameObject,
            Sprite.Icon(SpriteIcon.Restart), UiPalette.Coin);
        timer.TimerText = PinnedLabel("Timer Text", timeSlot.transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(230f, 100f), "00:00",
            UiPalette.HeadingSize, UiPalette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        // Overflow keeps a long time on one line instead of wrapping it. With the pivot on the
        // right edge, the text stays 24 units inside the slot and extra digits grow to the left,
        // towards the clock.
        timer.TimerText.horizontalOverflow = HorizontalWrapMode.Overflow;
        timer.TimerText.rectTransform.pivot = new Vector2(1f, 0.5f);
        // The controller receives the whole slot, with backing, clock and text, while the timer
        // receives only the label it writes.
        controller.TimeSlot = timeSlot.gameObject;
        var hurry = Pin(HurryBanner, hud.transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(560f, 100f), new Vector2(0.5f, 1f));
        Picture(hurry.gameObject, Sprite.RoundedRect(50f), UiPalette.Danger);
        PinnedLabel("Hurry Text", hurry.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 100f), "HURRY UP!", UiPalette.HeadingSize,
            UiPalette.TextOnAccent, bold: true).rectTransform.pivot = new Vector2(0.5f, 0.5f);
        timer.HurryText = hurry.gameObject;

        // Sits under the time slot: that one ends at 160 (40 down, 120 tall) and this one starts
        // at 180, which leaves 20 between them.
        var cpSlot = Pin(CheckpointSlot, hud.transform, new Vector2(1f, 1f), new Vector2(-40f, -180f), new Vector2(340f, 100f));
        Picture(cpSlot.gameObject, Sprite.RoundedRect(30f), UiPalette.Hex(0x1B2A41, 0.85f));
        Picture(Pin("Flag", cpSlot.transform, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(56f, 56f), new Vector2(0f, 0.5f)).gameObject,
            Sprite.Icon(SpriteIcon.Star), UiPalette.Secondary);
        controller.checkpointsText = PinnedLabel("Checkpoints Text", cpSlot.transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(200f, 90f), "0 / 0",
            UiPalette.HeadingSize - 12, UiPalette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        controller.checkpointsText.horizontalOverflow = HorizontalWrapMode.Overflow;
        controller.checkpointsText.rectTransform.pivot = new Vector2(1f, 0.5f);
        controller.checkpointSlot = cpSlot.gameObject;

        // Speed, bottom centre between the steering and the pedals.
        var speedSlot = Pin(SpeedSlot, hud.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 130f), new Vector2(0.5f, 0f));
        Picture(speedSlot.gameObject, Sprite.RoundedRect(30f), UiPalette.Hex(0x1B2A41, 0.85f));
        var speedBack = Pin("Speed Bar", speedSlot.transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(250f, 12f), new Vector2(0.5f, 0f));
        Picture(speedBack.gameObject, Sprite.RoundedRect(6f), UiPalette.Hex(0x0E1726, 0.8f));
        var speedFill = Pin("Speed Fill", speedBack.transform, Vector2.Zero, Vector2.Zero, new Vector2(250f, 12f));
        // The speedometer lives on the HUD root and gets its bar and number by reference, so the
        // layout of the slot can change without touching it.
        var speedometer = hud.gameObject.AddComponent<Speedometer>();
        speedometer.speedBar = Picture(speedFill.gameObject, Sprite.RoundedRect(6f), UiPalette.Coin);
        speedometer.speedBar.type = Engine.UI.Image.Type.Filled;
        speedometer.speedBar.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        speedometer.speedBar.fillAmount = 0f;
        // Number and unit are placed by their centres so that they meet. The number spans -127 to
        // 43 (centre -42, width 170) and the unit 51 to 141 (centre 96, width 90), inside the
        // slot's 150 each way. Right alignment against left alignment keeps the digits next to the
        // unit whatever their count.
        speedometer.speedText = PinnedLabel("Speed Text", speedSlot.transform, new Vector2(0.5f, 0.5f), new Vector2(-42f, 10f), new Vector2(170f, 90f), "0",
            UiPalette.HeadingSize, UiPalette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        speedometer.speedText.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        speedometer.speedText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var unit = PinnedLabel("Speed Unit", speedSlot.transform, new Vector2(0.5f, 0.5f), new Vector2(96f, 4f), new Vector2(90f, 60f), "km/h",
            UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleLeft);
        unit.rectTransform.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Builds the dialogs, all hidden, and gives each to the component that opens or closes it.
    /// HiddenDialog returns two things: the screen object, which is what gets stored and shown, and
    /// the panel inside it, which takes the labels and buttons.
    /// </summary>
    private static void BuildScreens(Transform canvas, GameplayController controller, GameplayButtonsHandler buttons, GamePlaySceneBackHandler back)
    {
        var mid = new Vector2(0.5f, 0f);
        var wide = new Vector2(UiPalette.ButtonWidth, UiPalette.ButtonHeight);
        // Places a standard-sized button by its bottom centre: x is measured from the panel's
        // middle and y is the height of the button's lower edge above the panel's foot. RESUME at
        // (-360, 560) is thus centred 360 left of the middle with its foot 560 up.
        Button Add(string name, RectTransform panel, float x, float y, string label, ButtonKind kind, Action operation)
        {
            var b = PinnedButton(name, panel.transform, mid, new Vector2(x, y), wide, label, kind);
            b.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
            b.onClick.Bind(operation);
            return b;
        }

        var (objective, op) = HiddenDialog(ObjectiveScreen, canvas, "MISSION", UiPalette.Coin, new Vector2(1100f, 620f));
        controller.LevelObjectiveText = PinnedLabel("Objective Text", op.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(960f, 240f), "",
            UiPalette.BodySize, UiPalette.TextPrimary);
        controller.LevelObjectiveText.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Focus(objective, Add(ObjectiveOkButton, op, 0f, 60f, "GO!", ButtonKind.Primary, buttons.LevelObjectiveOKButtonPressed));
        // The controller and the button handler hold the same screen object, so a change of its
        // active state by one is seen by the other.
        controller.objectiveScreen = objective;
        buttons.levelObjectiveScreen = objective;

        // The pause screen: its buttons on the left, the driving controls in force on the right.
        var (pause, pp) = HiddenDialog(PauseScreen, canvas, "PAUSED", UiPalette.TextPrimary, new Vector2(1400f, 860f));
        Focus(pause, Add(ResumeButton, pp, -360f, 560f, "RESUME", ButtonKind.Primary, buttons.ResumeButtonPressed));
        // RestartButton and HomeButton each name a button on four dialogs, and GarageButton on
        // two. Code that looks one up by name has to search inside the right screen to get the
        // button it means.
        Add(RestartButton, pp, -360f, 400f, "RESTART", ButtonKind.Secondary, buttons.RestartButtonPressed);
        // Built without Add because Add needs its action at once, and the options screen this
        // button opens is created only further down. The listener is attached there.
        var optionsButton = PinnedButton(PauseOptionsButton, pp.transform, mid, new Vector2(-360f, 240f), wide, "OPTIONS", ButtonKind.Secondary);
        optionsButton.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        Add(HomeButton, pp, -360f, 80f, "HOME", ButtonKind.Neutral, buttons.HomeButtonPressed);
        PinnedLabel("Controls Heading", pp.transform, new Vector2(0.5f, 1f), new Vector2(330f, -170f), new Vector2(620f, 60f), "Driving controls",
            UiPalette.CaptionSize, UiPalette.TextSecondary, TextAnchor.MiddleLeft).rectTransform.pivot = new Vector2(0.5f, 1f);
        // The right column is centred at 330 and 620 wide, so it runs from 20 to 640 within the
        // panel's half width of 700, clear of the buttons centred at -360. The text stays empty
        // here; DrivingScreenKeys receives the label at the end of this method.
        var pauseControls = PinnedLabel(PauseControlsText, pp.transform, new Vector2(0.5f, 1f), new Vector2(330f, -240f), new Vector2(620f, 560f), "",
            UiPalette.CaptionSize, UiPalette.TextPrimary, TextAnchor.UpperLeft);
        pauseControls.rectTransform.pivot = new Vector2(0.5f, 1f);
        buttons.gamePauseScreen = pause;

        // Created after the pause screen so that it draws over it. When it closes, the selection
        // returns to the button that opened it, so keyboard navigation goes on from there.
        var options = OptionsScreen.Build(canvas);
        optionsButton.onClick.AddListener(options.Open);
        options.Closed += () => EventSystem.For(EngineContext.Current).SetSelectedGameObject(optionsButton.gameObject);

        var (complete, cp) = HiddenDialog(CompleteScreen, canvas, "LEVEL COMPLETE!", UiPalette.Success, new Vector2(1100f, 820f));
        // The completion writes what the level paid here (a checkpoint chain's bonus included).
        buttons.rewardText = PinnedLabel("Reward", cp.transform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 90f), "+500 coins",
            UiPalette.HeadingSize - 8, UiPalette.Coin, bold: true);
        buttons.rewardText.rectTransform.pivot = new Vector2(0.5f, 1f);
        Focus(complete, Add(NextLevelButton, cp, 0f, 400f, "NEXT LEVEL", ButtonKind.Primary, buttons.NextButtonPressed));
        // RESTART and GARAGE share a row, at equal distances left and right of the middle. The
        // rows stand 165 apart, at 70, 235 and 400.
        Add(RestartButton, cp, -235f, 235f, "RESTART", ButtonKind.Secondary, buttons.RestartButtonPressed);
        Add(GarageButton, cp, 235f, 235f, "GARAGE", ButtonKind.Secondary, buttons.BackToGarage);
        Add(HomeButton, cp, 0f, 70f, "HOME", ButtonKind.Neutral, buttons.HomeButtonPressed);
        buttons.gameCompleteScreen = complete;

        var (fail, fp) = HiddenDialog(FailScreen, canvas, "MISSION FAILED", UiPalette.Danger, new Vector2(1000f, 640f));
        PinnedLabel("Why", fp.transform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(860f, 80f), "Keep out of the water and off the drops.",
            UiPalette.BodySize, UiPalette.TextSecondary).rectTransform.pivot = new Vector2(0.5f, 1f);
        // The label differs from the object's name: TRY AGAIN is the restart button of this dialog
        // and runs the same handler as RESTART elsewhere.
        Focus(fail, Add(RestartButton, fp, 0f, 230f, "TRY AGAIN", ButtonKind.Primary, buttons.RestartButtonPressed));
        Add(HomeButton, fp, -235f, 70f, "HOME", ButtonKind.Neutral, buttons.HomeButtonPressed);
        Add(GarageButton, fp, 235f, 70f, "GARAGE", ButtonKind.Secondary, buttons.BackToGarage);
        buttons.gameFailScreen = fail;

        var (timeUp, tp) = HiddenDialog(TimeUpScreenName, canvas, "TIME'S UP!", UiPalette.Danger, new Vector2(1000f, 680f));
        // Kept in a local because it is needed twice: as the first choice for focus, and by
        // TimeUpScreen, which controls whether it shows.
        var revive = Add(ReviveButton, tp, 0f, 390f, "REVIVE (FREE)", ButtonKind.Primary, buttons.ReviveCar);
        // Once revived the revive button hides, and RESTART is the way on.
        Focus(timeUp, revive, Add(RestartButton, tp, 0f, 230f, "RESTART", ButtonKind.Secondary, buttons.RestartButtonPressed));
        Add(HomeButton, tp, 0f, 70f, "HOME", ButtonKind.Neutral, buttons.HomeButtonPressed);
        timeUp.AddComponent<TimeUpScreen>().reviveButton = revive.gameObject;
        buttons.timeUpScreen = timeUp;

        var (rate, rp) = HiddenDialog(RateUsScreen, canvas, "ENJOYING SKIDLINE?", UiPalette.Star, new Vector2(1000f, 560f));
        PinnedLabel("Ask", rp.transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(860f, 120f), "Rate us in the store - it takes a second!",
            UiPalette.BodySize, UiPalette.TextSecondary).rectTransform.pivot = new Vector2(0.5f, 1f);
        Focus(rate, Add(RateUsYesButton, rp, -235f, 70f, "RATE NOW", ButtonKind.Primary, buttons.RateUsYesPressed));
        Add(RateUsNoButton, rp, 235f, 70f, "LATER", ButtonKind.Neutral, buttons.RateUsNoPressed);
        buttons.RateUsScreen = rate;

        var (exit, ep) = HiddenDialog(ExitDialog, canvas, "LEAVE THE LEVEL?", UiPalette.TextPrimary, new Vector2(1040f, 520f));
        PinnedLabel("Warning", ep.transform, new Vector2(0.5f, 1f), new Vector2(0f, -165f), new Vector2(900f, 80f), "This run will be lost.",
            UiPalette.BodySize, UiPalette.TextSecondary).rectTransform.pivot = new Vector2(0.5f, 1f);
        // The handler sits on the dialog itself and must be added before the buttons, since both
        // bind to its methods. The scene to leave for is a plain string, so the compiler will not
        // notice if that scene is renamed.
        var exitHandler = exit.AddComponent<ExitButtonGameplayHandler>();
        exitHandler.GameplayExitSceneName = "MainMenu";
        Add(ExitYesButton, ep, -240f, 70f, "YES", ButtonKind.Danger, exitHandler.YesButtonPressed);
        // Focus goes to NO and not to YES, so a confirm key pressed by habit keeps the run going.
        Focus(exit, Add(ExitNoButton, ep, 240f, 70f, "NO", ButtonKind.Neutral, exitHandler.NoButtonPressed));
        back.ExitDialogue = exit;

        var keys = canvas.gameObject.AddComponent<DrivingScreenKeys>();
        // Lists every dialog made in this method plus the options screen. The list is written by
        // hand, so a new dialog has to be added here for DrivingScreenKeys to know of it. The
        // component sits on the canvas, which stays active while the dialogs come and go.
        keys.screens.AddRange(new[] { objective, pause, complete, fail, timeUp, rate, exit, options.gameObject });
        keys.pauseControls = pauseControls;
    }
}
