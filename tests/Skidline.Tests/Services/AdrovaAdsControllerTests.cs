/*
 * Drives the ads controller against the house-ad SDK inside a test engine, frame by frame, and
 * checks what it logs and which calls the SDK records. Started builds the engine, sets the SDK's
 * faults, spawns the controller and steps one frame, by which time both full-window ads have been
 * asked for. Showing an ad or closing its card changes the SDK's state at once, but the matching
 * event is logged on the next frame, so tests step once before reading the log. Loads take a
 * second of real time, which is why many tests run 1.1 seconds first. The caller of Started owns
 * the engine and disposes it.
 */
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Platform;
using Skidline.Services;

namespace Skidline.Tests.Services;

public class AdrovaAdsControllerTests
{
    /// <summary>
    /// Starts the log lines that report SDK events. The "Loaded nahi ha " line carries no such
    /// prefix and ends in a space, which the exact comparisons need.
    /// </summary>
    private const string P = "[Adrova1 Mas] ";

    /// <summary>An engine whose house-ad SDK has the given faults, with a controller that has started.</summary>
    private static (GameTestEngine Engine, AdrovaAdsController Ads, HouseAdSdk Sdk) Started(HouseAdFaults faults = HouseAdFaults.None)
    {
        // The order matters: the SDK is fetched once the engine exists, and the faults are set
        // before the controller is spawned, because it initialises the SDK and asks for its ads
        // while starting.
        var engine = new GameTestEngine();
        var sdk = AdMediation.HouseAds!;
        sdk.Faults = faults;
        var ads = engine.Spawn<AdrovaAdsController>("Ads");
        engine.Step();
        return (engine, ads, sdk);
    }

    /// <summary>Real seconds from now until the line is first logged (checked frame by frame), or null within the limit.</summary>
    private static double? SecondsUntilLogged(GameTestEngine engine, string line, double limit = 5)
    {
        // The limit is tested before each step, so a line can still be found up to one frame past
        // it. Lines logged before the call don't count, because the search begins at the current
        // log count.
        double start = engine.Context.Clock.realtimeSinceStartup;
        int from = engine.LogCount;
        while (engine.Context.Clock.realtimeSinceStartup - start < limit)
        {
            engine.Step();
            if (engine.LogSince(from).Contains(line)) return engine.Context.Clock.realtimeSinceStartup - start;
        }
        return null;
    }

    [Fact]
    public void Launch_sets_the_privacy_flags_starts_the_sdk_and_asks_for_both_ads_at_once()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;

