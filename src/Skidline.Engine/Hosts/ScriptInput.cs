using System.Numerics;
using Skidline.Engine.UI;

namespace Skidline.Engine.Hosts;

/// <summary>Where a script's input goes: the pointer (window pixels, origin top left), its button, the wheel and keys.</summary>
public interface IScriptInput
{
    void MovePointer(Vector2 windowPixel);

    void SetPointerButton(bool down);

    void AddWheel(float notches);

    void SetKey(string keyName, bool down);

    bool IsKnownKey(string keyName);
}

/// <summary>
/// Script input through the interface's own scripted pointer: the pointer path of the event system, and the keys
/// that navigate menus (arrows, Tab, Enter). Other keys are accepted and have no effect here.
/// </summary>
public sealed class UiScriptInput : IScriptInput
{
    private readonly Func<ScriptedUiInput> target;
    private readonly HashSet<string> down = new(StringComparer.Ordinal);

    public UiScriptInput(Func<ScriptedUiInput> target) { this.target = target; }

    public void MovePointer(Vector2 windowPixel) => target().MoveTo(windowPixel);

    public void SetPointerButton(bool pressed) => target().SetButton(pressed);

    public void AddWheel(float notches) => target().AddWheel(notches);

    public void SetKey(string keyName, bool pressed)
    {
        if (!pressed) { down.Remove(keyName); return; }
        if (!down.Add(keyName)) return;
        UiNavKey? nav = keyName switch
        {
            "UpArrow" => UiNavKey.Up,
            "DownArrow" => UiNavKey.Down,
            "LeftArrow" => UiNavKey.Left,
            "RightArrow" => UiNavKey.Right,
            "Tab" => UiNavKey.Next,
            "Return" or "KeypadEnter" or "JoystickButton0" => UiNavKey.Submit,
            _ => null,
        };
        if (nav is { } k) target().Tap(k);
    }

    public bool IsKnownKey(string keyName) => KnownKeys.Contains(keyName);

    /// <summary>Key names scripts may use (the familiar engine's KeyCode names).</summary>
    public static readonly HashSet<string> KnownKeys = BuildKeys();

    private static HashSet<string> BuildKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal)
        {
            "Backspace", "Tab", "Clear", "Return", "Pause", "Escape", "Space", "Exclaim", "DoubleQuote", "Hash", "Dollar",
            "Ampersand", "Quote", "LeftParen", "RightParen", "Asterisk", "Plus", "Comma", "Minus", "Period", "Slash",
            "Colon", "Semicolon", "Less", "Equals", "Greater", "Question", "At", "LeftBracket", "Backslash", "RightBracket",
            "Caret", "Underscore", "BackQuote", "Delete", "KeypadPeriod", "KeypadDivide", "KeypadMultiply", "KeypadMinus",
            "KeypadPlus", "KeypadEnter", "KeypadEquals", "UpArrow", "DownArrow", "RightArrow", "LeftArrow", "Insert", "Home",
            "End", "PageUp", "PageDown", "Numlock", "CapsLock", "ScrollLock", "RightShift", "LeftShift", "RightControl",
            "LeftControl", "RightAlt", "LeftAlt", "LeftCommand", "RightCommand", "LeftWindows", "RightWindows", "Menu", "Print",
            "Mouse0", "Mouse1", "Mouse2",
        };
        for (char c = 'A'; c <= 'Z'; c++) keys.Add(c.ToString());
        for (int i = 0; i <= 9; i++) { keys.Add("Alpha" + i); keys.Add("Keypad" + i); }
        for (int i = 1; i <= 15; i++) keys.Add("F" + i);
        for (int i = 0; i <= 19; i++) keys.Add("JoystickButton" + i);
        return keys;
    }
}
