/*
 * Runs the levels of LevelCatalogue through a LevelHarness for ten seeds, as the expert and as the
 * novice, and judges the finish times. Drive plays one run and turns the screen that ended it into
 * a time and a short outcome string. The theory first reads the level's clock from a separate
 * probe harness, then drives the expert, then the novice. That order matters: on an untimed level
 * the expert's median sets the time the novice is allowed.
 */
using System.Globalization;
using Skidline.Content;
using System.Text;
using Skidline.Engine.Objects;
using Skidline.Scenes.Levels;
using Xunit.Abstractions;

namespace Skidline.Tests.Levels;

/// <summary>
/// The level designer's measure: on every level the expert finishes for every seed, and a novice (late, clumsy,
/// slower) finishes for most seeds — inside the clock, or on an untimed level within twice the expert's time —
/// and level 1 for every seed.
/// </summary>
public class FairnessTests
{
    private const int Fps = 60;
    /// <summary>
    /// The printed table header names seeds 1-10 and the pass mark of 8 assumes ten runs, so change
    /// all three together.
    /// </summary>
    private static readonly int[] Seeds = Enumerable.Range(1, 10).ToArray();
    private readonly ITestOutputHelper output;

    public FairnessTests(ITestOutputHelper output) { this.output = output; }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalogue.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>Game seconds from the objective's OK to the last checkpoint or the goal, or null for a loss or no outcome.</summary>
    public static (float? Time, string Outcome) Drive(int level, int seed, bool novice, float limit)
    {
        using var h = new LevelHarness(level, unlocked: level + 1, seed: seed, novice: novice);
        h.Engine.Step(2);
        h.Hud.LevelObjectiveOKButtonPressed();
        // Five seconds beyond the limit let the time-up screen appear, or a late finish be timed:
        // a limit of 25 gives 30 * 60 = 1800 steps.
        bool done = h.Engine.Host.RunUntil(() => Shown(h.Hud.gameCompleteScreen) || Shown(h.Hud.gameFailScreen) || Shown(h.Hud.timeUpScreen),
            (int)((limit + 5f) * Fps));
        string extra = (h.Pilot.Resets > 0 ? " r" + h.Pilot.Resets : "") + (h.Pilot.Detours > 0 ? " d" + h.Pilot.Detours : "");
        if (Shown(h.Hud.gameCompleteScreen)) return (h.Pilot.FinishTime, "ok" + extra);
        if (Shown(h.Hud.gameFailScreen)) return (null, "fail" + extra);
        if (Shown(h.Hud.timeUpScreen)) return (null, "time" + extra);
        // "none" means the step budget ran out with no end screen shown.
        return (null, (done ? "?" : "none") + extra);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_expert_always_finishes_and_a_novice_mostly_does_more_slowly(int level)
    {
        float clock;
        using (var probe = new LevelHarness(level, unlocked: level + 1))
        {
            probe.Engine.Step(2);
            var info = probe.Controller.selectedLevelInfo!;
            // levelTime counts sixtieths of a second, so 1500 gives 25 s; a clock of 0 stands for
            // untimed from here on.
            clock = info.isTimedLevel ? info.levelTime / 60f : 0f;
        }
        var expert = Seeds.Select(s => Drive(level, s, novice: false, clock > 0f ? clock : 150f)).ToList();
        var expertTimes = expert.Where(r => r.Time is not null).Select(r => r.Time!.Value).OrderBy(t => t).ToList();
        // With ten times this takes index 5, the sixth fastest. NaN marks that no expert run
        // finished; the novice's limit then falls back to 150 s on an untimed level.
        float expertMedian = expertTimes.Count > 0 ? expertTimes[expertTimes.Count / 2] : float.NaN;
        float allowed = clock > 0f ? clock : 2f * expertMedian;
        var novice = Seeds.Select(s => Drive(level, s, novice: true, float.IsFinite(allowed) ? allowed : 150f)).ToList();
        // Drive's extra seconds can yield a time beyond the allowance, which is not fair. A NaN
        // allowance makes the comparison false for any time.
        bool Fair((float? Time, string Outcome) r) => r.Time is not null && r.Time.Value <= allowed;

        var row = new StringBuilder();
        row.Append(CultureInfo.InvariantCulture, $"| {level + 1} | {(clock > 0f ? clock.ToString("0", CultureInfo.InvariantCulture) + " s" : "untimed")} | {expertMedian:0.0} |");
        foreach (var r in novice) row.Append(r.Time is { } t ? string.Create(CultureInfo.InvariantCulture, $" {t:0.0}{(Fair(r) ? "" : " (late)")}{Extra(r.Outcome)} |") : $" {r.Outcome} |");
        // Printed ahead of the assertions, so a failing level still shows its figures.
        output.WriteLine("| level | clock | expert median | novice seeds 1-10 |");
        output.WriteLine(row.ToString());
        output.WriteLine("expert: " + string.Join(", ", expert.Select(r => r.Time is { } t ? t.ToString("0.0", CultureInfo.InvariantCulture) + Extra(r.Outcome) : r.Outcome)));

        Assert.All(expert, r => Assert.True(r.Time is not null && (clock <= 0f || r.Time <= clock), "expert: " + r.Outcome));
        int fair = novice.Count(Fair);
        Assert.True(fair >= (level == 0 ? Seeds.Length : 8), $"the novice finished level {level + 1} fairly for {fair} of {Seeds.Length} seeds");
        var noviceTimes = novice.Where(r => r.Time is not null).Select(r => r.Time!.Value).OrderBy(t => t).ToList();
        // The assertion above guarantees at least eight times, so the list is not empty. Late
        // finishes count here too; an expert median of 20 s demands 24 s.
        Assert.True(noviceTimes[noviceTimes.Count / 2] >= 1.2f * expertMedian, $"novice median {noviceTimes[noviceTimes.Count / 2]:0.0} s against the expert's {expertMedian:0.0} s");
    }

    /// <summary>
    /// Keeps the pilot's counts for display: "ok r2 d1" gives " r2 d1", and a lost run gives
    /// nothing.
    /// </summary>
    private static string Extra(string outcome) => outcome.StartsWith("ok", StringComparison.Ordinal) ? outcome[2..] : "";

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;
}
