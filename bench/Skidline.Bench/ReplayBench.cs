/*
 * Measures recording by difference and then piece by piece, and prints what a single replay holds.
 * Run gets two driving hosts from Drive, one carrying a ReplayRecorder, and steps them in turns
 * through Time. The recorded host and its recorder then serve the size figure and the isolated
 * timings, so the order of the steps matters: the run is saved before the level is loaded again,
 * and the plain median is the base for the later percentage. Info is independent of that: it reads
 * one replay's data directly, then plays the same replay in a new host.
 */
using System.Diagnostics;
using System.Globalization;
using Skidline.Core;
using Skidline.Engine.Hosts;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Replays;
using Skidline.VehicleKit;

namespace Skidline.Bench;

/// <summary>
/// What recording a run costs: headless driving frames with and without the recorder, interleaved in rounds in one
/// process (goal: at most 2 % of a frame), and the size of a replay per minute of driving.
/// </summary>
public static class ReplayBench
{
    /// <summary>
    /// Prints its figures beside the goals without enforcing them: the result is 0 whether or not a
    /// goal is met. The corpus folder is optional, and a null or missing one only skips the listing
    /// at the end.
    /// </summary>
    public static int Run(string? corpus)
    {
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine("Load average: " + (File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "n/a") +
            " (a shared machine: figures are noisy)");
        using var plain = Drive(recording: false, out _);
        using var recorded = Drive(recording: true, out var recorder);
        var without = new List<double>();
        var with = new List<double>();
        const int Rounds = 120, Frames = 100;
        for (int r = 0; r < Rounds; r++)
        {
            // Alternate which goes first, so a warm cache or a busy neighbour does not favour one side.
            var (first, second, firstList, secondList) = r % 2 == 0 ? (plain, recorded, without, with) : (recorded, plain, with, without);
            // Host and list were swapped together in the tuple above, so each time lands in the
            // list of the host that produced it in even and odd rounds alike.
            firstList.Add(Time(first, Frames));
            secondList.Add(Time(second, Frames));
        }
        without.Sort();
        with.Sort();
        // The lists must be sorted by now. With 120 rounds this takes index 60, the upper of the
        // two middle values. A plain median of 0.50 ms and a recorded one of 0.51 ms would print
        // as 2.00 %.
        double a = without[Rounds / 2], b = with[Rounds / 2];
        Console.WriteLine("Headless driving frame, median of " + Rounds + " rounds of " + Frames + " frames: " + a.ToString("0.0000", ci) +
            " ms without recording, " + b.ToString("0.0000", ci) + " ms recording: " + ((b - a) / a * 100).ToString("0.00", ci) + " % (goal at most 2 %)");

        // One minute more of driving round the grass, then the run written as the game writes it.
        recorded.Step(3600);
        // Flush comes before LastSaved is read, since the size and the frame count below both come
        // from the saved file.
        recorder!.Flush();
        var size = new FileInfo(recorder.LastSaved!).Length;
        var replay = Replay.Load(recorder.LastSaved!);
        // Minutes are derived from the frame count at 60 fps, not from recorded frame times: 7200
        // frames count as 2 minutes, so a 200 KiB file gives 100 KiB per minute.
        Console.WriteLine("A recorded run of " + replay.FrameCount + " frames (" + (replay.FrameCount / 60.0).ToString("0.0", ci) + " s at 60 fps): " +
            (size / 1024.0).ToString("0.0", ci) + " KiB, " + (size / 1024.0 / (replay.FrameCount / 3600.0)).ToString("0.0", ci) + " KiB per minute (goal: a 60 s run well under 128 KiB)");

        // The recorder's own work, timed alone: a frame's end (frame, outcome check, a checksum every 20th) and the
        // 0.83 fixed steps of a 60 fps frame, called on the driving scene as the loop calls them.
        // A fresh run to time: the level loaded again, driving.
        recorded.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        recorded.Step(2);
        GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
        GameplayController.Instance!.selectedCar!.GetComponent<CarController>()!.SetInputs(0.5f, 0f, 0.6f);
        recorded.Step(120);
        // Two hosts are alive in this process, and OutcomeNow and StateChecksum.Take below are
        // handed no context, so the recorded host is made current first.
        recorded.Context.MakeCurrent();
        const int Calls = 20_000;
        var sw = Stopwatch.StartNew();
        double own = 0;
        // Twice: the first pass also pays for compiling the recorder's code, which a long run pays once.
        for (int pass = 0; pass < 2; pass++)
        {
            sw.Restart();
            for (int i = 0; i < Calls; i++)
            {
                // Skips one call in six: 5/6 is the 0.83 steps per frame, as 50 steps of 0.02 s
                // fall in 60 frames.
                if (i % 6 != 5) recorder!.FixedStep(0.02f);
                recorder!.EndFrame();
            }
            // Overwritten by each pass, so only the second one's milliseconds per simulated frame
            // are reported.
            own = sw.Elapsed.TotalMilliseconds / Calls;
        }
        Console.WriteLine("The recorder's own work per frame, timed alone: " + (own * 1000).ToString("0.000", ci) + " µs = " +
            (own / a * 100).ToString("0.00", ci) + " % of the median frame without recording");
        sw.Restart();
        for (int i = 0; i < Calls; i++) ReplayStart.OutcomeNow();
        Console.WriteLine("  of which the outcome check: " + (sw.Elapsed.TotalMilliseconds / Calls * 1000).ToString("0.000", ci) + " µs");
        var w = new ReplayFrames.Writer();
        sw.Restart();
        for (int i = 0; i < Calls; i++) w.Add(1f / 60f, recorded.Context.Input.Current, 1280, 720);
        Console.WriteLine("  of which a frame's input: " + (sw.Elapsed.TotalMilliseconds / Calls * 1000).ToString("0.000", ci) + " µs");
        sw.Restart();
        // One step per iteration, unlike the mixed loop above, so the figure is the cost of a
        // step; a frame's share is 5/6 of it.
        for (int i = 0; i < Calls; i++) recorder!.FixedStep(0.02f);
        Console.WriteLine("  of which a fixed step: " + (sw.Elapsed.TotalMilliseconds / Calls * 1000).ToString("0.000", ci) + " µs");
        sw.Restart();
        // Also a cost per call: divide by ChecksumEvery to get the share of one frame.
        for (int i = 0; i < 2000; i++) StateChecksum.Take(i);
        Console.WriteLine("  of which a state checksum (one every " + ReplayRecorder.ChecksumEvery + " frames): " + (sw.Elapsed.TotalMilliseconds / 2000 * 1000).ToString("0.00", ci) + " µs");

        if (corpus is not null && Directory.Exists(corpus))
        {
            foreach (var f in Directory.EnumerateFiles(corpus, "*" + Replay.Extension).OrderBy(f => f, StringComparer.Ordinal))
            {
                var r = Replay.Load(f);
                double seconds = 0;
                // Sums the recorded frame times, so the length holds for replays not made at 60
                // fps.
                var reader = new ReplayFrames.Reader(r.FrameData);
                while (reader.Next()) seconds += reader.Current.Dt;
                long bytes = new FileInfo(f).Length;
                Console.WriteLine("  " + Path.GetFileName(f) + ": " + seconds.ToString("0.0", ci) + " s, " + (bytes / 1024.0).ToString("0.0", ci) + " KiB, " +
                    (bytes / 1024.0 / (seconds / 60.0)).ToString("0.0", ci) + " KiB per minute");
            }
        }
        return 0;
    }

