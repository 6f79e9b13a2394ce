namespace Skidline.Engine.Input;

/// <summary>
/// Gamepad axes. Sticks read −1 to 1 with X positive to the right and Y positive <b>up</b> (stick pushed
/// forward); triggers read 0 (released) to 1 (fully pressed).
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
