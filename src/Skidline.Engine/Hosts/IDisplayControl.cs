namespace Skidline.Engine.Hosts;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A borderless window covering the monitor.</summary>
    Borderless = 1,
    /// <summary>The monitor switched to the window's size.</summary>
    Exclusive = 2,
}

/// <summary>What the display options ask of the window: <see cref="FrameCap"/> 0 is none.</summary>
public readonly record struct DisplaySettings(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap);

/// <summary>
/// The window as the options see it: the monitor's size and rate, focus, and putting display settings into
/// force. The window host offers one (<c>context.GetSystem&lt;IDisplayControl&gt;()</c>); headless runs have none.
/// </summary>
public interface IDisplayControl
{
    int MonitorWidth { get; }
    int MonitorHeight { get; }
    /// <summary>The monitor's refresh rate in hertz (60 when it does not say).</summary>
    int MonitorRefreshRate { get; }
    /// <summary>True while the window has the keyboard focus.</summary>
    bool Focused { get; }
    /// <summary>The settings in force (after <see cref="Apply"/>).</summary>
    DisplaySettings Current { get; }
    void Apply(DisplaySettings settings);
}
