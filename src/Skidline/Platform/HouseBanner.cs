/*
 * Simulates a banner ad's life from load to removal, leaning on the SDK object for time, scheduled
 * callbacks, injected faults and the card a click opens. Load schedules FinishLoad, which ends in
 * Shown or drops back to Created. Click works only on a Shown banner, and Destroy is final. State
 * guards each of these steps, so repeated or late calls fall through.
 */
namespace Skidline.Platform;

public enum HouseBannerState
{
    Created,
    Loading,
    Shown,
    Destroyed,
}

/// <summary>A house-ad banner view: a strip that shows once loaded and stays until destroyed.</summary>
public sealed class HouseBanner : IBannerView
{
    private readonly HouseAdSdk sdk;

    internal HouseBanner(HouseAdSdk sdk, int number, BannerSize size, BannerPosition position, HouseAdPromotion promotion)
    {
        this.sdk = sdk;
        Number = number;
        Size = size;
        Position = position;
        Promotion = promotion;
    }

    /// <summary>1 for the first banner of the run, then counting up.</summary>
    public int Number { get; }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public HouseAdPromotion Promotion { get; }
    public HouseBannerState State { get; private set; }

    internal string Label => "Banner#" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public event Action<IBannerView>? Loaded;
    public event Action<IBannerView, AdError>? FailedToLoad;
    public event Action<IBannerView>? Opened;
    public event Action<IBannerView, AdError>? FailedToOpen;
    public event Action<IBannerView>? Closed;

    /// <summary>The strip's text.</summary>
    public string Text => Promotion switch
    {
        HouseAdPromotion.Garage => "New paint and wheels in the garage",
        HouseAdPromotion.Levels => "Can you clear all ten levels?",
        _ => "Free coins in the store",
    };

    public void Load()
    {
        sdk.Record(Label + ".Load");
        // A repeated call is recorded but schedules nothing; after a failed load the state is
        // Created again, so a retry passes.
        if (State != HouseBannerState.Created) return;
        State = HouseBannerState.Loading;
        sdk.At(sdk.Now + sdk.Settings.BannerLoadDelay, FinishLoad);
    }

    private void FinishLoad()
    {
        // A banner destroyed while its load was pending must stay Destroyed and raise nothing.
        if (State != HouseBannerState.Loading) return;
        if (sdk.InitializationRunning)
        {
            // State stays Loading meanwhile: a load due at 2 with initialisation ending at 5 is
            // tried again at 5.
            sdk.At(sdk.InitializationDoneAt, FinishLoad);
            return;
        }
        if (sdk.InitializationFailed || sdk.Failing(HouseAdFaults.BannerLoad))
        {
            // Reset before the event, so a handler may call Load again straight away.
            State = HouseBannerState.Created;
            FailedToLoad?.Invoke(this, sdk.InitializationFailed ? new AdError(-5, "SDK not initialized") : new AdError(204, "No fill"));
            return;
        }
        State = HouseBannerState.Shown;
        Loaded?.Invoke(this);
    }

    public void Destroy()
    {
        sdk.Record(Label + ".Destroy");
        if (State == HouseBannerState.Destroyed) return;
        State = HouseBannerState.Destroyed;
        sdk.Forget(this);
        // A card opened by another ad stays up.
        if (sdk.Card?.Source == this) sdk.ForceCloseCard();
    }

    internal void Click()
    {
        // Any ad's open card blocks the click, and no event follows.
        if (State != HouseBannerState.Shown || sdk.Card is not null) return;
        if (sdk.Failing(HouseAdFaults.BannerOpen))
        {
            sdk.Post(() => FailedToOpen?.Invoke(this, new AdError(-23, "Banner failed to open")));
            return;
        }
        sdk.TryOpenCard(AdKind.Banner, this, Promotion);
        sdk.Post(() => Opened?.Invoke(this));
    }

    /// <summary>
    /// Handlers are looked up when the posted action runs, so one removed before then is not
    /// called.
    /// </summary>
    internal void CardClosed() => sdk.Post(() => Closed?.Invoke(this));
}
