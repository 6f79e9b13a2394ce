using Skidline.Engine.Hosts;

namespace Skidline.WindowTests;

/// <summary>
/// A test that opens the game's window. Without a display it is skipped, saying why — except under CI=true,
/// where a missing display is a failure (the CI script provides one).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Held for the whole test run: an X server resets when its last client leaves, and a game starting
    // during that reset cannot open its window. With this client the server never empties between tests.
    private static readonly nint keepDisplay = DisplayCheck.Connect();

    public WindowFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow() && !Executable.OnCi)
            Skip = "No graphical display (DISPLAY is unset or unreachable): run under xvfb-run, or set CI=true to make this a failure.";
    }
}
