using System.Runtime.InteropServices;

namespace Skidline.Engine.App;

/// <summary>
/// Where the game's files live. Saves and the device id go in the data folder (progress is save data, not
/// configuration); the log, analytics and crash reports go in the state folder. <c>--data-dir</c> puts all of
/// them directly in one folder.
/// </summary>
public sealed partial class EnginePaths
{
    public EnginePaths(string dataDir, string stateDir, ProductIdentity? identity = null)
    {
        DataDir = dataDir;
        StateDir = stateDir;
        Identity = identity ?? new ProductIdentity();
    }

    public ProductIdentity Identity { get; }

    public string DataDir { get; }
    public string StateDir { get; }

    public string PrefsFile => Path.Combine(DataDir, "prefs.json");
    public string DeviceIdFile => Path.Combine(DataDir, "device-id");
    public string LogFile => Path.Combine(StateDir, Identity.LogFileName);
    public string AnalyticsFile => Path.Combine(StateDir, "analytics.jsonl");

    /// <summary>The folders for these options: <see cref="EngineOptions.DataDir"/> when given, else the platform's.</summary>
    public static EnginePaths Resolve(EngineOptions options)
    {
        if (!string.IsNullOrEmpty(options.DataDir))
        {
            var dir = Path.GetFullPath(options.DataDir);
            return new EnginePaths(dir, dir, options.Identity);
        }
        return ForPlatform(Environment.GetEnvironmentVariable, identity: options.Identity);
    }

    /// <summary>
    /// The platform's folders, reading the environment through <paramref name="env"/>. A home that is empty or
    /// relative would put saves wherever the game happens to start, so it is ignored like a relative XDG path and
    /// the account's home from the system's user database (<paramref name="accountHome"/>) is used instead; with
    /// neither, <see cref="NoHomeException"/> says so.
    /// </summary>
    public static EnginePaths ForPlatform(Func<string, string?> env, Func<string?>? accountHome = null, ProductIdentity? identity = null)
    {
        var id = identity ?? new ProductIdentity();
        if (OperatingSystem.IsWindows())
        {
            var appData = Absolute(env("APPDATA")) ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData))
                          ?? throw new NoHomeException("APPDATA", id.Name);
            var dir = Path.Combine(appData, id.Name);
            return new EnginePaths(dir, dir, id);
        }
        string home = Absolute(env("HOME")) ?? Absolute((accountHome ?? AccountHome)()) ?? throw new NoHomeException("HOME", id.Name);
        if (OperatingSystem.IsMacOS())
        {
            var dir = Path.Combine(home, "Library", "Application Support", id.Name);
            return new EnginePaths(dir, dir, id);
        }
        string dataHome = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        string stateHome = Absolute(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
        return new EnginePaths(Path.Combine(dataHome, id.FileStem), Path.Combine(stateHome, id.FileStem), id);
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    private static string? Absolute(string? path) =>
        string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;

    /// <summary>The home folder the user database gives this account (getpwuid), or null.</summary>
    public static string? AccountHome()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            nint entry = GetPasswordEntry(GetUserId());
            if (entry == 0) return null;
            // struct passwd: name, password, uid and gid, then (macOS only: change time, class), gecos, dir.
            int offset = OperatingSystem.IsMacOS() ? 4 * nint.Size + 16 : 3 * nint.Size + 8;
            return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, offset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUserId();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial nint GetPasswordEntry(uint uid);
}

/// <summary>There is no absolute home folder to keep the game's files in.</summary>
public sealed class NoHomeException : Exception
{
    public NoHomeException(string variable, string product = "The game")
        : base(product + " cannot tell where to keep its saves: " + variable + " is not set to an absolute folder " +
               "and the system names no home for this user; set " + variable + " or start it with --data-dir DIR.") { }
}
