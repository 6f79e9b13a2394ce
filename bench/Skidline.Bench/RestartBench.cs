using System.Diagnostics;
using System.Globalization;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;

namespace Skidline.Bench;

/// <summary>
/// Restart to driving, in the window as a player sees it: the restart key's time from the press to the first
/// physics step in which the new run's car may move (goal 100 ms) and to the end of the first frame that shows
/// it, beside the pause screen's RESTART, from its press to the objective screen of the reloaded level (the
/// loading screen and its delays included), in the same run.
/// </summary>
internal static class RestartBench
{
    /// <summary>Notes the moment of the first physics step in which the run clock runs.</summary>
    private sealed class DrivingProbe : Skidline.Engine.Objects.Behaviour
    {
        public static Stopwatch? Since;
        public static GameplayController? Before;
        public static double DrivingAt = -1;

        public override void FixedUpdate()
        {
            if (DrivingAt >= 0 || Since is null || ReferenceEquals(GameplayController.Instance, Before)) return;
            if (RunClock.Instance?.IsRunning ?? false) DrivingAt = Since.Elapsed.TotalMilliseconds;
        }
    }

    public static int Run(int rounds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var w = new WindowHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true },
            new WindowHostOptions { VSync = false, FrameCap = 0 });
        GameScenes.Register(w.Context.Scenes);
        // The run-long services a level started from the splash would have (the loading screen among them).
        w.Context.Scenes.LoadSceneImmediately(GameConstants.Splash);
        Prefs.SetInt(GameConstants.SelectedLevel, 0);
        w.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        void Frame()
        {
            double now = clock.Elapsed.TotalSeconds;
            w.Step((float)Math.Clamp(now - last, 1e-4, 1.0 / 3.0));
            last = now;
        }
        for (int i = 0; i < 5; i++) Frame();
        GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
        for (int i = 0; i < 30; i++) Frame();

        w.Context.Scenes.SceneActivated += _ => new Skidline.Engine.Objects.GameObject("Driving Probe").AddComponent<DrivingProbe>();
        var driving = new List<double>();
        var instant = new List<double>();
        // The restart's frames: the one that builds and swaps in the level, the one that starts it.
        var buildFrames = new List<double>();
        var startFrames = new List<double>();
        var full = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var before = GameplayController.Instance;
            var sw = Stopwatch.StartNew();
            DrivingProbe.Since = sw;
            DrivingProbe.Before = before;
            DrivingProbe.DrivingAt = -1;
            InstantRestart.Instance!.Restart();
            int frame = 0;
            while (ReferenceEquals(GameplayController.Instance, before) || !(RunClock.Instance?.IsRunning ?? false))
            {
                var f = Stopwatch.StartNew();
                Frame();
                (frame++ == 0 ? buildFrames : startFrames).Add(f.Elapsed.TotalMilliseconds);
            }
            instant.Add(sw.Elapsed.TotalMilliseconds);
            while (DrivingProbe.DrivingAt < 0) Frame();
            driving.Add(DrivingProbe.DrivingAt);
            for (int i = 0; i < 10; i++) Frame();

            if (round % 4 != 0) continue;
            before = GameplayController.Instance;
            sw.Restart();
            GameplayButtonsHandler.Instance!.RestartButtonPressed();
            while (ReferenceEquals(GameplayController.Instance, before) || !(GameplayController.Instance?.objectiveScreen?.activeInHierarchy ?? false)) Frame();
            full.Add(sw.Elapsed.TotalMilliseconds);
            GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
            for (int i = 0; i < 10; i++) Frame();
        }
        var d = FrameStats.Of(driving);
        var a = FrameStats.Of(instant);
        var b = FrameStats.Of(full);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Restart (window 1280x720, load {0}, {1} restarts): key to driving median {2:0.0} ms, p99 {3:0.0} ms; key to the first frame drawn median {4:0.0} ms, p99 {5:0.0} ms",
            File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?", instant.Count, d.Median, d.P99, a.Median, a.P99));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  pause screen's RESTART to the objective of the reloaded level: median {0:0.0} ms, p99 {1:0.0} ms over {2}", b.Median, b.P99, full.Count));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  of which the building frame median {0:0.0} ms, the starting frame median {1:0.0} ms",
            FrameStats.Of(buildFrames).Median, startFrames.Count > 0 ? FrameStats.Of(startFrames).Median : 0.0));
        w.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