        Assert.Same(ads, AdrovaAdsController.Instance);
        Assert.Same(engine.Context.Scenes.Persistent, ads.gameObject.scene);
        // The whole call list is compared, so the order is fixed too: both privacy flags come
        // before Initialize. Subscribing after Initialize still catches the result, which arrives
        // half a second later.
        Assert.Equal(["SetIsAgeRestrictedUser(False)", "SetHasUserConsent(True)", "Initialize", "InitializationFinished+=",
            "Interstitial.Load", "Rewarded.Load"], sdk.Calls);
        Assert.Equal((false, true), sdk.FlagsAtInitialization);
        // Five handlers match the loaded, load failed, opened, open failed and closed events. The
        // rewarded ad has a sixth, as it also reports the reward as earned.
        Assert.Equal(5, ((HouseFullScreenAd)sdk.Interstitial).SubscriberCount);
        Assert.Equal(6, ((HouseFullScreenAd)sdk.Rewarded).SubscriberCount);
        Assert.Null(ads.bannerAdView);
    }

    [Fact]
    public void Initialisation_reports_after_half_a_second_and_the_ads_load_a_second_after_they_were_asked_for()
    {
        var (engine, _, sdk) = Started();
        using var __ = engine;
        // Real time, whatever the game's time scale.
        Time.timeScale = 0.001f;
        int from = engine.LogCount;

        // At a scale of 0.001 the five-second limit holds just 0.005 seconds of game time, so a
        // delay counted in game time would give null here.
        var init = SecondsUntilLogged(engine, P + "The initialization has succeeded");
        // Started has already stepped a frame since the SDK was initialised, so the wait measured
        // here may be up to one frame (1/60 s) short of 0.5. The 1e-6 absorbs rounding.
        Assert.InRange(init!.Value, 0.5 - 1 / 60.0 - 1e-6, 0.5 + 1e-6);
        // This wait starts where the first one ended, so the two are added: about 0.5 and 0.5 make
        // the one second since the load was asked for.
        var loaded = SecondsUntilLogged(engine, P + "OnInterstitialAdLoadedEvent event received");
        Assert.InRange(init.Value + loaded!.Value, 1.0 - 1 / 60.0 - 1e-6, 1.0 + 1e-6);

        // Both are loaded by the frame that logged the interstitial's line, so the two loads run
        // side by side and not one after the other.
        Assert.True(sdk.Interstitial.IsLoaded());
        Assert.True(sdk.Rewarded.IsLoaded());
        Assert.Equal([P + "The initialization has succeeded", P + "OnInterstitialAdLoadedEvent event received", P + "OnRewardAdLoadedEvent event received"],
            engine.LogSince(from));
        Assert.All(engine.LinesSince(from), l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void Showing_an_interstitial_before_one_has_loaded_logs_loaded_nahi_ha_and_shows_nothing()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;
        int from = engine.LogCount;

        ads.ShowInterstitial();

        // An error, whereas the SDK's own events are logged as Info. The call list below shows
        // that the controller stops before it reaches the SDK's Show.
        Assert.Equal([(LogLevel.Error, "Loaded nahi ha ")], engine.LinesSince(from));
        Assert.Null(sdk.Card);
        Assert.DoesNotContain("Interstitial.Show", sdk.Calls);
    }

    [Fact]
    public void A_shown_interstitial_stays_until_closed_after_its_countdown_then_the_next_one_is_asked_for()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;
        engine.RunFor(1.1f);
        int from = engine.LogCount;

        ads.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, sdk.Card!.Kind);
        Assert.True(sdk.BlocksInput);
        // Showing uses up the loaded ad, so another must be loaded before the next show.
        Assert.False(sdk.Interstitial.IsLoaded());
        engine.Step();
        Assert.Equal([P + "OnInterstitialAdOpenedEvent event received"], engine.LogSince(from));

        // A second call while the card is up finds nothing loaded.
        ads.ShowInterstitial();
        Assert.Equal("Loaded nahi ha ", engine.LogSince(from).Last());

        // The countdown shows whole seconds rounded up: one frame after opening about 1.98 s
        // remain and it reads 2, a second later about 0.98 s remain and it reads 1. Until it runs
        // out, CloseCard returns false and leaves the card up.
        Assert.Equal(2, sdk.Card.Countdown);
        Assert.False(sdk.CloseCard());
        engine.RunFor(1.0f);
        Assert.Equal(1, sdk.Card!.Countdown);
        Assert.False(sdk.CloseCard());
        engine.RunFor(1.0f);
        Assert.True(sdk.Card!.CanClose);

        // It never closes by itself.
        engine.RunFor(5f);
        Assert.NotNull(sdk.Card);

        Assert.True(sdk.CloseCard());
        Assert.Null(sdk.Card);
        Assert.False(sdk.BlocksInput);
        // Counted after CloseCard and before the step, so the closed line has to come from the
        // next frame.
        int beforeClose = engine.LogCount;
        engine.Step();
        Assert.Equal([P + "OnInterstitialAdClosedEvent event received"], engine.LogSince(beforeClose));
        // One load from the start and one from the close; the refused second show asked for none.
        Assert.Equal(2, sdk.Calls.Count(c => c == "Interstitial.Load"));

        // Shortly after the close the next one is still loading.
        ads.ShowInterstitial();
        Assert.Equal("Loaded nahi ha ", engine.LogSince(beforeClose).Last());
        // The new load was asked for when the close was reported, so it needs about a second; 1.05
        // leaves a few frames to spare.
        Assert.NotNull(SecondsUntilLogged(engine, P + "OnInterstitialAdLoadedEvent event received", 1.05));
        ads.ShowInterstitial();
        Assert.NotNull(sdk.Card);
    }

    [Fact]
    public void A_rewarded_ad_shows_only_when_loaded_and_its_earned_notification_grants_nothing()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;
        int from = engine.LogCount;

        // Unlike the interstitial, a rewarded ad that isn't loaded is passed over without a log
        // line.
        ads.ShowRewarded();
        Assert.Empty(engine.LogSince(from));
        Assert.Null(sdk.Card);

        engine.RunFor(1.1f);
        // Seeds a coin balance that a granted reward would change. The write count is read a frame
        // later, so the comparison at the end covers the time from the show onwards.
        engine.Context.Prefs.SetInt("TotalCoins", 120);
        engine.Step();
        int prefWrites = engine.Context.Prefs.WriteCount;
        ads.ShowRewarded();
        Assert.Equal(AdKind.Rewarded, sdk.Card!.Kind);
        engine.RunFor(2f);
        from = engine.LogCount;
        Assert.True(sdk.CloseCard());
        engine.Step();

        // The earned event comes before the closed one. The checks after it rule out a changed
        // balance, a new key and even a write of the same value.
        Assert.Equal([P + "OnRewardAdEarnedEvent event received", P + "OnRewardAdClosedEvent event received"], engine.LogSince(from));
        Assert.Equal(["TotalCoins"], engine.Context.Prefs.Values.Keys);
        Assert.Equal(120, engine.Context.Prefs.GetInt("TotalCoins"));
        Assert.Equal(prefWrites, engine.Context.Prefs.WriteCount);
        Assert.Equal(2, sdk.Calls.Count(c => c == "Rewarded.Load"));
    }

    [Fact]
    public void Requesting_the_banner_again_destroys_the_first_before_making_the_second()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;

        ads.RequestBanner();
        var first = (HouseBanner)ads.bannerAdView!;
        Assert.Equal(BannerPosition.TopCenter, first.Position);
        Assert.Equal(BannerSize.Standard, first.Size);
        // A banner exists as soon as it is requested but becomes visible when its load finishes, a
        // second later.
        Assert.Null(sdk.VisibleBanner);
        var shown = SecondsUntilLogged(engine, P + "OnBannerAdLoadedEvent event received");
        Assert.InRange(shown!.Value, 1.0 - 1 / 60.0 - 1e-6, 1.0 + 1e-6);
        Assert.Same(first, sdk.VisibleBanner);

        ads.RequestBanner();
        var second = (HouseBanner)ads.bannerAdView!;
        Assert.Equal(HouseBannerState.Destroyed, first.State);
        var order = sdk.Calls.ToList();
        // Banners are numbered as they are made, so #1 has to be destroyed before #2 is created;
        // the SDK then holds just the second.
        Assert.True(order.IndexOf("Banner#1.Destroy") < order.IndexOf("Banner#2.Create(Standard, TopCenter)"));
        Assert.Equal([second], sdk.Banners);
        // The replacement must load first, so no banner is visible for about a second after a
        // repeated request.
        Assert.Null(sdk.VisibleBanner);
        engine.RunFor(1.05f);
        Assert.Same(second, sdk.VisibleBanner);
    }

    [Fact]
    public void The_controller_and_its_banner_survive_scene_switches()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;
        ads.RequestBanner();
        engine.RunFor(1.1f);

        // The registered action builds the scene's objects when it is loaded. The controller lives
        // in the persistent scene, so the switch leaves it and its banner alone.
        engine.Context.Scenes.Register("MainMenu", () => { new GameObject("Menu"); });
        SceneManager.LoadScene("MainMenu");
        engine.Step(2);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.True(ads.IsAlive());
        Assert.Same(ads, AdrovaAdsController.Instance);
        Assert.NotNull(sdk.VisibleBanner);
    }

    [Fact]
    public void A_clicked_banner_opens_its_card_and_reports_closing()
    {
        var (engine, ads, sdk) = Started();
        using var _ = engine;
        ads.RequestBanner();
        engine.RunFor(1.1f);
        int from = engine.LogCount;

        sdk.ClickBanner();
        engine.Step();
        Assert.Equal(AdKind.Banner, sdk.Card!.Kind);
        // The card of a clicked banner has to be waited out like a full-window ad before CloseCard
        // succeeds.
        engine.RunFor(2f);
        Assert.True(sdk.CloseCard());
        engine.Step();

        Assert.Equal([P + "OnBannerAdOpenedEvent event received", P + "OnBannerAdClosedEvent event received"], engine.LogSince(from));
        // Closing the card leaves the banner itself on screen.
        Assert.NotNull(sdk.VisibleBanner);
    }

    [Fact]
    public void A_second_controller_removes_its_object_at_once_and_subscribes_nothing()
    {
        var (engine, first, sdk) = Started();
        using var _ = engine;

        // Brought by a later scene...
        AdrovaAdsController? fromScene = null;
        // The variable is filled when the scene is built during the step below, so it must not be
        // read earlier.
        engine.Context.Scenes.Register("MainMenu", () => { fromScene = new GameObject("Ads").AddComponent<AdrovaAdsController>(); });
        SceneManager.LoadScene("MainMenu");
        engine.Step();
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.False(fromScene!.gameObject.IsAlive());

        // ...or made in the running one: gone before the call that made it returns.
        var made = engine.Spawn<AdrovaAdsController>("Ads");
        Assert.False(made.IsAlive());
        Assert.False(made.gameObject.IsAlive());

        Assert.Same(first, AdrovaAdsController.Instance);
        // Long enough for initialisation (0.5 s) and the loads (1 s) to report. A second
        // subscription would show as a doubled log line or as more than five subscribers.
        engine.RunFor(1.5f);
        Assert.Equal(1, sdk.InitializeCount);
        Assert.Equal(5, ((HouseFullScreenAd)sdk.Interstitial).SubscriberCount);
        Assert.Equal(1, engine.Count(P + "The initialization has succeeded"));
        Assert.Equal(1, engine.Count(P + "OnInterstitialAdLoadedEvent event received"));
    }

    /// <summary>
    /// Each row pairs the faults with the complete log of the next five seconds, in order. A failed
    /// initialisation makes both loads fail with error -5, while a failed interstitial load leaves
    /// the rewarded ad to load as usual; faults combine with |.
    /// </summary>
    public static TheoryData<HouseAdFaults, string[]> LoadFailures => new()
    {
        {
            HouseAdFaults.Initialization,
            [
                P + "The initialization has failed",
                P + "OnInterstitialAdLoadFailedEvent event received with error: Error -5: SDK not initialized",
                P + "OnRewardAdLoadFailedEvent event received with error: Error -5: SDK not initialized",
            ]
        },
        {
            HouseAdFaults.InterstitialLoad,
            [
                P + "The initialization has succeeded",
                P + "OnInterstitialAdLoadFailedEvent event received with error: Error 204: No fill",
                P + "OnRewardAdLoadedEvent event received",
            ]
        },
        {
            HouseAdFaults.InterstitialLoad | HouseAdFaults.RewardedLoad,
            [
                P + "The initialization has succeeded",
                P + "OnInterstitialAdLoadFailedEvent event received with error: Error 204: No fill",
                P + "OnRewardAdLoadFailedEvent event received with error: Error 204: No fill",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_start_or_load_is_only_logged_and_no_further_ad_of_that_kind_is_asked_for(HouseAdFaults faults, string[] expected)
    {
        var (engine, ads, sdk) = Started(faults);
        using var _ = engine;
        int from = engine.LogCount;

        // Five seconds would fit several one-second loads, so a retry would add lines to the log
        // and a second Load to the calls.
        engine.RunFor(5f);
        Assert.Equal(expected, engine.LogSince(from));
        Assert.Equal(1, sdk.Calls.Count(c => c == "Interstitial.Load"));

        from = engine.LogCount;
        ads.ShowInterstitial();
        Assert.Equal(["Loaded nahi ha "], engine.LogSince(from));
        Assert.Null(sdk.Card);

        // The controller keeps answering calls.
        ads.ShowRewarded();
        ads.RequestBanner();
        engine.RunFor(1.1f);
        // The banner fails just in the row where initialisation failed. For InterstitialLoad |
        // RewardedLoad the masked value is 0, so the banner is expected to load.
        Assert.Equal((faults & HouseAdFaults.Initialization) != 0
            ? P + "OnBannerAdFailedToLoadEvent event received with error: Error -5: SDK not initialized"
            : P + "OnBannerAdLoadedEvent event received", engine.LogSince(from).Last());
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_only_logged()
    {
        var (engine, ads, sdk) = Started(HouseAdFaults.BannerLoad);
        using var _ = engine;
        ads.RequestBanner();
        int from = engine.LogCount;
        engine.RunFor(3f);
        Assert.Contains(P + "OnBannerAdFailedToLoadEvent event received with error: Error 204: No fill", engine.LogSince(from));
        Assert.Null(sdk.VisibleBanner);
        // Banner calls carry a number, as in Banner#1, so they are matched by their start and end.
        // A count of one after three seconds means no retry.
        Assert.Equal(1, sdk.Calls.Count(c => c.EndsWith(".Load", StringComparison.Ordinal) && c.StartsWith("Banner", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_full_window_ad_that_fails_to_open_asks_for_the_next_one_at_once(AdKind kind)
    {
        // The open fault leaves loading alone, so the ad is ready after 1.1 s and fails when it is
        // shown.
        var fault = kind == AdKind.Interstitial ? HouseAdFaults.InterstitialOpen : HouseAdFaults.RewardedOpen;
        var (engine, ads, sdk) = Started(fault);
        using var _ = engine;
        engine.RunFor(1.1f);
        string name = kind == AdKind.Interstitial ? "OnInterstitialAdOpenFailedEvent" : "OnRewardAdOpenFailedEvent";
        string load = kind == AdKind.Interstitial ? "Interstitial.Load" : "Rewarded.Load";
        string loaded = kind == AdKind.Interstitial ? "OnInterstitialAdLoadedEvent" : "OnRewardAdLoadedEvent";
        int from = engine.LogCount;

        if (kind == AdKind.Interstitial) ads.ShowInterstitial(); else ads.ShowRewarded();
        Assert.Null(sdk.Card);
        engine.Step();

        Assert.Equal([P + name + " event received with error: Error -23: Ad failed to display"], engine.LogSince(from));
        // One load from the start and one in answer to the failure. The fault is still set, yet
        // this load succeeds because the fault concerns opening.
        Assert.Equal(2, sdk.Calls.Count(c => c == load));
        Assert.NotNull(SecondsUntilLogged(engine, P + loaded + " event received", 1.05));
    }
}
