using System.Globalization;
using System.Text;

namespace Skidline.Platform;

/// <summary>
/// Writes a crash report file when an exception goes unhandled. The process-wide hook is added once, however
/// many times reporting is turned on; reports go to the folder of the SDK that turned it on last.
/// </summary>
public static class CrashReporter
{
    private sealed record Target(string Folder, Func<string?> User);

    private static int hooked;
    private static volatile Target? target;

    /// <summary>How many times the process hook was added (never more than once).</summary>
    public static int HookCount => Volatile.Read(ref hooked);

    /// <summary>Sends crash reports to <paramref name="folder"/>, tagged with the user the function reports.</summary>
    public static void Enable(string folder, Func<string?> user)
    {
        target = new Target(folder, user);
        if (Interlocked.CompareExchange(ref hooked, 1, 0) == 0)
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>Stops reporting to <paramref name="folder"/> (the hook stays, idle).</summary>
    public static void Disable(string folder)
    {
        var t = target;
        if (t is not null && t.Folder == folder) target = null;
    }

    /// <summary>The folder reports go to now, or null when reporting is off.</summary>
    public static string? Folder => target?.Folder;

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        WriteReport(e.ExceptionObject as Exception, e.ExceptionObject, e.IsTerminating);

    /// <summary>Writes one report for the exception; the report's path, or null when reporting is off or the file failed.</summary>
    public static string? WriteReport(Exception? exception, object? thrown = null, bool terminating = true)
    {
        var t = target;
        if (t is null) return null;
        try
        {
            Directory.CreateDirectory(t.Folder);
            var at = DateTime.UtcNow;
            var path = Path.Combine(t.Folder, "crash-" + at.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + "-" +
                                              Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".txt");
            string? user = null;
            try { user = t.User(); } catch (Exception) { /* the report matters more than the user id */ }
            var text = new StringBuilder()
                .Append("Skidline crash report\n")
                .Append("Time: ").Append(at.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)).Append('\n')
                .Append("User: ").Append(user ?? "(unknown)").Append('\n')
                .Append("Terminating: ").Append(terminating ? "yes" : "no").Append('\n')
                .Append('\n')
                .Append(exception?.ToString() ?? thrown?.ToString() ?? "(no exception object)").Append('\n')
                .ToString();
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
