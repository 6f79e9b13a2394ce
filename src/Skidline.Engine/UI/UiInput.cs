using System.Numerics;
using Skidline.Engine.Input;

namespace Skidline.Engine.UI;

/// <summary>The pointer as the interface sees it in one frame. Positions are window pixels, origin top left, y down.</summary>
public struct UiPointerState
{
    public Vector2 position;
    /// <summary>The primary button is down.</summary>
    public bool held;
    /// <summary>The primary button went down this frame.</summary>
    public bool pressed;
    /// <summary>The primary button went up this frame.</summary>
    public bool released;
    /// <summary>Wheel notches this frame.</summary>
    public float wheel;
}

/// <summary>
/// The menus' abstract actions: move (arrows or d-pad, Tab and Shift+Tab), press (Enter or the gamepad's A;
/// <see cref="AltSubmit"/> is Space, which a screen may leave to its own use) and back (Escape). Every screen
/// reads them from <see cref="EventSystem.input"/>, so another device is plugged in there once.
/// </summary>
public enum UiNavKey { Up, Down, Left, Right, Next, Previous, Submit, AltSubmit, Back }

/// <summary>Where the event system reads the pointer and the navigation keys, once per frame.</summary>
public interface IUiInputSource
{
    /// <summary>The pointer for the frame that is starting (called once per frame, before any Update).</summary>
    UiPointerState ReadPointer();

    /// <summary>True when the navigation key went down in this frame.</summary>
    bool NavPressed(UiNavKey key);
}

/// <summary>
/// The interface's view of the engine's input (the raw reader: the interface sits above the game, so a card
/// that blocks the game's input still takes its own clicks). Navigation keys: arrows and the d-pad or left
/// stick (a held direction repeats), Tab and Shift+Tab, Enter, keypad Enter and the gamepad's south button (A)
/// press, Space presses too, Escape (and the pad's East while <see cref="InputState.PadEastIsBack"/>) is the back key.
/// </summary>
public sealed class EngineUiInput : IUiInputSource
{
    private readonly EngineContext context;
    private int stickX, stickY;
    private readonly HashSet<UiNavKey> stickKeys = new();

    /// <summary>Seconds a direction is held before it starts to repeat, and between repeats.</summary>
    public const double RepeatDelay = 0.4, RepeatInterval = 0.1;

    private UiNavKey? heldDirection;
    private double heldSince, lastRepeat;
    private UiNavKey? repeated;

    public EngineUiInput(EngineContext context) { this.context = context; }

    private InputView Raw => context.Input.Raw;

    public UiPointerState ReadPointer()
    {
        var raw = Raw;
        ReadStick(raw);
        ReadRepeat(raw);
        return new UiPointerState
        {
            position = raw.pointerPosition,
            held = raw.GetMouseButton(0),
            pressed = raw.GetMouseButtonDown(0),
            released = raw.GetMouseButtonUp(0),
            wheel = raw.wheelNotches,
        };
    }

    // The stick navigates once each time it is pushed past half way.
    private void ReadStick(InputView raw)
    {
        stickKeys.Clear();
        float x = raw.GetGamepadAxis(GamepadAxis.LeftX), y = raw.GetGamepadAxis(GamepadAxis.LeftY);
        int nx = x > 0.5f ? 1 : x < -0.5f ? -1 : 0;
        int ny = y > 0.5f ? 1 : y < -0.5f ? -1 : 0;
        if (nx != 0 && nx != stickX) stickKeys.Add(nx > 0 ? UiNavKey.Right : UiNavKey.Left);
        if (ny != 0 && ny != stickY) stickKeys.Add(ny > 0 ? UiNavKey.Up : UiNavKey.Down);
        stickX = nx;
        stickY = ny;
    }

    // A direction held on the arrows, the d-pad or the stick steps again and again, as menus do.
    private void ReadRepeat(InputView raw)
    {
        repeated = null;
        UiNavKey? held = null;
        if (raw.GetKey(KeyCode.UpArrow) || raw.GetGamepadButton(GamepadButton.DpadUp) || stickY > 0) held = UiNavKey.Up;
        else if (raw.GetKey(KeyCode.DownArrow) || raw.GetGamepadButton(GamepadButton.DpadDown) || stickY < 0) held = UiNavKey.Down;
        else if (raw.GetKey(KeyCode.LeftArrow) || raw.GetGamepadButton(GamepadButton.DpadLeft) || stickX < 0) held = UiNavKey.Left;
        else if (raw.GetKey(KeyCode.RightArrow) || raw.GetGamepadButton(GamepadButton.DpadRight) || stickX > 0) held = UiNavKey.Right;
        double now = context.Clock.unscaledTime;
        if (held != heldDirection)
        {
            heldDirection = held;
            heldSince = lastRepeat = now;
            return;
        }
        if (held is null) return;
        // The first repeat comes after the delay; later ones after each interval.
        double next = lastRepeat == heldSince ? heldSince + RepeatDelay : lastRepeat + RepeatInterval;
        if (now < next - 1e-9) return;
        repeated = held;
        lastRepeat = now;
    }

    public bool NavPressed(UiNavKey key)
    {
        var raw = Raw;
        if (repeated == key) return true;
        bool shift = raw.GetKey(KeyCode.LeftShift) || raw.GetKey(KeyCode.RightShift);
        return stickKeys.Contains(key) || key switch
        {
            UiNavKey.Up => raw.GetKeyDown(KeyCode.UpArrow) || raw.GetGamepadButtonDown(GamepadButton.DpadUp),
            UiNavKey.Down => raw.GetKeyDown(KeyCode.DownArrow) || raw.GetGamepadButtonDown(GamepadButton.DpadDown),
            UiNavKey.Left => raw.GetKeyDown(KeyCode.LeftArrow) || raw.GetGamepadButtonDown(GamepadButton.DpadLeft),
            UiNavKey.Right => raw.GetKeyDown(KeyCode.RightArrow) || raw.GetGamepadButtonDown(GamepadButton.DpadRight),
            UiNavKey.Next => raw.GetKeyDown(KeyCode.Tab) && !shift,
            UiNavKey.Previous => raw.GetKeyDown(KeyCode.Tab) && shift,
            UiNavKey.Submit => raw.GetKeyDown(KeyCode.Return) || raw.GetKeyDown(KeyCode.KeypadEnter) ||
                               raw.GetGamepadButtonDown(GamepadButton.South),
            UiNavKey.AltSubmit => raw.GetKeyDown(KeyCode.Space),
            // The pad's East is the back key on screens; while driving the game gives it to the handbrake.
            UiNavKey.Back => raw.GetKeyDown(KeyCode.Escape) || (context.Input.PadEastIsBack && raw.GetGamepadButtonDown(GamepadButton.East)),
            _ => false,
        };
    }
}
