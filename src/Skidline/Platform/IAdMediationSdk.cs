namespace Skidline.Platform;

/// <summary>
/// The ad-mediation SDK as the game's ad controller sees it. Every notification arrives on the main thread,
/// during a frame, never inside the call that caused it.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Child-directed (COPPA) flag; takes effect for the initialisation that follows.</summary>
    void SetIsAgeRestrictedUser(bool value);

    /// <summary>GDPR consent flag; takes effect for the initialisation that follows.</summary>
    void SetHasUserConsent(bool value);

    /// <summary>Starts the SDK with its own configured key and networks; returns at once.</summary>
    void Initialize();

    /// <summary>Raised once when initialisation ends (success flag, error on failure); a handler added after it ended still hears it once.</summary>
    event Action<bool, AdError?>? InitializationFinished;

    /// <summary>The process-wide interstitial ad.</summary>
    IFullScreenAd Interstitial { get; }

    /// <summary>The process-wide rewarded ad.</summary>
    IRewardedAd Rewarded { get; }

    /// <summary>A new banner view, not yet loaded.</summary>
    IBannerView CreateBanner(BannerSize size, BannerPosition position);
}

/// <summary>A full-window ad that loads, then shows once.</summary>
public interface IFullScreenAd
{
    event Action<IFullScreenAd>? Loaded;
    event Action<IFullScreenAd, AdError>? LoadFailed;
    event Action<IFullScreenAd>? Opened;
    event Action<IFullScreenAd, AdError>? OpenFailed;
    event Action<IFullScreenAd>? Closed;

    /// <summary>Starts loading the next ad; may be called before initialisation has finished.</summary>
    void Load();

    /// <summary>True only when an ad can be shown now.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded ad full-window; returns at once.</summary>
    void Show();
}

/// <summary>A full-window ad that rewards the player for watching it to the end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action<IFullScreenAd>? Earned;
}

/// <summary>A banner strip; it appears once loaded and stays until destroyed.</summary>
public interface IBannerView
{
    event Action<IBannerView>? Loaded;
    event Action<IBannerView, AdError>? FailedToLoad;
    event Action<IBannerView>? Opened;
    event Action<IBannerView, AdError>? FailedToOpen;
    event Action<IBannerView>? Closed;

    BannerSize Size { get; }
    BannerPosition Position { get; }

    /// <summary>Loads the banner and shows it once loaded.</summary>
    void Load();

    /// <summary>Removes the banner from the window and releases it.</summary>
    void Destroy();
}
