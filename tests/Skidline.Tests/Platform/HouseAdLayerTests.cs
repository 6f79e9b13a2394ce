/*
 * Drives the house ad overlay through a whole test engine: a controller asks for ads, the layer
 * draws them, and scripted pointer and key input acts on what is drawn. Ready supplies an engine
 * whose ads have had time to load, and Click turns a screen position into a full press and
 * release. Each test then compares the objects on screen with the SDK's own Card, so the two must
 * agree after every step.
 */
using Skidline.Engine.Input;
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.UI;
using Skidline.Platform;
using Skidline.Services;

namespace Skidline.Tests.Platform;

public class HouseAdLayerTests
{
    /// <summary>
    /// The SDK is read from AdMediation after the engine is constructed, since the test relies on
    /// that construction having put it there. Running 1.1 s takes the controller past the
    /// one-second load delay, so an interstitial can be shown at once. The caller owns the engine
    /// and must dispose it.
    /// </summary>
    private static (GameTestEngine Engine, AdrovaAdsController Ads, HouseAdSdk Sdk) Ready()
    {
        var engine = new GameTestEngine();
        var sdk = AdMediation.HouseAds!;
        var ads = engine.Spawn<AdrovaAdsController>("Ads");
        engine.RunFor(1.1f);
        return (engine, ads, sdk);
    }

    /// <summary>
    /// Press and release fall in separate steps so that the engine sees a frame with the button
    /// down and another with it up. A call therefore moves the game on by two frames.
    /// </summary>
    private static void Click(GameTestEngine engine, Vector2 at)
    {
        var input = engine.Host.ScriptedInput;
        input.MovePointer(at);
        input.PressMouseButton(0);
        engine.Step();
        input.ReleaseMouseButton(0);
        engine.Step();
    }

    [Fact]
    public void The_card_shows_its_countdown_and_its_close_button_works_once_it_has_run_out()
    {
        var (engine, ads, sdk) = Ready();
        using var _ = engine;

        ads.ShowInterstitial();
        var layer = AdMediation.Layer!;
        Assert.True(layer.CardObject!.activeInHierarchy);
        var close = GameObject.Find("AdCloseButton")!.GetComponent<Button>()!;
        Assert.Same(layer.CloseButton, close);
        Assert.False(close.interactable);
        Assert.Contains(layer.CardObject.GetComponentsInChildren<Text>(), t => t.text == "Close in 2");
        Assert.Contains(layer.CardObject.GetComponentsInChildren<Text>(), t => t.text == sdk.Card!.Title);

        // A click during the countdown must leave the card open, which also proves that
        // interactable is obeyed and not merely displayed.
        Click(engine, close.rectTransform.GetScreenCenter());
        Assert.NotNull(sdk.Card);

        engine.RunFor(2f);
        Assert.True(close.interactable);
        Assert.DoesNotContain(layer.CardObject.GetComponentsInChildren<Text>(), t => t.text.StartsWith("Close in", StringComparison.Ordinal));
        Click(engine, close.rectTransform.GetScreenCenter());
        Assert.Null(sdk.Card);
        Assert.False(layer.CardObject.activeSelf);
        engine.Step(); // the SDK reports the close on its next pump
        Assert.Contains("[Adrova1 Mas] OnInterstitialAdClosedEvent event received", engine.LogSince(0));
    }

    [Fact]
    public void The_card_covers_every_screen_below_it_and_catches_the_pointer()
    {
        var (engine, ads, sdk) = Ready();
        using var _ = engine;
        var screen = new GameObject("Menu");
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = 1000; // a loading overlay's order, say
        var buttonObject = new GameObject("PlayButton", screen.transform);
        var rt = buttonObject.AddComponent<RectTransform>();
        rt.Stretch();
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        int presses = 0;
        button.onClick.AddListener(() => presses++);
        engine.Step();

        // The first click proves that the menu button can be reached at this point. Without it, an
        // unchanged count under the card could just mean that the click missed.
        var middle = new Vector2(engine.Context.Screen.Width * 0.3f, engine.Context.Screen.Height * 0.8f);
        Click(engine, middle);
        Assert.Equal(1, presses);

        ads.ShowInterstitial();
        Click(engine, middle);
        // The count stays at 1 and the card stays open, so the click was swallowed without closing
        // anything.
        Assert.Equal(1, presses);
        Assert.NotNull(sdk.Card);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_top_centre_that_stays_through_scene_switches()
    {
        var (engine, ads, sdk) = Ready();
        using var _ = engine;
        ads.RequestBanner();
        engine.RunFor(1.05f);

        var strip = AdMediation.Layer!.BannerObject!;
        Assert.True(strip.activeInHierarchy);
        var r = strip.GetComponent<RectTransform>()!.GetScreenRect();
        // The rectangle's middle must lie on the screen's middle, and y = 0 is the top edge, both
        // compared to two decimals.
        Assert.Equal(engine.Context.Screen.Width / 2f, r.x + r.width / 2f, 2);
        Assert.Equal(0f, r.y, 2);
        Assert.Contains(strip.GetComponentsInChildren<Text>(), t => t.text == sdk.VisibleBanner!.Text);

        engine.Context.Scenes.Register("LevelSelection", () => { new GameObject("Levels"); });
        SceneManager.LoadScene("LevelSelection");
        engine.Step(2);
        Assert.Equal("LevelSelection", SceneManager.GetActiveScene().name);
        // The same strip object is checked after the switch, so a banner rebuilt for the new scene
        // would not pass.
        Assert.True(strip.activeInHierarchy);

        // A click on the strip opens its card.
        Click(engine, new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        Assert.Equal(AdKind.Banner, sdk.Card!.Kind);
        engine.Step();
        Assert.Contains("[Adrova1 Mas] OnBannerAdOpenedEvent event received", engine.LogSince(0));
    }

    [Fact]
    public void Enter_presses_the_close_button_once_allowed_and_the_arrows_stay_on_the_card()
    {
        var (engine, ads, sdk) = Ready();
        using var _ = engine;
        ads.ShowInterstitial();
        engine.Step();
        var nav = EventSystem.current!;

        // The countdown has to run out first, because Return can press the close button only once
        // it is interactable.
        engine.RunFor(2f);
        engine.Host.ScriptedInput.Tap(KeyCode.DownArrow);
        engine.Step();
        Assert.Same(AdMediation.Layer!.CloseButton!.gameObject, nav.currentSelectedGameObject);
        engine.Host.ScriptedInput.Tap(KeyCode.Return);
        engine.Step();
        Assert.Null(sdk.Card);
    }
}
