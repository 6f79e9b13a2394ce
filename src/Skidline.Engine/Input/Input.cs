using System.Numerics;

namespace Skidline.Engine.Input;

/// <summary>
/// Facade: the current engine's input as the game sees it (<see cref="InputState.Player"/>). Reads nothing
/// while the engine blocks input (a full-window card is up).
/// <para>
/// Two pointer conventions: <see cref="mousePosition"/> is the familiar engine's, y measured up from the
/// bottom of the screen; <see cref="pointerPosition"/> is screen pixels from the top-left corner, y down, as
/// the UI lays out. "Mouse Y" is positive when the pointer moves up.
/// </para>
/// Code inside a namespace under <c>Skidline.Engine</c> sees the namespace <c>Skidline.Engine.Input</c> before this
/// class: it writes <c>using Input = Skidline.Engine.Input.Input;</c> after its namespace line.
/// </summary>
public static class Input
{
    private static InputView P => EngineContext.Current.Input.Player;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => P.GetKey(key);

    /// <summary>True only in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => P.GetKeyDown(key);

    /// <summary>True only in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => P.GetKeyUp(key);

    /// <summary>Button 0 (left, primary), 1 (right) or 2 (middle) held.</summary>
    public static bool GetMouseButton(int button) => P.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => P.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => P.GetMouseButtonUp(button);

    /// <inheritdoc cref="InputView.GetAxis"/>
    public static float GetAxis(string axisName) => P.GetAxis(axisName);

    /// <inheritdoc cref="InputView.GetAxisRaw"/>
    public static float GetAxisRaw(string axisName) => P.GetAxisRaw(axisName);

    /// <summary>Pointer in pixels, origin bottom-left, y up, z = 0 (the familiar engine's convention).</summary>
    public static Vector3 mousePosition => P.mousePosition;

    /// <summary>Pointer in pixels, origin top-left, y down (the UI's convention).</summary>
    public static Vector2 pointerPosition => P.pointerPosition;

    /// <summary>The wheel this frame as (0, notches).</summary>
    public static Vector2 mouseScrollDelta => P.mouseScrollDelta;

    /// <summary>Any key, mouse button or gamepad button held.</summary>
    public static bool anyKey => P.anyKey;

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => P.anyKeyDown;

    /// <summary>True while a gamepad is connected.</summary>
    public static bool gamepadConnected => P.gamepadConnected;

    /// <inheritdoc cref="InputView.GetGamepadAxis"/>
    public static float GetGamepadAxis(GamepadAxis axis) => P.GetGamepadAxis(axis);

    public static bool GetGamepadButton(GamepadButton button) => P.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => P.GetGamepadButtonDown(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => P.GetGamepadButtonUp(button);
}
