using BenchmarkDotNet.Running;

namespace Skidline.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--physics-report")
        {
            PhysicsStepReport.Run();
            return;
        }
        if (args.Length > 1 && args[0] == "--physics-drive-shots")
        {
            Environment.ExitCode = PhysicsDriveShots.Run(args[1]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
