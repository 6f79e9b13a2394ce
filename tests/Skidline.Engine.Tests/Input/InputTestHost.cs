using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Input;

/// <summary>A headless engine in a temporary data folder, with a probe object and its scripted input.</summary>
internal sealed class InputTestHost : IDisposable
{
    private readonly string dir;

    public InputTestHost()
    {
        dir = Path.Combine(Path.GetTempPath(), "skidline-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
        Probe = new GameObject("Probe").AddComponent<InputProbe>();
    }

    public HeadlessHost Host { get; }
    public InputProbe Probe { get; }
    public ScriptedInput Script => Host.ScriptedInput;
    public InputState State => Host.Context.Input;

    /// <summary>Runs <paramref name="frames"/> frames and returns what <paramref name="read"/> gave in each frame's Update.</summary>
    public List<T> Trace<T>(int frames, Func<T> read)
    {
        var seen = new List<T>();
        Probe.OnUpdate = () => seen.Add(read());
        Host.Step(frames);
        Probe.OnUpdate = null;
        return seen;
    }

    /// <summary>"D" went down, "H" held, "U" went up, "-" nothing, for one key in one frame.</summary>
    public static string Edges(bool down, bool held, bool up) =>
        down && held ? "DH" : held ? "H" : up ? "U" : down ? "D?" : "-";

    public static string KeyEdges(KeyCode key) =>
        Edges(Skidline.Engine.Input.Input.GetKeyDown(key), Skidline.Engine.Input.Input.GetKey(key), Skidline.Engine.Input.Input.GetKeyUp(key));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
