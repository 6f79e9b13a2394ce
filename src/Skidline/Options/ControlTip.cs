/*
 * Keeps the Text on its own object worded for the current bindings and prompt device, polling each
 * frame but rebuilding the string only when either differs from what was last written.
 */
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.VehicleKit;

namespace Skidline.Options;

/// <summary>A driving tip that names the controls in force on the device the player uses (keys or pad).</summary>
public sealed class ControlTip : Behaviour
{
    /// <summary>
    /// Not a declared device, so the first comparison fails and the tip gets written.
    /// </summary>
    [NonSerialized] private InputDevice shown = (InputDevice)(-1);
    [NonSerialized] private int version = -1;

    public override void OnEnable() => Update();

    public override void Update()
    {
        var text = GetComponent<Text>();
        // Leaves before the two fields are stored, so a Text added later still gets its tip.
        if (text is null) return;
        var b = KitSettings.Shared.bindings;
        var device = ControlPrompts.PromptDevice(OptionsRuntime.Current);
        if (device == shown && b.Version == version) return;
        shown = device;
        version = b.Version;
        text.text = Tip(b, device);
    }

    /// <summary>
    /// With throttle on no pad button, For gives "RT" alone; an unbound handbrake reads "-".
    /// </summary>
    public static string Tip(DriveBindings b, InputDevice device) => device == InputDevice.Gamepad
        ? "Tip: " + ControlPrompts.For(b, DriveAction.Throttle, device) + " drives, the left stick steers, " +
          ControlPrompts.ButtonName(b.Button(DriveAction.Handbrake)) + " is the handbrake."
        : "Tip: " + ControlPrompts.Keys(b, DriveAction.Throttle) + " drives, " + ControlPrompts.Keys(b, DriveAction.SteerLeft) + " and " +
          ControlPrompts.Keys(b, DriveAction.SteerRight) + " steer, " + ControlPrompts.Keys(b, DriveAction.Handbrake) + " is the handbrake.";
}
