/*
 * Walks the game's screens with the keyboard and checks focus, reach and activation. The Screens
 * table holds, for each screen, a function that boots a fresh run and brings the screen up, the
 * widget that must have the focus first, and the full list of widgets. The theories take their
 * cases from that table, and the helpers below it (Menu, FromMenu, Levels, Garage, GaragePanel,
 * Level) do the opening. Each opener returns a Keys, which wraps the run, sends the taps and must
 * be disposed by the test. Openers build on one another, so a change to Menu reaches the garage
 * and level selection rows too.
 */
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.Scenes;

/// <summary>
/// Every screen and dialog of every scene by keys alone: it comes up with its primary widget focused, Tab and
/// the arrows reach every widget on it, and Enter presses each one.
/// </summary>
public class KeyboardWalkTests
{
    /// <summary>A running game with the keys the player has.</summary>
    internal sealed class Keys : IDisposable
    {
        /// <summary>
        /// Holds whichever kind of run was passed in, so that Dispose ends it. Game is set only for
        /// a GameRun and stays null for a GameplayRun, so members that go through Game, such as
        /// Into, need a Keys that came from the menu.
        /// </summary>
        private readonly IDisposable run;
        public readonly GameTestEngine Engine;
        public readonly GameRun? Game;

        public Keys(GameRun game) { run = game; Game = game; Engine = game.Engine; }
        public Keys(GameplayRun level) { run = level; Engine = level.Engine; }

        public EventSystem Events => EventSystem.For(Engine.Context);
        public string? Focused => Events.currentSelectedGameObject?.name;

        /// <summary>
        /// Two frames are stepped because a scripted tap goes down in one frame and up in the next.
        /// Shift is pressed before the tap and released only after those frames, so it is held for
        /// the whole of the key's stroke.
        /// </summary>
        public void Tap(KeyCode key, bool shift = false)
        {
            Engine.Context.MakeCurrent();
            var input = Engine.Host.ScriptedInput;
            if (shift) input.Press(KeyCode.LeftShift);
            input.Tap(key);
            Engine.Step(2);
            if (shift) input.Release(KeyCode.LeftShift);
        }

        /// <summary>Tab round the screen once from the focused widget: the widgets in the order visited.</summary>
        public List<string> TabRound()
        {
            // Something must already have the focus, since the first name is what ends the loop.
            // With widgets A, B and C and the focus on A, the list grows to A, B, C, and the third
            // Tab lands on A again and returns it, so the start is listed once. A Tab order that
            // circles without coming back to A runs out after 60 taps and throws.
            var seen = new List<string> { Focused! };
            for (int i = 0; i < 60; i++)
            {
                Tap(KeyCode.Tab);
                if (Focused == seen[0]) return seen;
                seen.Add(Focused!);
            }
            throw new InvalidOperationException("Tab never came back to " + seen[0]);
        }

        /// <summary>
        /// Sends no key when the widget already has the focus. Otherwise it tabs forward at most 60
        /// times, and the assertion then fails with the name where the focus stopped.
        /// </summary>
        public void TabTo(string name)
        {
            for (int i = 0; i < 60 && Focused != name; i++) Tap(KeyCode.Tab);
            Assert.Equal(name, Focused);
        }

        /// <summary>
        /// The limit counts frames at 60 to the second, so the default 20 seconds allows 1200
        /// frames before the test fails with the given text.
        /// </summary>
        public void Until(Func<bool> condition, string what, float seconds = 20f) =>
            Assert.True(Engine.Host.RunUntil(condition, (int)(seconds * 60)), what);

        /// <summary>An interstitial card may come between scenes: the back key closes it once it can be closed.</summary>
        public void Into(string scene)
        {
            // The first wait ends on either outcome, a card or the scene itself, as a card need
            // not come. After a card is closed the scene may still be loading, so the same scene
            // condition is waited for again; without a card that second wait is already met. The
            // loading overlay must be gone too, and two more frames run before the caller reads
            // the focus.
            Until(() => Game!.Ads.Card is not null || (Game.Scene == scene && !Game.OverlayShown), "never reached " + scene);
            if (Game!.Ads.Card is not null)
            {
                Until(() => Game.Ads.Card!.CanClose, "the card never let go");
                Tap(KeyCode.Escape);
                Assert.Null(Game.Ads.Card);
            }
            Until(() => Game.Scene == scene && !Game.OverlayShown, "never reached " + scene);
            Engine.Step(2);
        }

