using System.Diagnostics;
using System.Globalization;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Loop;
using Skidline.Scenes;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// Where one level's frame goes on this thread: game logic and physics, the cameras' passes (handed to the
/// renderer), the interface, the rest of the frame, and the buffer swap (which waits for the renderer),
/// with the interface painted and not. <c>--anatomy [LEVEL] [--starts N]</c> under a display.
/// </summary>
public static class FrameAnatomy
{
    // Marks the end of the cameras and of the interface: added last, its phases run after the engine's own.
    private sealed class Marks : IEngineSystem
    {
        public long Rendered, Drawn, RenderedBytes, DrawnBytes;
        public void Render() { Rendered = Stopwatch.GetTimestamp(); RenderedBytes = GC.GetAllocatedBytesForCurrentThread(); }
        public void DrawUi() { Drawn = Stopwatch.GetTimestamp(); DrawnBytes = GC.GetAllocatedBytesForCurrentThread(); }
    }

    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0;
        using var w = ShippedFrameBench.OpenWindow(out var dir);
        Console.WriteLine(ShippedFrameBench.Header(w));
        // --starts N: the level opened N times, each start's first ten seconds broken down (what a later start costs).
        int at = Array.IndexOf(args, "--starts");
        int starts = at > 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1;
        Marks? marks = null;
        var firstRender = new FirstRender();
        for (int i = 0; i < starts; i++)
        {
            ShippedFrameBench.Drive(w, level, 0);
            // After the interface's system, which the first scene brings: the marks' phases then run after the engine's.
            marks ??= w.Context.AddSystem(new Marks());
            // The mark goes with each scene.
            var owner = new Skidline.Engine.Objects.GameObject("Frame Anatomy").AddComponent<Mark>();
            Skidline.Engine.Rendering.RenderingState.Of(w.Context).AddBeforeCameras(owner, () => { firstRender.At = Stopwatch.GetTimestamp(); firstRender.Bytes = GC.GetAllocatedBytesForCurrentThread(); });
            if (args.Contains("--alloc")) Allocations(w, marks, firstRender);
            if (starts > 1) Start(w, i + 1, marks, firstRender);
        }
        RL.Raylib.SetTargetFPS(0);
        marks ??= w.Context.AddSystem(new Marks());
        var uiDraw = w.Context.GetSystem<Skidline.Engine.UI.UiDrawSystem>()!;
        string[] names = { "logic+physics", "cameras", "interface", "rest", "swap", "frame" };
        var shipped = (Skidline.Engine.UI.IUiPainter)Skidline.Engine.UI.RaylibUiPainter.Shared;
        var rows = new (string Name, Skidline.Engine.UI.IUiPainter Painter)[]
        {
            ("as shipped", shipped), ("not painted", new AblationBench.PartPainter(AblationBench.Paint.None)),
        };
        var times = rows.Select(_ => names.Select(_ => new List<double>()).ToArray()).ToArray();
        for (int round = 0; round < 8; round++)
            for (int v = 0; v < rows.Length; v++)
            {
                uiDraw.painter = rows[v].Painter;
                for (int i = 0; i < 5; i++) w.Step(ShippedFrameBench.Step);
                for (int i = 0; i < 40; i++)
                {
                    var phases = Frame(w, marks, firstRender);
                    for (int k = 0; k < phases.Length; k++) times[v][k].Add(phases[k]);
                }
            }
        Console.WriteLine("level " + (level + 1) + ", medians in ms: " + string.Join("  ", names));
        for (int v = 0; v < rows.Length; v++)
            Console.WriteLine(rows[v].Name.PadRight(12) + string.Join("", times[v].Select(t => FrameStats.Of(t).Median.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(10))));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    // Bytes a window frame allocates on this thread, with the interface painted and not, and the types sampled.
    private static void Allocations(WindowHost w, Marks marks, FirstRender firstRender)
    {
        var uiDraw = w.Context.GetSystem<Skidline.Engine.UI.UiDrawSystem>()!;
        using var sampler = new AllocationSampler();
        foreach (var (name, painter) in new (string, Skidline.Engine.UI.IUiPainter)[] { ("painted", Skidline.Engine.UI.RaylibUiPainter.Shared), ("not painted", new AblationBench.PartPainter(AblationBench.Paint.None)) })
        {
            uiDraw.painter = painter;
            for (int f = 0; f < 10; f++) w.Step(ShippedFrameBench.Step);
            lock (sampler.Types) sampler.Types.Clear();
            // By phase: logic and physics (to the first camera), the cameras, the interface, the rest and the swap.
            var phase = new long[4];
            var allocating = new List<string>();
            int allocatingFrames = 0;
            const int frames = 600;
            for (int f = 0; f < frames; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                w.Step(ShippedFrameBench.Step);
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                phase[0] += firstRender.Bytes - b0;
                phase[1] += marks.RenderedBytes - firstRender.Bytes;
                phase[2] += marks.DrawnBytes - marks.RenderedBytes;
                phase[3] += b1 - marks.DrawnBytes;
                if (b1 != b0 && allocating.Count < 24)
                    allocating.Add(f + ": " + (firstRender.Bytes - b0) + "/" + (marks.RenderedBytes - firstRender.Bytes) + "/" + (marks.DrawnBytes - marks.RenderedBytes) + "/" + (b1 - marks.DrawnBytes));
                if (b1 != b0) allocatingFrames++;
            }
            string Per(long b) => (b / (double)frames).ToString("0", CultureInfo.InvariantCulture);
            Console.WriteLine("interface " + name + ": " + Per(phase.Sum()) + " B/frame (logic+physics " + Per(phase[0]) + ", cameras " + Per(phase[1]) + ", interface " + Per(phase[2]) + ", rest " + Per(phase[3]) + "); sampled: "
                + string.Join(", ", sampler.Types.OrderByDescending(t => t.Value).Select(t => t.Key + " x" + t.Value)));
            Console.WriteLine("  frames that allocated: " + allocatingFrames + " of " + frames + "; the first (frame: logic+physics/cameras/interface/rest bytes): " + string.Join("  ", allocating));
        }
        uiDraw.painter = Skidline.Engine.UI.RaylibUiPainter.Shared;
        var p = Skidline.Engine.UI.RaylibUiPainter.Shared;
        RL.Raylib.BeginDrawing();
        foreach (var (what, call) in new (string, Action)[]
        {
            ("text", () => p.DrawText("0:02", new System.Numerics.Vector2(10, 10), 40f, true, Skidline.Engine.Rendering.Color.white)),
            ("rounded", () => p.FillRoundedRect(new Skidline.Engine.UI.Rect(10, 10, 100, 50), 12f, Skidline.Engine.Rendering.Color.white)),
            ("stroke", () => p.StrokeRoundedRect(new Skidline.Engine.UI.Rect(10, 10, 100, 50), 12f, 3f, Skidline.Engine.Rendering.Color.white)),
            ("line", () => p.Line(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One * 50, 4f, Skidline.Engine.Rendering.Color.white)),
            ("ring", () => p.FillRing(System.Numerics.Vector2.One * 50, 10f, 20f, 0f, 270f, Skidline.Engine.Rendering.Color.white)),
            ("clip", () => { p.PushClip(new Skidline.Engine.UI.Rect(0, 0, 50, 50)); p.PopClip(); }),
        })
        {
            call();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) call();
            Console.WriteLine("painter " + what + ": " + (GC.GetAllocatedBytesForCurrentThread() - b0) / 100 + " B a call");
        }
        RL.Raylib.EndDrawing();
    }

    // One frame as the window host runs it, timed in phases: logic and physics, cameras, interface, the rest,
    // the swap, and the whole frame.
    private static double[] Frame(WindowHost w, Marks marks, FirstRender firstRender)
    {
        long t0 = Stopwatch.GetTimestamp();
        w.Renderer.PassClock = t0;
        RL.Raylib.BeginDrawing();
        w.Context.Loop.RunFrame(ShippedFrameBench.Step);
        long t3 = Stopwatch.GetTimestamp();
        RL.Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
        return new[] { Ms(t0, firstRender.At), Ms(firstRender.At, marks.Rendered), Ms(marks.Rendered, marks.Drawn), Ms(marks.Drawn, t3), Ms(t3, t4), Ms(t0, t4) };
    }

    // Ten seconds of one start: the phases by 100 frames, and each pass waited for on its own.
    private static void Start(WindowHost w, int start, Marks marks, FirstRender firstRender)
    {
        RL.Raylib.SetTargetFPS(0);
        var frames = new List<double[]>();
        var passes = new List<double[]>();
        w.Renderer.PassTimes = new List<double>();
        for (int f = 0; f < 600; f++)
        {
            w.Renderer.PassTimes.Clear();
            var phases = Frame(w, marks, firstRender);
            passes.Add(w.Renderer.PassTimes.ToArray());
            // Logic and physics, the cameras, the interface and the rest together, the swap.
            frames.Add(new[] { phases[0], phases[1], phases[2] + phases[3], phases[4] });
        }
        w.Renderer.PassTimes = null;
        string Row(int k) => string.Join(" ", frames.Chunk(100).Select(c => FrameStats.Of(c.Select(x => x[k]).ToList()).Median.ToString("0.0", CultureInfo.InvariantCulture)));
        Console.WriteLine("start " + start + ", medians by 100 frames (ms): logic+physics " + Row(0) + " | cameras (each pass waited for) " + Row(1) + " | interface and rest " + Row(2) + " | swap " + Row(3));
        // The slowest frames, as p99 sees them: which phase made each slow.
        var worst = frames.Select((f, i) => (i, f)).OrderByDescending(x => x.f.Sum()).Take(6)
            .Select(x => x.i + ": " + string.Join("/", x.f.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))));
        Console.WriteLine("start " + start + ", slowest frames (frame: logic+physics/cameras/interface and rest/swap ms): " + string.Join("  ", worst));
        int n = passes.Min(p => p.Length);
        Console.WriteLine("start " + start + ", each pass handed over (ms): " + string.Join(" | ", Enumerable.Range(0, n).Select(k => FrameStats.Of(passes.Select(p => p[k]).ToList()).Median.ToString("0.00", CultureInfo.InvariantCulture))));
    }

    private sealed class FirstRender { public long At, Bytes; }

    private sealed class Mark : Skidline.Engine.Objects.Behaviour { }
}
