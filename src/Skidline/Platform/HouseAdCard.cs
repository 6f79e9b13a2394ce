namespace Skidline.Platform;

/// <summary>
/// The full-window card the house-ad SDK shows for an ad. It never closes by itself: the player closes it
/// with its close button (or Escape) once the countdown has run out.
/// </summary>
public sealed class HouseAdCard
{
    private readonly Func<double> now;

    internal HouseAdCard(AdKind kind, HouseAdPromotion promotion, double openedAt, double closeDelay, Func<double> now, object source)
    {
        Kind = kind;
        Promotion = promotion;
        OpenedAt = openedAt;
        CloseDelay = closeDelay;
        this.now = now;
        Source = source;
    }

    public AdKind Kind { get; }

    public HouseAdPromotion Promotion { get; }

    /// <summary>Real time the card went up.</summary>
    public double OpenedAt { get; }

    public double CloseDelay { get; }

    /// <summary>The ad or banner that opened the card.</summary>
    internal object Source { get; }

    /// <summary>Real seconds left before the close button works; 0 once it does.</summary>
    public double SecondsUntilClosable => System.Math.Max(0.0, OpenedAt + CloseDelay - now());

    /// <summary>True once the countdown has run out.</summary>
    public bool CanClose => SecondsUntilClosable <= HouseAdSdk.TimeTolerance;

    /// <summary>The whole seconds the countdown shows (3, 2, 1), 0 once the card can be closed.</summary>
    public int Countdown => CanClose ? 0 : (int)System.Math.Ceiling(SecondsUntilClosable - HouseAdSdk.TimeTolerance);

    /// <summary>The card's headline.</summary>
    public string Title => Promotion switch
    {
        HouseAdPromotion.Garage => "Make it yours",
        HouseAdPromotion.Levels => "Ten levels. One clock.",
        _ => "Coins, gems, unlocks",
    };

    /// <summary>The line under the headline.</summary>
    public string Body => Promotion switch
    {
        HouseAdPromotion.Garage => "Paint, tint and fresh wheels are waiting in the garage.",
        HouseAdPromotion.Levels => "Beat the countdown through every checkpoint and unlock the next level.",
        _ => "Visit the store to top up coins and unlock every paint, tint and wheel.",
    };
}
