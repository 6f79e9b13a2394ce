using Skidline.Engine.Hosts;

namespace Skidline.Engine.Tests.Storage;

internal static class TestHosts
{
    /// <summary>A quiet headless engine whose files live in <paramref name="dataDir"/>, recording platform calls.</summary>
    public static HeadlessHost In(string dataDir) =>
        new(new EngineOptions { DataDir = dataDir, LogToConsole = false, RecordPlatformCalls = true });
}