    /// <summary>
    /// Returns the mean milliseconds per frame over the block; the medians in Run are therefore
    /// medians of block means, which evens out single slow frames.
    /// </summary>
    private static double Time(HeadlessHost h, int frames)
    {
        var sw = Stopwatch.StartNew();
        h.Step(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The recorder is null when recording
    /// is false.
    /// </summary>
    private static HeadlessHost Drive(bool recording, out ReplayRecorder? recorder)
    {
        ReplayRecorder? made = null;
        // The callback stores into a local because a lambda cannot capture an out parameter.
        var h = GameplayBench.Driving(out _, recording ? host => made = host.Context.AddSystem(new ReplayRecorder(host.Context)) : null);
        recorder = made;
        return h;
    }

    /// <summary>What a replay holds: its header, time, key presses and where the car went.</summary>
    public static int Info(string path)
    {
        var ci = CultureInfo.InvariantCulture;
        var r = Replay.Load(path);
        var h = r.Header;
        double seconds = 0, minDt = double.MaxValue, maxDt = 0;
        int presses = 0;
        var reader = new ReplayFrames.Reader(r.FrameData);
        // Keeps each key's state from the previous frame, so a key held over frames 10 to 14
        // counts as one press. All start as up, so a key already down in the first frame counts
        // too.
        var held = new bool[Skidline.Engine.Input.KeyCodes.Count];
        while (reader.Next())
        {
            var f = reader.Current;
            seconds += f.Dt;
            minDt = Math.Min(minDt, f.Dt);
            maxDt = Math.Max(maxDt, f.Dt);
            for (int k = 0; k < held.Length; k++)
            {
                bool down = f.Input.IsKeyDown((Skidline.Engine.Input.KeyCode)k);
                if (down && !held[k]) { presses++; Console.WriteLine("  frame " + reader.Index + ": " + (Skidline.Engine.Input.KeyCode)k + " down"); }
                held[k] = down;
            }
        }
        var poses = PoseTrack.Read(r.PoseData);
        using (var host = GameplayBench.NewHost(out _))
        {
            var playback = ReplayPlayback.Start(host.Context, r, Path.GetFileName(path));
            // Each frame runs with the time step the playback hands out, and a null ends the loop.
            // The car's position is printed every 60 frames played, and skipped while no car is
            // selected.
            while (playback.NextFrame() is { } dt)
            {
                host.Context.Loop.RunFrame(dt);
                if (playback.FramesPlayed % 60 == 0 && GameplayController.Instance?.selectedCar is { } car)
                    Console.WriteLine("  frame " + playback.FramesPlayed + ": car at " + car.transform.position + ", time scale " + host.Context.Clock.timeScale.ToString(ci) +
                        ", fixed time " + host.Context.Clock.fixedTime.ToString("0.00", ci));
            }
        }
        // LevelNo counts from zero, so 0 prints as level 1. The time is left out unless FinishMs
        // is above zero.
        Console.WriteLine(Path.GetFileName(path) + ": level " + (h.LevelNo + 1) + " (" + h.LevelHash + "), game " + h.GameVersion + ", driver " + h.Driver +
            ", " + h.Outcome + (h.FinishMs > 0 ? " in " + h.FinishMs + " ms" : "") + ", screen " + h.ScreenWidth + "x" + h.ScreenHeight);
        Console.WriteLine("  " + r.FrameCount + " frames, " + seconds.ToString("0.00", ci) + " s, frame time " + (minDt * 1000).ToString("0.0", ci) + "-" +
            (maxDt * 1000).ToString("0.0", ci) + " ms, " + presses + " key presses, " + r.StepCount + " poses, " + r.Checksums.Count + " checksums");
        // Guards the first and last pose against an empty track. The distance is the straight line
        // between them, not the length driven: a lap ending where it began gives 0.0 m.
        if (poses.Count > 0)
            Console.WriteLine("  car from " + poses[0].Position + " to " + poses[^1].Position + " (" +
                System.Numerics.Vector3.Distance(poses[0].Position, poses[^1].Position).ToString("0.0", ci) + " m)");
        return 0;
    }
}
