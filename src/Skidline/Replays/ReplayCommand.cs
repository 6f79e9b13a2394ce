/*
 * Runs a recorded replay either without a window, through Verify, or in one, through Watch. Both
 * load the file first and turn a refusal into an error line and the Refused status. Watch then
 * opens a host on a scratch folder, starts the playback and hands both to Run, whose loop steps
 * the game by the recorded time steps. Run spends real time, scaled by the chosen speed, on those
 * steps, and redraws the current moment when none is due. Its viewer keys and PlaceFreeCamera
 * share the camera position and angles held in Run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using RL = Raylib_cs;

namespace Skidline.Replays;

/// <summary>The <c>--replay</c> option: check a recorded run headless, or watch it in the window.</summary>
public static class ReplayCommand
{
    /// <summary>Plays the file headless and says whether it verified; the exit status follows <see cref="ReplayPlayback.Verify"/>.</summary>
    public static int Verify(string path)
    {
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine("Skidline: " + e.Message);
            return ReplayPlayback.Refused;
        }
        int status = ReplayPlayback.Verify(replay, Path.GetFileName(path), out string message);
        if (status == ReplayPlayback.Verified) Console.Out.WriteLine(message);
        else Console.Error.WriteLine("Skidline: " + message);
        return status;
    }

    /// <summary>
    /// Run starts at index 2, which is 1x, and moves by one index per key press.
    /// </summary>
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>
    /// Shows the run in a window: Space pauses, - and + step the speed between 0.25x and 4x, C switches between the
    /// chase camera and a free camera (arrows or WASD move it, Q/E lower and raise it, the right mouse button turns it).
    /// The game runs on a scratch data folder, so watching never touches the player's saves.
    /// </summary>
    public static int Watch(string path)
    {
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine("Skidline: " + e.Message);
            return ReplayPlayback.Refused;
        }
        string name = Path.GetFileName(path);
        // The GUID gives each viewing its own folder, so two viewers open at once do not share
        // data.
        string dir = Path.Combine(Path.GetTempPath(), "skidline-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        WindowHost host;
        try
        {
            // The recorded seed and screen size go into the host before playback starts. VSync and
            // the frame cap are off because Run paces playback by its own clock and may step
            // several frames in one pass.
            host = new WindowHost(new EngineOptions { DataDir = dir, Seed = replay.Header.Seed },
                new WindowHostOptions
                {
                    Title = "Skidline replay",
                    Width = replay.Header.ScreenWidth,
                    Height = replay.Header.ScreenHeight,
                    VSync = false,
                    FrameCap = 0,
                    WindowOpened = h => AudioSystem.For(h.Context).UseRaylibDevice(),
                });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        int status = ReplayPlayback.Verified;
        try
        {
            // The using sits inside the outer try, so the host is disposed before the finally
            // block deletes the folder it works in. The early return for a refused start takes the
            // same path.
            using (host)
            {
                ReplayPlayback playback;
                try { playback = ReplayPlayback.Start(host.Context, replay, name); }
                catch (ReplayRefusedException e)
                {
                    Console.Error.WriteLine("Skidline: " + e.Message);
                    return ReplayPlayback.Refused;
                }
                status = Run(host, playback);
            }
        }
        finally
        {
            // A folder that cannot be deleted for these two reasons is left behind, so cleanup
            // does not replace the status of the run.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return status;
    }

    /// <summary>
    /// Returns Diverged if a check failed during the viewing and Verified otherwise, also when the
    /// window is closed before the end.
    /// </summary>
    private static int Run(WindowHost host, ReplayPlayback playback)
    {
        var ctx = host.Context;
        int speed = 2;
        bool paused = false, free = false, reported = false;
        int status = ReplayPlayback.Verified;
        // Seconds of recorded time earned but not yet played. A frame is played only once the
        // budget covers its whole time step.
        double budget = 0;
        // The next frame's time step, fetched ahead so the loop can tell whether it is due; null
        // means the recording has ended.
        float? pending = playback.NextFrame();
        var watch = Stopwatch.StartNew();
        double last = 0;
        Vector3 camPos = Vector3.Zero;
        float yaw = 0f, pitch = 0f;
        // Read after every presented frame: each one polls the window, and a tap lasts one poll.
        void ViewerKeys()
        {
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Space)) paused = !paused;
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Minus) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpSubtract)) speed = Math.Max(0, speed - 1);
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Equal) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpAdd)) speed = Math.Min(Speeds.Length - 1, speed + 1);
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.C))
            {
                // Entering the free camera starts it from the current view, so the picture does
                // not jump. Atan2 and Asin undo the forward formula in PlaceFreeCamera: a view
                // along +X gives yaw π/2 and pitch 0. The clamp guards Asin against a component
                // rounded slightly past 1, which would give NaN.
                free = !free;
                ctx.MakeCurrent();
                if (Camera.main is { } cam)
                {
                    camPos = cam.transform.position;
                    var fwd = cam.transform.forward;
                    yaw = MathF.Atan2(fwd.X, fwd.Z);
                    pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
                    // While the free camera is on, the camera object's other behaviours are off,
                    // so they do not compete with PlaceFreeCamera for its pose. Switching back
                    // turns them on.
                    foreach (var b in cam.GetComponents<Behaviour>())
                        if (b is not Camera) b.enabled = !free;
                }
            }
        }

        while (!RL.Raylib.WindowShouldClose())
        {
            double now = watch.Elapsed.TotalSeconds;
            // A stall, such as a dragged window, counts as at most a quarter second, so even at 4x
            // one pass earns no more than one second of replay.
            double real = Math.Min(now - last, 0.25);
            last = now;
            // At 0.25x a 16 ms pass earns 4 ms, so a recorded 16 ms frame plays on every fourth
            // pass.
            if (!paused && pending is not null) budget += real * Speeds[speed];
            bool stepped = false;
            // At most eight frames run per pass, and what is left of the budget carries over. The
            // pause flag is tested each time because ViewerKeys can set it inside this loop.
            for (int n = 0; n < 8 && !paused && pending is { } dt && budget >= dt; n++)
            {
                budget -= dt;
                if (free) PlaceFreeCamera(ctx, ref camPos, ref yaw, ref pitch, (float)real);
                host.Step(dt);
                ViewerKeys();
                stepped = true;
                // Only the first divergence is printed and sets the status. After it Check is no
                // longer called, but playback goes on.
                if (!reported && playback.Check() is { } diverged)
                {
                    reported = true;
                    status = ReplayPlayback.Diverged;
                    Console.Error.WriteLine("Skidline: " + diverged);
                }
                pending = playback.NextFrame();
            }
            if (pending is null) budget = 0;
            // Drawing here also keeps the window alive: EndDrawing polls input, without which a
            // paused viewer could not be resumed or closed.
            if (!stepped)
            {
                // Paused or between frames: the same moment drawn again (the free camera can still move).
                if (free) PlaceFreeCamera(ctx, ref camPos, ref yaw, ref pitch, (float)real);
                ctx.MakeCurrent();
                RL.Raylib.BeginDrawing();
                foreach (var s in ctx.Systems) s.Render();
                foreach (var s in ctx.Systems) s.DrawUi();
                RL.Raylib.EndDrawing();
                ViewerKeys();
            }
            RL.Raylib.SetWindowTitle("Skidline replay - " + playback.Name + " - " + Speeds[speed].ToString("0.##", CultureInfo.InvariantCulture) + "x - frame " +
                playback.FramesPlayed.ToString(CultureInfo.InvariantCulture) + "/" + playback.Replay.FrameCount.ToString(CultureInfo.InvariantCulture) +
                (paused ? " - paused" : "") + (pending is null ? " - ended" : "") + (free ? " - free camera" : " - chase camera"));
        }
        return status;
    }

    /// <summary>
    /// Moves the stored pose by mouse and keys, then writes it to the main camera. Without a main
    /// camera it returns before reading any input, so the stored pose stays as it was.
    /// </summary>
    private static void PlaceFreeCamera(EngineContext ctx, ref Vector3 pos, ref float yaw, ref float pitch, float dt)
    {
        ctx.MakeCurrent();
        if (Camera.main is not { } cam) return;
        if (RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right))
        {
            var d = RL.Raylib.GetMouseDelta();
            yaw += d.X * 0.004f;
            // The limit of 1.5 radians stops just short of straight up or down (about 1.571).
            // There forward would be parallel to the Y axis and the cross product below would have
            // no direction to normalise.
            pitch = Math.Clamp(pitch - d.Y * 0.004f, -1.5f, 1.5f);
        }
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Twenty units per second, or eighty with the left Shift key: a 0.016 s pass moves 0.32 or
        // 1.28 units.
        float v = 20f * dt * (RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftShift) ? 4f : 1f);
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.W) || RL.Raylib.IsKeyDown(RL.KeyboardKey.Up)) pos += forward * v;
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.S) || RL.Raylib.IsKeyDown(RL.KeyboardKey.Down)) pos -= forward * v;
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.D) || RL.Raylib.IsKeyDown(RL.KeyboardKey.Right)) pos += right * v;
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.A) || RL.Raylib.IsKeyDown(RL.KeyboardKey.Left)) pos -= right * v;
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.E)) pos.Y += v;
        if (RL.Raylib.IsKeyDown(RL.KeyboardKey.Q)) pos.Y -= v;
        cam.transform.position = pos;
        // A positive pitch in CreateFromYawPitchRoll tips +Z downwards, so the sign is flipped to
        // agree with forward, whose Y rises with pitch.
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw, -pitch, 0f);
    }
}
