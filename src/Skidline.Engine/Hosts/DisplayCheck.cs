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
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
