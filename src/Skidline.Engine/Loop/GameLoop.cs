using Skidline.Engine.Objects;

namespace Skidline.Engine.Loop;

/// <summary>
/// Runs one frame in a fixed order:
/// <list type="number">
/// <item>time advances (game time by the time scale; a frame counts at most <see cref="Clock.maximumDeltaTime"/>);</item>
/// <item>input snapshot;</item>
/// <item>UI pointer and navigation events, so the UI's current selection is up to date for Update;</item>
/// <item>Start of behaviours that have not started (Awake and OnEnable already ran when they became live);</item>
/// <item>fixed steps, as many as game time owes (bounded): FixedUpdate, then the physics step and its callbacks;</item>
/// <item>Update;</item>
/// <item>due delayed calls;</item>
/// <item>routines;</item>
/// <item>LateUpdate;</item>
/// <item>cameras render by depth;</item>
/// <item>UI drawing;</item>
/// <item>immediate-mode overlay (OnGUI);</item>
/// <item>deferred destroys;</item>
/// <item>a finished scene load swaps scenes (or the pending load builds one more step);</item>
/// <item>changed saved state is written.</item>
/// </list>
/// <para>
/// A run is deterministic: the same scene, saved state, seed, frame times and input give the same outcome bit for
/// bit, in any process, headless or in a window. That holds because everything that decides an outcome is a
/// function of those alone — game time advances only by the frame times handed to <see cref="RunFrame"/>, random
/// numbers come only from the engine's seeded <c>Random</c>, physics runs on this thread in Jitter's
/// deterministic mode and its notifications go out in an order fixed by instance ids (which count from 1 in every
/// engine), and input comes only from the input source once per frame. A behaviour must never:
/// </para>
/// <list type="bullet">
/// <item>read the wall clock, a stopwatch or the machine's state (network, files other than its own) to decide
/// anything in the game;</item>
/// <item>use <c>System.Random</c>, <c>Random.Shared</c> or a GUID for gameplay (use the engine's <c>Random</c>);</item>
/// <item>let the order of a hash set or dictionary keyed by objects or strings (string hashes change with every
/// process) decide what happens first — iterate a list, or sort by instance id;</item>
/// <item>carry state between runs in static fields without resetting it when its scene starts;</item>
/// <item>do game work on another thread or in a timer callback;</item>
/// <item>read input anywhere but through the engine's input (never the devices directly);</item>
/// <item>make fixed-step logic depend on the frame time.</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    private readonly EngineContext context;
    private bool warnedBehind;

    internal GameLoop(EngineContext context) { this.context = context; }

    /// <summary>The most fixed steps one frame runs; game time that owes more is dropped (and said so once).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 17;

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        context.MakeCurrent();
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        var clock = context.Clock;
        var objects = context.Objects;
        var systems = context.Systems;

        clock.frameCount++;
        clock.unscaledDeltaTime = unscaledDelta;
        clock.unscaledTime += unscaledDelta;
        clock.realtimeSinceStartup += unscaledDelta;
        clock.deltaTime = System.Math.Min(unscaledDelta, clock.maximumDeltaTime) * clock.timeScale;
        clock.time += clock.deltaTime;

        context.Input.BeginFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].ProcessUiInput();

        objects.RunPendingStarts();

        RunFixedSteps(clock, objects, systems);

        RunList(objects.UpdateList, Phase.Update);
        context.Scheduler.RunDue();
        context.Coroutines.RunFrame();
        RunList(objects.LateUpdateList, Phase.LateUpdate);

        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        for (int i = 0; i < systems.Count; i++) systems[i].DrawUi();
        for (int i = 0; i < systems.Count; i++) systems[i].BeginGui();
        RunList(objects.GuiList, Phase.Gui);
        for (int i = 0; i < systems.Count; i++) systems[i].EndGui();

        objects.ProcessDestroyQueue();
        context.Scenes.EndOfFrame();
        context.Prefs.EndOfFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
    }

    private void RunFixedSteps(Clock clock, ObjectRegistry objects, IReadOnlyList<IEngineSystem> systems)
    {
        float step = clock.fixedDeltaTime;
        clock.fixedAccumulator += clock.deltaTime;
        int steps = 0;
        // A tiny tolerance keeps float sums such as 3 × (1/60) from missing a step that is owed.
        while (clock.fixedAccumulator >= step * (1 - 1e-5))
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                if (!warnedBehind)
                {
                    warnedBehind = true;
                    context.Log.Warning("Physics fell behind: dropped " +
                        clock.fixedAccumulator.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) +
                        " s of fixed steps in one frame.");
                }
                clock.fixedAccumulator = 0;
                break;
            }
            clock.fixedAccumulator -= step;
            clock.fixedTime += step;
            clock.inFixedTimeStep = true;
            try
            {
                RunList(objects.FixedUpdateList, Phase.FixedUpdate);
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(step);
            }
            finally
            {
                clock.inFixedTimeStep = false;
            }
            steps++;
        }
        if (clock.fixedAccumulator < 0) clock.fixedAccumulator = 0;
    }

    private enum Phase { FixedUpdate, Update, LateUpdate, Gui }

    private void RunList(BehaviourList list, Phase phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.destroyed || !b.enabledState || !b.started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.FixedUpdate: b.FixedUpdate(); break;
                    case Phase.LateUpdate: b.LateUpdate(); break;
                    case Phase.Gui: b.OnGUI(); break;
                }
            }
            catch (Exception e)
            {
                context.Objects.ReportFault(b, phase == Phase.Gui ? "OnGUI" : phase.ToString(), e);
            }
        }
        list.Compact();
    }
}
