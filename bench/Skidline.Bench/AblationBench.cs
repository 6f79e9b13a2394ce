using System.Diagnostics;
using System.Globalization;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// What each part of the first-run look costs: one level driven by the autopilot, frames timed in interleaved
/// rounds with one feature taken away at a time (smoothing, shadows, the mirror's picture), and each other quality level. The machine's load
/// moves every variant alike, so the differences hold better than single figures.
/// <c>--ablate [LEVEL]</c> under a display.
/// </summary>
public static class AblationBench
{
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
        var quality = RenderingState.Of(w.Context).Quality;
        var b = QualityState.Levels[0];
        var variants = new (string Name, QualityLevel Q, bool Mirror)[]
        {
            ("level 0 as shipped", b, true),
            ("no smoothing", b with { AntiAliasing = 0 }, true),
            ("no shadows", b with { Shadows = LightShadows.None }, true),
            ("no mirror picture", b, false),
            ("4 shadow lookups", b with { Shadows = LightShadows.Soft }, true),
            ("2048 shadow map", b with { ShadowResolution = 2048 }, true),
            ("bare: none of them", b with { AntiAliasing = 0, Shadows = LightShadows.None }, false),
            ("quality 1", QualityState.Levels[1], true),
            ("quality 2", QualityState.Levels[2], true),
            ("quality 3", QualityState.Levels[3], true),
            ("quality 4", QualityState.Levels[4], true),
            ("quality 5", QualityState.Levels[5], true),
        };
        var times = variants.Select(_ => new List<double>()).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < 6; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                quality.Trial = variants[v].Q;
                foreach (var m in Skidline.Engine.Objects.Object.FindObjectsOfType<MirrorReflection>()) m.enableMirrorReflection = variants[v].Mirror;
                for (int i = 0; i < 5; i++) w.Step(1f / 30f);
                for (int i = 0; i < 40; i++)
                {
                    sw.Restart();
                    w.Step(1f / 30f);
                    times[v].Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        quality.Trial = null;
        Console.WriteLine("level " + (level + 1) + "                median     p95     p99  (ms)");
        for (int v = 0; v < variants.Length; v++) Console.WriteLine(variants[v].Name.PadRight(22) + FrameStats.Of(times[v]).Row());
        Console.WriteLine("Load at the end: " + ShippedFrameBench.LoadAverage());
        return 0;
    }
}
