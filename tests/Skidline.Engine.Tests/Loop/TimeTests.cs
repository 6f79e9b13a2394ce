/*
 * Checks how game time, real time and fixed steps relate when the time scale or the frame length
 * is unusual. A TestEngine with a chosen frame length supplies the real time, and the clock
 * derives game time from it. Waits stamps the moments its call and routines finish in unscaled
 * time, so one stopwatch measures both the scaled and the real waits.
 */
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Loop;

public class TimeTests
{
    private sealed class Waits : Behaviour
    {
        /// <summary>
        /// Minus one means "not yet", so a wait that did not finish fails the range checks.
        /// </summary>
        public float InvokedAt = -1, ScaledDoneAt = -1, RealDoneAt = -1;
        public int FixedSteps;

        public override void Start()
        {
            Invoke(Mark, 1f);
            StartCoroutine(Scaled());
            StartCoroutine(Real());
        }

        public override void FixedUpdate() => FixedSteps++;

        private void Mark() => InvokedAt = Time.unscaledTime;

        private System.Collections.IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            ScaledDoneAt = Time.unscaledTime;
        }

        private System.Collections.IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            RealDoneAt = Time.unscaledTime;
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.01f, 100f)]
    [InlineData(0.001f, 1000f)]
    public void Time_scale_stretches_game_time_but_not_real_time(float scale, float expectedRealSeconds)
    {
        using var engine = new TestEngine(frameDelta: 0.1f);
        engine.Context.Clock.timeScale = scale;
        var w = new GameObject("w").AddComponent<Waits>();
        // The extra 5% and 0.3 s outlast the 0.25 s tolerance below, so a late wait is still
        // recorded and reported with its time.
        engine.Host.RunFor(expectedRealSeconds * 1.05f + 0.3f);

        // Within two frames of the ideal moment (the call and the routine wait for the frame that reaches it).
        Assert.InRange(w.InvokedAt, expectedRealSeconds, expectedRealSeconds + 0.25f);
        Assert.InRange(w.ScaledDoneAt, expectedRealSeconds, expectedRealSeconds + 0.25f);
        Assert.InRange(w.RealDoneAt, 1f, 1.25f);
        // Fixed steps of 0.02 game seconds: as many as game time owes, never a burst per frame.
        float gameSeconds = (float)engine.Context.Clock.time;
        // At scale 0.01 the run covers about 1.05 game seconds, which is 52 steps of 0.02; one
        // either way allows for rounding at the edge.
        Assert.InRange(w.FixedSteps, (int)(gameSeconds / 0.02f) - 1, (int)(gameSeconds / 0.02f) + 1);
    }

    [Fact]
    public void A_tiny_time_scale_does_few_fixed_steps_later_rather_than_a_burst_or_none()
    {
        using var engine = new TestEngine(frameDelta: 1f / 60f);
        engine.Context.Clock.timeScale = 0.001f;
        var w = new GameObject("w").AddComponent<Waits>();
        int maxPerFrame = 0;
        int last = 0;
        for (int i = 0; i < 2500; i++)
        {
            engine.Step();
            // The growth of the counter since the last frame is the number of fixed steps this
            // frame ran.
            maxPerFrame = System.Math.Max(maxPerFrame, w.FixedSteps - last);
            last = w.FixedSteps;
        }
        Assert.Equal(1, maxPerFrame);
        // 0.0417 / 0.02 is 2.08, so two whole steps are owed and the rest stays unspent.
        Assert.Equal(2, w.FixedSteps); // 2500 frames × 1/60 s × 0.001 = 0.0417 game seconds
    }

    [Fact]
    public void A_long_frame_counts_at_most_a_third_of_a_second_of_game_time()
    {
        using var engine = new TestEngine(frameDelta: 5f);
        var w = new GameObject("w").AddComponent<Waits>();
        engine.Step();
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        // A third of a second holds 16.67 steps of 0.02, so 16 run, or 17 with rounding; the full
        // 5 seconds would give 250.
        Assert.InRange(w.FixedSteps, 16, 17);
    }

    [Fact]
    public void Negative_or_non_finite_time_scale_is_refused()
    {
        using var engine = new TestEngine();
        Time.timeScale = 0.3f;
        Time.timeScale = -1f;
        Time.timeScale = float.NaN;
        // The refused values raise no exception; the last accepted scale simply stays.
        Assert.Equal(0.3f, Time.timeScale);
    }

    [Fact]
    public void Inside_a_fixed_step_delta_time_is_the_fixed_step()
    {
        using var engine = new TestEngine(frameDelta: 0.05f);
        var seen = new List<float>();
        var go = new GameObject("f");
        go.AddComponent<FixedProbe>().Seen = seen;
        engine.Step(3);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
        Assert.Equal(0.05f, Time.deltaTime, 5);
    }

    private sealed class FixedProbe : Behaviour
    {
        public List<float> Seen = new();
        public override void FixedUpdate() => Seen.Add(Time.deltaTime);
    }
}
