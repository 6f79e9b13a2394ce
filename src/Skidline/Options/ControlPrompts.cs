using Skidline.Engine.Input;
using Skidline.VehicleKit;

namespace Skidline.Options;

/// <summary>How screens name controls: keys as printed on a US keyboard, pad buttons by their usual letters.</summary>
public static class ControlPrompts
{
    public static string ActionName(DriveAction action) => action switch
    {
        DriveAction.Throttle => "Throttle",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.Reset => "Back on the road",
        DriveAction.Restart => "Restart",
        _ => action.ToString(),
    };

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string ButtonName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        _ => button.Value.ToString(),
    };

    /// <summary>An action's keys, "W / ↑", or "-" when it has none.</summary>
    public static string Keys(DriveBindings b, DriveAction action)
    {
        var names = new List<string>();
        for (int s = 0; s < DriveBindings.KeySlots; s++)
            if (b.Key(action, s) is var k && k != KeyCode.None) names.Add(KeyName(k));
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>What the action's control is on the device: keys, or the pad button (with the stick or trigger that also does it).</summary>
    public static string For(DriveBindings b, DriveAction action, InputDevice device)
    {
        if (device != InputDevice.Gamepad) return Keys(b, action);
        string button = ButtonName(b.Button(action));
        string? analog = action switch
        {
            DriveAction.Throttle => "RT",
            DriveAction.Brake => "LT",
            DriveAction.SteerLeft or DriveAction.SteerRight => "left stick",
            _ => null,
        };
        return analog is null ? button : b.Button(action) is null ? analog : button + " / " + analog;
    }

    /// <summary>The device whose controls the screens name: a pad once it was used last, else the keyboard.</summary>
    public static InputDevice PromptDevice(OptionsRuntime runtime) =>
        runtime.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;

    /// <summary>The driving controls in force, one line each, for the pause screen.</summary>
    public static string DrivingSummary(DriveBindings b, InputDevice device)
    {
        var lines = new List<string>();
        foreach (var action in DriveBindings.Actions)
            lines.Add(ActionName(action) + ":  " + For(b, action, device));
        lines.Add("Pause:  " + (device == InputDevice.Gamepad ? "Start" : "P"));
        return string.Join("\n", lines);
    }
}
