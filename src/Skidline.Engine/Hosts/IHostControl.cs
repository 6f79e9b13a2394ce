namespace Skidline.Engine.Hosts;

/// <summary>
/// What the running host offers the engine: ending the run and capturing the presented frame. Found with
/// <c>context.GetSystem&lt;IHostControl&gt;()</c>; <c>Application.Quit</c> and the script runner use it.
/// </summary>
public interface IHostControl
{
    /// <summary>True when frames are presented in a window (screenshots work).</summary>
    bool HasWindow { get; }

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    bool QuitRequested { get; }

    /// <summary>Ends the run after the current frame.</summary>
    void Quit();

    /// <summary>Saves the frame being drawn, as presented, to a PNG at the end of this frame; false when there is no window.</summary>
    bool RequestScreenshot(string path);
}

/// <summary>The host control of headless runs: quitting ends the run; screenshots are refused.</summary>
public sealed class HeadlessHostControl : IHostControl, Loop.IEngineSystem
{
    public bool HasWindow => false;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public bool RequestScreenshot(string path) => false;
}
