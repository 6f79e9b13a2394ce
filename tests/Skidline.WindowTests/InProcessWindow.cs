using Skidline.Engine;
using Skidline.Engine.Hosts;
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
