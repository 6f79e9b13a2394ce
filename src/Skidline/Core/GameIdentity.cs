using Skidline.Engine;

namespace Skidline.Core;

/// <summary>Skidline as the engine knows it: its name, store identifier and the stem of its folders and files.</summary>
public static class GameIdentity
{
    public static readonly ProductIdentity Product = new()
    {
        Name = "Skidline",
        Identifier = "com.skidline.game",
        FileStem = "skidline",
    };

    /// <summary>Engine options for the game, with its identity filled in.</summary>
    public static EngineOptions Options(string? dataDir = null, int seed = 1) => new() { DataDir = dataDir, Seed = seed, Identity = Product };
}
