using BenchmarkDotNet.Running;

namespace Skidline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Frame-time runs need the one window of the process, outside BenchmarkDotNet's child processes.
        if (args.Length > 0 && args[0] == "render-frames") return RenderingFrameBench.Run();
        // Start-up times of the game: process to first splash frame, splash end to interactive menu.
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run();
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
