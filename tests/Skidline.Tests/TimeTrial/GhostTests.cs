/*
 * Checks the ghost car end to end: the autopilot drives level 0 once with a replay recorder
 * attached, then a second run on the same temporary data folder must turn the saved replay into a
 * ghost. The first test compares the ghost's drawn position with the car positions that PoseLog
 * kept during the first run, while the second changes the level hash in the saved replay and
 * expects no ghost. Finish has to reach the complete screen and flush the recorder before the
 * first run is disposed, since the folder is what links the two runs.
 */
using System.Numerics;
using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Replays;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.TimeTrial;

/// <summary>The ghost on the real gameplay scene: the best run's replay, driven again from its pose track.</summary>
public class GhostTests
{
    /// <summary>Notes where the car stood after every step of the run clock.</summary>
    private sealed class PoseLog : Behaviour
    {
        /// <summary>
        /// Keyed by zero-based step: while Steps reads 5, entry 4 is written, and written again if
        /// the clock has not moved on by the next call.
        /// </summary>
        public readonly Dictionary<int, Vector3> After = new();

        public override void FixedUpdate()
        {
            // FixedUpdate comes before the step: the car stands where the previous step left it.
            var clock = RunClock.Instance;
            var car = GameplayController.Instance?.selectedCar;
            // Before the first step there is no previous step to note, and the key would be -1.
            if (clock is null || car is null || clock.Steps < 1) return;
            After[clock.Steps - 1] = car.GetComponent<Rigidbody>()!.position;
        }
    }

    private static GameplayRun Level(string dataDir)
    {
        var run = new GameplayRun(level: 0, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, 1), dataDir: dataDir);
        // The recorder joins before the caller calls Start, so it is in place for the whole run.
        run.Engine.Context.AddSystem(new ReplayRecorder(run.Engine.Context));
        return run;
    }

    private static void Finish(GameplayRun run)
    {
        run.Engine.Spawn<Autopilot>("Autopilot");
        run.Buttons.LevelObjectiveOKButtonPressed();
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(Skidline.Scenes.GameplayScene.CompleteScreen), 90 * 60), "the level was not completed");
        run.Step(3);
        run.Engine.Context.GetSystem<ReplayRecorder>()!.Flush();
    }

    [Fact]
    public void The_best_run_drives_again_as_a_ghost_within_a_centimetre_of_its_path_with_no_collider()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            PoseLog log;
            // The first run is disposed at the end of this block, so the static lookups further
            // down can only find objects of the second run; the log is a plain dictionary and
            // outlives its engine.
            using (var first = Level(dir).Start())
            {
                // The folder is new, so there is no best run to show yet.
                Assert.Null(Object.FindObjectOfType<GhostCar>());
                log = first.Engine.Spawn<PoseLog>("Pose Log");
                Finish(first);
            }
            using var second = Level(dir).Start();
            var ghost = Object.FindObjectOfType<GhostCar>();
            Assert.NotNull(ghost);
            Assert.Empty(ghost!.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            Assert.All(ghost.GetComponentsInChildren<Skidline.Engine.Rendering.MeshRenderer>(), r => Assert.True(r.sharedMaterial!.transparent));

            second.Buttons.LevelObjectiveOKButtonPressed();
            var clock = RunClock.Instance!;
            int compared = 0;
            for (int frame = 0; frame < 900; frame++)
            {
                second.Step();
                int k = clock.Steps;
                // Blending needs the two latest logged poses, so frames before step 2 or past the
                // end of the log are skipped.
                if (k < 2 || !log.After.ContainsKey(k - 1) || !log.After.ContainsKey(k - 2)) continue;
                float alpha = PhysicsSystem.For(second.Engine.Context).DrawAlpha;
                // The ghost is drawn between two steps: at k = 10 and alpha 0.25 it should stand a
                // quarter of the way from After[8] to After[9].
                var expected = Vector3.Lerp(log.After[k - 2], log.After[k - 1], alpha);
                float off = (ghost.transform.position - expected).Length();
                Assert.True(off < 0.01f, $"at step {k} the ghost is {off:0.000} m off its path");
                compared++;
            }
            // Skipped frames assert nothing, so without this count an empty log would let the test
            // pass.
            Assert.True(compared > 500, "too few frames compared: " + compared);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_ghost_from_another_version_of_the_level_is_not_shown()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Level(dir).Start()) Finish(first);
            // Single also requires that the finish filed exactly one completed replay for level 0.
            var path = Assert.Single(new ReplayStore(Path.Combine(dir, ReplayStore.FolderName)).Completed(0));
            var replay = Replay.Load(path);
            replay.Header.LevelHash = "0123456789abcdef";
            replay.Save(path);

            using var second = Level(dir).Start();
            Assert.Null(Object.FindObjectOfType<GhostCar>());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
