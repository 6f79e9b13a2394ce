/*
 * Checks how scenes are loaded over several frames and swapped in. A scene is registered as a
 * builder, LoadSceneAsync returns an operation, and stepping the TestEngine runs the builder until
 * the operation is done. Until then the old scene lives and the new objects sleep; at the swap the
 * old ones go and the new ones wake. Probe writes its callbacks to a shared journal, which lets
 * the tests check their order.
 */
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.Tests.Objects;

namespace Skidline.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Being an iterator, it does nothing until the loader pulls a step. Each pull makes one object
    /// and reports the share done: four steps give 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(string name, int steps, List<string> journal)
    {
        for (int i = 0; i < steps; i++)
        {
            // Current is shared by all probes, so it is set just around the creation and cleared
            // before the yield, when other code gets to run.
            Probe.Current = journal;
            new GameObject(name + i).AddComponent<Probe>().Label = name + i;
            Probe.Current = null;
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void A_load_shows_progress_over_frames_then_swaps_keeping_only_persistent_objects()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var scenes = engine.Context.Scenes;
        scenes.Register("Menu", () => BuildInSteps("m", 4, journal));
        var keeper = new GameObject("keeper");
        Object.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("doomed");

        var op = SceneManager.LoadSceneAsync("Menu")!;
        Assert.Equal(0f, op.progress);
        var seen = new List<float>();
        while (!op.isDone)
        {
            seen.Add(op.progress);
            // Checked on each frame before the step, so the old scene must survive until the very
            // frame in which the load completes.
            Assert.True(doomed.IsAlive());
            Assert.DoesNotContain(journal, j => j.EndsWith("Awake")); // built but not woken
            engine.Step();
        }
        // More than two distinct values rules out a load that jumps straight from 0 to finished.
        Assert.True(seen.Distinct().Count() > 2, "progress moved over several frames: " + string.Join(", ", seen));
        Assert.Equal(1f, op.progress);
        Assert.False(doomed.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Equal("Menu", SceneManager.activeScene.name);
        // Objects wake in the order they were built, each getting Awake and OnEnable before the
        // next one wakes.
        Assert.Equal(new[] { "m0.Awake", "m0.OnEnable", "m1.Awake", "m1.OnEnable", "m2.Awake", "m2.OnEnable", "m3.Awake", "m3.OnEnable" }, journal);
        journal.Clear();
        engine.Step();
        // Start waits for the frame after the swap; the journal was cleared so that it comes
        // first.
        Assert.StartsWith("m0.Start", journal[0]);
    }

    [Fact]
    public void Objects_made_by_running_code_during_a_load_stay_in_the_old_scene()
    {
        using var engine = new TestEngine();
        engine.Context.Scenes.Register("Next", () => BuildInSteps("n", 3, new List<string>()));
        var op = SceneManager.LoadSceneAsync("Next")!;
        engine.Step();
        // Made between frames, outside the builder, so it belongs to the scene still running and
        // goes away with it.
        var madeMeanwhile = new GameObject("meanwhile");
        while (!op.isDone) engine.Step();
        Assert.False(madeMeanwhile.IsAlive());
        Assert.NotNull(GameObject.Find("n2"));
    }

    [Theory]
    [InlineData("Menu", 0)]  // the same scene again, in the frame of the first request
    [InlineData("Menu", 1)]  // a frame later (a key pressed on two frames)
    [InlineData("Other", 2)] // another scene while the first still builds
    public void A_request_while_a_load_is_pending_is_absorbed(string second, int framesBetween)
    {
        using var engine = new TestEngine();
        int menuBuilds = 0, otherBuilds = 0;
        // The count rises when a build is first pulled, not when the scene is registered, so it
        // tells how many builds really began.
        IEnumerable<float> Counted(Action count)
        {
            count();
            for (int i = 0; i < 4; i++) yield return (i + 1) / 4f;
        }
        engine.Context.Scenes.Register("Menu", () => Counted(() => menuBuilds++));
        engine.Context.Scenes.Register("Other", () => Counted(() => otherBuilds++));
        var activated = new List<string>();
        engine.Context.Scenes.SceneActivated += s => activated.Add(s.name);

        var first = SceneManager.LoadSceneAsync("Menu")!;
        engine.Step(framesBetween);
        // The caller of the second request gets the pending operation, even when it asked for a
        // different scene.
        Assert.Same(first, SceneManager.LoadSceneAsync(second));
        engine.Step(20);
        Assert.Equal(["Menu"], activated);
        // Menu was built once and Other not at all: the second request is dropped, not queued for
        // later.
        Assert.Equal((1, 0), (menuBuilds, otherBuilds));

        // Once the load is done, the next request is served.
        SceneManager.LoadSceneAsync("Other");
        engine.Step(20);
        Assert.Equal(["Menu", "Other"], activated);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_switches_nothing()
    {
        using var engine = new TestEngine();
        var stay = new GameObject("stay");
        // With no such scene there is no operation to wait on, so callers must expect null.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        engine.Step(3);
        Assert.True(stay.IsAlive());
        Assert.Contains(engine.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Persistent_objects_are_found_with_the_active_scene()
    {
        using var engine = new TestEngine();
        engine.Context.Scenes.Register("A", () => { new GameObject("in A") { tag = "Player" }; });
        var keeper = new GameObject("keeper") { tag = "Player" };
        keeper.AddComponent<Probe>();
        Object.DontDestroyOnLoad(keeper);
        engine.Context.Scenes.LoadSceneImmediately("A");
        // One is the object built by scene A, the other the keeper carried over; a search of the
        // active scene alone would find one.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);
        Assert.Single(Object.FindObjectsOfType<Probe>());
    }
}
