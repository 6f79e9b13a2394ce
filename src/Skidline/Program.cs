using System.Globalization;
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Audio;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Rendering;
using Skidline.Scenes;

namespace Skidline;

public static class Program
{
    /// <summary>The scene the game opens on.</summary>
    public const string FirstScene = GameScenes.Splash;

    public static int Main(string[] args)
    {
        // A Windows window program has no console of its own: --help, --version and errors go to the one it was started from.
        if (OperatingSystem.IsWindows()) Platform.WindowsConsole.AttachToParent();
        // Numbers as text look the same on every machine ("2.5", never "2,5").
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var a = HostArguments.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine("Skidline: " + error + " (see --help).");
            return 2;
        }
        if (a.Help)
        {
            Console.Out.Write(HostArguments.Usage);
            return 0;
        }
        if (a.ShowVersion)
        {
            Console.Out.WriteLine("Skidline " + Core.GameVersion.Text);
            return 0;
        }
        if (a.WriteIconsDir is not null) return WriteIcons(a.WriteIconsDir);
        if (a.ValidateLevelFile is not null) return Automation.LevelValidation.Run(a.ValidateLevelFile, Console.Out);
        // A replay plays on a scratch data folder of its own, so it needs no lock on the player's.
        if (a.ReplayFile is not null) return a.Headless ? Replays.ReplayCommand.Verify(a.ReplayFile) : Replays.ReplayCommand.Watch(a.ReplayFile);
        if (a.LevelFile is not null)
        {
            // A file that cannot be played stops the start with its problems, before any window opens.
            var read = Content.LevelFileReader.ReadFile(a.LevelFile);
            if (!read.Ok)
            {
                foreach (var p in read.Problems) Console.Error.WriteLine(Path.GetFileName(a.LevelFile) + ": " + p);
                return 2;
            }
        }
        List<ScriptAction>? script = null;
        if (a.ScriptFile is not null)
        {
            // A malformed script stops the start, before any window opens.
            try { script = ScriptParser.ParseFile(a.ScriptFile, ScriptRunner.IsKeyName); }
            catch (ScriptParseException e)
            {
                Console.Error.WriteLine("Skidline: " + e.Message);
                return 2;
            }
        }
        string scene = a.Scene ?? (a.LevelFile is not null ? Core.GameConstants.Gameplay : FirstScene);
        if (!GameScenes.Names.Contains(scene))
        {
            Console.Error.WriteLine("Skidline: unknown scene '" + scene + "'; known scenes: " + string.Join(", ", GameScenes.Names) + ".");
            return 2;
        }
        var engine = Core.GameIdentity.Options(a.DataDir, a.Seed);
        EnginePaths paths;
        try { paths = EnginePaths.Resolve(engine); }
        catch (NoHomeException e)
        {
            Console.Error.WriteLine(e.Message);
            return NoHome;
        }
        // Held for the whole run; two copies on one folder would each save over the other's progress.
        using var folderLock = DataFolderLock.TryAcquire(paths.DataDir, engine.Identity, out bool held);
        if (held)
        {
            Console.Error.WriteLine(DataFolderLock.HeldMessage(paths.DataDir, engine.Identity));
            return AlreadyRunning;
        }
        return a.Headless ? RunHeadless(a, engine, scene, script) : RunWindow(a, engine, scene, script);
    }

    private static int WriteIcons(string dir)
    {
        try
        {
            var files = Assets.IconFiles.WriteAll(dir);
            Console.Out.WriteLine("Skidline: wrote " + files.Count + " icon files to " + Path.GetFullPath(dir) + ".");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Skidline: could not write the icons to " + dir + ": " + e.Message);
            return IconsUnwritten;
        }
    }

    /// <summary>Exit status when the --screenshot file could not be written.</summary>
    public const int ScreenshotUnwritten = 7;

    /// <summary>Exit status when another copy of the game already uses the data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>Exit status when --write-icons could not write its files.</summary>
    public const int IconsUnwritten = 9;

    /// <summary>Exit status when there is no absolute home folder to keep the saves in.</summary>
    public const int NoHome = 8;

    /// <summary>Exit status of a run a script stopped because a click could not land.</summary>
    public const int ScriptStopped = 3;

    private static ScriptRunner StartScript(EngineContext context, ScriptedInput input, List<ScriptAction> actions, Action<string> failed)
    {
        var runner = new ScriptRunner(context, input, actions)
        {
            // A click on an object that is not a widget lands where the main camera sees it.
            WorldPointOf = go =>
            {
                var cam = Camera.main;
                if (cam is null) return null;
                var at = go.GetComponent<Renderer>() is { } r ? r.bounds.center : go.transform.position;
                var p = cam.WorldToScreenPoint(at);
                if (p.Z <= 0) return null;
                return new Vector2(p.X, context.Screen.Height - p.Y);
            },
        };
        runner.StopRequested += message => { if (message is not null) failed(message); };
        return runner.Start();
    }

    private static int RunHeadless(HostArguments a, EngineOptions engine, string scene, List<ScriptAction>? script)
    {
        using var host = new HeadlessHost(engine, a.FixedDelta ?? 1f / 60f);
        var control = host.Context.AddSystem(new HeadlessHostControl());
        host.Context.App.QuitRequested += control.Quit;
        if (a.Autopilot) host.Context.AddSystem(new Automation.AutopilotSystem { Driver = a.AutopilotDriver, Seed = a.Seed });
        var recorder = host.Context.AddSystem(new Replays.ReplayRecorder(host.Context) { Driver = Replays.ReplayRecorder.DriverOf(a.Autopilot, a.AutopilotDriver) });
        if (a.LevelFile is not null) host.Context.AddSystem(new Content.LevelFileOverride(a.LevelFile, watch: false));
        GameScenes.Register(host.Context.Scenes);
        if (a.Quality is { } quality) RenderingState.Of(host.Context).Quality.Set(quality);
        RunServices.StartFirst(host.Context.Scenes, scene, a.Quality);
        string? failure = null;
        if (script is not null) StartScript(host.Context, host.ScriptedInput, script, m => failure = m);
        int frames = 0;
        while (!control.QuitRequested && !Done(a, frames, host.Context.Clock.unscaledTime))
        {
            host.Step();
            frames++;
        }
        recorder.Flush();
        return failure is null ? 0 : ScriptStopped;
    }

    private static int RunWindow(HostArguments a, EngineOptions engine, string scene, List<ScriptAction>? script)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(engine, new WindowHostOptions
            {
                FixedDelta = a.FixedDelta,
                WindowOpened = h =>
                {
                    AudioSystem.For(h.Context).UseRaylibDevice();
                    h.SetIcons(Assets.AppIcon.ForWindow());
                },
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            if (a.Autopilot) host.Context.AddSystem(new Automation.AutopilotSystem { Driver = a.AutopilotDriver, Seed = a.Seed });
            var recorder = host.Context.AddSystem(new Replays.ReplayRecorder(host.Context) { Driver = Replays.ReplayRecorder.DriverOf(a.Autopilot, a.AutopilotDriver) });
            if (a.LevelFile is not null) host.Context.AddSystem(new Content.LevelFileOverride(a.LevelFile, watch: true));
            GameScenes.Register(host.Context.Scenes);
            if (a.Quality is { } quality) RenderingState.Of(host.Context).Quality.Set(quality);
            RunServices.StartFirst(host.Context.Scenes, scene, a.Quality);
            string? failure = null;
            if (script is not null)
            {
                // A scripted run plays only the script, so it replays the same whatever the desk's mouse does.
                var input = new ScriptedInput(new Vector2(host.Context.Screen.Width / 2f, host.Context.Screen.Height / 2f));
                host.Context.Input.Source = input;
                StartScript(host.Context, input, script, m => failure = m);
            }
            bool shotTaken = false;
            host.Run(h =>
            {
                if (!Done(a, h.Frames, h.Context.Clock.unscaledTime)) return false;
                // One more frame carries the screenshot of the last presented picture.
                if (a.ScreenshotPath is null || shotTaken) return true;
                shotTaken = true;
                h.RequestScreenshot(a.ScreenshotPath);
                return false;
            });
            recorder.Flush();
            if (failure is not null) return ScriptStopped;
            if (a.ScreenshotPath is not null && host.ScreenshotFailure is { } why)
            {
                Console.Error.WriteLine("Skidline: " + why + ".");
                return ScreenshotUnwritten;
            }
        }
        return 0;
    }

    private static bool Done(HostArguments a, int frames, double seconds) =>
        (a.Frames is { } n && frames >= n) || (a.Seconds is { } s && seconds >= s - 1e-9);
}
