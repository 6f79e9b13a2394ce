/*
 * Translates between the engine's input enums and raylib's, as lookup tables filled once when the
 * class is initialised plus one conversion for axis values. RaylibInputSource.Fill walks the
 * tables every frame: the index, cast to the engine enum, says which snapshot entry to set, and
 * the element says what to ask raylib for. Each table must therefore stay in the numeric order of
 * its engine enum. Raw axis readings then go through ToEngineAxis before they are stored in the
 * snapshot.
 */
using Raylib_cs;

namespace Skidline.Engine.Input;

/// <summary>
/// How the engine's keys, buttons and axes correspond to raylib's. raylib's key codes are positions on a US
/// keyboard (GLFW's), so <see cref="KeyCode.W"/> is the key left of E on every layout. Plain tables: nothing
/// here calls into the native library.
/// </summary>
internal static class RaylibInputMap
{
    /// <summary>raylib key per <see cref="KeyCode"/>; <see cref="KeyboardKey.Null"/> for None and the mouse buttons.</summary>
    public static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>raylib mouse button per engine button 0 (left), 1 (right), 2 (middle).</summary>
    public static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    /// <summary>raylib pad button per <see cref="GamepadButton"/>.</summary>
    public static readonly Raylib_cs.GamepadButton[] PadButtons = BuildPadButtons();

    /// <summary>raylib axis per <see cref="GamepadAxis"/>.</summary>
    public static readonly Raylib_cs.GamepadAxis[] PadAxes =
    {
        Raylib_cs.GamepadAxis.LeftX,
        Raylib_cs.GamepadAxis.LeftY,
        Raylib_cs.GamepadAxis.RightX,
        Raylib_cs.GamepadAxis.RightY,
        Raylib_cs.GamepadAxis.LeftTrigger,
        Raylib_cs.GamepadAxis.RightTrigger,
    };

