using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Scenes;

namespace Skidline.WindowTests;

/// <summary>
/// One game window opened in this test process and shared by the tests that drive the engine directly: raylib opens
/// one window a process, and a second one after the first has closed can bring the process down.
/// </summary>
public sealed class InProcessWindow : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-inprocess-" + Guid.NewGuid().ToString("N"));
    private WindowHost? host;

    /// <summary>The window, opened on first use with the game's scenes registered.</summary>
    public WindowHost Host
    {
        get
        {
            if (host is null)
            {
                Directory.CreateDirectory(dir);
                host = new WindowHost(new EngineOptions { Identity = Core.GameIdentity.Product, DataDir = dir, LogToConsole = false });
                GameScenes.Register(host.Context.Scenes);
            }
            return host;
        }
    }

    /// <summary>Opens a level (0-based) at the first-run quality from the given clock, past its objective, the autopilot at the wheel.</summary>
    public WindowHost OpenLevel(Engine.Loop.ClockState clock, int level, float step)
    {
        var w = Host;
        w.Context.Clock.Restore(clock);
        Prefs.SetInt(GameConstants.SelectedLevel, level);
        QualitySettings.SetQualityLevel(0);
        w.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        for (int i = 0; i < 2; i++) w.Step(step);
        Autopilot.TakeOver();
        return w;
    }

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection : ICollectionFixture<InProcessWindow>
{
    public const string Name = "in-process window";
}
