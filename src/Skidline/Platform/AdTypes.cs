namespace Skidline.Platform;

/// <summary>Banner sizes the mediation SDK offers.</summary>
public enum BannerSize
{
    /// <summary>The SDK's standard banner (320×50 points, scaled to the window).</summary>
    Standard,
}

/// <summary>Where a banner sits on the window.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What a full-window ad card is showing.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    /// <summary>The card a clicked banner opens.</summary>
    Banner,
}
