/*
 * Checks that a run started on a later scene works like one that came through the splash. The
 * first test boots straight into each of four scenes and looks for the run-long singletons and the
 * stored quality level. The second starts on the main menu and goes to the level selection, back
 * to the menu, and on into gameplay. Both drive a GameRun, whose frames advance only while a test
 * steps it or waits on a condition.
 */
using Skidline.Core;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Garage;
using Skidline.Gameplay;
using Skidline.Menus;
using Skidline.Scenes;
using Skidline.Services;

namespace Skidline.Tests.Scenes;

/// <summary>A run that starts on a scene other than the splash (the executable's --scene) works as one from the splash.</summary>
public class DirectStartTests
{
    [Theory]
    [InlineData(GameConstants.MainMenu)]
    [InlineData(GameConstants.VehicleSelection)]
    [InlineData(GameConstants.LevelSelection)]
    [InlineData(GameConstants.Gameplay)]
    public void A_scene_started_directly_has_the_run_long_objects_and_the_saved_quality(string scene)
    {
        // The callback runs once the engine exists but before the first scene starts, so the
        // preference is already stored at boot; the last assertion expects that same 2.
        using var game = new GameRun(e => Prefs.SetInt(GameConstants.QualityLevel, 2), scene);
        game.Step(3);
        Assert.Equal(scene, game.Scene);
        Assert.True(LoadingManager.Instance.Alive() is not null, "loading manager");
        Assert.True(SoundAndMusicController.Instance.Alive() is not null, "audio controller");
        Assert.True(AdrovaAdsController.Instance.Alive() is not null, "ad controller");
        Assert.True(TallyoEventsHandler.Instance.Alive() is not null, "analytics");
        Assert.True(MaterialCustomization.Instance.Alive() is not null, "customisation");
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void From_a_directly_started_menu_play_reaches_the_levels_and_next_and_back_work_there()
    {
        using var game = new GameRun(firstScene: GameConstants.MainMenu);
        game.Step(2);
        game.Click("PlayButton");
        game.AwaitLevels();
        game.Click("LevelBackButton");
        CloseAd(game);
        game.RunUntil(() => game.Scene == GameConstants.MainMenu && !game.OverlayShown, 6f, "BACK did nothing");
        game.Step();
        game.Click("PlayButton");
        game.AwaitLevels();
        game.Click("LevelButton1");
        game.Click("LevelNextButton");
        CloseAd(game);
        game.RunUntil(() => game.Scene == GameConstants.Gameplay, 6f, "NEXT did nothing");
    }

    // The interstitial a press asks for comes up over the screen; a player closes it.
    private static void CloseAd(GameRun game)
    {
        // Two waits, because a card can be up before it may be closed: at most 3 seconds (180
        // frames) for it to appear, then at most the default 10 for CanClose.
        game.RunUntil(() => game.Ads.Card is not null, 3f, "no interstitial was asked for");
        game.RunUntil(() => game.Ads.Card!.CanClose);
        game.Ads.CloseCard();
    }
}
