namespace Skidline.Engine.Hosts;

/// <summary>Whether a window can open here, decided before touching the windowing library.</summary>
public static class DisplayCheck
{
    /// <summary>The one sentence shown when there is no display.</summary>
    public const string NoDisplayMessage =
        "Skidline needs a graphical display; run it from a desktop session, under a virtual display " +
        "(xvfb-run -a dotnet Skidline.dll), or with --headless.";

    /// <summary>True on Windows and macOS, and on other systems when DISPLAY or WAYLAND_DISPLAY is set.</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
