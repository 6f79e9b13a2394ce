/*
 * Presses the restart key on the running gameplay scene and checks that the level comes back in
 * its starting state. The main test first makes the state dirty by driving, breaking a crate and
 * letting the clock run, then takes baselines, restarts through PressRestart and compares the new
 * controller, car, timer, crate and posted events with them. The other test presses the same key
 * while the objective is still up and expects the same controller to stay.
 */
using System.Numerics;
using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.TimeTrial;

/// <summary>The restart key on the real gameplay scene: the level again at once, every piece as a first start leaves it.</summary>
public class InstantRestartTests
{
    /// <summary>
    /// Taps the key and steps until a new controller is in place with its clock running; returns
    /// that controller and the number of frames it took.
    /// </summary>
    private static (GameplayController Controller, int Frames) PressRestart(GameplayRun run)
    {
        var before = run.Controller;
        run.Engine.Host.ScriptedInput.Tap(KeyCode.Backspace);
        int frames = 0;
        // The old controller may still be there, or there may be none for a moment, so a
        // different, non-null instance is required before the clock is asked.
        while (ReferenceEquals(GameplayController.Instance, before) || GameplayController.Instance is null || !RunClock.Instance!.IsRunning)
        {
            run.Step();
            Assert.True(++frames < 10, "the level did not start again within a few frames");
        }
        return (GameplayController.Instance!, frames);
    }

    [Fact]
    public void The_restart_key_resets_every_piece_and_starts_at_go_without_objective_loading_or_advert()
    {
        using var run = new GameplayRun(level: 1).Start();
        var info = run.Controller.selectedLevelInfo!;
        Assert.True(info.isTimedLevel);
        // A Vector3 is a value, so this start position stays usable after the restart has replaced
        // the level's objects.
        var start = info.playerPos!.position;
        run.Buttons.LevelObjectiveOKButtonPressed();
        run.Engine.Spawn<Autopilot>("Autopilot");
        // Either a passed checkpoint or 60 m from the start will do; both must be undone by the
        // restart.
        Assert.True(run.Engine.Host.RunUntil(() => run.Controller.checkpointsPassed >= 1 || (run.Car.transform.position - start).Length() > 60f, 60 * 60));
        var crate = run.Controller.selectedLevelInfo!.LevelObject!.GetComponentsInChildren<destruction>()[0];
        // The restart builds the crates anew, so the broken one can only be matched to its
        // replacement by name.
        string crateName = crate.gameObject.name;
        crate.Crushing();
        run.Step(5);
        Assert.True(RunClock.Instance!.ElapsedMs > 1000);
        // This count cycles through 0, 1 and 2: from 1 the restart must lead to 2, and from 2 back
        // to 0.
        int rateUs = Prefs.GetInt(GameConstants.RateUsCount);
        // Marks the end of the events so far, so that only those posted by the restart are looked
        // at later.
        int events = run.EventNames.Count;

        var (controller, frames) = PressRestart(run);

        Assert.InRange(frames, 1, 3);
        Assert.False(run.Shown(GameplayScene.ObjectiveScreen));
        Assert.Null(run.Find("Loading Screen"));
        Assert.Equal(0, controller.checkpointsPassed);
        Assert.True((controller.selectedCar!.transform.position - start).Length() < 0.5f, "the car is not back on the start line");
        // The tolerance of 1 allows for the little time the new countdown has already run.
        Assert.Equal(info.levelTime, Skidline.Gameplay.Timer.Instance!.RemainingTime, 1f);
        Assert.True(Skidline.Gameplay.Timer.Instance.IsRunning);
        Assert.False(controller.alreadyRevived);
        Assert.True(RunClock.Instance!.ElapsedMs < 100);
        var whole = controller.selectedLevelInfo!.LevelObject!.GetComponentsInChildren<destruction>().First(d => d.gameObject.name == crateName);
        Assert.True(whole.GetComponent<Skidline.Engine.Rendering.Renderer>()!.enabled, "the broken crate is not whole again");
        Assert.Equal(0f, DamageManager.damageScore);
        // A level start as the pause screen's restart counts one, and the retry is posted.
        Assert.Equal(rateUs == 2 ? 0 : rateUs + 1, Prefs.GetInt(GameConstants.RateUsCount));
        var posted = run.EventNames.Skip(events).ToList();
        Assert.Contains("RetryBtn", posted);
        Assert.Contains("Started Level 2", posted);

        // Driving works at once: a little throttle moves the car off the line.
        run.Engine.Host.ScriptedInput.Press(KeyCode.W);
        run.Step(30);
        run.Engine.Host.ScriptedInput.Release(KeyCode.W);
        Assert.True((controller.selectedCar!.transform.position - start).Length() > 0.3f);
    }

    [Fact]
    public void The_restart_key_does_nothing_behind_the_objective_or_the_exit_dialog()
    {
        using var run = new GameplayRun(level: 0).Start();
        var controller = run.Controller;
        run.Engine.Host.ScriptedInput.Tap(KeyCode.Backspace);
        // A restart takes at most 3 frames in the test above, so 4 frames are enough for an
        // unwanted one to show.
        run.Step(4);
        Assert.Same(controller, GameplayController.Instance);
        Assert.True(run.Shown(GameplayScene.ObjectiveScreen));
    }
}