        public void Dispose() => run.Dispose();
    }

    /// <summary>
    /// Shared by the two options rows, from the menu's settings and from pause, so both must offer
    /// the same ten widgets. The order here is free, because the walk sorts both lists before
    /// comparing them.
    /// </summary>
    private static readonly string[] OptionsWidgets =
    {
        "OptionMasterVolume", "OptionMusicVolume", "OptionEffectsVolume", "OptionFocusPause", "OptionsCloseButton",
        "OptionsTabSound", "OptionsTabDisplay", "OptionsTabControls", "OptionsTabSteering", "OptionsTabCamera",
    };

    // How each screen is reached (by keys wherever a player reaches it by keys), its primary widget and every widget on it.
    internal static readonly Dictionary<string, (Func<Keys> Open, string Primary, string[] Widgets)> Screens = new()
    {
        ["main menu"] = (() => Menu(), "PlayButton",
            new[] { "PlayButton", "GarageButton", "ModesButton", "RateUsButton", "MoreAppsButton", "PrivacyButton", "SettingsButton" }),
        ["settings"] = (() => FromMenu("SettingsButton", MainMenuScene.SettingsDialog), "SettingsCloseButton",
            new[] { "MusicToggle", "SoundToggle", "QualityToggle0", "QualityToggle2", "QualityToggle4", "SettingsCloseButton", MainMenuScene.OptionsButton }),
        ["modes"] = (() => FromMenu("ModesButton", MainMenuScene.ModePanel), "ModeNextButton",
            new[] { "ModeToggle0", "ModeToggle1", "ModeToggle2", "ModeToggle3", "ModeBackButton", "ModeNextButton" }),
        ["menu exit"] = (() => { var k = Menu(); k.Tap(KeyCode.Escape); return k; }, "ExitNoButton", new[] { "ExitYesButton", "ExitNoButton" }),
        ["level selection"] = (Levels, "LevelButton1", new[] { "LevelButton1", "LevelBackButton", "LevelCustomButton" }),
        ["level chosen"] = (() => { var k = Levels(); k.Tap(KeyCode.Return); return k; }, "LevelNextButton",
            new[] { "LevelButton1", "LevelBackButton", "LevelCustomButton", "LevelNextButton", "LevelRecordsButton" }),
        ["level records"] = (() => { var k = Levels(); k.Tap(KeyCode.Return); k.TabTo("LevelRecordsButton"); k.Tap(KeyCode.Return); return k; }, "RecordsCloseButton",
            new[] { "RecordsCloseButton" }),
        ["custom levels"] = (() => { var k = Levels(); k.TabTo("LevelCustomButton"); k.Tap(KeyCode.Return); k.Engine.Step(30); return k; },
            "LevelNumberedButton", new[] { "LevelNumberedButton", "LevelBackButton" }),
        ["level records"] = (() => { var k = Levels(); k.Tap(KeyCode.Return); k.TabTo("LevelRecordsButton"); k.Tap(KeyCode.Return); k.Engine.Step(30); return k; },
            "RecordsCloseButton", new[] { "RecordsCloseButton" }),
        ["options"] = (() => { var k = FromMenu("SettingsButton", MainMenuScene.SettingsDialog); k.TabTo(MainMenuScene.OptionsButton); k.Tap(KeyCode.Return); k.Engine.Step(30); return k; },
            "OptionMasterVolume", OptionsWidgets),
        ["options from pause"] = (() => { var k = Level(r => r.Click(GameplayScene.PauseButton)); k.TabTo(GameplayScene.PauseOptionsButton); k.Tap(KeyCode.Return); k.Engine.Step(30); return k; },
            "OptionMasterVolume", OptionsWidgets),
        ["garage"] = (() => Garage(), "GaragePlayButton", new[] { "CustomizeButton", "GaragePlayButton", "GarageBackButton", "StoreButton" }),
        ["garage customise"] = (() => GaragePanel(0, "CustomizeButton"), "PaintPanelButton",
            new[] { "PanelBackButton", "PaintPanelButton", "TintPanelButton", "WheelPanelButton", "DashboardButton", "StoreButton" }),
        // Items the balance cannot cover are greyed out, yet their buy buttons still take the focus (Enter says why).
        ["garage paint"] = (() => GaragePanel(0, "CustomizeButton", "PaintPanelButton"), "PaintButton0",
            new[] { "PanelBackButton", "PaintButton0", "BuyPaint1", "BuyPaint2", "BuyPaint3", "BuyPaint4", "BuyPaint5", "StoreButton" }),
        ["garage paint, coins to spend"] = (() => GaragePanel(1000, "CustomizeButton", "PaintPanelButton"), "PaintButton0",
            new[] { "PanelBackButton", "PaintButton0", "BuyPaint1", "BuyPaint2", "BuyPaint3", "BuyPaint4", "BuyPaint5", "StoreButton" }),
        ["garage tint"] = (() => GaragePanel(0, "CustomizeButton", "TintPanelButton"), "TintButton0",
            new[] { "PanelBackButton", "TintButton0", "BuyTint1", "BuyTint2", "BuyTint3", "BuyTint4", "BuyTint5", "StoreButton" }),
        ["garage wheels, coins to spend"] = (() => GaragePanel(100000, "CustomizeButton", "WheelPanelButton"), "WheelButton0",
            new[] { "PanelBackButton", "WheelButton0", "BuyWheel1", "BuyWheel2", "BuyWheel3", "BuyWheel4", "StoreButton" }),
        ["garage dashboard"] = (() => GaragePanel(0, "CustomizeButton", "DashboardButton"), "PanelBackButton", new[] { "PanelBackButton", "StoreButton" }),
        ["store"] = (() => GaragePanel(0, "StoreButton"), "StoreCloseButton",
            new[] { "StoreCloseButton", "StoreCoins1000", "StoreCoins5000", "StoreCoins25000", "StoreGems100", "StoreGems500",
                "StoreUnlockItemsButton", "StoreUnlockLevelsButton", "StoreUnlockAllButton", "StoreRemoveAdsButton" }),
        ["mission"] = (() => Level(_ => { }, pastMission: false), GameplayScene.ObjectiveOkButton, new[] { GameplayScene.ObjectiveOkButton }),
        ["rate us"] = (() => Level(_ => { }, pastMission: false, rateUs: true), GameplayScene.RateUsYesButton, new[] { GameplayScene.RateUsYesButton, GameplayScene.RateUsNoButton }),
        ["pause"] = (() => Level(r => r.Click(GameplayScene.PauseButton)), GameplayScene.ResumeButton,
            new[] { GameplayScene.ResumeButton, GameplayScene.RestartButton, GameplayScene.PauseOptionsButton, GameplayScene.HomeButton }),
        ["level complete"] = (() => Level(r => r.Buttons.GameCompleted()), GameplayScene.NextLevelButton,
            new[] { GameplayScene.NextLevelButton, GameplayScene.RestartButton, GameplayScene.GarageButton, GameplayScene.HomeButton, TimeTrialUi.RaceAgainButton }),
        ["mission failed"] = (() => Level(r => r.Buttons.GameFailed()), GameplayScene.RestartButton,
            new[] { GameplayScene.RestartButton, GameplayScene.HomeButton, GameplayScene.GarageButton }),
        ["time up"] = (() => Level(r => r.Buttons.TimesUp()), GameplayScene.ReviveButton,
            new[] { GameplayScene.ReviveButton, GameplayScene.RestartButton, GameplayScene.HomeButton }),
        ["time up, revived before"] = (() => Level(r => { r.Controller.alreadyRevived = true; r.Buttons.TimesUp(); }), GameplayScene.RestartButton,
            new[] { GameplayScene.RestartButton, GameplayScene.HomeButton }),
        ["level exit"] = (() => Level(r => { r.Engine.Host.ScriptedInput.Tap(KeyCode.Escape); r.Step(2); }), GameplayScene.ExitNoButton,
            new[] { GameplayScene.ExitYesButton, GameplayScene.ExitNoButton }),
    };

