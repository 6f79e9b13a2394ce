using System.Globalization;
using System.Text;
using Skidline.Engine.Input;
using Input = Skidline.Engine.Input.Input;

namespace Skidline.VehicleKit;

/// <summary>What the player can bind: the driving controls and the restart key.</summary>
public enum DriveAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Reset,
    Restart,
}

/// <summary>Why a binding was refused, or <see cref="None"/> when it was taken.</summary>
public enum BindingRefusal
{
    None,
    /// <summary>Another action already uses that key or button.</summary>
    InUse,
    /// <summary>The key or button is kept for the game itself (pause, back, menus).</summary>
    Reserved,
    /// <summary>Not a key or button that can be bound.</summary>
    Invalid,
}

/// <summary>
/// Which keys (two per action: a main one and another) and which pad button (one per action) drive each
/// <see cref="DriveAction"/>. A key or button can serve only one action; binding one that another action uses is
/// refused and names that action, and keys the game keeps for itself (Escape, P, Enter, Tab, G for the ghost,
/// F3, F11, the mouse) and the pad's Start can never be bound. The sticks and triggers are not bound here: the left stick
/// steers and the triggers are the pedals, always.
/// </summary>
public sealed class DriveBindings
{
    /// <summary>Key slots per action.</summary>
    public const int KeySlots = 2;

    private static readonly DriveAction[] actions = Enum.GetValues<DriveAction>();

    private readonly KeyCode[,] keys = new KeyCode[actions.Length, KeySlots];
    private readonly GamepadButton?[] pad = new GamepadButton?[actions.Length];

    public DriveBindings() => ResetToDefaults();

    /// <summary>Goes up with every change, so a prompt knows when to write itself again.</summary>
    public int Version { get; private set; }

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static IReadOnlyList<DriveAction> Actions => actions;

