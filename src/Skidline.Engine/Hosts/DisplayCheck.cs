using System.Runtime.InteropServices;

namespace Skidline.Engine.Hosts;

/// <summary>Whether a window can open here, decided before touching the windowing library.</summary>
public static partial class DisplayCheck
{
    /// <summary>The one sentence shown when there is no display.</summary>
    public const string NoDisplayMessage =
        "Skidline needs a graphical display; run it from a desktop session, under a virtual display " +
        "(xvfb-run -a dotnet Skidline.dll), or with --headless.";

    /// <summary>True on Windows and macOS, and elsewhere when DISPLAY (or WAYLAND_DISPLAY) is set.</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// True when a window can really open: on X11 the display named by DISPLAY must accept a connection.
    /// raylib carries on after its window fails to open and then crashes, so this is asked first.
    /// </summary>
    public static bool CanOpenWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // Xlib is not thread-safe: one probe at a time, and once per display for the process.
        lock (probed)
        {
            if (!probed.TryGetValue(display, out var ok))
            {
                var c = Connect();
                ok = c != 0;
                Disconnect(c);
                probed[display] = ok;
            }
            return ok;
        }
    }

    private static readonly Dictionary<string, bool> probed = new();

    /// <summary>
    /// A connection to the X display (0 when there is none, or off X11). An X server resets when its last client
    /// leaves and refuses connections for a moment meanwhile, so a few tries are made; holding the connection
    /// while the window opens keeps the server from resetting under the window's own connection.
    /// </summary>
    public static nint Connect(int attempts = 20)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        lock (probed)
        {
            for (int i = 0; i < attempts; i++)
            {
                try
                {
                    var d = XOpenDisplay(0);
                    if (d != 0) return d;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return 0;
                }
                Thread.Sleep(50);
            }
            return 0;
        }
    }

    public static void Disconnect(nint connection)
    {
        if (connection == 0) return;
        lock (probed) XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
