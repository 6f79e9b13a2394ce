using BenchmarkDotNet.Running;

namespace Skidline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Frame-time runs need the one window of the process, outside BenchmarkDotNet's child processes.
        if (args.Length > 0 && args[0] == "render-frames") return RenderingFrameBench.Run();
        // Gameplay scene load and driving-frame figures, without BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "--gameplay-report") return GameplayBench.Report();
        // Bytes per headless frame while the autopilot drives each level, and where they come from.
        if (args.Length > 0 && args[0] == "--alloc-report") return GameplayBench.AllocationReport(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200);
        if (args.Length > 0 && args[0] == "--gameplay-window") return ShippedFrameBench.Run(args);
        // What each part of the first-run look costs, in interleaved rounds.
        if (args.Length > 0 && args[0] == "--ablate") return AblationBench.Run(args);
        if (args.Length > 0 && args[0] == "--draw-list") return DrawListReport.Run(args);
        if (args.Length > 0 && args[0] == "--anatomy") return FrameAnatomy.Run(args);
        // Every shipped level's author and bronze times from the two autopilots (--write FOLDER puts them in the files).
        if (args.Length > 0 && args[0] == "medal-times") return MedalTimesReport.Run(args);
        // The restart key's restart-to-driving time beside the pause screen's reload.
        if (args.Length > 0 && args[0] == "restart-report") return RestartBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
        // What recording a run costs per frame, and replay sizes (a corpus folder adds its files' sizes).
        if (args.Length > 0 && args[0] == "replay-report") return ReplayBench.Run(args.Length > 1 ? args[1] : null);
        if (args.Length > 1 && args[0] == "replay-info") return ReplayBench.Info(args[1]);
        // Process start to the first splash frame, and splash end to an interactive menu.
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run();
        // A lake frame with the reflection on and off, interleaved in one window run.
        if (args.Length > 0 && args[0] == "reflection-frames")
            return ReflectionFrameBench.Run(args.Length > 2 && args[1] == "--screenshot" ? args[2] : null);
        // Per-step physics timings, interleaved with plain Jitter2 in one process.
        if (args.Length > 0 && args[0] == "--physics-report")
        {
            PhysicsStepReport.Run();
            return 0;
        }
        // A scripted drive round the kit's test track with pictures (needs a display, e.g. Xvfb).
        if (args.Length > 1 && args[0] == "--physics-drive-shots") return PhysicsDriveShots.Run(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
