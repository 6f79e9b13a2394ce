using Skidline.Engine.Hosts;

namespace Skidline.Engine.Tests.Storage;

internal static class TestHosts
{
    /// <summary>A quiet headless engine whose files live in <paramref name="dataDir"/>, recording platform calls.</summary>
    public static HeadlessHost In(string dataDir) =>
        new(new EngineOptions { DataDir = dataDir, LogToConsole = false, RecordPlatformCalls = true, Identity = Product });

    /// <summary>The product the engine's tests run it for: the engine itself names none.</summary>
    public static readonly ProductIdentity Product = new() { Name = "Racer", Identifier = "org.example.racer", FileStem = "racer" };
}
