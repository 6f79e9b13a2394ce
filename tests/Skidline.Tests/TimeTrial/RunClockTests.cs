using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Tests.Levels;

namespace Skidline.Tests.TimeTrial;

/// <summary>The run clock, splits and the record they file, on the real levels driven by the autopilot.</summary>
public class RunClockTests
{
    private const int Fps = 60;

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;

    [Theory]
    [InlineData(0)] // a checkpoint chain: the last gate ends the run
    [InlineData(1)] // a goal volume: the entry ends the run, not the slow-motion finish after it
    public void A_run_is_timed_from_go_to_the_finish_and_filed_as_the_record(int level)
    {
        using var h = new LevelHarness(level, unlocked: level + 1);
        h.Engine.Step(2);
        var clock = RunClock.Instance!;
        h.Engine.Step(30);
        Assert.Equal(0, clock.ElapsedMs); // the objective is up: the clock has not started
        h.Hud.LevelObjectiveOKButtonPressed();
        int finishedAtFrame = -1, frame = 0;
        float leftAtFinish = -1f;
        clock.Finished += _ => { finishedAtFrame = frame; leftAtFinish = Skidline.Gameplay.Timer.Instance!.RemainingTime; };
        Assert.True(h.Engine.Host.RunUntil(() => { frame++; return Shown(h.Hud.gameCompleteScreen) || Shown(h.Hud.gameFailScreen); }, 150 * Fps));
        Assert.True(Shown(h.Hud.gameCompleteScreen));

        var info = h.Controller.selectedLevelInfo!;
        Assert.True(clock.IsFinished);
        int ms = clock.FinishMs;
        Assert.InRange(ms, 3_000, 120_000);
        Assert.Equal(info.isCheckpointLevel ? info.totalCheckPoints : 0, clock.SplitsMs.Count);
        if (info.isCheckpointLevel) Assert.Equal(ms, clock.SplitsMs[^1]);
        for (int i = 1; i < clock.SplitsMs.Count; i++) Assert.True(clock.SplitsMs[i] > clock.SplitsMs[i - 1]);
        // The clock stopped at the finish, a second or more of game time before the screen came up; so did the countdown.
        Assert.InRange(finishedAtFrame, 1, frame - 30);
        if (info.isTimedLevel) Assert.Equal(leftAtFinish, Skidline.Gameplay.Timer.Instance!.RemainingTime);
        Assert.Equal(ms, clock.ElapsedMs);

        var best = RunRecords.Open().Best(h.Controller.RecordsKey)!;
        Assert.Equal(ms, best.TimeMs);
        Assert.Equal(clock.SplitsMs, best.SplitsMs);
        Assert.True(File.Exists(Path.Combine(h.Engine.DataDir, RunRecords.FileName)));
        var card = h.Hud.gameCompleteScreen!.GetComponent<RunResults>()!;
        Assert.Equal(RunTimeText.Format(ms), card.timeText!.text);
        Assert.Equal("FIRST RECORD!", card.recordText!.text);
        // The medal follows the level file's times: the expert autopilot set the author time, so it earns a top medal.
        Assert.True(info.medals.IsSet);
        var medal = info.medals.Award(ms);
        Assert.True(medal >= Medal.Gold, "the expert's own run earned " + medal);
        Assert.Equal(RunResults.MedalName(medal) + " MEDAL", card.medalText!.text);
        Assert.Equal(medal, best.Medal);
    }

    [Theory]
    [InlineData(999_999, "-", "FASTER", "NEW RECORD!")]
    [InlineData(1, "+", "SLOWER", "RECORD 0:00.00")]
    public void Each_checkpoint_shows_its_split_against_the_records_with_its_sign(int recordSplitMs, string sign, string word, string verdict)
    {
        using var h = new LevelHarness(0, unlocked: 1);
        h.Engine.Step(2);
        var info = h.Controller.selectedLevelInfo!;
        var records = RunRecords.Open();
        records.Submit(h.Controller.RecordsKey, new RunEntry(recordSplitMs * info.totalCheckPoints,
            Enumerable.Repeat(recordSplitMs, info.totalCheckPoints).ToArray(), Medal.None, "2026-01-01"));
        var hud = Object.FindObjectOfType<RunHud>()!;
        hud.LoadBest();
        var shown = new List<string>();
        h.Hud.LevelObjectiveOKButtonPressed();
        int seen = 0;
        h.Engine.Host.RunUntil(() =>
        {
            if (hud.splitPanel!.activeInHierarchy && shown.Count < RunClock.Instance!.SplitsMs.Count)
                shown.Add(hud.splitDifference!.text);
            seen = RunClock.Instance!.SplitsMs.Count;
            return Shown(h.Hud.gameCompleteScreen) || Shown(h.Hud.gameFailScreen);
        }, 150 * Fps);
        Assert.Equal(info.totalCheckPoints, seen);
        Assert.Equal(info.totalCheckPoints, shown.Count);
        Assert.All(shown, s => { Assert.StartsWith(sign, s); Assert.EndsWith(word, s); });
        // The complete screen weighs the run against the record it raced.
        Assert.StartsWith(verdict, h.Hud.gameCompleteScreen!.GetComponent<RunResults>()!.recordText!.text);
    }

    [Theory]
    // Crossing a 2 m box (±1) along x, from 3 m away to 1 m away: entry at the half-way point.
    [InlineData(-3f, -1f, 1f, 1.0)]
    [InlineData(-3f, 1f, 1f, 0.5)]
    [InlineData(-3f, 0f, 2f, 0.333333)]
    [InlineData(0f, 3f, 1f, 0.0)]   // already inside at the start of the step
    [InlineData(3f, 5f, 1f, 1.0)]   // moving away: never entered
    public void An_entry_is_placed_inside_its_step(float fromX, float toX, float halfX, double expected)
    {
        double t = RunClock.SegmentEntry(new Vector3(fromX, 0f, 0f), new Vector3(toX, 0f, 0f), new Vector3(halfX, 1f, 1f));
        Assert.Equal(expected, t, 5);
    }
}
