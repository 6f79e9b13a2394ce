using System.Numerics;

namespace Skidline.Engine.Input;

/// <summary>
/// What the input devices said in one frame, as an <see cref="IInputSource"/> fills it: keys and mouse
/// buttons held, the pointer, the wheel and the first gamepad. Positions are screen pixels with the origin at
/// the top-left corner and y growing downwards. Edges (went down / went up) are not stored here:
/// <see cref="InputState"/> finds them by comparing two snapshots.
/// </summary>
public sealed class InputSnapshot
{
    internal const int GamepadButtonCount = (int)GamepadButton.DpadRight + 1;
    internal const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    internal readonly bool[] Keys = new bool[KeyCodes.Count];
    internal readonly bool[] PadButtons = new bool[GamepadButtonCount];
    internal readonly float[] PadAxes = new float[GamepadAxisCount];

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>How far the pointer moved this frame, in screen pixels (y down).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Wheel notches turned this frame; positive away from the user (scrolling up).</summary>
    public float WheelNotches { get; set; }

    /// <summary>True while a gamepad is connected; its axes and buttons read as released otherwise.</summary>
    public bool GamepadConnected { get; set; }

    public bool IsKeyDown(KeyCode key) => KeyCodes.IsValid(key) && Keys[(int)key];

    public void SetKey(KeyCode key, bool down)
    {
        if (KeyCodes.IsValid(key)) Keys[(int)key] = down;
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle); others are ignored.</summary>
    public bool IsMouseButtonDown(int button) => IsKeyDown(KeyCodes.ForMouseButton(button));

    public void SetMouseButton(int button, bool down) => SetKey(KeyCodes.ForMouseButton(button), down);

    public bool IsGamepadButtonDown(GamepadButton button) =>
        (uint)button < GamepadButtonCount && PadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < GamepadButtonCount) PadButtons[(int)button] = down;
    }

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount ? PadAxes[(int)axis] : 0f;

    /// <summary>Sets an axis, clamped to its range (sticks −1..1, triggers 0..1); NaN reads as 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= GamepadAxisCount) return;
        if (float.IsNaN(value)) value = 0f;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        PadAxes[(int)axis] = System.Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    /// <summary>Everything released, the pointer and wheel still, no gamepad.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        PointerPosition = default;
        PointerDelta = default;
        WheelNotches = 0f;
        GamepadConnected = false;
    }

    /// <summary>True when the same keys and mouse buttons are held in both (cheap: for recorders that store only changes).</summary>
    public bool SameKeys(InputSnapshot other) => Keys.AsSpan().SequenceEqual(other.Keys);

    /// <summary>True when the gamepad reads the same in both: connected, buttons and axes.</summary>
    public bool SamePad(InputSnapshot other) =>
        GamepadConnected == other.GamepadConnected && PadButtons.AsSpan().SequenceEqual(other.PadButtons) && PadAxes.AsSpan().SequenceEqual(other.PadAxes);

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        WheelNotches = other.WheelNotches;
        GamepadConnected = other.GamepadConnected;
    }
}
