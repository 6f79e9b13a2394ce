/*
 * Ends levels by a finish, a failure, a time-up or a fall off the world, then checks the screen
 * shown, the event posted, the coins and the clock. Notify raises an ending through the buttons
 * handler and ScreenOf names the screen that belongs to it, so the tests can pass outcomes as
 * plain strings. The last test turns to input, checking that held keys do not reach the car while
 * a screen is open.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.VehicleKit;

namespace Skidline.Tests.Gameplay;

public class LevelEndingTests
{
    /// <summary>
    /// Filters the posted events down to endings, so that other analytics events do not disturb the
    /// count.
    /// </summary>
    private static readonly string[] OutcomeEvents = { "LevelComplete", "LevelFail", "Time_Up" };

    /// <summary>
    /// Calls the handler directly, without driving the car to that ending, then steps one frame.
    /// The time-up is the default branch, so a misspelt outcome would also end up there.
    /// </summary>
    private static void Notify(GameplayRun run, string outcome)
    {
        switch (outcome)
        {
            case "complete": run.Buttons.GameCompleted(); break;
            case "fail": run.Buttons.GameFailed(); break;
            default: run.Buttons.TimesUp(); break;
        }
        run.Step();
    }

    /// <summary>
    /// Must pair each outcome with the same ending as Notify, including the time-up as the
    /// fallback.
    /// </summary>
    private static string ScreenOf(string outcome) => outcome switch
    {
        "complete" => GameplayScene.CompleteScreen,
        "fail" => GameplayScene.FailScreen,
        _ => GameplayScene.TimeUpScreenName,
    };

    // Whatever comes second — a fall after the finish, time running out behind the complete screen, a second
    // entry into the water — the first ending stands: one screen, one event, one payment.
    [Theory]
    [InlineData("complete", "fail")]
    [InlineData("complete", "timeup")]
    [InlineData("complete", "complete")]
    [InlineData("fail", "complete")]
    [InlineData("fail", "timeup")]
    [InlineData("fail", "fail")]
    [InlineData("timeup", "fail")]
    [InlineData("timeup", "complete")]
    public void The_first_ending_settles_the_level(string first, string second)
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        Notify(run, first);
        // Time scale and coins are noted after the first ending, so its own payment is already
        // included and any later difference is the second ending's doing.
        float scale = Time.timeScale;
        int coins = Prefs.GetInt(GameConstants.TotalCoins, 0);
        Notify(run, second);
        run.Step(3);

        // All three screens are checked, so the test fails when the second ending replaces the
        // first screen as well as when it opens on top of it.
        foreach (var outcome in new[] { "complete", "fail", "timeup" })
            Assert.Equal(outcome == first, run.Shown(ScreenOf(outcome)));
        Assert.Single(run.EventNames, e => OutcomeEvents.Contains(e));
        Assert.Equal(coins, Prefs.GetInt(GameConstants.TotalCoins, 0));
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void A_revive_reopens_the_level_so_a_later_ending_counts()
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        Notify(run, "timeup");
        // The click throws if the time-up screen offers no active revive button, so reaching the
        // next line already shows that it was there.
        run.Click(GameplayScene.ReviveButton);
        Notify(run, "complete");
        Assert.True(run.Shown(GameplayScene.CompleteScreen));
        // The run starts on a fresh data folder, so the 500 coins are what this one completion
        // paid.
        Assert.Equal(500, Prefs.GetInt(GameConstants.TotalCoins, 0));
    }

    [Fact]
    public void Completing_a_timed_level_stops_its_countdown()
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        run.RunFor(1f);
        Notify(run, "complete");
        // The text is noted once the level has ended; finding the same text after the wait shows
        // that the clock stood still.
        string shown = run.Timer.TimerText!.text;
        Assert.False(run.Timer.IsRunning);
        // Even at full speed behind the screen, the clock no longer runs down to a time-up.
        Time.timeScale = 1f;
        run.RunFor(run.Controller.levelsInfo[1].levelTime / 60f + 1f);
        Assert.Equal(shown, run.Timer.TimerText.text);
        Assert.False(run.Shown(GameplayScene.TimeUpScreenName));
        Assert.DoesNotContain("Time_Up", run.EventNames);
    }

    // A car that leaves the world ends the level as a drop would, on every level, instead of falling for ever.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_level_has_a_floor_below_its_ground(int level)
    {
        using var run = new GameplayRun(level: level).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var start = run.Controller.selectedLevelInfo!.playerPos!.position;
        // A few frames without a failure show that the level does not fail at its own start, so
        // the failure below comes from the fall.
        run.Step(5);
        Assert.False(run.Shown(GameplayScene.FailScreen));
        // Off the edge of the world, well below anything the level holds.
        run.PlaceCar(new Vector3(start.X + 5000f, start.Y - 400f, start.Z));
        // The level parameter counts from 0, so the message adds 1 to give the player's number.
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.FailScreen), 120), "no floor under level " + (level + 1));
        Assert.Contains("LevelFail", run.EventNames);
    }

    [Fact]
    public void The_floor_lies_below_everything_the_level_holds_so_no_drive_on_the_level_reaches_it()
    {
        using var run = new GameplayRun(level: 0).Start();
        // The floor height is nullable and reading its value throws while it is unset, so the
        // level gets two more frames first.
        run.Step(2);
        var floor = run.Find("Gameplay")!.GetComponent<LevelFloor>()!.FloorHeight!.Value;
        // Compares the lowest point of each renderer's bounds, not its position, because a tall
        // piece can reach far below its origin.
        foreach (var r in run.Controller.selectedLevelInfo!.LevelObject!.GetComponentsInChildren<Skidline.Engine.Rendering.Renderer>())
            Assert.True(r.bounds.min.Y > floor, r.gameObject.name + " reaches below the floor");
    }

    // With a screen over the level the keys work that screen, and the car behind it takes nothing.
    [Theory]
    [InlineData("none", false)]
    [InlineData("objective", true)]
    [InlineData("rate-us", true)]
    [InlineData("pause", true)]
    [InlineData("exit", true)]
    [InlineData("complete", true)]
    [InlineData("fail", true)]
    [InlineData("timeup", true)]
    public void No_driving_input_reaches_the_car_behind_a_screen(string screen, bool held)
    {
        // The count has to be stored before the scene loads, so it goes in through the prefs
        // callback and not after Start.
        using var run = new GameplayRun(level: 0, prefs: () =>
        {
            if (screen == "rate-us") Prefs.SetInt(GameConstants.RateUsCount, 2);
        }).Start();
        // The objective and rate-us cases test the screen that is open at the start, so only the
        // others click it away.
        if (screen != "objective" && screen != "rate-us") run.Click(GameplayScene.ObjectiveOkButton);
        switch (screen)
        {
            case "pause": run.Click(GameplayScene.PauseButton); break;
            case "exit": run.Engine.Host.ScriptedInput.Tap(KeyCode.Escape); run.Step(3); break;
            case "complete": case "fail": case "timeup": Notify(run, screen); break;
        }
        var input = run.Engine.Host.ScriptedInput;
        // Both keys stay down from here on, so an unblocked car would receive throttle and
        // steering together.
        input.Press(KeyCode.W);
        input.Press(KeyCode.D);
        run.Step(20);
        var kit = run.Car.GetComponent<CarController>()!;
        CarInputs read = default;
        // Ten reads of 0.1 s give an input that builds up gradually a full second to do so; only
        // the last read is judged.
        for (int i = 0; i < 10; i++) read = kit.inputSource!.Read(kit, 0.1f);
        // A held car must read zero on both axes, while the case without a screen passes as soon
        // as either is non-zero.
        Assert.Equal(held, read.throttle == 0f && read.steer == 0f);
        if (screen is "none" or "objective")
            Assert.Equal(held, kit.currentInputs.throttle == 0f);
    }
}
