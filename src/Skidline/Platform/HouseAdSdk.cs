namespace Skidline.Platform;

/// <summary>
/// The ad-mediation SDK stand-in: no network, no threads. It "loads" house ads that promote the game itself
/// after fixed real-time delays, shows them as a full-window card and a top banner, and raises its
/// notifications from <see cref="Pump"/>, which the engine calls once a frame on the main thread. Nothing
/// is delivered inside the call that caused it.
/// </summary>
public sealed class HouseAdSdk : IAdMediationSdk
{
    internal const double TimeTolerance = 1e-6;

    private readonly Func<double> now;
    private readonly List<(double Due, long Seq, Action Run)> pending = new();
    private readonly List<string> calls = new();
    private readonly List<HouseBanner> banners = new();
    private Action<bool, AdError?>? initHandlers;
    private long seq;
    private double initDoneAt;
    private int nextPromotion;
    private int bannersMade;

    private readonly Action<string>? reportFault;

    /// <param name="realTime">Real seconds since start (the engine's unscaled clock).</param>
    /// <param name="settings">Delays; the defaults when null.</param>
    /// <param name="reportFault">Where a notification handler's fault is reported; the other deliveries go on.</param>
    public HouseAdSdk(Func<double> realTime, HouseAdSettings? settings = null, Action<string>? reportFault = null)
    {
        now = realTime;
        this.reportFault = reportFault;
        Settings = settings ?? new HouseAdSettings();
        interstitial = new HouseFullScreenAd(this, AdKind.Interstitial);
        rewarded = new HouseFullScreenAd(this, AdKind.Rewarded);
    }

    private readonly HouseFullScreenAd interstitial;
    private readonly HouseFullScreenAd rewarded;

    public HouseAdSettings Settings { get; }

    /// <summary>What to get wrong from now on.</summary>
    public HouseAdFaults Faults { get; set; }

    /// <summary>The child-directed flag as last set; null until set.</summary>
    public bool? IsAgeRestrictedUser { get; private set; }

    /// <summary>The consent flag as last set; null until set.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The two privacy flags as they stood when initialisation started.</summary>
    public (bool? AgeRestricted, bool? Consent) FlagsAtInitialization { get; private set; }

    public AdInitializationState InitializationState { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>Every operation asked of the SDK, in order ("Initialize", "Interstitial.Load", "Banner#1.Destroy", …).</summary>
    public IReadOnlyList<string> Calls => calls;

    public IFullScreenAd Interstitial => interstitial;
    public IRewardedAd Rewarded => rewarded;

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card { get; private set; }

    /// <summary>While a card is up the player's input goes to the card only.</summary>
    public bool BlocksInput => Card is not null;

    /// <summary>Raised when a card goes up (true) or comes down (false), inside the call that did it.</summary>
    public event Action<bool>? CardShownChanged;

    /// <summary>Banners created and not destroyed.</summary>
    public IReadOnlyList<HouseBanner> Banners => banners;

    /// <summary>The banner on screen (loaded and not destroyed), or null.</summary>
    public HouseBanner? VisibleBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i].State == HouseBannerState.Shown) return banners[i];
            return null;
        }
    }

    internal double Now => now();

    public void SetIsAgeRestrictedUser(bool value)
    {
        Record("SetIsAgeRestrictedUser(" + value + ")");
        IsAgeRestrictedUser = value;
    }

    public void SetHasUserConsent(bool value)
    {
        Record("SetHasUserConsent(" + value + ")");
        HasUserConsent = value;
    }

    public void Initialize()
    {
        Record("Initialize");
        InitializeCount++;
        if (InitializationState != AdInitializationState.NotStarted) return;
        InitializationState = AdInitializationState.Running;
        FlagsAtInitialization = (IsAgeRestrictedUser, HasUserConsent);
        initDoneAt = Now + Settings.InitializationDelay;
        At(initDoneAt, FinishInitialization);
    }

    public event Action<bool, AdError?>? InitializationFinished
    {
        add
        {
            if (value is null) return;
            Record("InitializationFinished+=");
            if (InitializationState is AdInitializationState.Succeeded or AdInitializationState.Failed)
            {
                // Late subscribers still hear the outcome once, on the next pump.
                bool ok = InitializationState == AdInitializationState.Succeeded;
                Post(() => value(ok, ok ? null : InitError));
            }
            else
            {
                initHandlers += value;
            }
        }
        remove => initHandlers -= value;
    }

    private static AdError InitError => new(-1, "Initialization failed");

    private void FinishInitialization()
    {
        bool ok = (Faults & HouseAdFaults.Initialization) == 0;
        InitializationState = ok ? AdInitializationState.Succeeded : AdInitializationState.Failed;
        var handlers = initHandlers;
        initHandlers = null;
        handlers?.Invoke(ok, ok ? null : InitError);
    }

    public IBannerView CreateBanner(BannerSize size, BannerPosition position)
    {
        var banner = new HouseBanner(this, ++bannersMade, size, position, NextPromotion());
        Record(banner.Label + ".Create(" + size + ", " + position + ")");
        banners.Add(banner);
        return banner;
    }

    /// <summary>The close button or Escape: closes the card once its countdown has run out. False when nothing closed.</summary>
    public bool CloseCard()
    {
        var card = Card;
        if (card is null || !card.CanClose) return false;
        Card = null;
        CardShownChanged?.Invoke(false);
        switch (card.Source)
        {
            case HouseFullScreenAd ad: ad.CardClosed(); break;
            case HouseBanner banner: banner.CardClosed(); break;
        }
        return true;
    }

    /// <summary>The player clicked the banner on screen: it opens its card.</summary>
    public void ClickBanner() => VisibleBanner?.Click();

    /// <summary>
    /// Delivers what has come due by now, in the order it was asked for. Work that those deliveries add waits
    /// for the next pump, so a handler that loads or shows again cannot spin the frame.
    /// </summary>
    public void Pump()
    {
        if (pending.Count == 0) return;
        double t = Now + TimeTolerance;
        var due = pending.Where(p => p.Due <= t).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(p => p.Due <= t);
        foreach (var item in due)
        {
            try
            {
                item.Run();
            }
            catch (Exception e) when (reportFault is not null)
            {
                reportFault("Ad SDK notification failed: " + e);
            }
        }
    }

    // ---------- used by the ads ----------

    internal void Record(string call) => calls.Add(call);

    /// <summary>Runs the action at the given real time (on a pump at or after it).</summary>
    internal void At(double due, Action run) => pending.Add((due, seq++, run));

    /// <summary>Runs the action on the next pump.</summary>
    internal void Post(Action run) => At(double.NegativeInfinity, run);

    internal bool Failing(HouseAdFaults fault) => (Faults & fault) != 0;

    internal bool InitializationRunning => InitializationState == AdInitializationState.Running;

    internal bool InitializationFailed => InitializationState == AdInitializationState.Failed;

    internal double InitializationDoneAt => initDoneAt;

    internal HouseAdPromotion NextPromotion()
    {
        var p = (HouseAdPromotion)(nextPromotion % 3);
        nextPromotion++;
        return p;
    }

    internal bool TryOpenCard(AdKind kind, object source, HouseAdPromotion promotion)
    {
        if (Card is not null) return false;
        Card = new HouseAdCard(kind, promotion, Now, Settings.CloseDelay, now, source);
        CardShownChanged?.Invoke(true);
        return true;
    }

    internal void Forget(HouseBanner banner) => banners.Remove(banner);

    // A destroyed banner takes the card it opened with it.
    internal void ForceCloseCard()
    {
        Card = null;
        CardShownChanged?.Invoke(false);
    }
}