    /// <summary>
    /// Builds the table by key code rather than by position in a list, so reordering these calls
    /// changes nothing. A KeyCode without a Map call is never polled: Fill skips its Null entry,
    /// and the key always reads as up from this source.
    /// </summary>
    private static KeyboardKey[] BuildKeys()
    {
        // New elements are zero, which is KeyboardKey.Null, so None and Mouse0–Mouse2 need no
        // entry; Fill reads the mouse through MouseButtons instead.
        var t = new KeyboardKey[KeyCodes.Count];
        void Map(KeyCode k, KeyboardKey r) => t[(int)k] = r;

        Map(KeyCode.Backspace, KeyboardKey.Backspace);
        Map(KeyCode.Tab, KeyboardKey.Tab);
        Map(KeyCode.Return, KeyboardKey.Enter);
        Map(KeyCode.Escape, KeyboardKey.Escape);
        Map(KeyCode.Space, KeyboardKey.Space);
        Map(KeyCode.Delete, KeyboardKey.Delete);
        Map(KeyCode.Insert, KeyboardKey.Insert);
        Map(KeyCode.Home, KeyboardKey.Home);
        Map(KeyCode.End, KeyboardKey.End);
        Map(KeyCode.PageUp, KeyboardKey.PageUp);
        Map(KeyCode.PageDown, KeyboardKey.PageDown);

        Map(KeyCode.UpArrow, KeyboardKey.Up);
        Map(KeyCode.DownArrow, KeyboardKey.Down);
        Map(KeyCode.RightArrow, KeyboardKey.Right);
        Map(KeyCode.LeftArrow, KeyboardKey.Left);

        // The three loops rely on both enums numbering these runs consecutively and in the same
        // order: i = 5 pairs Alpha5 with Five and Keypad5 with Kp5. Inserting a member inside such
        // a run in KeyCode would shift every later pair without a compile error.
        for (int i = 0; i < 10; i++)
        {
            Map(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
            Map(KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i);
        }
        // For example, i = 22 pairs W with W.
        for (int i = 0; i < 26; i++) Map(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) Map(KeyCode.F1 + i, KeyboardKey.F1 + i);

        Map(KeyCode.KeypadPeriod, KeyboardKey.KpDecimal);
        Map(KeyCode.KeypadDivide, KeyboardKey.KpDivide);
        Map(KeyCode.KeypadMultiply, KeyboardKey.KpMultiply);
        Map(KeyCode.KeypadMinus, KeyboardKey.KpSubtract);
        Map(KeyCode.KeypadPlus, KeyboardKey.KpAdd);
        Map(KeyCode.KeypadEnter, KeyboardKey.KpEnter);
        Map(KeyCode.KeypadEquals, KeyboardKey.KpEqual);

        Map(KeyCode.Quote, KeyboardKey.Apostrophe);
        Map(KeyCode.Comma, KeyboardKey.Comma);
        Map(KeyCode.Minus, KeyboardKey.Minus);
        Map(KeyCode.Period, KeyboardKey.Period);
        Map(KeyCode.Slash, KeyboardKey.Slash);
        Map(KeyCode.Semicolon, KeyboardKey.Semicolon);
        Map(KeyCode.Equals, KeyboardKey.Equal);
        Map(KeyCode.LeftBracket, KeyboardKey.LeftBracket);
        Map(KeyCode.Backslash, KeyboardKey.Backslash);
        Map(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Map(KeyCode.BackQuote, KeyboardKey.Grave);

        Map(KeyCode.CapsLock, KeyboardKey.CapsLock);
        Map(KeyCode.Numlock, KeyboardKey.NumLock);
        Map(KeyCode.ScrollLock, KeyboardKey.ScrollLock);
        Map(KeyCode.Print, KeyboardKey.PrintScreen);
        Map(KeyCode.Pause, KeyboardKey.Pause);
        Map(KeyCode.Menu, KeyboardKey.KeyboardMenu);

        Map(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Map(KeyCode.RightShift, KeyboardKey.RightShift);
        Map(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Map(KeyCode.RightControl, KeyboardKey.RightControl);
        Map(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Map(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Map(KeyCode.LeftWindows, KeyboardKey.LeftSuper);
        Map(KeyCode.RightWindows, KeyboardKey.RightSuper);
        return t;
    }

    /// <summary>
    /// Fill polls every entry here with no Null check, unlike the key table, so each engine button
    /// needs its own Map call; one left out would be polled as raylib's zero value.
    /// </summary>
    private static Raylib_cs.GamepadButton[] BuildPadButtons()
    {
        var t = new Raylib_cs.GamepadButton[InputSnapshot.GamepadButtonCount];
        void Map(GamepadButton b, Raylib_cs.GamepadButton r) => t[(int)b] = r;
        // Face buttons are matched by position on the pad, not by the label printed on them.
        Map(GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown);
        Map(GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight);
        Map(GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft);
        Map(GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp);
        // raylib numbers the two buttons on each side: Trigger1 is the upper shoulder button,
        // Trigger2 the lower trigger. The lower pair is mapped here as on/off buttons, while its
        // analogue travel comes separately through PadAxes.
        Map(GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1);
        Map(GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1);
        Map(GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2);
        Map(GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2);
        Map(GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft);
        Map(GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight);
        Map(GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb);
        Map(GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb);
        Map(GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp);
        Map(GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown);
        Map(GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft);
        Map(GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight);
        return t;
    }

    /// <summary>
    /// An axis as raylib reports it, in the engine's convention: stick Y flipped so up is positive, triggers
    /// from raylib's −1 (released) … 1 (pressed) to 0 … 1.
    /// </summary>
    public static float ToEngineAxis(GamepadAxis axis, float raylibValue)
    {
        // NaN or infinity becomes 0, the rest value, so it cannot spread into game arithmetic.
        if (!float.IsFinite(raylibValue)) return 0f;
        switch (axis)
        {
            case GamepadAxis.LeftY:
            case GamepadAxis.RightY:
                // raylib gives a stick pushed fully up as −1; negated it is 1, which InputView's
                // "Vertical" reads as up.
                return -raylibValue;
            case GamepadAxis.LeftTrigger:
            case GamepadAxis.RightTrigger:
                // Some drivers report exactly 0 for a trigger that has never been touched; read it as released.
                if (raylibValue == 0f) return 0f;
                // Raw −1 gives 0, 0.5 gives 0.75 and 1 gives 1; the clamp absorbs readings
                // slightly outside −1..1. Without the zero check above, an untouched trigger would
                // come out as 0.5, half pressed.
                return System.Math.Clamp((raylibValue + 1f) * 0.5f, 0f, 1f);
            default:
                // Stick X already grows to the right in both conventions, so it passes through
                // unchanged and, like stick Y, unclamped.
                return raylibValue;
        }
    }
}
