namespace Skidline.Engine.Input;

/// <summary>
/// Keys and mouse buttons, named as in the familiar engine. Letter, digit and punctuation keys name a
/// physical position on a US keyboard, not the character printed on the key: WASD is the same four keys
/// on every layout. <see cref="Mouse0"/>–<see cref="Mouse2"/> are the left, right and middle mouse buttons.
/// The values are this engine's own (dense, from 0) and are not stable across versions: store names, not numbers.
/// </summary>
public enum KeyCode
{
    None,

    Backspace,
    Tab,
    Return,
    /// <summary>The back key: it leaves a screen or opens the exit dialog.</summary>
    Escape,
    Space,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,

    UpArrow,
    DownArrow,
    RightArrow,
    LeftArrow,

    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    KeypadPeriod,
    KeypadDivide,
    KeypadMultiply,
    KeypadMinus,
    KeypadPlus,
    KeypadEnter,
    KeypadEquals,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Quote,
    Comma,
    Minus,
    Period,
    Slash,
    Semicolon,
    Equals,
    LeftBracket,
    Backslash,
    RightBracket,
    BackQuote,

    CapsLock,
    Numlock,
    ScrollLock,
    Print,
    Pause,
    Menu,

    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    LeftWindows,
    RightWindows,

    /// <summary>Left mouse button (pointer button 0).</summary>
    Mouse0,
    /// <summary>Right mouse button (pointer button 1).</summary>
    Mouse1,
    /// <summary>Middle mouse button (pointer button 2).</summary>
    Mouse2,
}
