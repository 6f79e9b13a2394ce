/*
 * Checks the menu screens as a player sees them: the offline notice, the strip kept free for the
 * banner, and the version label. Each test boots its own GameRun, goes to the main menu and works
 * the screens by pointer and keys, reading objects back by name.
 */
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Skidline.Scenes.Ui;

namespace Skidline.Tests.Scenes;

public class MenuScreensTests
{
    [Fact]
    public void Offline_both_menu_screens_put_up_one_animated_notice_that_leaves_the_buttons_pressable()
    {
        // The callback runs after GameRun has set its own reachable override, so this value is the
        // one in force when the first scene boots.
        using var game = new GameRun(e => e.Context.App.ReachabilityOverride = NetworkReachability.NotReachable);
        game.ToMenu();
        game.Step(5);
        Assert.Single(Skidline.Engine.Objects.Object.FindObjectsOfType<Canvas>(), c => c.gameObject.name.StartsWith(NoInternetNotice.Name));
        var signal = game.Find(NoInternetNotice.Signal)!.GetComponent<Image>()!;
        // The fill is sampled three frames apart; a different value shows that the signal image is
        // moving.
        float before = signal.fillAmount;
        game.Step(3);
        Assert.NotEqual(before, signal.fillAmount);

        // The loading overlay right after the click proves that the notice did not swallow the
        // press. The wait that follows closes no ad card on the way, unlike AwaitLevels.
        game.Click("PlayButton");
        Assert.True(game.OverlayShown);
        game.RunUntil(() => game.Scene == GameConstants.LevelSelection && !game.OverlayShown);
        game.Step();
        Assert.True(game.Shown(NoInternetNotice.Signal));

        game.Context.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Step(2);
        Assert.False(game.Shown(NoInternetNotice.Signal));
    }

    [Fact]
    public void Every_screen_keeps_the_banner_place_free_and_every_named_control_is_on_its_screen()
    {
        using var game = new GameRun().ToMenu();
        var banner = Skidline.Platform.HouseAdLayer.BannerSize;
        // The banner's place is centred at the bottom of the screen, in scaled pixels. Were the
        // banner 300 by 50 at scale 2 on a screen 1000 wide, it would span x 200 to 800 and y 0 to
        // 100.
        void CheckClear(params string[] names)
        {
            float scale = Canvas.ScaleFor(game.Context.Screen.Width, game.Context.Screen.Height);
            var place = new Rect((game.Context.Screen.Width - banner.X * scale) / 2f, 0f, banner.X * scale, banner.Y * scale);
            foreach (var n in names)
            {
                // Any also finds hidden objects, so a control that is not showing yet is measured
                // too.
                var r = game.Any(n).GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(r.xMax <= game.Context.Screen.Width + 0.5f && r.xMin >= -0.5f && r.yMax <= game.Context.Screen.Height + 0.5f && r.yMin >= -0.5f, n + " is off screen");
                // The comparisons are strict, so a control that only touches the banner's edge
                // passes.
                Assert.False(r.xMin < place.xMax && r.xMax > place.xMin && r.yMin < place.yMax && r.yMax > place.yMin, n + " covers the banner's place");
            }
        }
        CheckClear("PlayButton", "GarageButton", "RateUsButton", "MoreAppsButton", "PrivacyButton", "SettingsButton", "ModesButton", "MainMenuTitle", "VersionLabel");
        game.Click("SettingsButton");
        game.RunFor(1f);
        CheckClear("SettingsDialogPanel", "MusicToggle", "SoundToggle", "QualityToggle0", "QualityToggle2", "QualityToggle4", "SettingsCloseButton");
        game.Click("SettingsCloseButton");
        game.Click("ModesButton");
        game.RunFor(1f);
        CheckClear("ModeSelectionPanelPanel", "ModeToggle0", "ModeToggle1", "ModeToggle2", "ModeToggle3", "ModeNextButton", "ModeBackButton");
        game.Click("ModeBackButton");
        // The first Escape opens the exit dialog and the second closes it again, which leaves the
        // play button free for ToLevels.
        game.Key(Skidline.Engine.Input.KeyCode.Escape);
        CheckClear("ExitDialoguePanel", "ExitYesButton", "ExitNoButton");
        game.Key(Skidline.Engine.Input.KeyCode.Escape);
        game.ToLevels();
        CheckClear(Enumerable.Range(1, 10).Select(i => "LevelButton" + i).Append("LevelBackButton").Append("LevelNextButton").Append("LevelSelectionTitle").ToArray());
    }

    [Fact]
    public void The_main_menu_corner_shows_the_version_the_build_carries()
    {
        using var game = new GameRun().ToMenu();
        // The pattern is anchored only at the start, so text after the three numbers is allowed:
        // "1.2.3-beta" would pass and the label would have to read "v1.2.3-beta".
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.True(game.Shown("VersionLabel"));
        Assert.Equal("v" + GameVersion.Text, game.Any("VersionLabel").GetComponent<Text>()!.text);
    }
}
