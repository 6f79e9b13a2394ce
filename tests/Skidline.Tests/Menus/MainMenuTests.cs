/*
 * Plays the main menu from the outside: its buttons, the back and Enter keys, the exit and
 * settings dialogs, its music and its banner. Each test starts a new GameRun, seeds Prefs or ad
 * faults in the constructor callback where needed, and goes to the menu before acting. Buttons
 * that leave the scene are followed through the overlay, the scene request in Loading.SceneToLoad
 * and the arrival of the new scene. Quitting and opening pages are observed through the calls
 * recorded by Context.App. Click, event and log checks use a starting count, so only what follows
 * the action is judged.
 */
using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Audio;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Storage;
using Skidline.Menus;
using Skidline.Scenes;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void Play_hides_the_menu_shows_one_percent_asks_for_an_interstitial_at_one_second_and_leaves_at_two_with_one_click()
    {
        using var game = new GameRun().ToMenu();
        int clicks = game.Clicks;
        game.Click("PlayButton");
        double pressed = game.Now - 1 / 60.0; // the release frame: the click lands one frame after the press
        Assert.False(game.Shown(MainMenuScene.Panel));
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);
        Assert.Equal(1, game.Clicks - clicks);
        Assert.Equal("PlayBtn", game.EventNames.Last());
        Assert.Null(game.Analytics.Records.Last().Parameters);

        // Looks for any show in the whole run, so it also relies on none having happened on the
        // way to the menu; an earlier one would end the wait at once and fail the lower bound.
        game.RunUntil(() => game.Ads.Calls.Contains("Interstitial.Show"));
        // Accepts 0.999 to about 1.033 seconds: a millisecond for rounding below, two 60 Hz frames
        // above.
        Assert.InRange(game.Now - pressed, 1.0 - 1e-3, 1.0 + 1 / 30.0);
        Assert.NotNull(game.Ads.Card);
        Assert.Equal(GameConstants.MainMenu, game.Scene);

        // The switch happens behind the card: the caller's flow does not wait for the ad.
        game.RunUntil(() => game.Loading.SceneToLoad == GameConstants.LevelSelection);
        Assert.InRange(game.Now - pressed, 2.0 - 1e-3, 2.0 + 1 / 30.0);
        game.RunUntil(() => game.Scene == GameConstants.LevelSelection, 0.2f);
        // The ad card outlives the scene change and still covers the newly arrived level
        // selection.
        Assert.NotNull(game.Ads.Card);
        Assert.Equal(1, game.Clicks - clicks);
    }

    [Fact]
    public void Without_a_loaded_interstitial_play_logs_loaded_nahi_ha_at_one_second_and_still_leaves_at_two()
    {
        // Set in the constructor callback, before the menu is reached, so no ad can have loaded by
        // the time PLAY is pressed.
        using var game = new GameRun(e => Skidline.Platform.AdMediation.HouseAds!.Faults = Skidline.Platform.HouseAdFaults.AllLoads);
        game.ToMenu();
        int from = game.Engine.LogCount;
        game.Click("PlayButton");
        // Log lines are compared whole, so the space at the end of the text counts; trimming it in
        // the game would leave this wait unmet.
        game.RunUntil(() => game.Engine.LogSince(from).Contains("Loaded nahi ha "));
        Assert.Contains(game.Engine.LinesSince(from), l => l.Level == LogLevel.Error && l.Message == "Loaded nahi ha ");
        Assert.DoesNotContain("Interstitial.Show", game.Ads.Calls);
        Assert.Null(game.Ads.Card);
        game.RunUntil(() => game.Scene == GameConstants.LevelSelection && !game.OverlayShown, 1.5f);
        // Nothing shows at the top either: the banner failed too, and the screen is laid out around its place anyway.
        Assert.Null(game.Ads.VisibleBanner);
    }

    [Fact]
    public void The_keyboard_works_the_screens_and_enter_presses_nothing_behind_the_overlay()
    {
        using var game = new GameRun().ToMenu();
        // The menu comes up with PLAY focused: one Enter plays.
        Assert.Equal("PlayButton", game.Context.GetSystem<Skidline.Engine.UI.EventSystem>()!.currentSelectedGameObject!.name);
        game.Key(KeyCode.Return);
        Assert.True(game.OverlayShown);
        Assert.Equal("PlayBtn", game.EventNames.Last());

        // Enter has already set the play flow going, so the test only waits for the level screen
        // here and does not press PLAY again.
        game.AwaitLevels();
        game.Click("LevelButton1");
        game.Click("LevelNextButton");
        Assert.True(game.OverlayShown);
        // Noted after the next button's own click and event, so anything the two Enter presses get
        // through would show as a difference.
        int clicks = game.Clicks, events = game.EventNames.Count;
        // The next button is still the selection, but the overlay takes the keys while it is up.
        game.Key(KeyCode.Return);
        game.Key(KeyCode.Return);
        Assert.Equal(clicks, game.Clicks);
        Assert.Equal(events, game.EventNames.Count);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_with_a_click_and_closes_it_silently()
    {
        using var game = new GameRun().ToMenu();
        int clicks = game.Clicks;
        // Taken before the first opening and used again at the end, so the final count of one
        // spans both openings.
        int from = game.Engine.LogCount;

        game.Key(KeyCode.Escape);
        Assert.True(game.Shown(MainMenuScene.ExitDialog));
        Assert.Equal(1, game.Clicks - clicks);
        Assert.Equal(1, game.Engine.LogSince(from).Count(l => l == "Exit Dialogue"));

        // Slows time on purpose: without a value other than 1, the check after closing could not
        // tell a reset from no change at all.
        Time.timeScale = 0.5f;
        game.Key(KeyCode.Escape);
        Assert.False(game.Shown(MainMenuScene.ExitDialog));
        Assert.Equal(1f, Time.timeScale);
        // Still one click, the one from opening: closing by key adds none, whereas the dialog's No
        // button does.
        Assert.Equal(1, game.Clicks - clicks);
        Assert.True(game.Shown("PlayButton"));

        // Reopened, the dialog does not log its first start again.
        game.Key(KeyCode.Escape);
        Assert.True(game.Shown(MainMenuScene.ExitDialog));
        Assert.Equal(1, game.Engine.LogSince(from).Count(l => l == "Exit Dialogue"));
    }

    [Fact]
    public void Exit_no_closes_the_dialog_with_a_click_and_yes_quits_after_its_log_line()
    {
        using var game = new GameRun().ToMenu();
        game.Key(KeyCode.Escape);
        int clicks = game.Clicks;
        game.Click("ExitNoButton");
        Assert.False(game.Shown(MainMenuScene.ExitDialog));
        Assert.Equal(1, game.Clicks - clicks);
        // No must only close the dialog, so the quit flag is checked here before Yes is tried.
        Assert.False(game.Context.App.IsQuitRequested);

        game.Key(KeyCode.Escape);
        // The dialog had to be opened again for Yes, and the log is read only from this point on.
        int from = game.Engine.LogCount;
        game.Click("ExitYesButton");
        Assert.Contains("Quting Application", game.Engine.LogSince(from));
        Assert.True(game.Context.App.IsQuitRequested);
        // The quit arrives as a recorded platform call, which lets the test go on and inspect it.
        Assert.Contains(game.Context.App.RecordedCalls, c => c.Kind == PlatformCallKind.Quit);
    }

    [Fact]
    public void Garage_keeps_the_panel_under_the_overlay_records_the_menu_and_loads_the_garage_two_seconds_later()
    {
        using var game = new GameRun().ToMenu();
        int from = game.Engine.LogCount;
        game.Click("GarageButton");
        // Unlike PLAY, this button leaves the menu panel active beneath the overlay.
        Assert.True(game.Shown(MainMenuScene.Panel));
        Assert.True(game.OverlayShown);
        Assert.Equal("MainMenu", Prefs.GetString(GameConstants.PreviousScene));
        Assert.Equal("GarageButton", game.EventNames.Last());

        // The two runs bracket the two-second mark: after 1.9 seconds the menu is still the scene,
        // and by 2.1 the garage has been asked for.
        game.RunFor(1.9f);
        Assert.Equal(GameConstants.MainMenu, game.Scene);
        game.RunFor(0.2f);
        Assert.Equal(GameConstants.VehicleSelection, game.Loading.SceneToLoad);
        game.RunUntil(() => game.Scene == GameConstants.VehicleSelection, what: "the garage never arrived");
        Assert.DoesNotContain(game.Engine.LinesSince(from), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_outward_buttons_open_the_store_pages_and_the_shipped_privacy_document_with_a_click_and_an_event_each()
    {
        using var game = new GameRun().ToMenu();
        // Each row pairs a button with the address it opens and the event it posts; the event
        // names differ from the button names.
        foreach (var (button, address, posted) in new[]
                 {
                     ("RateUsButton", "https://play.google.com/store/apps/details?id=" + Application.identifier, "RateUsBtn"),
                     ("MoreAppsButton", StoreLinks.DeveloperPage, "MoreGameBtn"),
                     ("PrivacyButton", StoreLinks.PrivacyPolicy, "PrivacyBtn"),
                 })
        {
            // Both counts are taken afresh for each button, so one row cannot hide an extra click
            // or call from another.
            int clicks = game.Clicks, calls = game.Context.App.RecordedCalls.Count;
            game.Click(button);
            Assert.Equal(1, game.Clicks - clicks);
            // Skipping the earlier calls and demanding a single one left proves that the press
            // opened one page and nothing more.
            var call = Assert.Single(game.Context.App.RecordedCalls.Skip(calls));
            Assert.Equal(PlatformCallKind.OpenURL, call.Kind);
            // The expected address goes through Uri first, so both sides have the same escaping,
            // such as %20 for a space in a file path.
            Assert.Equal(new Uri(address).AbsoluteUri, call.Address);
            Assert.Equal(posted, game.EventNames.Last());
            Assert.Equal(GameConstants.MainMenu, game.Scene);
        }
        Assert.StartsWith("file://", StoreLinks.PrivacyPolicy);
        // LocalPath turns the file address back into a path that File can open.
        var privacy = new Uri(StoreLinks.PrivacyPolicy).LocalPath;
        Assert.True(File.Exists(privacy), "PRIVACY.md ships beside the executable");
        Assert.Contains("nothing the game stores ever leaves this computer", File.ReadAllText(privacy));
    }

    [Fact]
    public void Settings_open_from_the_gear_and_close_with_done_and_settings_panel_takes_only_zero_and_one()
    {
        using var game = new GameRun().ToMenu();
        // The handler is fetched so that SettingsPanel can be called with chosen numbers,
        // including one outside its two cases.
        var menu = game.Find(MainMenuScene.Panel)!.GetComponent<MainMenuButtonsHandler>()!;
        game.Click("SettingsButton");
        Assert.True(game.Shown(MainMenuScene.SettingsDialog));
        // 2 is tried once with the dialog open and once with it closed: it must keep either state,
        // so it is neither a toggle nor treated as 1 or 0.
        menu.SettingsPanel(2);
        Assert.True(game.Shown(MainMenuScene.SettingsDialog));
        game.RunFor(1f);
        game.Click("SettingsCloseButton");
        Assert.False(game.Shown(MainMenuScene.SettingsDialog));
        menu.SettingsPanel(2);
        Assert.False(game.Shown(MainMenuScene.SettingsDialog));
        menu.SettingsPanel(1);
        Assert.True(game.Shown(MainMenuScene.SettingsDialog));
        menu.SettingsPanel(0);
        Assert.False(game.Shown(MainMenuScene.SettingsDialog));
    }

    /// <summary>
    /// The second number is a position in MainMenuScene.Qualities, not a level: saved level 4 is
    /// shown by the toggle at index 2, and no saved level falls back to level 0 at index 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    public void The_settings_apply_the_saved_quality_when_the_menu_starts_and_show_it_the_first_time_they_open(int? saved, int shown)
    {
        // With null nothing is written, so the run starts without the entry and the menu has to
        // supply it.
        using var game = new GameRun(e => { if (saved is { } q) Prefs.SetInt(GameConstants.QualityLevel, q); });
        game.ToMenu();
        // Read before the settings are opened, so starting the menu alone must have stored and
        // applied the level. The -1 would expose a missing entry.
        Assert.Equal(saved ?? 0, Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(saved ?? 0, Skidline.Engine.Rendering.QualitySettings.GetQualityLevel());
        int clicks = game.Clicks;
        game.Click("SettingsButton");
        // Only the gear's click is counted; switching the toggles to the saved level while opening
        // must not add one.
        Assert.Equal(1, game.Clicks - clicks);
        var on = MainMenuScene.Qualities.Select(q => game.Any("QualityToggle" + q.Level).GetComponent<Skidline.Engine.UI.Toggle>()!.isOn).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown).ToArray(), on);

        game.RunFor(1f);
        // Takes the next quality and wraps round, so the pick always differs from the one shown:
        // index 2 leads to (2 + 1) % 3 = 0.
        game.Click("QualityToggle" + MainMenuScene.Qualities[(shown + 1) % 3].Level);
        Assert.Equal(MainMenuScene.Qualities[(shown + 1) % 3].Level, Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(2, game.Clicks - clicks);
        game.Click("SettingsCloseButton");
        Assert.Equal(3, game.Clicks - clicks);
        Assert.False(game.Shown(MainMenuScene.SettingsDialog));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_menu_starts_its_track_from_the_top_only_while_music_is_on_and_asks_for_a_banner_each_visit(int music, bool plays)
    {
        using var game = new GameRun(e => Prefs.SetInt(GameConstants.Music, music));
        // Taken before the menu is reached, so the first start of the track falls within the
        // recorded events.
        var sound = AudioSystem.For(game.Context);
        game.ToMenu();
        Assert.Equal(plays ? 1 : 0, sound.Events.Count(ev => ev.Kind == "Play" && ev.Clip == GameAudio.MenuMusic().name));

        game.ToLevels();
        game.Key(KeyCode.Escape);
        game.RunUntil(() => game.Scene == GameConstants.MainMenu && !game.OverlayShown);
        // A second visit adds a second Play event, so the track restarts on return; with music off
        // the count stays at 0.
        Assert.Equal(plays ? 2 : 0, sound.Events.Count(ev => ev.Kind == "Play" && ev.Clip == GameAudio.MenuMusic().name));
        // The filtered list checks order as well as presence: the first banner is destroyed before
        // the second is created, whether music is on or off.
        Assert.Equal(["Banner#1.Destroy", "Banner#2.Create(Standard, TopCenter)"],
            game.Ads.Calls.Where(c => c.StartsWith("Banner#1.Destroy") || c.StartsWith("Banner#2.Create")));
    }
}
