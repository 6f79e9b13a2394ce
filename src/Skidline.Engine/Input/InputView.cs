using System.Numerics;

namespace Skidline.Engine.Input;

/// <summary>
/// Reads one frame's input, either as the player sees it (blocking applied) or raw; see
/// <see cref="InputState"/>. The <see cref="Input"/> facade is the player reader of the current engine.
/// </summary>
public sealed class InputView
{
    /// <summary>Axis units per pixel of pointer motion and per wheel notch, as in the familiar engine.</summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>Stick deflection below which "Horizontal" and "Vertical" read 0, until the game sets its own
    /// (<see cref="InputState.StickDeadZone"/>).</summary>
    public const float DefaultStickDeadZone = 0.19f;

    private readonly InputState state;
    private readonly bool filtered;

    internal InputView(InputState state, bool filtered)
    {
        this.state = state;
        this.filtered = filtered;
    }

    /// <summary>True while the key (or mouse button, for Mouse0–Mouse2) is held.</summary>
    public bool GetKey(KeyCode key) => KeyCodes.IsValid(key) && state.KeyHeld((int)key, filtered);

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) =>
        KeyCodes.IsValid(key) && state.KeyHeld((int)key, filtered) && !state.KeyHeldBefore((int)key, filtered);

    /// <summary>True only in the frame the key went up.</summary>
    public bool GetKeyUp(KeyCode key) =>
        KeyCodes.IsValid(key) && !state.Silenced(filtered) && !state.KeyHeld((int)key, filtered) && state.KeyHeldBefore((int)key, filtered);

    /// <summary>Mouse button 0 (left, the primary pointer button), 1 (right) or 2 (middle) held; other numbers read false.</summary>
    public bool GetMouseButton(int button) => GetKey(KeyCodes.ForMouseButton(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCodes.ForMouseButton(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCodes.ForMouseButton(button));

    /// <summary>Any key, mouse button or gamepad button held.</summary>
    public bool anyKey => !state.Silenced(filtered) && (filtered ? state.AnyShownHeld : state.AnyRawHeld);

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public bool anyKeyDown => !state.Silenced(filtered) && (filtered ? state.AnyShownDown : state.AnyRawDown);

    /// <summary>Pointer position in screen pixels, origin at the top-left corner, y down (what the UI uses).</summary>
    public Vector2 pointerPosition => filtered ? state.ShownPointer : state.Current.PointerPosition;

    /// <summary>Pointer motion this frame in screen pixels, y down.</summary>
    public Vector2 pointerDelta => state.Silenced(filtered) ? Vector2.Zero : state.Current.PointerDelta;

    /// <summary>
    /// Pointer position in pixels as the familiar engine gives it: origin at the <b>bottom</b>-left corner,
    /// y up (y = screen height − <see cref="pointerPosition"/>.y), z = 0.
    /// </summary>
    public Vector3 mousePosition
    {
        get
        {
            var p = pointerPosition;
            return new Vector3(p.X, state.ScreenHeight - p.Y, 0f);
        }
    }

    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float wheelNotches => state.Silenced(filtered) ? 0f : state.Current.WheelNotches;

    /// <summary>The wheel as the familiar engine gives it: (0, notches this frame).</summary>
    public Vector2 mouseScrollDelta => new(0f, wheelNotches);

    /// <summary>True while a gamepad is connected (also while input is blocked).</summary>
    public bool gamepadConnected => state.Current.GamepadConnected;

    /// <summary>A gamepad axis: sticks −1..1 (Y positive up), triggers 0..1; 0 without a pad or while blocked.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => state.Silenced(filtered) ? 0f : state.Current.GetGamepadAxis(axis);

    public bool GetGamepadButton(GamepadButton button) =>
        (uint)button < InputSnapshot.GamepadButtonCount && state.PadHeld((int)button, filtered);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < InputSnapshot.GamepadButtonCount && state.PadHeld((int)button, filtered) && !state.PadHeldBefore((int)button, filtered);

    public bool GetGamepadButtonUp(GamepadButton button) =>
        (uint)button < InputSnapshot.GamepadButtonCount && !state.Silenced(filtered) &&
        !state.PadHeld((int)button, filtered) && state.PadHeldBefore((int)button, filtered);

    /// <summary>
    /// A named axis:
    /// "Mouse X" / "Mouse Y" — pointer motion this frame in pixels × 0.1, "Mouse Y" positive upwards;
    /// "Mouse ScrollWheel" — wheel notches this frame × 0.1;
    /// "Horizontal" / "Vertical" — −1, 0 or 1 from the arrows, WASD or the d-pad, else the left stick past its
    /// dead zone. There is no smoothing: the value is this frame's, the same as <see cref="GetAxisRaw"/>.
    /// An unknown name reads 0 (logged once).
    /// </summary>
    public float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <inheritdoc cref="GetAxis"/>
    public float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return pointerDelta.X * PointerAxisScale;
            case "Mouse Y": return -pointerDelta.Y * PointerAxisScale;
            case "Mouse ScrollWheel": return wheelNotches * PointerAxisScale;
            case "Horizontal":
                return Steer(KeyCode.RightArrow, KeyCode.D, GamepadButton.DpadRight,
                             KeyCode.LeftArrow, KeyCode.A, GamepadButton.DpadLeft, GamepadAxis.LeftX);
            case "Vertical":
                return Steer(KeyCode.UpArrow, KeyCode.W, GamepadButton.DpadUp,
                             KeyCode.DownArrow, KeyCode.S, GamepadButton.DpadDown, GamepadAxis.LeftY);
            default:
                state.ReportUnknownAxis(axisName ?? "(null)");
                return 0f;
        }
    }

    private float Steer(KeyCode plusKey, KeyCode plusLetter, GamepadButton plusPad,
                        KeyCode minusKey, KeyCode minusLetter, GamepadButton minusPad, GamepadAxis stick)
    {
        int digital = 0;
        if (GetKey(plusKey) || GetKey(plusLetter) || GetGamepadButton(plusPad)) digital++;
        if (GetKey(minusKey) || GetKey(minusLetter) || GetGamepadButton(minusPad)) digital--;
        if (digital != 0) return digital;
        float v = GetGamepadAxis(stick);
        float magnitude = MathF.Abs(v);
        float zone = state.StickDeadZone;
        if (magnitude <= zone) return 0f;
        return MathF.Sign(v) * System.Math.Min(1f, (magnitude - zone) / MathF.Max(1e-3f, 1f - zone));
    }
}
