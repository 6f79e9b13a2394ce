namespace Skidline.Platform;

/// <summary>How the house-ad SDK behaves; every delay is in real seconds, whatever the game's time scale.</summary>
public sealed class HouseAdSettings
{
    /// <summary>From <c>Initialize</c> to the initialisation-finished notification.</summary>
    public double InitializationDelay { get; set; } = 0.5;

    /// <summary>From an interstitial or rewarded load request to the ad being ready.</summary>
    public double FullScreenLoadDelay { get; set; } = 1.0;

    /// <summary>From a banner's load request to the banner on screen.</summary>
    public double BannerLoadDelay { get; set; } = 1.0;

    /// <summary>How long a card stays up before its close button works.</summary>
    public double CloseDelay { get; set; } = 2.0;
}

/// <summary>What the house-ad SDK is told to get wrong (tests use it to exercise the failure paths).</summary>
[Flags]
public enum HouseAdFaults
{
    None = 0,
    Initialization = 1 << 0,
    InterstitialLoad = 1 << 1,
    InterstitialOpen = 1 << 2,
    RewardedLoad = 1 << 3,
    RewardedOpen = 1 << 4,
    BannerLoad = 1 << 5,
    BannerOpen = 1 << 6,
    AllLoads = InterstitialLoad | RewardedLoad | BannerLoad,
    AllOpens = InterstitialOpen | RewardedOpen | BannerOpen,
}

/// <summary>Where the SDK's start-up stands.</summary>
public enum AdInitializationState
{
    NotStarted,
    Running,
    Succeeded,
    Failed,
}

/// <summary>What a house ad promotes: the game's own garage, levels and store, in turn.</summary>
public enum HouseAdPromotion
{
    Garage,
    Levels,
    Store,
}
