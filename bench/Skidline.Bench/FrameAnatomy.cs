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
/// with the interface painted and not. <c>--anatomy [LEVEL]</c> under a display.
/// </summary>
public static class FrameAnatomy
{
    // Marks the end of the cameras and of the interface: added last, its phases run after the engine's own.
    private sealed class Marks : IEngineSystem
    {
        public long Rendered, Drawn;
        public void Render() => Rendered = Stopwatch.GetTimestamp();
        public void DrawUi() => Drawn = Stopwatch.GetTimestamp();
    }

    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0;
        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var w = new WindowHost(new EngineOptions { DataDir = dir, LogToConsole = false });
        GameScenes.Register(w.Context.Scenes);
        Console.WriteLine(ShippedFrameBench.Header(w));
        ShippedFrameBench.Drive(w, level, 0);
        RL.Raylib.SetTargetFPS(0);
        var marks = w.Context.AddSystem(new Marks());
        var uiDraw = w.Context.GetSystem<Skidline.Engine.UI.UiDrawSystem>()!;
        var firstRender = new FirstRender();
        var owner = new Skidline.Engine.Objects.GameObject("Frame Anatomy").AddComponent<Mark>();
        Skidline.Engine.Rendering.RenderingState.Of(w.Context).AddBeforeCameras(owner, () => firstRender.At = Stopwatch.GetTimestamp());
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
                    long t0 = Stopwatch.GetTimestamp();
                    RL.Raylib.BeginDrawing();
                    w.Context.Loop.RunFrame(ShippedFrameBench.Step);
                    long t3 = Stopwatch.GetTimestamp();
                    RL.Raylib.EndDrawing();
                    long t4 = Stopwatch.GetTimestamp();
                    double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
                    var t = times[v];
                    t[0].Add(Ms(t0, firstRender.At));
                    t[1].Add(Ms(firstRender.At, marks.Rendered));
                    t[2].Add(Ms(marks.Rendered, marks.Drawn));
                    t[3].Add(Ms(marks.Drawn, t3));
                    t[4].Add(Ms(t3, t4));
                    t[5].Add(Ms(t0, t4));
                }
            }
        Console.WriteLine("level " + (level + 1) + ", medians in ms: " + string.Join("  ", names));
        for (int v = 0; v < rows.Length; v++)
            Console.WriteLine(rows[v].Name.PadRight(12) + string.Join("", times[v].Select(t => FrameStats.Of(t).Median.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(10))));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private sealed class FirstRender { public long At; }

    private sealed class Mark : Skidline.Engine.Objects.Behaviour { }
}
