using System.Diagnostics;
using System.Globalization;
using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// The game as a player runs it, in one window opened with the game's own window options: every level driven
/// by the autopilot along its route, at the first-run quality level and at each other level, frame work time
/// with the frame cap off (median, p95, p99, draw calls, triangles), then the same frames with the shipped
/// 60 fps cap on, and beside each level the limit: plain raylib drawing the game's frame geometry merged into as
/// few calls as possible, captured at ten points along the drive and timed in turns with the game. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Skidline.Bench/bin/Release/net10.0/Skidline.Bench.dll --gameplay-window</c>
/// Options: <c>--frames N</c> timed frames per level at the first-run level (others get half), <c>--levels 1,3</c>,
/// <c>--qualities 0,5</c>, <c>--no-cap</c> (skip the capped pass), <c>--shots DIR</c> (a picture of each level and quality),
/// <c>--passes</c> (the limit's frame taken apart: each pass drawn and waited for alone).
/// </summary>
public static class ShippedFrameBench
{
    // Game seconds per frame: the shipped rate, so each frame runs the one physics step a 60 fps frame runs.
    internal const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(Skidline.Core.GameIdentity.Product.Name));
            return 1;
        }
        int frames = 600;
        var levels = Enumerable.Range(0, 10).ToList();
        var qualities = new List<int> { 0, 1, 2, 3, 4, 5 };
        bool capped = true, passTimes = false;
        string? shots = null;
        AllocationSampler? sampler = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels": levels = args[++i].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture) - 1).ToList(); break;
                case "--qualities": qualities = args[++i].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList(); break;
                case "--no-cap": capped = false; break;
                case "--shots": shots = args[++i]; break;
                case "--alloc": sampler = new AllocationSampler(); break;
                case "--passes": passTimes = true; break;
            }
        }

        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The shipped window: the options the game itself opens with (only audio stays out).
        using var w = new WindowHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false });
        GameScenes.Register(w.Context.Scenes);
        Console.WriteLine(Header(w));
        int firstRun = Prefs.GetInt(GameConstants.QualityLevel, 0);
        Console.WriteLine("Frame work time in ms, frame cap off; B/frame = bytes allocated per frame, allocating = frames that allocated any; limit = merged geometry, same passes, plain raylib");
        Console.WriteLine("level quality    median     p95     p99  draws   triangles B/frame allocating  limit: median   p95     p99  draws  game/limit");

        var capRows = new List<string>();
        foreach (int q in qualities)
        {
            foreach (int level in levels)
            {
                int n = q == firstRun || shots is not null ? frames : frames / 2;
                Drive(w, level, q);
                RL.Raylib.SetTargetFPS(0);
                lock (sampler?.Types ?? new()) sampler?.Types.Clear();
                // At the first-run level the limit is timed in turns with the game, at ten points along the route: both
                // then meet the same phases of a shared machine and the same stretches of the level.
                int turns = q == firstRun ? LimitTurns : 1;
                var gameTimes = new List<double>(n);
                var limitTimes = new List<double>(n / 2);
                int draws = 0, tris = 0, limitCalls = 0;
                double bytes = 0;
                int allocating = 0, forecast = 0;
                for (int turn = 0; turn < turns; turn++)
                {
                    var part = Time(w, n / turns, gameTimes);
                    draws = Math.Max(draws, part.Draws);
                    tris = Math.Max(tris, part.Triangles);
                    bytes += part.Bytes / turns;
                    allocating += part.AllocatingFrames;
                    forecast += part.Forecast;
                    if (sampler is not null) sampler.Paused = true;
                    if (q == firstRun) limitCalls = Math.Max(limitCalls, MergedLimit.Sample(w, n / 2 / turns, limitTimes, passTimes && turn == turns - 1, warmup: 5));
                    if (sampler is not null) sampler.Paused = false;
                }
                var stats = FrameStats.Of(gameTimes);
                if (sampler is not null)
                    lock (sampler.Types)
                        foreach (var (type, count) in sampler.Types.OrderByDescending(t => t.Value)) Console.WriteLine("  allocated while timed: " + type + " x" + count);
                string limit = "";
                if (q == firstRun)
                {
                    var l = FrameStats.Of(limitTimes);
                    limit = string.Format(CultureInfo.InvariantCulture, "  {0}{1,6}   {2,6:0.00}x", l.Row(), limitCalls, stats.Median / l.Median);
                }
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5} {1,7}  {2}{3,7}{4,12}{5,8:0}{6,11}", level + 1, q, stats.Row(), draws, tris, bytes, allocating + "/" + gameTimes.Count) + limit);
                Console.WriteLine("        shadow map drawn a frame ahead and kept: " + forecast + " of " + gameTimes.Count + " frames");
                if (passTimes && q == firstRun) Console.WriteLine("        limit's passes, each waited for (ms): " + MergedLimit.LastBreakdown);
                if (shots is not null)
                {
                    Directory.CreateDirectory(shots);
                    w.RequestScreenshot(Path.Combine(Path.GetFullPath(shots), "level" + (level + 1) + "-q" + q + ".png"));
                    w.Step(Step);
                }
                if (capped && q == firstRun) capRows.Add(Capped(w, level, frames / 2));
            }
        }
        if (capRows.Count > 0)
        {
            Console.WriteLine("With the shipped cap (60 fps), quality " + firstRun + ": frames per second over real time, frames later than 1/55 s");
            foreach (var row in capRows) Console.WriteLine(row);
        }
        if (sampler is not null)
            foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value)) Console.WriteLine("  allocated " + type + ": " + n + " samples");
        Console.WriteLine("Load at the end: " + LoadAverage());
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>A window with the game's scenes on a scratch data folder (the caller deletes <paramref name="dir"/>).</summary>
    internal static WindowHost OpenWindow(out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var w = new WindowHost(new EngineOptions { DataDir = dir, LogToConsole = false });
        GameScenes.Register(w.Context.Scenes);
        return w;
    }

    internal static string Header(WindowHost w)
    {
        string lp = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (llvmpipe uses one per core: " + Environment.ProcessorCount + ")";
        return "Renderer: " + GlInfo() + ", " + RL.Raylib.GetRenderWidth() + "x" + RL.Raylib.GetRenderHeight() +
               ", LP_NUM_THREADS " + lp + ", load average " + LoadAverage() + ", " + DateTime.Now.ToString("HH:mm", CultureInfo.InvariantCulture);
    }

    private static unsafe string GlInfo()
    {
        var r = Skidline.Engine.Rendering.Raylib.GlNative.RendererName();
        return string.IsNullOrEmpty(r) ? "unknown" : r;
    }

    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "n/a"; }
    }

    /// <summary>Opens the level at a quality level, dismisses the objective, hands the car to the autopilot and drives a second.</summary>
    internal static Autopilot Drive(WindowHost w, int level, int quality)
    {
        Prefs.SetInt(GameConstants.SelectedLevel, level);
        QualitySettings.SetQualityLevel(quality);
        w.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        for (int i = 0; i < 2; i++) w.Step(Step);
        var pilot = Autopilot.TakeOver();
        for (int i = 0; i < 60; i++) w.Step(Step);
        FrameStats.Readback();
        return pilot;
    }

    // Turns of game and limit per level at the first-run quality.
    private const int LimitTurns = 10;

    // Bytes are counted per frame as well: an average hides whether every frame allocates or a few events do.
    private static (int Draws, int Triangles, double Bytes, int AllocatingFrames, int Forecast) Time(WindowHost w, int n, List<double> times)
    {
        int draws = 0, tris = 0, allocating = 0, forecast = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            w.Step(Step);
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
            if (w.Renderer.ShadowMapForecast) forecast++;
            draws = Math.Max(draws, w.Renderer.DrawCalls);
            tris = Math.Max(tris, w.Renderer.Triangles);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        return (draws, tris, bytes, allocating, forecast);
    }

    private static string Capped(WindowHost w, int level, int n)
    {
        RL.Raylib.SetTargetFPS(60);
        for (int i = 0; i < 10; i++) w.Step(1f / 60f);
        var sw = Stopwatch.StartNew();
        double last = 0;
        int late = 0;
        for (int i = 0; i < n; i++)
        {
            w.Step(1f / 60f);
            double now = sw.Elapsed.TotalSeconds;
            if (now - last > 1.0 / 55.0) late++;
            last = now;
        }
        double fps = n / sw.Elapsed.TotalSeconds;
        RL.Raylib.SetTargetFPS(0);
        return string.Format(CultureInfo.InvariantCulture, "  level {0,2}: {1,5:0.0} fps, {2} of {3} frames late", level + 1, fps, late, n);
    }
}
