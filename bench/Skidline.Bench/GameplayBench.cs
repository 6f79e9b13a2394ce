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
/// goal under 0.5 s; and one headless frame while the car drives round in circles — goal 0 bytes allocated.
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

    /// <summary>A level already driving: the objective dismissed and the car circling on the grass.</summary>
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
        var frames = new List<double>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            var sw = Stopwatch.StartNew();
            d.Step();
            frames.Add(sw.Elapsed.TotalMilliseconds);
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
        loads.Sort();
        frames.Sort();
        Console.WriteLine("Gameplay load (build ten levels, keep one), 6 runs in one process: median " +
            loads[loads.Count / 2].ToString("0.0") + " ms, slowest (the first, cold) " + loads[^1].ToString("0.0") + " ms");
        Console.WriteLine("Headless driving frame: median " + frames[frames.Count / 2].ToString("0.000") + " ms, p95 " +
            frames[(int)(frames.Count * 0.95)].ToString("0.000") + " ms, p99 " + frames[(int)(frames.Count * 0.99)].ToString("0.000") + " ms");
        Console.WriteLine("Allocated while driving: " + (bytes / 600.0).ToString("0") + " bytes per frame; with the interface hidden " +
            (bytesNoUi / 600.0).ToString("0") + " (the timed frames, stopwatch included: " + (timedBytes / 600.0).ToString("0") + ")");
        return 0;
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
