using BenchmarkDotNet.Running;

namespace Skidline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Frame-time runs need the one window of the process, outside BenchmarkDotNet's child processes.
        if (args.Length > 0 && args[0] == "render-frames") return RenderingFrameBench.Run();
        if (args.Length > 0 && args[0] == "reflection-frames")
            return ReflectionFrameBench.Run(args.Length > 2 && args[1] == "--screenshot" ? args[2] : null);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