    /// <summary>
    /// Coins are stored before the first scene boots, so the balance is in place when the menu
    /// comes up. Zero writes nothing and leaves the preference as the fresh data folder has it.
    /// </summary>
    internal static Keys Menu(int coins = 0) =>
        new(new GameRun(_ => { if (coins > 0) Prefs.SetInt(GameConstants.TotalCoins, coins); }).ToMenu());

    /// <summary>
    /// Waits until the dialog object is shown, not for a fixed time, then runs two more frames
    /// before the caller looks at the focus.
    /// </summary>
    internal static Keys FromMenu(string button, string dialog)
    {
        var k = Menu();
        k.TabTo(button);
        k.Tap(KeyCode.Return);
        k.Until(() => k.Game!.Shown(dialog), dialog + " never opened");
        k.Engine.Step(2);
        return k;
    }

    /// <summary>
    /// Enter goes straight to the level selection because the menu opens with its play button
    /// focused; if the main menu's primary widget changes, this needs a TabTo first.
    /// </summary>
    internal static Keys Levels()
    {
        var k = Menu();
        k.Tap(KeyCode.Return);
        k.Into(GameConstants.LevelSelection);
        return k;
    }

    /// <summary>
    /// Unlike Levels, this has to tab to its button first, since the garage button is not the
    /// menu's primary widget.
    /// </summary>
    internal static Keys Garage(int coins = 0)
    {
        var k = Menu(coins);
        k.TabTo("GarageButton");
        k.Tap(KeyCode.Return);
        k.Into(GameConstants.VehicleSelection);
        return k;
    }

