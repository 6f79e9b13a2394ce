using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;

namespace Skidline.Tests;

/// <summary>
/// A headless engine on a temporary data folder, removed afterwards. Each test makes its own, so the
/// singletons of the one before read as dead.
/// </summary>
public sealed class GameTestEngine : IDisposable
{
    /// <param name="seed">The run's seed.</param>
    /// <param name="dataDir">A data folder of the caller's, kept afterwards (two runs on one folder); a fresh one when null.</param>
    public GameTestEngine(int seed = 1, string? dataDir = null)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "skidline-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDir = DataDir,
            LogToConsole = false,
            RecordPlatformCalls = true,
            Identity = Skidline.Core.GameIdentity.Product,
            Seed = seed,
        });
    }

    private readonly bool ownsDataDir;

    public HeadlessHost Host { get; }
    public EngineContext Context => Host.Context;
    public string DataDir { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until this many real seconds have passed.</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds);

    public int LogCount => Context.Log.Lines.Count;

    /// <summary>Messages logged since <paramref name="from"/> (a <see cref="LogCount"/> taken earlier).</summary>
    public List<string> LogSince(int from) => Context.Log.Lines.Skip(from).Select(l => l.Message).ToList();

    public List<(LogLevel Level, string Message)> LinesSince(int from) => Context.Log.Lines.Skip(from).ToList();

    public int Count(string message) => Context.Log.Lines.Count(l => l.Message == message);

    /// <summary>A new object in the active scene holding one component of the type (its Awake has run).</summary>
    public T Spawn<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
