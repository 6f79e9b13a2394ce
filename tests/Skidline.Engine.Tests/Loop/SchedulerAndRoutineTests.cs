/*
 * Checks when delayed calls and coroutines run, pause and die, by stepping a TestEngine by hand.
 * The engine is built before any GameObject, and its scheduler and coroutine runner then drive
 * what the components start. Caller counts its calls and routine steps and Nested logs its
 * progress, so the assertions can tell how far the work got after a known number of frames.
 */
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Loop;

public class SchedulerAndRoutineTests
{
    private sealed class Caller : Behaviour
    {
        public int Calls, Ticks, RoutineSteps;
        public bool ZeroWaitOnStart;

        public override void Start()
        {
            // Opt-in, so that the tests which count RoutineSteps from Forever get no extra steps
            // from here.
            if (ZeroWaitOnStart) StartCoroutine(ZeroWait());
        }

        public void Call() => Calls++;
        public void Tick() => Ticks++;

        public System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }

        public System.Collections.IEnumerator ZeroWait()
        {
            RoutineSteps++;
            yield return new WaitForSeconds(0f);
            RoutineSteps++;
        }
    }

    [Fact]
    public void A_delayed_call_runs_while_its_object_is_hidden_and_dies_with_the_component()
    {
        using var engine = new TestEngine();
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(c.Call, 0.5f);
        // Hidden after the call was booked and before it is due, so the 0.5 s mark passes while
        // the object is inactive.
        c.gameObject.SetActive(false);
        engine.Host.RunFor(0.6f);
        Assert.Equal(1, c.Calls);

        var d = new GameObject("d").AddComponent<Caller>();
        d.Invoke(d.Call, 0.5f);
        Object.Destroy(d);
        engine.Host.RunFor(0.6f);
        Assert.Equal(0, d.Calls);
        // Zero pending means the destroyed component's call was dropped from the scheduler, not
        // merely skipped when it came due.
        Assert.False(engine.Context.Scheduler.PendingCount > 0);
    }

    [Fact]
    public void Repeating_calls_catch_up_by_game_time_and_cancel_by_name()
    {
        using var engine = new TestEngine(frameDelta: 0.1f);
        var c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating(c.Tick, 7f / 60f, 7f / 60f);
        c.Invoke(c.Call, 10f);
        // The run ends on a 0.1 s frame: at 1.0 s 8 ticks are due (8 × 0.1167 = 0.93), at 1.1 s 9
        // are (1.05). A repeat timed anew from the frame that ran it would fire on every second
        // frame and reach about 5.
        engine.Host.RunFor(1.05f);
        // 60 units a second at 7 units a tick: 8 ticks fit in the first second.
        Assert.InRange(c.Ticks, 8, 9);
        Assert.True(c.IsInvoking(nameof(Caller.Tick)));
        c.CancelInvoke(nameof(Caller.Tick));
        Assert.False(c.IsInvoking(nameof(Caller.Tick)));
        // The 10 s call is still waiting, which shows that cancelling by name leaves the
        // component's other calls alone.
        Assert.True(c.IsInvoking(nameof(Caller.Call)));
        int ticks = c.Ticks;
        engine.Host.RunFor(1f);
        Assert.Equal(ticks, c.Ticks);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_no_earlier_than_the_next_frame()
    {
        using var engine = new TestEngine();
        var c = new GameObject("c").AddComponent<Caller>();
        c.ZeroWaitOnStart = true;
        engine.Step();
        Assert.Equal(1, c.RoutineSteps); // started inside the frame: the zero wait is not over in that frame
        engine.Step();
        Assert.Equal(2, c.RoutineSteps);
    }

    [Fact]
    public void Hiding_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        using var engine = new TestEngine();
        var c = new GameObject("c").AddComponent<Caller>();
        c.StartCoroutine(c.Forever());
        engine.Step(2);
        c.enabled = false;
        engine.Step(2);
        // One step at once from StartCoroutine, two from the enabled frames and two from the
        // disabled ones make 5.
        Assert.Equal(5, c.RoutineSteps);
        c.gameObject.SetActive(false);
        engine.Step(2);
        c.gameObject.SetActive(true);
        engine.Step(2);
        // Showing the object again does not revive the routine; hiding ended it for good, so the
        // runner holds none.
        Assert.Equal(5, c.RoutineSteps);
        Assert.Equal(0, engine.Context.Coroutines.RunningCount);
    }

    private sealed class Nested : Behaviour
    {
        public List<string> Log = new();

        public System.Collections.IEnumerator Outer()
        {
            Log.Add("outer start");
            yield return Inner();
            Log.Add("outer end");
        }

        private System.Collections.IEnumerator Inner()
        {
            Log.Add("inner start");
            yield return null;
            Log.Add("inner end");
        }
    }

    [Fact]
    public void A_yielded_routine_runs_nested_and_its_parent_waits_for_it()
    {
        using var engine = new TestEngine();
        var n = new GameObject("n").AddComponent<Nested>();
        var routine = n.StartCoroutine(n.Outer());
        // No frame has passed yet: the inner routine also runs up to its first yield inside
        // StartCoroutine.
        Assert.Equal(new[] { "outer start", "inner start" }, n.Log);
        engine.Step(3);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, n.Log);
        Assert.True(routine!.IsDone);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object()
    {
        using var engine = new TestEngine();
        var c = new GameObject("c").AddComponent<Caller>();
        c.gameObject.SetActive(false);
        // The refusal comes back as null, not as an exception, and the body does not run even to
        // its first yield.
        Assert.Null(c.StartCoroutine(c.Forever()));
        Assert.Equal(0, c.RoutineSteps);
    }
}
