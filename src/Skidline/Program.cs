using System.Globalization;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Hosts;
using Skidline.Scenes;

namespace Skidline;

public static class Program
{
    /// <summary>The scene the game opens on.</summary>
    public const string FirstScene = GameScenes.Testbed;

    public static int Main(string[] args)
    {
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
        if (a.ScriptFile is not null)
        {
            // The script runner comes with the interface layer; until then say so rather than ignore the file.
            Console.Error.WriteLine("Skidline: --script is not available in this build yet (the script runner is missing).");
            return 2;
        }
        string scene = a.Scene ?? FirstScene;
        if (!GameScenes.Names.Contains(scene))
        {
            Console.Error.WriteLine("Skidline: unknown scene '" + scene + "'; known scenes: " + string.Join(", ", GameScenes.Names) + ".");
            return 2;
        }
        var engine = new EngineOptions { DataDir = a.DataDir, Seed = a.Seed };
        return a.Headless ? RunHeadless(a, engine, scene) : RunWindow(a, engine, scene);
    }

    private static int RunHeadless(HostArguments a, EngineOptions engine, string scene)
    {
        using var host = new HeadlessHost(engine, a.FixedDelta ?? 1f / 60f);
        var control = host.Context.AddSystem(new HeadlessHostControl());
        host.Context.App.QuitRequested += control.Quit;
        if (a.Autopilot) host.Context.AddSystem(new Automation.AutopilotSystem());
        GameScenes.Register(host.Context.Scenes);
        host.Context.Scenes.LoadSceneImmediately(scene);
        int frames = 0;
        while (!control.QuitRequested && !Done(a, frames, host.Context.Clock.unscaledTime))
        {
            host.Step();
            frames++;
        }
        return 0;
    }

    private static int RunWindow(HostArguments a, EngineOptions engine, string scene)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(engine, new WindowHostOptions
            {
                FixedDelta = a.FixedDelta,
                WindowOpened = h => AudioSystem.For(h.Context).UseRaylibDevice(),
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            if (a.Autopilot) host.Context.AddSystem(new Automation.AutopilotSystem());
            GameScenes.Register(host.Context.Scenes);
            host.Context.Scenes.LoadSceneImmediately(scene);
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
        }
        return 0;
    }

    private static bool Done(HostArguments a, int frames, double seconds) =>
        (a.Frames is { } n && frames >= n) || (a.Seconds is { } s && seconds >= s - 1e-9);
}
