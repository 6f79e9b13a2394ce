/*
 * Walks the path a player takes, from the splash scene through the menu and level selection into
 * the first level, clicking real buttons with the scripted pointer. Unlike the tests built on
 * GameplayRun, it places no singletons itself, so the customisation object and the loading manager
 * must survive the scene changes. Each wait has a limit, so a stuck scene fails the test instead
 * of hanging it.
 */
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Garage;
using Skidline.Scenes;

namespace Skidline.Tests.Gameplay;

public class FlowTests
{
    /// <summary>
    /// Returns false when no active object has the name, so the caller's assertion reports it;
    /// otherwise it clicks the centre and steps three frames for the click to land.
    /// </summary>
    private static bool Press(GameTestEngine e, string name)
    {
        e.Context.MakeCurrent();
        var go = GameObject.Find(name);
        if (go is null) return false;
        e.Host.ScriptedInput.Click(go.GetComponent<RectTransform>()!.GetScreenCenter());
        e.Step(3);
        return true;
    }

    [Fact]
    public void From_the_splash_through_the_menu_and_the_level_selection_into_level_1_with_the_overlay_down_and_the_car_painted()
    {
        using var e = new GameTestEngine();
        // No full-window ad cards on the way: they would hold the pointer while they show.
        Skidline.Platform.AdMediation.HouseAds!.Faults = Skidline.Platform.HouseAdFaults.InterstitialLoad;
        GameScenes.Register(e.Context.Scenes);
        e.Context.Scenes.LoadSceneImmediately(GameConstants.Splash);
        // The scene's name alone is not enough: the button must exist too, or the press that
        // follows would find nothing.
        Assert.True(e.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameConstants.MainMenu && GameObject.Find("PlayButton") is not null, 60 * 20));
        e.Step(10);
        Assert.True(Press(e, "PlayButton"));
        bool reached = e.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameConstants.LevelSelection && GameObject.Find("LevelButton1") is not null, 60 * 20);
        Assert.True(reached, SceneManager.GetActiveScene().name + "\n" + string.Join("\n", e.LogSince(0).TakeLast(15)));
        e.Step(10);
        Assert.True(Press(e, "LevelButton1"));
        Assert.True(Press(e, "LevelNextButton"));
        Assert.True(e.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameConstants.Gameplay && GameplayController.Instance.IsAliveObject(), 60 * 20));
        e.Step(5);

        Assert.Equal(0, GameplayController.Instance!.LevelNumber);
        Assert.NotNull(GameplayController.Instance.selectedCar);
        Assert.True(MaterialCustomization.Instance is not null && MaterialCustomization.Instance.IsAlive());
        // The default of -1 tells a saved colour 0 apart from a colour that was never saved.
        Assert.Equal(0, Prefs.GetInt("AgeraColor", -1));
        Assert.False(LoadingManager.Instance!.loadingScreen!.activeInHierarchy);
        Assert.NotNull(GameObject.Find(GameplayScene.ObjectiveScreen));
    }
}

internal static class AliveCheck
{
    /// <summary>
    /// Being an extension method, it can be called on a null instance, which lets the wait above
    /// poll before the controller exists; a destroyed object also reads as not alive.
    /// </summary>
    public static bool IsAliveObject(this Skidline.Engine.Objects.Object? o) => o is not null && o.IsAlive();
}
