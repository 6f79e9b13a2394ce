namespace Skidline.Engine.Input;

/// <summary>Helpers over <see cref="KeyCode"/>: how many there are and reading one from its name.</summary>
public static class KeyCodes
{
    /// <summary>One more than the largest key code: the length of a table indexed by key code.</summary>
    public const int Count = (int)KeyCode.Mouse2 + 1;

    /// <summary>The number of mouse buttons the engine reads (0 left, 1 right, 2 middle).</summary>
    public const int MouseButtonCount = 3;

    /// <summary>The key code of a mouse button, or <see cref="KeyCode.None"/> for a button the engine does not read.</summary>
    public static KeyCode ForMouseButton(int button) =>
        button is >= 0 and < MouseButtonCount ? KeyCode.Mouse0 + button : KeyCode.None;

    /// <summary>True for a key code that names a key or button (not <see cref="KeyCode.None"/>, not out of range).</summary>
    public static bool IsValid(KeyCode key) => key > KeyCode.None && (int)key < Count;

    /// <summary>
    /// Reads a key code by its name ("Space", "LeftArrow", "Alpha1"), ignoring case. Numbers and
    /// combinations are refused, so a script line "key 5" is an error rather than some key.
    /// </summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        foreach (var candidate in Enum.GetValues<KeyCode>())
        {
            if (candidate == KeyCode.None) continue;
            if (string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                key = candidate;
                return true;
            }
        }
        return false;
    }
}
