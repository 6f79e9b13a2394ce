/*
 * Checks the mode panel of the main menu: which toggle it shows on, how a choice is saved, and how
 * Back and Next leave it. Each test opens the panel with ModesButton in a new GameRun, and
 * OnStates reads the toggles in index order for comparison with the saved mode.
 */
using Skidline.Core;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.Menus;

public class ModeSelectionTests
{
    private static bool[] OnStates(GameRun game) =>
        Enumerable.Range(0, MainMenuScene.Modes.Length).Select(i => game.Any("ModeToggle" + i).GetComponent<Toggle>()!.isOn).ToArray();

    /// <summary>
    /// Without a saved mode the first toggle is on. A saved 7 matches none of the four, so all stay
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { true, false, false, false })]
    [InlineData(3, new[] { false, false, false, true })]
    [InlineData(7, new[] { false, false, false, false })]
    public void The_panel_shows_the_saved_mode_switched_on(int? saved, bool[] expected)
    {
        using var game = new GameRun(e => { if (saved is { } m) Prefs.SetInt(GameConstants.SelectedMode, m); });
        game.ToMenu();
        game.Click("ModesButton");
        game.Step();
        Assert.True(game.Shown(MainMenuScene.ModePanel));
        Assert.Equal(expected, OnStates(game));
    }

    [Fact]
    public void A_choice_is_saved_at_once_with_one_click_and_leaves_exactly_that_mode_on()
    {
        using var game = new GameRun().ToMenu();
        game.Click("ModesButton");
        game.RunFor(1f);
        // The repeated 2 presses a toggle that is already on: it must stay on and still give one
        // click. The closing 0 is the value checked after Back.
        foreach (int mode in new[] { 2, 2, 1, 3, 0 })
        {
            int clicks = game.Clicks;
            game.Click("ModeToggle" + mode);
            Assert.Equal(mode, Prefs.GetInt(GameConstants.SelectedMode, -1));
            Assert.Equal(1, game.Clicks - clicks);
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == mode).ToArray(), OnStates(game));
        }
        // Back only hides the panel.
        game.Click("ModeBackButton");
        Assert.False(game.Shown(MainMenuScene.ModePanel));
        Assert.False(game.OverlayShown);
        Assert.Equal(0, Prefs.GetInt(GameConstants.SelectedMode, -1));
        // Three seconds is longer than the 2.5 that Next takes, so a scene load wrongly started by
        // Back would show.
        game.RunFor(3f);
        Assert.Equal(GameConstants.MainMenu, game.Scene);
    }

    [Fact]
    public void Next_hides_the_panel_shows_one_percent_and_loads_the_level_selection_after_two_and_a_half_seconds_without_an_ad()
    {
        using var game = new GameRun().ToMenu();
        game.Click("ModesButton");
        game.RunFor(1f);
        game.Click("ModeNextButton");
        double pressed = game.Now - 1 / 60.0;
        Assert.False(game.Shown(MainMenuScene.ModePanel));
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);

        game.RunUntil(() => game.Loading.SceneToLoad == GameConstants.LevelSelection);
        // The delay here is half a second longer than that of PLAY, with the same tolerance of 1
        // ms before and two frames after.
        Assert.InRange(game.Now - pressed, 2.5 - 1e-3, 2.5 + 1 / 30.0);
        game.RunUntil(() => game.Scene == GameConstants.LevelSelection, 0.2f);
        Assert.DoesNotContain("Interstitial.Show", game.Ads.Calls);
        Assert.Null(game.Ads.Card);
    }
}
