namespace Skidline.Platform;

/// <summary>How far a full-window ad has got.</summary>
public enum FullScreenAdState
{
    Idle,
    Loading,
    Loaded,
}

/// <summary>The house-ad SDK's shared interstitial or rewarded ad.</summary>
public sealed class HouseFullScreenAd : IRewardedAd
{
    private readonly HouseAdSdk sdk;

    internal HouseFullScreenAd(HouseAdSdk sdk, AdKind kind)
    {
        this.sdk = sdk;
        Kind = kind;
    }

    public AdKind Kind { get; }

    public FullScreenAdState State { get; private set; }

    /// <summary>Loads asked for, including those ignored because one was already under way.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Ads that reached the screen.</summary>
    public int ShowCount { get; private set; }

    public event Action<IFullScreenAd>? Loaded;
    public event Action<IFullScreenAd, AdError>? LoadFailed;
    public event Action<IFullScreenAd>? Opened;
    public event Action<IFullScreenAd, AdError>? OpenFailed;
    public event Action<IFullScreenAd>? Closed;
    public event Action<IFullScreenAd>? Earned;

    /// <summary>How many handlers listen to each notification (a second controller must not add more).</summary>
    public int SubscriberCount =>
        (Loaded?.GetInvocationList().Length ?? 0) + (LoadFailed?.GetInvocationList().Length ?? 0) +
        (Opened?.GetInvocationList().Length ?? 0) + (OpenFailed?.GetInvocationList().Length ?? 0) +
        (Closed?.GetInvocationList().Length ?? 0) + (Earned?.GetInvocationList().Length ?? 0);

    private string Label => Kind.ToString();

    private HouseAdFaults LoadFault => Kind == AdKind.Rewarded ? HouseAdFaults.RewardedLoad : HouseAdFaults.InterstitialLoad;
    private HouseAdFaults OpenFault => Kind == AdKind.Rewarded ? HouseAdFaults.RewardedOpen : HouseAdFaults.InterstitialOpen;

    public void Load()
    {
        sdk.Record(Label + ".Load");
        LoadRequests++;
        if (State != FullScreenAdState.Idle) return;
        State = FullScreenAdState.Loading;
        sdk.At(sdk.Now + sdk.Settings.FullScreenLoadDelay, FinishLoad);
    }

    private void FinishLoad()
    {
        if (sdk.InitializationRunning)
        {
            // An ad asked for early is ready as soon as the SDK is.
            sdk.At(sdk.InitializationDoneAt, FinishLoad);
            return;
        }
        if (sdk.InitializationFailed || sdk.Failing(LoadFault))
        {
            State = FullScreenAdState.Idle;
            var error = sdk.InitializationFailed ? new AdError(-5, "SDK not initialized") : new AdError(204, "No fill");
            LoadFailed?.Invoke(this, error);
            return;
        }
        State = FullScreenAdState.Loaded;
        Loaded?.Invoke(this);
    }

    public bool IsLoaded() => State == FullScreenAdState.Loaded;

    public void Show()
    {
        sdk.Record(Label + ".Show");
        if (State != FullScreenAdState.Loaded)
        {
            sdk.Post(() => OpenFailed?.Invoke(this, new AdError(-24, "Ad not ready")));
            return;
        }
        // A shown ad is used up, whether or not it reached the screen.
        State = FullScreenAdState.Idle;
        if (sdk.Failing(OpenFault))
        {
            sdk.Post(() => OpenFailed?.Invoke(this, new AdError(-23, "Ad failed to display")));
            return;
        }
        if (!sdk.TryOpenCard(Kind, this, sdk.NextPromotion()))
        {
            sdk.Post(() => OpenFailed?.Invoke(this, new AdError(-23, "Another ad is showing")));
            return;
        }
        ShowCount++;
        sdk.Post(() => Opened?.Invoke(this));
    }

    internal void CardClosed()
    {
        sdk.Post(() =>
        {
            // The card only closes after its countdown, so a rewarded ad was always watched to the end.
            if (Kind == AdKind.Rewarded) Earned?.Invoke(this);
            Closed?.Invoke(this);
        });
    }
}
