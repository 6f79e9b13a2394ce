namespace Skidline.Engine.Input;

/// <summary>
/// Where a frame's input comes from: the window's devices (<see cref="RaylibInputSource"/>) or a script
/// (<see cref="ScriptedInput"/>). Called once per frame, first thing in the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="snapshot"/> (handed over cleared) with the devices' state for the frame that is
    /// beginning. <paramref name="unscaledTime"/> is the frame's real time in seconds since start (the
    /// clock's unscaled time, which ignores the time scale).
    /// </summary>
    void Fill(InputSnapshot snapshot, double unscaledTime);
}
