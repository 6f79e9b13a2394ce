/*
 * Checks what follows when a level is completed, paused or left: coins and unlocks in Prefs, the
 * screen shown, the scene loaded and the time scale. Some tests call the run's Buttons directly to
 * reach an outcome without driving there, others click the named UI buttons as a player would. A
 * screen is looked for after at least one step, while Prefs and Time.timeScale can be read
 * straight after the call. Time.timeScale is static state shared with the engine, so several tests
 * check that it is put back.
 */
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Storage;
using Skidline.Scenes;

namespace Skidline.Tests.Gameplay;

public class OutcomeTests
{
    /// <summary>
    /// The unlocked value counts levels from 1 and the level index from 0, so with 5 unlocked the
    /// highest is index 4. Completing index 4 gives 6, while completing index 0 leaves 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]   // fresh install: the highest unlocked level unlocks the next
    [InlineData(5, 4, 6)]
    [InlineData(5, 0, 5)]   // an earlier level only pays
    public void Completing_pays_500_and_unlocks_only_from_the_highest_unlocked_level(int unlocked, int level, int after)
    {
        using var run = new GameplayRun(level: level, prefs: () =>
        {
            // For the fresh install the key is left unset, so the case also covers the default of
            // 1 used when nothing is stored.
            if (unlocked != 1) Prefs.SetInt(GameConstants.UnlockedLevels, unlocked);
            // Starting from 100 shows that the pay is added to the balance: 100 + 500 = 600.
            Prefs.SetInt(GameConstants.TotalCoins, 100);
        }).Start();
        run.Buttons.GameCompleted();
        Assert.Equal(after, Prefs.GetInt(GameConstants.UnlockedLevels, 1));
        Assert.Equal(600, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(0.01f, Time.timeScale);
        run.Step();
        Assert.True(run.Shown(GameplayScene.CompleteScreen));
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(3, 4)]
    public void Next_level_advances_and_wraps_after_level_9(int level, int next)
    {
        using var run = new GameplayRun(level: level).Start();
        run.Buttons.GameCompleted();
        run.Step();
        run.Click(GameplayScene.NextLevelButton);
        Assert.Equal(next, Prefs.GetInt(GameConstants.SelectedLevel));
        Assert.Contains("NextBtn", run.EventNames);
        // The level is set up again after the click, so this waits up to 30 steps for both the new
        // number and a spawned car before looking at the level.
        Assert.True(run.Engine.Host.RunUntil(() => run.Controller.LevelNumber == next && run.Controller.selectedCar is not null, 30));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.Controller.levelsInfo[next].LevelObject!.activeInHierarchy);
    }

    [Fact]
    public void The_rate_us_prompt_comes_on_every_third_start_until_the_player_says_yes()
    {
        using var run = new GameplayRun(level: 0);
        var shownAt = new List<int>();
        // Start is repeated on one run so that the stored count carries over. Ten starts also take
        // in the ninth, where the prompt would be due again had the player not said yes at the
        // sixth.
        for (int start = 1; start <= 10; start++)
        {
            run.Start();
            if (run.Shown(GameplayScene.RateUsScreen))
            {
                shownAt.Add(start);
                run.Click(start == 6 ? GameplayScene.RateUsYesButton : GameplayScene.RateUsNoButton);
                Assert.False(run.Shown(GameplayScene.RateUsScreen));
            }
        }
        Assert.Equal(new[] { 3, 6 }, shownAt);
        // The count is 14 after ten starts, so it is not a plain tally of starts.
        Assert.Equal(14, Prefs.GetInt(GameConstants.RateUsCount));
        // One store call in total: the No at the third start opened nothing and the Yes at the
        // sixth opened the page once.
        var opened = Assert.Single(run.Engine.Context.App.RecordedCalls, c => c.ToString()!.Contains("details?id="));
        Assert.NotNull(opened);
    }

    [Fact]
    public void Pause_then_home_leaves_for_the_main_menu_at_full_speed()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        run.Click(GameplayScene.PauseButton);
        run.Click(GameplayScene.HomeButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("HomeBtn", run.EventNames);
    }

    // The exit dialog does not pause, so closing it leaves the time scale in force when it opened: full speed,
    // the finish's slow motion, the complete screen's crawl or the pause's thousandth.
    [Theory]
    [InlineData("playing", 1f, true)]
    [InlineData("playing", 1f, false)]
    [InlineData("finish", 0.3f, true)]
    [InlineData("complete", 0.01f, false)]
    [InlineData("pause", 0.001f, true)]
    [InlineData("pause", 0.001f, false)]
    public void Closing_the_exit_dialog_keeps_the_time_scale_in_force_when_it_opened(string behind, float scale, bool byBackKey)
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        // The finish case sets the scale by hand instead of driving through a goal. The playing
        // case matches no label and keeps the scale of 1.
        switch (behind)
        {
            case "finish": Time.timeScale = 0.3f; break;
            case "complete": run.Buttons.GameCompleted(); break;
            case "pause": run.Click(GameplayScene.PauseButton); break;
        }
        run.Step();
        Assert.Equal(scale, Time.timeScale);
        run.Engine.Host.ScriptedInput.Tap(Skidline.Engine.Input.KeyCode.Escape);
        run.Step(3);
        Assert.True(run.Shown(GameplayScene.ExitDialog));
        if (byBackKey)
        {
            // The same key that opened the dialog must now close it.
            run.Engine.Host.ScriptedInput.Tap(Skidline.Engine.Input.KeyCode.Escape);
            run.Step(3);
        }
        else run.Click(GameplayScene.ExitNoButton);
        Assert.False(run.Shown(GameplayScene.ExitDialog));
        Assert.Equal(scale, Time.timeScale);
        if (behind == "pause") Assert.True(run.Shown(GameplayScene.PauseScreen));
    }

    [Fact]
    public void The_garage_button_loads_the_garage_two_and_a_half_real_seconds_later_even_behind_a_slowed_screen()
    {
        using var run = new GameplayRun(level: 0).Start();
        // Failing the level slows game time to a thousandth, where a 2.5 second wait in game time
        // would take over forty minutes. The load below can therefore arrive on time only if it is
        // timed in real seconds.
        run.Buttons.GameFailed();
        run.Step();
        // Log lines written before the click are left out of the search below.
        int from = run.Engine.LogCount;
        run.Click(GameplayScene.GarageButton);
        Assert.Equal("MainMenu", Prefs.GetString(GameConstants.PreviousScene));
        run.RunFor(2.3f);
        Assert.DoesNotContain(run.Engine.LogSince(from), l => l.Contains("VehicleSelection"));
        Assert.Equal(GameConstants.Gameplay, run.Engine.Context.Scenes.Active.name);
        // 2.3 + 0.4 = 2.7 seconds, just past the 2.5 second delay.
        run.RunFor(0.4f);
        Assert.Equal(GameConstants.VehicleSelection, run.Engine.Context.Scenes.Active.name);
    }
}
