using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Platform;

namespace Skidline.Services;

/// <summary>
/// The game's one gateway to advertising. Sets the privacy flags, starts the mediation SDK once a run,
/// keeps one interstitial and one rewarded ad loading, and puts a banner at the top centre when asked.
/// Callers never wait: a ready ad covers the window while their own flow carries on.
/// </summary>
public class AdrovaAdsController : Behaviour
{
    private const string Tag = "[Adrova1 Mas] ";

    /// <summary>The live controller; null until the first one is created.</summary>
    public static AdrovaAdsController? Instance;

    /// <summary>The banner made by the last <see cref="RequestBanner"/>.</summary>
    [NonSerialized] public IBannerView? bannerAdView;

    private static IAdMediationSdk Sdk => AdMediation.Sdk;

    public override void Awake()
    {
        if (Instance != null)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        Sdk.SetIsAgeRestrictedUser(false);
        Sdk.SetHasUserConsent(true);
        Sdk.Initialize();
        Sdk.InitializationFinished += (success, error) =>
            Debug.Log(Tag + (success ? "The initialization has succeeded" : "The initialization has failed"));
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void InitializeInterstitialAds()
    {
        var ad = Sdk.Interstitial;
        ad.Loaded += OnInterstitialAdLoadedEvent;
        ad.LoadFailed += OnInterstitialAdLoadFailedEvent;
        ad.Opened += OnInterstitialAdOpenedEvent;
        ad.OpenFailed += OnInterstitialAdOpenFailedEvent;
        ad.Closed += OnInterstitialAdClosedEvent;
        ad.Load();
    }

    private void InitializeRewardedAds()
    {
        var ad = Sdk.Rewarded;
        ad.Loaded += OnRewardAdLoadedEvent;
        ad.LoadFailed += OnRewardAdLoadFailedEvent;
        ad.Opened += OnRewardAdOpenedEvent;
        ad.OpenFailed += OnRewardAdOpenFailedEvent;
        ad.Closed += OnRewardAdClosedEvent;
        ad.Earned += OnRewardAdEarnedEvent;
        ad.Load();
    }

    /// <summary>Shows the loaded interstitial; without one, logs "Loaded nahi ha " and does nothing else.</summary>
    public void ShowInterstitial()
    {
        if (Sdk.Interstitial.IsLoaded())
            Sdk.Interstitial.Show();
        else
            Debug.LogError("Loaded nahi ha ");
    }

    /// <summary>Shows the loaded rewarded ad; without one, does nothing.</summary>
    public void ShowRewarded()
    {
        if (Sdk.Rewarded.IsLoaded())
            Sdk.Rewarded.Show();
    }

    /// <summary>Replaces the current banner with a new one at the top centre, shown once it has loaded.</summary>
    public void RequestBanner()
    {
        bannerAdView?.Destroy();
        bannerAdView = Sdk.CreateBanner(BannerSize.Standard, BannerPosition.TopCenter);
        bannerAdView.Loaded += OnBannerAdLoadedEvent;
        bannerAdView.FailedToLoad += OnBannerAdFailedToLoadEvent;
        bannerAdView.Opened += OnBannerAdOpenedEvent;
        bannerAdView.FailedToOpen += OnBannerAdFailedToOpenEvent;
        bannerAdView.Closed += OnBannerAdClosedEvent;
        bannerAdView.Load();
    }

    private static void Received(string notification) => Debug.Log(Tag + notification + " event received");

    private static void Received(string notification, AdError adError) =>
        Debug.Log(Tag + notification + " event received with error: " + adError);

    private void OnBannerAdLoadedEvent(IBannerView adView) => Received(nameof(OnBannerAdLoadedEvent));
    private void OnBannerAdFailedToLoadEvent(IBannerView adView, AdError adError) => Received(nameof(OnBannerAdFailedToLoadEvent), adError);
    private void OnBannerAdOpenedEvent(IBannerView adView) => Received(nameof(OnBannerAdOpenedEvent));
    private void OnBannerAdFailedToOpenEvent(IBannerView adView, AdError adError) => Received(nameof(OnBannerAdFailedToOpenEvent), adError);
    private void OnBannerAdClosedEvent(IBannerView adView) => Received(nameof(OnBannerAdClosedEvent));

    private void OnInterstitialAdLoadedEvent(IFullScreenAd ad) => Received(nameof(OnInterstitialAdLoadedEvent));
    private void OnInterstitialAdLoadFailedEvent(IFullScreenAd ad, AdError adError) => Received(nameof(OnInterstitialAdLoadFailedEvent), adError);
    private void OnInterstitialAdOpenedEvent(IFullScreenAd ad) => Received(nameof(OnInterstitialAdOpenedEvent));

    private void OnInterstitialAdOpenFailedEvent(IFullScreenAd ad, AdError adError)
    {
        Received(nameof(OnInterstitialAdOpenFailedEvent), adError);
        Sdk.Interstitial.Load();
    }

    private void OnInterstitialAdClosedEvent(IFullScreenAd ad)
    {
        Received(nameof(OnInterstitialAdClosedEvent));
        Sdk.Interstitial.Load();
    }

    private void OnRewardAdLoadedEvent(IFullScreenAd ad) => Received(nameof(OnRewardAdLoadedEvent));
    private void OnRewardAdLoadFailedEvent(IFullScreenAd ad, AdError adError) => Received(nameof(OnRewardAdLoadFailedEvent), adError);
    private void OnRewardAdOpenedEvent(IFullScreenAd ad) => Received(nameof(OnRewardAdOpenedEvent));

    private void OnRewardAdOpenFailedEvent(IFullScreenAd ad, AdError adError)
    {
        Received(nameof(OnRewardAdOpenFailedEvent), adError);
        Sdk.Rewarded.Load();
    }

    private void OnRewardAdClosedEvent(IFullScreenAd ad)
    {
        Received(nameof(OnRewardAdClosedEvent));
        Sdk.Rewarded.Load();
    }

    // No reward is granted anywhere in the game.
    private void OnRewardAdEarnedEvent(IFullScreenAd ad) => Received(nameof(OnRewardAdEarnedEvent));
}
