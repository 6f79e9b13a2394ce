/*
 * Checks the order in which one engine frame runs its phases, and that an exception in one
 * callback does not stop the others. Recorders add a short name to a shared journal list as each
 * phase or callback runs, and the tests compare that list with the expected sequence after Step.
 * Probe.Current is set only while probes are being added; their entries still reach the journal
 * after it is cleared. Creation itself writes entries, so the order tests clear the journal before
 * stepping.
 */
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Tests.Objects;

namespace Skidline.Engine.Tests.Loop;

public class FrameOrderTests
{
    /// <summary>
    /// Stands in for the engine's own systems, so their phases land in the same journal as the
    /// component callbacks and the two can be compared.
    /// </summary>
    private sealed class PhaseRecorder : IEngineSystem
    {
        public required List<string> Journal;
        public void ProcessUiInput() => Journal.Add("ui");
        public void FixedStep(float dt) => Journal.Add("physics");
        public void Render() => Journal.Add("render");
        public void DrawUi() => Journal.Add("drawUi");
        public void BeginGui() => Journal.Add("beginGui");
        public void EndFrame() => Journal.Add("end");
    }

    private sealed class Routine : Behaviour
    {
        /// <summary>
        /// The test replaces this list right after AddComponent. That is early enough, because
        /// nothing here writes to it before Start, which runs in the first step.
        /// </summary>
        public List<string> Journal = new();
        public override void Start()
        {
            Journal.Add("P.StartRoutine");
            StartCoroutine(Run());
        }

        // A delayed call every frame, so each frame after the first holds both a delayed call and a routine step.
        public override void Update() => Invoke(Tick, 0f);

        private void Tick() => Journal.Add("P.Invoke");

        private System.Collections.IEnumerator Run()
        {
            Journal.Add("P.routine-first-step");
            while (true)
            {
                // The wait comes before the entry, so the frame that starts the routine records
                // only its first step, and each later frame records one resumption.
                yield return null;
                Journal.Add("P.routine");
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        // With a frame of 0.02 s the expected list holds exactly one fixed step, where FixedUpdate
        // on components comes before the physics system.
        using var engine = new TestEngine(frameDelta: 0.02f);
        var journal = new List<string>();
        engine.Context.AddSystem(new PhaseRecorder { Journal = journal });
        Probe.Current = journal;
        var go = new GameObject("probe");
        go.AddComponent<Probe>().Label = "P";
        Probe.Current = null;
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, journal); // Awake ran before Label was set
        journal.Clear();

        engine.Step();
        Assert.Equal(new[]
        {
            "ui", "P.Start", "P.FixedUpdate", "physics", "P.Update", "P.LateUpdate",
            "render", "drawUi", "beginGui", "P.OnGUI", "end",
        }, journal);
    }

    [Fact]
    public void Delayed_calls_run_after_Update_and_routines_after_delayed_calls()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var go = new GameObject("p");
        go.AddComponent<Routine>().Journal = journal;
        Probe.Current = journal;
        go.AddComponent<Probe>().Label = "U";
        Probe.Current = null;
        journal.Clear();

        engine.Step(); // Start: routine's first step inside StartCoroutine; zero-delay call waits for the call phase
        Assert.Equal(new[] { "P.StartRoutine", "P.routine-first-step", "U.Start", "U.Update", "P.Invoke", "U.LateUpdate", "U.OnGUI" }, journal);
        for (int frame = 0; frame < 3; frame++)
        {
            // One frame with both: the delayed call first, then the routine.
            journal.Clear();
            engine.Step();
            // FixedUpdate entries are filtered out because, at this engine's default frame length,
            // a frame need not contain exactly one fixed step. Only the order of the other
            // callbacks matters here.
            Assert.Equal(new[] { "U.Update", "P.Invoke", "P.routine", "U.LateUpdate", "U.OnGUI" }, journal.Where(j => j != "U.FixedUpdate"));
        }
    }

    [Fact]
    public void A_fault_in_one_callback_is_logged_with_names_and_the_frame_goes_on()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        Probe.Current = journal;
        var bad = new GameObject("Broken Thing").AddComponent<Probe>();
        bad.Label = "bad";
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        // Created after the failing probe, so it updates later. Its entries prove that the frame
        // went on past the exception, into LateUpdate as well.
        new GameObject("fine").AddComponent<Probe>().Label = "good";
        Probe.Current = null;
        engine.Step();
        Assert.Contains("good.Update", journal);
        Assert.Contains("good.LateUpdate", journal);
        // Exactly one error is expected for the one throw, naming the component, the callback and
        // the object so that the source can be found from the log.
        var error = Assert.Single(engine.Errors);
        Assert.Contains("Probe.Update on 'Broken Thing'", error);
        Assert.Contains("boom", error);
    }
}
