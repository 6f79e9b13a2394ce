/*
 * Follows the loading overlay and the persistent objects through whole runs of the game, from the
 * splash to the menu and beyond. LoadingManager puts the overlay up when a load starts and shows
 * progress as it goes, but leaves it up afterwards: the arriving scene, or a call to
 * RemoveLoading, has to take it down. Tests that need the menu call ToMenu first, so the splash's
 * own load is over before they start another.
 */
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Platform;
using Skidline.Scenes;
using Skidline.Services;
using Skidline.Menus;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.Core;

public class LoadingManagerTests
{
    [Fact]
    public void The_splash_shows_its_title_for_videoTime_then_the_menu_arrives_behind_the_overlay_and_takes_it_down()
    {
        using var game = new GameRun();
        Assert.Equal(GameScenes.Splash, game.Scene);
        Assert.True(game.Shown(SplashScene.Title));
        Assert.False(game.OverlayShown);

        // Just before videoTime nothing has been asked for.
        game.RunUntil(() => game.Now >= SplashScene.VideoTime - 0.05);
        Assert.Equal(GameScenes.Splash, game.Scene);
        Assert.False(game.OverlayShown);

        game.RunUntil(() => game.OverlayShown, what: "the overlay never went up");
        // The lower bound allows only for rounding in the clock; the upper one allows a thirtieth
        // of a second for the frame in which the time runs out.
        Assert.InRange(game.Now, SplashScene.VideoTime - 1e-6, SplashScene.VideoTime + 1 / 30.0);
        Assert.Equal(GameConstants.MainMenu, game.Loading.SceneToLoad);
        // The splash's switch starts without ShowLoading: the text is the first progress, read inside the call.
        Assert.Equal("0%", game.ProgressText);

        game.RunUntil(() => game.Scene == GameConstants.MainMenu);
        Assert.True(game.OverlayShown, "the overlay stays up until the arriving scene takes it down");
        // The menu needs one more frame after its arrival to take the overlay down.
        game.Step();
        Assert.False(game.OverlayShown);
        Assert.True(game.Shown("PlayButton"));
        // The whole list of banner calls is compared, so a second banner or a repeated load would
        // fail.
        Assert.Equal(["Banner#1.Create(Standard, TopCenter)", "Banner#1.Load"], game.Ads.Calls.Where(c => c.StartsWith("Banner")));
    }

    [Fact]
    public void The_run_keeps_one_of_each_persistent_object_and_a_later_copy_removes_itself()
    {
        using var game = new GameRun();
        game.ToMenu();
        var loading = LoadingManager.Instance;
        var ads = AdrovaAdsController.Instance;
        var analytics = TallyoEventsHandler.Instance;
        var audio = SoundAndMusicController.Instance;
        var overlay = loading!.loadingScreen;
        // Living in the persistent scene is what carries these objects through the scene changes.
        Assert.All(new Behaviour?[] { loading, ads, analytics, audio }, b => Assert.Same(game.Context.Scenes.Persistent, b!.gameObject.scene));

        // The splash again brings a second copy of every persistent object.
        loading.LoadScene(GameScenes.Splash);
        game.RunUntil(() => game.Scene == GameScenes.Splash);
        // The extra frames give the second copies time to remove themselves before they are
        // counted.
        game.Step(2);

        Assert.Same(loading, LoadingManager.Instance);
        Assert.Same(ads, AdrovaAdsController.Instance);
        Assert.Same(analytics, TallyoEventsHandler.Instance);
        Assert.Same(audio, SoundAndMusicController.Instance);
        Assert.Same(overlay, LoadingManager.Instance!.loadingScreen);
        // Passing true counts inactive objects too, so a copy that was merely switched off would
        // still be found.
        Assert.Single(Object.FindObjectsOfType<LoadingManager>(true));
        Assert.Single(Object.FindObjectsOfType<AdrovaAdsController>(true));
        Assert.Single(Object.FindObjectsOfType<TallyoEventsHandler>(true));
        Assert.Single(Object.FindObjectsOfType<SoundAndMusicController>(true));
        Assert.Equal(1, game.Ads.InitializeCount);
        // The first manager's load carries on: the splash asks for the menu again and it arrives.
        game.RunUntil(() => game.Scene == GameConstants.MainMenu);
    }

    [Fact]
    public void Progress_is_shown_truncated_every_frame_and_the_overlay_stays_after_the_load()
    {
        using var game = new GameRun();
        game.ToMenu();
        game.Context.Scenes.Register("Slow", SlowScene);
        var shown = new List<string>();
        game.Loading.LoadScene("Slow");
        shown.Add(game.ProgressText);
        // One entry is taken per frame, so the list shows each progress text for as many frames as
        // it stood.
        while (game.Scene != "Slow")
        {
            game.Step();
            shown.Add(game.ProgressText);
        }
        // The first look comes inside the call; the build steps follow at the ends of the frames after.
        Assert.Equal(["0%", "0%", "50%", "99%"], shown);
        // The bar stands at 0.999 although the scene last gave 0.9999, which would round to 1 at
        // three decimals. The text likewise reads 99%, not 100%.
        Assert.Equal(0.999f, game.Loading.progressBar!.fillAmount, 3);
        // Nothing in the slow scene takes the overlay down.
        game.Step(5);
        Assert.True(game.OverlayShown);
    }

    /// <summary>
    /// Each yield is a progress fraction reported at a frame's end, and the scene arrives once the
    /// steps run out.
    /// </summary>
    private static IEnumerable<float> SlowScene()
    {
        yield return 0.5f;
        yield return 0.9999f;
    }

    [Fact]
    public void Show_loading_puts_the_overlay_up_at_one_percent_and_a_scene_that_cannot_load_leaves_it_there()
    {
        using var game = new GameRun();
        game.ToMenu();
        // Marks the log's length so that only lines written from here on are searched.
        int from = game.Engine.LogCount;

        game.Loading.ShowLoading();
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);
        Assert.Equal(0.01f, game.Loading.progressBar!.fillAmount, 5);

        game.Loading.LoadScene("Nowhere");
        // The failed load brings no progress of its own, so the overlay keeps the 1% set by
        // ShowLoading, where a load that starts shows 0%.
        game.Step(3);
        Assert.Equal(GameConstants.MainMenu, game.Scene);
        Assert.True(game.OverlayShown);
        Assert.Equal("1%", game.ProgressText);
        Assert.Contains(game.Engine.LinesSince(from), l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'"));

        // No scene arrives to clear the overlay, so the caller has to.
        game.Loading.RemoveLoading();
        Assert.False(game.OverlayShown);
    }
}
