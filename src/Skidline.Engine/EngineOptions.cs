namespace Skidline.Engine;

/// <summary>How a host sets up an engine: where its files live, the seed, the screen, and test recording.</summary>
public sealed class EngineOptions
{
    /// <summary>Puts saves, log, analytics and device id directly in this folder (the host's <c>--data-dir</c>).</summary>
    public string? DataDir { get; set; }

    /// <summary>Seed of the engine's random numbers, so scripted runs replay exactly.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Screen size in pixels for hosts without a window.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>When true, addresses opened and quit requests are recorded instead of reaching the desktop.</summary>
    public bool RecordPlatformCalls { get; set; }

    /// <summary>The product the engine runs: its name, identifier and the names of its folders and files.</summary>
    public ProductIdentity Identity { get; set; } = new();

    /// <summary>When false, log lines go only to the log file (tests keep their output quiet).</summary>
    public bool LogToConsole { get; set; } = true;
}
