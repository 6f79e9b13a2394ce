namespace Skidline.Engine.App;

/// <summary>
/// Where the game's files live. Saves and the device id go in the data folder (progress is save data, not
/// configuration); the log, analytics and crash reports go in the state folder. <c>--data-dir</c> puts all of
/// them directly in one folder.
/// </summary>
public sealed class EnginePaths
{
    public EnginePaths(string dataDir, string stateDir)
    {
        DataDir = dataDir;
        StateDir = stateDir;
    }

    public string DataDir { get; }
    public string StateDir { get; }

    public string PrefsFile => Path.Combine(DataDir, "prefs.json");
    public string DeviceIdFile => Path.Combine(DataDir, "device-id");
    public string LogFile => Path.Combine(StateDir, "skidline.log");
    public string AnalyticsFile => Path.Combine(StateDir, "analytics.jsonl");

    /// <summary>The folders for these options: <see cref="EngineOptions.DataDir"/> when given, else the platform's.</summary>
    public static EnginePaths Resolve(EngineOptions options)
    {
        if (!string.IsNullOrEmpty(options.DataDir))
        {
            var dir = Path.GetFullPath(options.DataDir);
            return new EnginePaths(dir, dir);
        }
        return ForPlatform(Environment.GetEnvironmentVariable);
    }

    /// <summary>The platform's folders, reading the environment through <paramref name="env"/>.</summary>
    public static EnginePaths ForPlatform(Func<string, string?> env)
    {
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var appData = env("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var dir = Path.Combine(appData, "Skidline");
            return new EnginePaths(dir, dir);
        }
        if (OperatingSystem.IsMacOS())
        {
            var dir = Path.Combine(home, "Library", "Application Support", "Skidline");
            return new EnginePaths(dir, dir);
        }
        string dataHome = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        string stateHome = Absolute(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
        return new EnginePaths(Path.Combine(dataHome, "skidline"), Path.Combine(stateHome, "skidline"));
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    private static string? Absolute(string? path) =>
        string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;
}