    /// <summary>
    /// Opens nested panels by pressing the named buttons in turn. For "CustomizeButton",
    /// "PaintPanelButton" it tabs to the first, presses Enter, runs 30 frames (half a second), then
    /// does the same for the second, which must be reachable by Tab by then.
    /// </summary>
    internal static Keys GaragePanel(int coins, params string[] presses)
    {
        var k = Garage(coins);
        foreach (var p in presses)
        {
            k.TabTo(p);
            k.Tap(KeyCode.Return);
            k.Engine.Step(30);
        }
        return k;
    }

    /// <summary>The harbour level (it has a countdown); past the mission by Enter unless the screen is over it, then <paramref name="bringUp"/>.</summary>
    internal static Keys Level(Action<GameplayRun> bringUp, bool pastMission = true, bool rateUs = false)
    {
        // The rate-us count is set through the prefs callback handed to the run, ahead of Start.
        // Rows that want the mission or the rate-us screen itself pass pastMission as false, since
        // the branch below insists that the mission's OK button has the focus and then dismisses
        // it.
        var run = new GameplayRun(level: 1, prefs: () => { if (rateUs) Prefs.SetInt(GameConstants.RateUsCount, 2); }).Start();
        var k = new Keys(run);
        run.Step();
        if (pastMission)
        {
            Assert.Equal(GameplayScene.ObjectiveOkButton, k.Focused);
            k.Tap(KeyCode.Return);
            Assert.False(run.Shown(GameplayScene.ObjectiveScreen));
        }
        bringUp(run);
        run.Step(2);
        return k;
    }

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    /// <summary>
    /// Flattens the table into one case per screen and widget, so a failure names both. The prefix
    /// test is exact about the letter s: "OptionMasterVolume" is left out while
    /// "OptionsCloseButton" and "OptionsTabSound" stay, which leaves six of the ten names in
    /// OptionsWidgets.
    /// </summary>
    public static TheoryData<string, string> Widgets()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (screen, s) in Screens)
            foreach (var w in s.Widgets)
                // The options screen's sliders and steppers are worked by the arrows, not pressed (its own tests).
                if (!(w.StartsWith("Option", StringComparison.Ordinal) && !w.StartsWith("Options", StringComparison.Ordinal)))
                    rows.Add(screen, w);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Each_screen_opens_with_its_primary_widget_focused_and_tab_and_the_arrows_reach_every_widget(string screen)
    {
        var (open, primary, widgets) = Screens[screen];
        using var k = open();
        Assert.Equal(primary, k.Focused);
        // The ring is looked up as a child of the focused widget, named after it, as in
        // "PlayButtonFocus". Being there is not enough: it must also be active in the hierarchy.
        var marker = k.Events.currentSelectedGameObject!.transform.Find(primary + "Focus");
        Assert.True(marker is not null && marker.gameObject.activeInHierarchy, "the focus ring does not show on " + primary);

        // Both lists are sorted, so the order of the Tab stops is free, but a missing widget
        // fails, and so does an extra one that the table does not name.
        var round = k.TabRound();
        Assert.Equal(widgets.OrderBy(w => w, StringComparer.Ordinal), round.OrderBy(w => w, StringComparer.Ordinal));
        Assert.Equal(round.Count, round.Distinct().Count());
        // A screen with a single widget, such as the mission, has nowhere else to send the focus,
        // so the steps back and the arrows are skipped.
        if (widgets.Length > 1)
        {
            // Shift+Tab walks back; some arrow moves the focus off the primary widget.
            k.Tap(KeyCode.Tab, shift: true);
            // One step back from the first widget must land on the last one of the round. The
            // plain Tab after it wraps to the primary widget again, so the arrows start from
            // there.
            Assert.Equal(round[^1], k.Focused);
            k.Tap(KeyCode.Tab);
            var moved = new HashSet<string>();
            // Each arrow starts where the one before left the focus. Only one of the four has to
            // land on another listed widget, because the primary may sit at an edge where some
            // arrows lead nowhere.
            foreach (var arrow in new[] { KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.UpArrow })
            {
                k.Tap(arrow);
                moved.Add(k.Focused!);
            }
            Assert.Contains(moved, w => w != primary && widgets.Contains(w));
        }
    }

    [Theory]
    [MemberData(nameof(Widgets))]
    public void Enter_presses_every_widget_a_screen_can_reach(string screen, string widget)
    {
        using var k = Screens[screen].Open();
        k.TabTo(widget);
        var target = k.Events.currentSelectedGameObject!;
        // Greyed buttons take a separate path because a click listener would not show what matters
        // here. The notice must be hidden before Enter and shown after it, which ties it to this
        // key press.
        if (target.GetComponent<Button>() is { } greyed && !greyed.IsInteractable())
        {
            // A buy button the balance cannot cover: Enter shows why, as a press on it does.
            Assert.NotNull(target.GetComponent<Skidline.Garage.PurchaseButton>());
            Assert.False(k.Game!.Shown(VehicleSelectionScene.Notice));
            k.Tap(KeyCode.Return);
            Assert.True(k.Game.Shown(VehicleSelectionScene.Notice), "Enter on greyed " + widget + " showed no notice");
            return;
        }
        int presses = 0;
        // The listener is added after TabTo, so only the Enter below is counted. A widget without
        // a Button must be a Toggle, where a change of value counts as the press. Expecting
        // exactly 1 also catches a key that fires twice.
        if (target.GetComponent<Button>() is { } b) b.onClick.AddListener(() => presses++);
        else target.GetComponent<Toggle>()!.onValueChanged.AddListener(_ => presses++);
        k.Tap(KeyCode.Return);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void From_the_menu_into_level_1_and_driving_by_keys_alone()
    {
        // Levels ends with the first level's button focused. Enter chooses it and the focus moves
        // to the next button, which is why the second Enter needs no Tab between them.
        using var k = Levels();
        k.Tap(KeyCode.Return);      // level 1
        k.Tap(KeyCode.Return);      // NEXT
        k.Into(GameConstants.Gameplay);
        var controller = Skidline.Gameplay.GameplayController.Instance!;
        // Reaching the scene is not enough: the car must have been selected and the mission's OK
        // button must hold the focus, or the Space below would press nothing.
        k.Until(() => controller.selectedCar is not null && k.Focused == GameplayScene.ObjectiveOkButton, "the mission never took the keys");
        var car = controller.selectedCar!;
        var start = car.transform.position;
        k.Tap(KeyCode.Space);       // GO!
        Assert.False(k.Game!.Shown(GameplayScene.ObjectiveScreen));

        // With no screen up, the arrows and W drive: the car moves off along the road.
        var input = k.Engine.Host.ScriptedInput;
        // The arrow is held for two seconds of frames, and the car must end more than 3 units from
        // where it stood. The null scope at the end shows that no screen is holding the keys.
        input.Press(KeyCode.UpArrow);
        k.Engine.RunFor(2f);
        input.Release(KeyCode.UpArrow);
        Assert.True(System.Numerics.Vector3.Distance(start, car.transform.position) > 3f, "the car did not drive");
        Assert.Null(k.Events.activeScope);
    }

    // Space presses on every screen but the garage's, where it stays the camera's key (a glide to the wheels).
    [Theory]
    [InlineData("garage", false)]
    [InlineData("main menu", true)]
    [InlineData("level exit", true)]
    public void Space_presses_except_where_the_screen_keeps_it(string screen, bool presses)
    {
        // The listener counts presses of the primary button, whichever key causes them. In the
        // garage the count must stay 0 after Space, with the focus unmoved and the camera at index
        // 2; the Enter that follows then brings it to 1, proving that the button itself still
        // works.
        var (open, primary, _) = Screens[screen];
        using var k = open();
        int pressed = 0;
        k.Events.currentSelectedGameObject!.GetComponent<Button>()!.onClick.AddListener(() => pressed++);
        k.Tap(KeyCode.Space);
        Assert.Equal(presses ? 1 : 0, pressed);
        if (!presses)
        {
            Assert.Equal(primary, k.Focused);
            var lerp = Skidline.Engine.Objects.Object.FindObjectOfType<Skidline.Cameras.VeloraCameraLerping>()!;
            Assert.Equal(2, lerp.CurrentIndex);
            k.Tap(KeyCode.Return);
            Assert.Equal(1, pressed);
        }
    }

    // The ad card's close button waits out a countdown; the moment it can be pressed it has the focus (and
    // its ring), so one Enter closes the card (Escape does too) — also after an impatient press on the close
    // button or the card while it still counted down.
    [Theory]
    [InlineData(null)]
    [InlineData("AdCloseButton")]
    [InlineData("HouseAdCard")]
    public void The_ad_card_focuses_its_close_button_once_it_can_close_and_one_enter_closes_it(string? pressedEarly)
    {
        // The null case makes no early press and serves as the plain run. In the other two, the
        // click comes during the countdown and must neither close the card nor put the focus on
        // its close button, which the two assertions after it check before the wait begins.
        using var k = Menu();
        k.Tap(KeyCode.Return);
        k.Until(() => k.Game!.Ads.Card is not null, "no card came");
        k.Engine.Step(2);
        if (pressedEarly is not null) k.Game!.Click(pressedEarly);
        Assert.False(k.Game!.Ads.Card!.CanClose);
        Assert.NotEqual("AdCloseButton", k.Focused);
        k.Until(() => k.Game!.Ads.Card!.CanClose, "the card never let go");
        // The wait returns in the frame where CanClose turns true, so two frames are given for the
        // focus and its ring to arrive before they are read.
        k.Engine.Step(2);
        Assert.Equal("AdCloseButton", k.Focused);
        Assert.True(k.Game.Find("AdCloseButtonFocus")?.activeInHierarchy, "the close button shows no focus ring");
        k.Tap(KeyCode.Return);
        Assert.Null(k.Game!.Ads.Card);
    }
}
