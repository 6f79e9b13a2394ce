using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.VehicleKit;

namespace Skidline.Bench;

/// <summary>
/// The gameplay scene: building it (ten levels, the car, the HUD) and its first frame, which keeps one level —
/// goal under 0.5 s; and a headless frame of a level under way — goal 0 bytes allocated (the report also times the autopilot driving level 1).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameplayBench
{
    private HeadlessHost host = null!;
    private string dataDir = "";

    internal static HeadlessHost NewHost(out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var h = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
        GameScenes.Register(h.Context.Scenes);
        return h;
    }

    /// <summary>A level under way: the objective dismissed and the car given one frame of throttle and steering; with no one at the controls after that, it rolls to a stop near the start.</summary>
    /// <param name="beforeLoad">What to add to the host before the level loads (the replay bench's recorder).</param>
    internal static HeadlessHost Driving(out string dir, Action<HeadlessHost>? beforeLoad = null)
    {
        var h = NewHost(out dir);
        beforeLoad?.Invoke(h);
        Prefs.SetInt(GameConstants.SelectedLevel, 0);
        h.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        h.Step(2);
        GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
        GameplayController.Instance!.selectedCar!.GetComponent<CarController>()!.SetInputs(0.5f, 0f, 0.6f);
        h.Step(120);
        return h;
    }

    [GlobalSetup(Target = nameof(DrivingFrame))]
    public void SetUpDriving() => host = Driving(out dataDir);

    [GlobalCleanup(Target = nameof(DrivingFrame))]
    public void CleanUpDriving()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void DrivingFrame() => host.Step();

    [Benchmark]
    public void LoadGameplay()
    {
        using var h = NewHost(out var dir);
        h.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        h.Step();
        h.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A quick report without BenchmarkDotNet: load times, headless frame times and bytes per frame.</summary>
    public static int Report()
    {
        var loads = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            using var h = NewHost(out _);
            var sw = Stopwatch.StartNew();
            h.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
            h.Step();
            loads.Add(sw.Elapsed.TotalMilliseconds);
        }
        using var d = Driving(out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cold = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            var sw = Stopwatch.StartNew();
            d.Step();
            cold.Add(sw.Elapsed.TotalMilliseconds);
        }
        long timedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Bytes are counted over frames of their own: the timing loop allocates a stopwatch a frame and grows its list.
        long beforeSteady = GC.GetAllocatedBytesForCurrentThread();
        d.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - beforeSteady;
        // The same frames with the interface hidden, to tell the interface's share from the rest.
        Skidline.Engine.Objects.GameObject.Find("Canvas")?.SetActive(false);
        d.Step(10);
        long beforeNoUi = GC.GetAllocatedBytesForCurrentThread();
        d.Step(600);
        long bytesNoUi = GC.GetAllocatedBytesForCurrentThread() - beforeNoUi;
        var route = RouteFrames();
        loads.Sort();
        Console.WriteLine("Gameplay load (build ten levels, keep one), 6 runs in one process: median " +
            loads[loads.Count / 2].ToString("0.0") + " ms, slowest (the first, cold) " + loads[^1].ToString("0.0") + " ms");
        Console.WriteLine("Headless driving frame, level 1 along its route, three runs after 8 s of them: " + Spread(route));
        Console.WriteLine("  the first 600 frames after a level opens, the car standing: " + Spread(cold) +
            " (headless frames run far faster than real time, so these come before the runtime has optimised the frame's code)");
        Console.WriteLine("Allocated while driving: " + (bytes / 600.0).ToString("0") + " bytes per frame; with the interface hidden " +
            (bytesNoUi / 600.0).ToString("0") + " (the timed frames, stopwatch included: " + (timedBytes / 600.0).ToString("0") + ")");
        return 0;
    }

    /// <summary>
    /// Every frame of three drives of the autopilot along level 1's route, after eight seconds of the same drive in the
    /// same process. Headless frames run hundreds of times faster than real time, and the runtime optimises a method
    /// after it has been called for a while in real time: the warm-up gives the frame's code what a few seconds of
    /// play give it in the game.
    /// </summary>
    private static List<double> RouteFrames()
    {
        using var h = NewHost(out _);
        var frames = new List<double>();
        var warm = Stopwatch.StartNew();
        for (int timed = 0; timed < 3;)
        {
            bool timing = warm.Elapsed.TotalSeconds >= 8;
            Prefs.SetInt(GameConstants.SelectedLevel, 0);
            h.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
            h.Step(2);
            var pilot = Skidline.Automation.Autopilot.TakeOver();
            for (int i = 0; i < 3600 && pilot.FinishTime < 0f; i++)
            {
                var sw = Stopwatch.StartNew();
                h.Step();
                if (timing) frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (pilot.FinishTime < 0f) throw new InvalidOperationException("the autopilot did not finish level 1 in a minute");
            if (timing) timed++;
        }
        return frames;
    }

    private static string Spread(List<double> frames)
    {
        var f = FrameStats.Of(frames);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "median {0:0.000} ms, p95 {1:0.000} ms, p99 {2:0.000} ms over {3} frames",
            f.Median, f.P95, f.P99, frames.Count);
    }

    /// <summary>
    /// Bytes allocated per headless frame while the autopilot drives each level along its route, and the types the
    /// runtime's allocation samples name (one about every 100 KB): <c>--alloc-report [FRAMES]</c>.
    /// </summary>
    public static int AllocationReport(int frames)
    {
        using var sampler = new AllocationSampler();
        for (int level = 0; level < Content.LevelCatalogue.Count; level++)
        {
            using var h = NewHost(out var dir);
            Prefs.SetInt(GameConstants.SelectedLevel, level);
            h.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
            h.Step(2);
            Skidline.Automation.Autopilot.TakeOver();
            h.Step(60);
            lock (sampler.Types) sampler.Types.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step(frames);
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            string types;
            lock (sampler.Types) types = string.Join(", ", sampler.Types.OrderByDescending(t => t.Value).Take(6).Select(t => t.Key + " x" + t.Value));
            Console.WriteLine("level " + (level + 1) + ": " + perFrame.ToString("0") + " B/frame over " + frames + " frames; sampled: " + types);
            h.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }
}
