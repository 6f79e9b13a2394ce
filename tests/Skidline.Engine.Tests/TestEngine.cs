/*
 * Gives a test its own engine: the constructor makes a uniquely named data folder, then a headless
 * host on it. The test drives frames through Step and reads state from Context, with logged errors
 * in Errors. Dispose ends both.
 */
using Skidline.Engine.Hosts;

namespace Skidline.Engine.Tests;

/// <summary>A headless engine on a temporary data folder that is removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(float frameDelta = 1f / 60f)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "skidline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDir = DataDir,
            LogToConsole = false,
            RecordPlatformCalls = true,
            Identity = Storage.TestHosts.Product,
        }, frameDelta);
    }

    public HeadlessHost Host { get; }
    public EngineContext Context => Host.Context;
    public string DataDir { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Errors => Context.Log.Lines.Where(l => l.Level == global::Skidline.Engine.App.LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        // The host goes before its folder, so the engine is shut down by the time its files are
        // deleted.
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
