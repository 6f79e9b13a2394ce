using System.Diagnostics;
using System.Globalization;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Scenes;

namespace Skidline.Bench;

/// <summary>
/// Start-up times, median of several runs: from process start to the first splash frame (the executable run
/// headless for one frame, a new process each time), and from the splash's end to an interactive main menu
/// (in process: the menu's load asked for, until the frame in which the overlay has come down).
/// </summary>
public static class StartupBench
{
    public static int Run(int runs = 7)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Skidline.dll");
        var toSplash = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("skidline-bench-").FullName;
            var clock = Stopwatch.StartNew();
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--data-dir", dir, "--frames", "1" }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            toSplash.Add(clock.Elapsed.TotalSeconds);
            Directory.Delete(dir, true);
        }

        var toMenu = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("skidline-bench-").FullName;
            using (var host = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false, RecordPlatformCalls = true }))
            {
                GameScenes.Register(host.Context.Scenes);
                host.Context.Scenes.LoadSceneImmediately(GameScenes.Splash);
                host.Step(5);
                var clock = Stopwatch.StartNew();
                LoadingManager.Instance!.LoadScene(GameConstants.MainMenu);
                while (host.Context.Scenes.Active.name != GameConstants.MainMenu || LoadingManager.Instance.loadingScreen!.activeSelf)
                    host.Step();
                toMenu.Add(clock.Elapsed.TotalSeconds);
            }
            Directory.Delete(dir, true);
        }

        Console.WriteLine("process start to first splash frame (headless, one frame, whole process): median " + Ms(Median(toSplash)) +
                          "  runs " + string.Join(" ", toSplash.Select(Ms)));
        Console.WriteLine("splash end to interactive main menu (in process): median " + Ms(Median(toMenu)) +
                          "  runs " + string.Join(" ", toMenu.Select(Ms)));
        return 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms";
}
