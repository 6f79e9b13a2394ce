namespace Skidline.Engine.Input;

/// <summary>
/// Gamepad buttons by position, whatever the pad prints on them: <see cref="South"/> is A on an Xbox pad,
/// <see cref="East"/> is B.
/// </summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    /// <summary>The left trigger as a button (pressed past its click point).</summary>
    LeftTrigger,
    RightTrigger,
    /// <summary>The small button left of centre (Back, Select, View).</summary>
    Back,
    /// <summary>The small button right of centre (Start, Menu).</summary>
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
