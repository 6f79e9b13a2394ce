namespace Skidline.Gameplay;

/// <summary>A medal for a level run, from none up to the author's own time.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Author = 4,
}

/// <summary>
/// A level's medal times in milliseconds. The author time is the expert autopilot's; gold and silver follow from
/// it (+8 %, +20 %), bronze is the novice autopilot's median and is stored on its own.
/// </summary>
[Serializable]
public class MedalTimes
{
    public int authorMs;
    public int bronzeMs;

    public MedalTimes() { }

    public MedalTimes(int authorMs, int bronzeMs)
    {
        this.authorMs = authorMs;
        this.bronzeMs = bronzeMs;
    }

    public int GoldMs => Scale(authorMs, 1.08);
    public int SilverMs => Scale(authorMs, 1.20);

    /// <summary>False while the level has no measured times yet; such a level awards no medal.</summary>
    public bool IsSet => authorMs > 0;

    /// <summary>The time a run must beat (or equal) for <paramref name="medal"/>.</summary>
    public int ThresholdMs(Medal medal) => medal switch
    {
        Medal.Author => authorMs,
        Medal.Gold => GoldMs,
        Medal.Silver => SilverMs,
        // A bronze slower than silver would make silver the easier medal; never let it undercut silver.
        Medal.Bronze => Math.Max(bronzeMs, SilverMs),
        _ => int.MaxValue,
    };

    /// <summary>The best medal a run of <paramref name="timeMs"/> earns.</summary>
    public Medal Award(int timeMs)
    {
        if (!IsSet || timeMs <= 0) return Medal.None;
        for (var m = Medal.Author; m >= Medal.Bronze; m--)
            if (timeMs <= ThresholdMs(m)) return m;
        return Medal.None;
    }

    /// <summary>The next medal above <paramref name="current"/>, or null when there is none left to win.</summary>
    public Medal? Next(Medal current) => IsSet && current < Medal.Author ? current + 1 : null;

    private static int Scale(int ms, double factor) => ms <= 0 ? 0 : (int)Math.Round(ms * factor, MidpointRounding.AwayFromZero);
}