    /// <summary>Keys the game keeps for itself: back, pause, menus, the overlays and the pointer.</summary>
    public static bool IsReservedKey(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.P or KeyCode.Return
        or KeyCode.KeypadEnter or KeyCode.Tab or KeyCode.G or KeyCode.F3 or KeyCode.F11 or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;

    /// <summary>The pad's Start always pauses.</summary>
    public static bool IsReservedButton(GamepadButton button) => button == GamepadButton.Start;

    public static KeyCode DefaultKey(DriveAction action, int slot) => (action, slot) switch
    {
        (DriveAction.Throttle, 0) => KeyCode.W,
        (DriveAction.Throttle, 1) => KeyCode.UpArrow,
        (DriveAction.Brake, 0) => KeyCode.S,
        (DriveAction.Brake, 1) => KeyCode.DownArrow,
        (DriveAction.SteerLeft, 0) => KeyCode.A,
        (DriveAction.SteerLeft, 1) => KeyCode.LeftArrow,
        (DriveAction.SteerRight, 0) => KeyCode.D,
        (DriveAction.SteerRight, 1) => KeyCode.RightArrow,
        (DriveAction.Handbrake, 0) => KeyCode.Space,
        (DriveAction.Reset, 0) => KeyCode.R,
        (DriveAction.Restart, 0) => KeyCode.Backspace,
        _ => KeyCode.None,
    };

    public static GamepadButton? DefaultButton(DriveAction action) => action switch
    {
        DriveAction.Throttle => GamepadButton.South,
        DriveAction.Brake => GamepadButton.West,
        DriveAction.SteerLeft => GamepadButton.DpadLeft,
        DriveAction.SteerRight => GamepadButton.DpadRight,
        DriveAction.Handbrake => GamepadButton.East,
        DriveAction.Reset => GamepadButton.North,
        DriveAction.Restart => GamepadButton.Back,
        _ => null,
    };

    /// <summary>The key in a slot, <see cref="KeyCode.None"/> when the slot is empty.</summary>
    public KeyCode Key(DriveAction action, int slot) =>
        (uint)slot < KeySlots && (uint)action < (uint)actions.Length ? keys[(int)action, slot] : KeyCode.None;

    /// <summary>The action's pad button, or null when it has none.</summary>
    public GamepadButton? Button(DriveAction action) => (uint)action < (uint)actions.Length ? pad[(int)action] : null;

    /// <summary>The action that uses the key, if any.</summary>
    public DriveAction? ActionOfKey(KeyCode key)
    {
        if (key == KeyCode.None) return null;
        foreach (var a in actions)
            for (int s = 0; s < KeySlots; s++)
                if (keys[(int)a, s] == key) return a;
        return null;
    }

    public DriveAction? ActionOfButton(GamepadButton button)
    {
        foreach (var a in actions)
            if (pad[(int)a] == button) return a;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot. Refused when another action (or the other slot of this one)
    /// uses it, or when the game keeps it: <paramref name="conflict"/> then names the action in the way.
    /// </summary>
    public BindingRefusal TryBindKey(DriveAction action, int slot, KeyCode key, out DriveAction? conflict)
    {
        conflict = null;
        if ((uint)slot >= KeySlots || (uint)action >= (uint)actions.Length || !KeyCodes.IsValid(key)) return BindingRefusal.Invalid;
        if (IsReservedKey(key)) return BindingRefusal.Reserved;
        for (int s = 0; s < KeySlots; s++)
            if (s != slot && keys[(int)action, s] == key)
            {
                conflict = action;
                return BindingRefusal.InUse;
            }
        var owner = ActionOfKey(key);
        if (owner is { } o && o != action)
        {
            conflict = o;
            return BindingRefusal.InUse;
        }
        keys[(int)action, slot] = key;
        Version++;
        return BindingRefusal.None;
    }

    /// <summary>Empties a key slot.</summary>
    public void ClearKey(DriveAction action, int slot)
    {
        if ((uint)slot < KeySlots && (uint)action < (uint)actions.Length) keys[(int)action, slot] = KeyCode.None;
        Version++;
    }

    /// <summary>Gives the action a pad button; refused like <see cref="TryBindKey"/>.</summary>
    public BindingRefusal TryBindButton(DriveAction action, GamepadButton button, out DriveAction? conflict)
    {
        conflict = null;
        if ((uint)action >= (uint)actions.Length || (uint)button > (uint)GamepadButton.DpadRight) return BindingRefusal.Invalid;
        if (IsReservedButton(button)) return BindingRefusal.Reserved;
        var owner = ActionOfButton(button);
        if (owner is { } o && o != action)
        {
            conflict = o;
            return BindingRefusal.InUse;
        }
        pad[(int)action] = button;
        Version++;
        return BindingRefusal.None;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            for (int s = 0; s < KeySlots; s++) keys[(int)a, s] = DefaultKey(a, s);
            pad[(int)a] = DefaultButton(a);
        }
        Version++;
    }

    public bool IsDefault
    {
        get
        {
            foreach (var a in actions)
            {
                if (pad[(int)a] != DefaultButton(a)) return false;
                for (int s = 0; s < KeySlots; s++)
                    if (keys[(int)a, s] != DefaultKey(a, s)) return false;
            }
            return true;
        }
    }

    /// <summary>True while a key of the action is held (the player's reader: nothing while input is blocked).</summary>
    public bool KeyHeld(DriveAction action)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = keys[(int)action, s];
            if (k != KeyCode.None && Input.GetKey(k)) return true;
        }
        return false;
    }

    /// <summary>True while the action's pad button is held.</summary>
    public bool ButtonHeld(DriveAction action) => pad[(int)action] is { } b && Input.GetGamepadButton(b);

    /// <summary>True while a key or the pad button of the action is held.</summary>
    public bool Held(DriveAction action) => KeyHeld(action) || ButtonHeld(action);

    /// <summary>True in the frame a key or the pad button of the action went down.</summary>
    public bool Pressed(DriveAction action)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = keys[(int)action, s];
            if (k != KeyCode.None && Input.GetKeyDown(k)) return true;
        }
        return pad[(int)action] is { } b && Input.GetGamepadButtonDown(b);
    }

    // ---------- saved form ----------

    /// <summary>
    /// One line: per action <c>Name=Key1,Key2,Button</c>, separated by <c>;</c>, empty fields for empty slots
    /// (<c>Throttle=W,UpArrow,South;…</c>).
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var a in actions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a).Append('=');
            for (int s = 0; s < KeySlots; s++)
                sb.Append(keys[(int)a, s] == KeyCode.None ? "" : keys[(int)a, s].ToString()).Append(',');
            sb.Append(pad[(int)a]?.ToString() ?? "");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads <see cref="ToText"/>'s form. All or nothing: an unknown action, key or button, a reserved one, or two
    /// actions on one key refuse the whole text (false, the bindings untouched), so a damaged value never leaves
    /// a car that cannot be driven. Actions the text does not name keep their defaults.
    /// </summary>
    public static bool TryParse(string? text, out DriveBindings bindings)
    {
        bindings = new DriveBindings();
        if (string.IsNullOrWhiteSpace(text)) return false;
        var seen = new HashSet<DriveAction>();
        foreach (var part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) return Refuse(out bindings);
            if (!TryEnum(part[..eq], out DriveAction action) || !seen.Add(action)) return Refuse(out bindings);
            var fields = part[(eq + 1)..].Split(',');
            if (fields.Length != KeySlots + 1) return Refuse(out bindings);
            for (int s = 0; s < KeySlots; s++) bindings.keys[(int)action, s] = KeyCode.None;
            bindings.pad[(int)action] = null;
        }
        foreach (var part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            TryEnum(part[..eq], out DriveAction action);
            var fields = part[(eq + 1)..].Split(',');
            for (int s = 0; s < KeySlots; s++)
            {
                if (fields[s].Length == 0) continue;
                if (!KeyCodes.TryParse(fields[s], out var key) ||
                    bindings.TryBindKey(action, s, key, out _) != BindingRefusal.None) return Refuse(out bindings);
            }
            if (fields[KeySlots].Length > 0 &&
                (!TryEnum(fields[KeySlots], out GamepadButton button) || bindings.TryBindButton(action, button, out _) != BindingRefusal.None))
                return Refuse(out bindings);
        }
        return true;
    }

    private static bool Refuse(out DriveBindings bindings)
    {
        bindings = new DriveBindings();
        return false;
    }

    private static bool TryEnum<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s, ignoreCase: false, out value) && Enum.IsDefined(value) &&
        !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>Copies another set of bindings into this one.</summary>
    public void CopyFrom(DriveBindings other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.pad, pad, pad.Length);
        Version++;
    }
}
