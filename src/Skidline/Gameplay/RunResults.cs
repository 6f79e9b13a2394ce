using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// The complete screen's time trial: when the screen opens it files the finished run in the records and shows
/// its time, the medal won, the gain on the record (or the gap to it) and the time the next medal needs.
/// </summary>
public class RunResults : Behaviour
{
    public Text? timeText;
    public Text? medalText;
    public Text? recordText;
    public Text? nextMedalText;

    [NonSerialized] private int filedFinishMs;

    /// <summary>What the last opening filed: the run, the previous best (null on a first finish) and the medal.</summary>
    public (int TimeMs, int? PreviousBestMs, Medal Medal)? LastResult { get; private set; }

    public override void OnEnable()
    {
        var clock = RunClock.Instance.Alive();
        var level = GameplayController.Instance.Alive();
        if (clock is null || level is null || !clock.IsFinished) { ShowUntimed(); return; }
        int ms = clock.FinishMs;
        var medals = level.selectedLevelInfo?.medals ?? new MedalTimes();
        var medal = medals.Award(ms);
        // Opening the screen twice for one run files it once.
        int? previous;
        if (filedFinishMs == ms && LastResult is { } last) previous = last.PreviousBestMs;
        else
        {
            var run = new RunEntry(ms, clock.SplitsMs.ToArray(), medal, DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            previous = RunRecords.Open().Submit(level.RecordsKey, run);
            filedFinishMs = ms;
        }
        LastResult = (ms, previous, medal);
        Set(timeText, RunTimeText.Format(ms), UiPalette.TextPrimary);
        Set(medalText, medal == Medal.None ? (medals.IsSet ? "NO MEDAL" : "") : MedalName(medal) + " MEDAL", MedalColour(medal));
        if (previous is null) Set(recordText, "FIRST RECORD!", UiPalette.Success);
        else if (ms < previous) Set(recordText, "NEW RECORD!\n" + RunTimeText.Difference(ms - previous.Value), UiPalette.Success);
        else if (ms == previous) Set(recordText, "RECORD EQUALLED!", UiPalette.Success);
        else Set(recordText, "RECORD " + RunTimeText.Format(previous.Value) + "\n" + RunTimeText.Difference(ms - previous.Value) + " SLOWER", UiPalette.TextSecondary);
        var next = medals.Next(medal);
        Set(nextMedalText, next is { } n ? MedalName(n) + " AT " + RunTimeText.Format(medals.ThresholdMs(n)) : medals.IsSet ? "EVERY MEDAL WON" : "", UiPalette.TextSecondary);
    }

    /// <summary>Forgets the filed run, for a restart in place.</summary>
    public void ResetRun()
    {
        filedFinishMs = 0;
        LastResult = null;
    }

    private void ShowUntimed()
    {
        Set(timeText, "", UiPalette.TextPrimary);
        Set(medalText, "", UiPalette.TextPrimary);
        Set(recordText, "", UiPalette.TextPrimary);
        Set(nextMedalText, "", UiPalette.TextPrimary);
    }

    public static string MedalName(Medal medal) => medal switch
    {
        Medal.Author => "AUTHOR",
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };

    public static Engine.Rendering.Color MedalColour(Medal medal) => medal switch
    {
        Medal.Author => UiPalette.Gem,
        Medal.Gold => UiPalette.Star,
        Medal.Silver => UiPalette.Hex(0xC9D3E0),
        Medal.Bronze => UiPalette.Hex(0xD08A4E),
        _ => UiPalette.TextSecondary,
    };

    private static void Set(Text? label, string text, Engine.Rendering.Color colour)
    {
        if (label is null) return;
        label.text = text;
        label.color = colour;
    }
}
