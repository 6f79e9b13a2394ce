/*
 * Checks the countdown of a timed level, whose time is kept in sixtieths of a second: what it
 * displays, when it warns, and how it pauses, ends and is revived. Timed prepares a run with a
 * chosen level time, and the countdown then waits until the objective's OK button is clicked. From
 * there the tests advance with RunFor or RunUntil and read RemainingTime, TimerText and the
 * screens. Step limits are written as 60 times a number of seconds.
 */
using Skidline.Engine.Loop;
using Skidline.Engine.Rendering;
using Skidline.Scenes;

namespace Skidline.Tests.Gameplay;

public class TimerTests
{
    // The harbour level with its countdown set to the given number of sixtieths before the level starts.
    private static GameplayRun Timed(float levelTime)
    {
        // Load without Start leaves a gap in which levelTime can be replaced; the step below then
        // starts the level with the new value. The caller owns the returned run and disposes it.
        var run = new GameplayRun(level: 1).Load();
        run.Controller.levelsInfo[1].levelTime = levelTime;
        run.Step();
        return run;
    }

    /// <summary>
    /// The value is split as if it were seconds of a clock, and the remainder below 60 is dropped.
    /// 5,430 is 1 x 3600 + 30 x 60 + 30, shown as 01:30; 90,000 is 25 hours, which wraps to 01:00.
    /// </summary>
    [Theory]
    [InlineData(900f, "00:15")]
    [InlineData(5_430f, "01:30")]   // the display's first field counts whole hours of sixtieths
    [InlineData(90_000f, "01:00")]  // and wraps at a day
    [InlineData(59f, "00:00")]
    public void The_countdown_reads_its_sixtieths_as_hours_and_minutes_of_a_clock(float levelTime, string shown)
    {
        using var run = Timed(levelTime);
        Assert.Equal(shown, run.Timer.TimerText!.text);
    }

    [Fact]
    public void A_fifteen_second_countdown_shows_00_15_counts_down_and_ends_in_time_up_after_15_seconds_of_game_time()
    {
        using var run = Timed(900f);
        Assert.Equal("00:15", run.Timer.TimerText!.text);
        run.Click(GameplayScene.ObjectiveOkButton);
        float t0 = Time.time;
        // About 57 of the 900 sixtieths are gone, leaving some 843, which is 14 whole seconds.
        run.RunFor(0.95f);
        Assert.Equal("00:14", run.Timer.TimerText.text);
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.TimeUpScreenName), 60 * 20));
        float took = Time.time - t0;
        Assert.InRange(took, 14.8f, 15.3f);
        Assert.Equal("00:00", run.Timer.TimerText.text);
        Assert.Equal(0.001f, Time.timeScale);
        Assert.Equal(1, run.Engine.Count("Time's Up . . . . . . . . . . ."));
        var up = Assert.Single(run.Sdk.Events, e => e.Name == "Time_Up");
        // The map holds the zero-based index as text, unlike the Started Level event, which counts
        // from 1.
        Assert.Equal("1", up.Map!["Level"]);
        Assert.True(run.Shown(GameplayScene.ReviveButton));
    }

    [Fact]
    public void The_hurry_warning_shows_once_at_699_turns_the_time_red_and_hides_five_seconds_later()
    {
        // 720 lies 21 sixtieths above the warning, so the banner is due after about a third of a
        // second.
        using var run = Timed(720f);
        run.Click(GameplayScene.ObjectiveOkButton);
        Assert.False(run.Shown(GameplayScene.HurryBanner));
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.HurryBanner), 120));
        // An exact comparison works because the remaining time goes down in whole units.
        Assert.Equal(699f, run.Timer.RemainingTime);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), run.Timer.TimerText!.color);
        run.RunFor(4.8f);
        Assert.True(run.Shown(GameplayScene.HurryBanner));
        run.RunFor(0.4f);
        Assert.False(run.Shown(GameplayScene.HurryBanner));
        int shows = 0;
        bool was = false;
        // Some 387 sixtieths are left here, so 480 steps carry on past the end of the countdown.
        // Only a change from hidden to shown is counted.
        for (int i = 0; i < 60 * 8; i++)
        {
            run.Step();
            bool now = run.Shown(GameplayScene.HurryBanner);
            if (now && !was) shows++;
            was = now;
        }
        Assert.Equal(0, shows);
    }

    [Fact]
    public void Pausing_keeps_the_display_and_crawls_at_a_thousandth_and_resuming_counts_on()
    {
        using var run = Timed(900f);
        run.Click(GameplayScene.ObjectiveOkButton);
        run.RunFor(2.1f);
        run.Click(GameplayScene.PauseButton);
        Assert.True(run.Shown(GameplayScene.PauseScreen));
        Assert.Equal(0.001f, Time.timeScale);
        string shown = run.Timer.TimerText!.text;
        float left = run.Timer.RemainingTime;
        // Five seconds at a thousandth are 0.005 seconds of game time, less than one sixtieth, so
        // the remaining time must be exactly equal.
        run.RunFor(5f);
        Assert.Equal(shown, run.Timer.TimerText.text);
        Assert.Equal(left, run.Timer.RemainingTime);
        Assert.Contains("PauseBtn", run.EventNames);

        run.Click(GameplayScene.ResumeButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.Shown(GameplayScene.PauseScreen));
        run.RunFor(1.1f);
        // 1.1 seconds take off about 66 sixtieths; asking for more than 50 leaves some slack.
        Assert.True(run.Timer.RemainingTime < left - 50f);
        Assert.Contains("ResumeBtn", run.EventNames);
    }

    [Fact]
    public void An_untimed_level_never_runs_its_countdown_after_the_objective()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        // Long enough for a countdown started by the OK click to show itself.
        run.RunFor(3f);
        Assert.False(run.Timer.IsRunning);
        Assert.False(run.Shown(GameplayScene.TimeUpScreenName));
        Assert.DoesNotContain("Time_Up", run.EventNames);
    }

    [Fact]
    public void Revive_after_time_up_restores_the_level_time_hides_the_screen_and_counts_down_again_once()
    {
        using var run = Timed(300f);
        run.Click(GameplayScene.ObjectiveOkButton);
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.TimeUpScreenName), 60 * 10));
        run.Click(GameplayScene.ReviveButton);
        Assert.False(run.Shown(GameplayScene.TimeUpScreenName));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.Controller.alreadyRevived);
        Assert.Equal("00:05", run.Timer.TimerText!.text);
        run.RunFor(1.1f);
        // The restored 300 has lost about 66, and the 234 left are 3.9 seconds, shown without the
        // fraction.
        Assert.Equal("00:03", run.Timer.TimerText.text);
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.TimeUpScreenName), 60 * 10));
        // Revived once: the second time-up offers no revive.
        Assert.False(run.Shown(GameplayScene.ReviveButton));
    }
}
