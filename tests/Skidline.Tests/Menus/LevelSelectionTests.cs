/*
 * Drives the level selection screen through the running game and checks what a player would see,
 * hear and leave on disk. Each test builds its own GameRun, optionally seeds Prefs through the
 * constructor callback, and calls ToLevels before touching the screen. Presses and keys then go in
 * by object name or key code, and results are read back from Prefs, the scene loader, the ad call
 * list, the event names and the click counter. Counters are compared with a value noted just
 * before the action, because the way to this screen may already have raised them.
 */
using System.Text.Json;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Input;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Indexes are zero-based, as in the saved selection, while the object names start at one:
    /// Level(4) is "LevelButton5".
    /// </summary>
    private static string Level(int index) => "LevelButton" + (index + 1);

    /// <summary>For each level: can it be pressed, and does it show its padlock.</summary>
    private static (bool Playable, bool Padlock)[] Levels(GameRun game) =>
        Enumerable.Range(0, Skidline.Content.LevelCatalogue.Count)
            .Select(i => (game.Find(Level(i))!.GetComponent<Button>()!.IsInteractable(),
                          game.Find(Level(i))!.transform.Find(LevelSelectionScene.LockName)!.gameObject.activeSelf))
            .ToArray();

    [Fact]
    public void First_run_has_one_playable_level_nine_padlocks_and_saves_ten_levels_with_level_zero_selected()
    {
        using var game = new GameRun().ToLevels();
        var levels = Levels(game);
        Assert.Equal((true, false), levels[0]);
        Assert.All(levels.Skip(1), l => Assert.Equal((false, true), l));
        Assert.False(game.Shown("LevelNextButton"));
        Assert.True(game.Shown("LevelBackButton"));

        // What reaches the disk.
        game.Step();
        // Reads the file itself instead of asking Prefs, so the values must have been written out
        // by the step above.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Engine.DataDir, "prefs.json")));
        var ints = saved.RootElement.GetProperty("int");
        Assert.Equal(10, ints.GetProperty("TotalLevels").GetInt32());
        Assert.Equal(0, ints.GetProperty("SelectedLevel").GetInt32());
        // The leading space belongs to the key being looked up. A first run must not write this
        // entry, even though one level is already playable.
        Assert.False(ints.TryGetProperty(" UnlockedLevels", out _));
    }

    /// <summary>
    /// The stored count is held to the range 0 to 10: -3 opens nothing and 25 opens all ten. A
    /// stored 0 also opens nothing, unlike the untouched first run above, which has one playable
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    public void The_first_unlocked_levels_are_playable_and_the_rest_locked(int unlocked, int playable)
    {
        using var game = new GameRun(e => Prefs.SetInt(GameConstants.UnlockedLevels, unlocked));
        game.ToLevels();
        var levels = Levels(game);
        // With 3 unlocked, indexes 0 to 2 must be playable without a padlock and 3 to 9 locked
        // with one; a mixed state fails either way.
        for (int i = 0; i < levels.Length; i++)
            Assert.Equal(i < playable ? (true, false) : (false, true), levels[i]);
    }

    [Fact]
    public void A_locked_level_takes_no_press_and_a_playable_one_is_saved_and_reveals_next()
    {
        // Five unlocked levels means indexes 0 to 4, so 7 is locked, 4 is the last playable one
        // and 1 is well inside.
        using var game = new GameRun(e => Prefs.SetInt(GameConstants.UnlockedLevels, 5));
        game.ToLevels();
        int clicks = game.Clicks;
        game.Click(Level(7));
        // The fallback of -1 separates a stored 0 from a missing entry.
        Assert.Equal(0, Prefs.GetInt(GameConstants.SelectedLevel, -1));
        Assert.False(game.Shown("LevelNextButton"));
        Assert.Equal(0, game.Clicks - clicks);

        game.Click(Level(4));
        Assert.Equal(4, Prefs.GetInt(GameConstants.SelectedLevel, -1));
        // Compares all ten rings at once, so a ring left on at another level fails as surely as
        // one missing at index 4.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == 4),
            Enumerable.Range(0, 10).Select(i => game.Any(Level(i)).transform.Find(LevelSelectionScene.RingName)!.gameObject.activeSelf));
        Assert.True(game.Shown("LevelNextButton"));
        Assert.Equal(1, game.Clicks - clicks);
        game.Click(Level(1));
        Assert.Equal(1, Prefs.GetInt(GameConstants.SelectedLevel, -1));
        Assert.True(game.Shown("LevelNextButton"));
    }

    [Fact]
    public void Next_asks_for_an_interstitial_at_one_second_and_for_the_gameplay_scene_at_two()
    {
        using var game = new GameRun().ToLevels();
        // The ad must be ready before the press, or no Interstitial.Show would be recorded for the
        // wait further down.
        game.RunUntil(() => game.Ads.Interstitial.IsLoaded(), what: "no interstitial loaded again");
        game.Click(Level(0));
        int from = game.Engine.LogCount;
        int shows = game.Ads.Calls.Count(c => c == "Interstitial.Show");
        game.Click("LevelNextButton");
        // A click takes one frame down and one up, so the handler ran one 60 Hz frame before the
        // present time.
        double pressed = game.Now - 1 / 60.0;
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);
        Assert.Equal("LevelSelectionNextButton", game.EventNames.Last());

        game.RunUntil(() => game.Ads.Calls.Count(c => c == "Interstitial.Show") > shows);
        // The window opens 1 ms early for rounding and closes two frames late: 0.999 to about
        // 1.033 seconds after the press.
        Assert.InRange(game.Now - pressed, 1.0 - 1e-3, 1.0 + 1 / 30.0);
        // SceneToLoad marks the moment the load is asked for; the scene itself becomes current
        // later, which the last wait covers.
        game.RunUntil(() => game.Loading.SceneToLoad == GameConstants.Gameplay);
        Assert.InRange(game.Now - pressed, 2.0 - 1e-3, 2.0 + 1 / 30.0);
        game.RunUntil(() => game.Scene == GameConstants.Gameplay, what: "the level never arrived");
        Assert.DoesNotContain(game.Engine.LinesSince(from), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Back_posts_its_own_event_and_returns_to_the_menu_after_two_seconds()
    {
        using var game = new GameRun().ToLevels();
        int clicks = game.Clicks;
        game.Click("LevelBackButton");
        // Time is taken back one frame to the moment the click landed, as in the test for the next
        // button.
        double pressed = game.Now - 1 / 60.0;
        Assert.Equal(1, game.Clicks - clicks);
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);
        Assert.Equal("LevelSelectionBackButton", game.EventNames.Last());
        Assert.Null(game.Analytics.Records.Last().Parameters);
        game.RunUntil(() => game.Loading.SceneToLoad == GameConstants.MainMenu);
        Assert.InRange(game.Now - pressed, 2.0 - 1e-3, 2.0 + 1 / 30.0);
        game.RunUntil(() => game.Scene == GameConstants.MainMenu && !game.OverlayShown, 0.3f);
    }

    [Fact]
    public void The_back_key_goes_straight_to_the_menu_without_click_ad_or_event()
    {
        using var game = new GameRun().ToLevels();
        int clicks = game.Clicks, events = game.EventNames.Count, shows = game.Ads.Calls.Count(c => c == "Interstitial.Show");
        game.Key(KeyCode.Escape);
        // Checked with no wait in between: the key skips the two-second delay that the back button
        // has.
        Assert.Equal(GameConstants.MainMenu, game.Loading.SceneToLoad);
        game.RunUntil(() => game.Scene == GameConstants.MainMenu, 0.2f);
        game.Step();
        Assert.Equal(0, game.Clicks - clicks);
        Assert.Equal(events, game.EventNames.Count);
        Assert.Equal(shows, game.Ads.Calls.Count(c => c == "Interstitial.Show"));
        Assert.True(game.Shown("PlayButton"));
    }

    [Fact]
    public void The_back_key_on_two_frames_in_a_row_builds_the_menu_once()
    {
        using var game = new GameRun().ToLevels();
        var activated = new List<string>();
        // Subscribed only after the level screen is up, so the list holds nothing but activations
        // caused by the two taps.
        game.Engine.Context.Scenes.SceneActivated += s => activated.Add(s.name);
        // Matches the end of the call because the banner's number changes with each new banner.
        int banners = game.Ads.Calls.Count(c => c.EndsWith(".Create(Standard, TopCenter)"));
        // Taps are queued directly with a single Step after each, which puts the second Escape on
        // the frame right after the first.
        game.Engine.Host.ScriptedInput.Tap(KeyCode.Escape);
        game.Step();
        game.Engine.Host.ScriptedInput.Tap(KeyCode.Escape);
        game.Step();
        game.RunUntil(() => game.Scene == GameConstants.MainMenu, 0.5f);
        // One more second gives a repeated load time to show itself as a second activation or a
        // second banner.
        game.RunFor(1f);
        Assert.Equal([GameConstants.MainMenu], activated);
        Assert.Equal(1, game.Ads.Calls.Count(c => c.EndsWith(".Create(Standard, TopCenter)")) - banners);
    }
}
