/*
 * Checks the lookup tables that turn engine keys, buttons and axes into raylib ones, and the
 * conversion of raylib axis values. The tables are arrays indexed by the engine enum's number, so
 * their order has to follow the enums. Broad tests walk whole enums to find gaps and duplicates,
 * while rows of known pairs catch entries that were swapped. The aliases make the plain names
 * GamepadAxis and GamepadButton mean the engine's types; raylib's own are written with their
 * namespace.
 */
using Raylib_cs;
using Skidline.Engine.Input;
using GamepadAxis = Skidline.Engine.Input.GamepadAxis;
using GamepadButton = Skidline.Engine.Input.GamepadButton;

namespace Skidline.Engine.Tests.Input;

/// <summary>The window's tables, checked without opening a window or calling the native library.</summary>
public class RaylibInputMapTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        // None and the mouse codes are left out because they have no keyboard key; for Mouse0 the
        // table is expected to hold Null.
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !IsMouse(k)).ToList();
        var mapped = keys.Select(k => RaylibInputMap.Keys[(int)k]).ToList();

        // KeyCodes.Count must equal the number of enum values, so adding a key without updating
        // the count fails here.
        Assert.Equal(KeyCodes.Count, Enum.GetValues<KeyCode>().Length);
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Two engine keys sharing one raylib key would make a single physical press report both.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.All(mapped, r => Assert.True(Enum.IsDefined(r)));
        Assert.Equal(KeyboardKey.Null, RaylibInputMap.Keys[(int)KeyCode.Mouse0]);
    }

    /// <summary>
    /// Two swapped entries would still pass the uniqueness test, so these rows pin exact pairs,
    /// including keys whose names differ, such as Return and Enter or BackQuote and Grave.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, KeyboardKey.W)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.Keypad7, KeyboardKey.Kp7)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.LeftControl, KeyboardKey.LeftControl)]
    [InlineData(KeyCode.LeftAlt, KeyboardKey.LeftAlt)]
    [InlineData(KeyCode.Equals, KeyboardKey.Equal)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    public void Keys_map_by_position_and_name(KeyCode key, KeyboardKey expected) =>
        Assert.Equal(expected, RaylibInputMap.Keys[(int)key]);

    [Fact]
    public void Mouse_buttons_are_left_right_middle()
    {
        // The index is the engine's button number, so right must come before middle: button 1 is
        // right and button 2 is middle.
        Assert.Equal(new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle }, RaylibInputMap.MouseButtons);
        Assert.Equal(KeyCodes.MouseButtonCount, RaylibInputMap.MouseButtons.Length);
    }

    [Fact]
    public void Every_gamepad_button_and_axis_maps_to_its_own_raylib_one()
    {
        var buttons = Enum.GetValues<GamepadButton>().Select(b => RaylibInputMap.PadButtons[(int)b]).ToList();
        Assert.Equal(Enum.GetValues<GamepadButton>().Length, RaylibInputMap.PadButtons.Length);
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, buttons);
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, RaylibInputMap.PadButtons[(int)GamepadButton.South]);
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceRight, RaylibInputMap.PadButtons[(int)GamepadButton.East]);

        var axes = Enum.GetValues<GamepadAxis>().Select(a => RaylibInputMap.PadAxes[(int)a]).ToList();
        Assert.Equal(axes.Count, axes.Distinct().Count());
        // Axes are compared by name, which works only while both enums spell their members alike.
        // Renaming an engine axis breaks this check even if the mapping is right.
        Assert.All(Enum.GetValues<GamepadAxis>(), a => Assert.Equal(a.ToString(), RaylibInputMap.PadAxes[(int)a].ToString()));
    }

    /// <summary>
    /// Stick Y values change sign and X values pass through. Triggers go from -1..1 to 0..1 by (v +
    /// 1) / 2, so 0.5 becomes 0.75. An exact 0 on a trigger is a case of its own: the formula would
    /// give 0.5, but 0 is expected. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(GamepadAxis.LeftY, -1f, 1f)]      // raylib's stick up is negative
    [InlineData(GamepadAxis.RightY, 0.25f, -0.25f)]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)] // raylib's released trigger
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.RightTrigger, 0.5f, 0.75f)]
    [InlineData(GamepadAxis.LeftTrigger, 0f, 0f)]  // never touched
    [InlineData(GamepadAxis.RightX, float.NaN, 0f)]
    public void Axes_convert_to_the_engines_convention(GamepadAxis axis, float raylib, float expected) =>
        Assert.Equal(expected, RaylibInputMap.ToEngineAxis(axis, raylib), 5);

    /// <summary>
    /// A mouse code missing from this list would be treated as a keyboard key by the test above and
    /// looked up in the wrong table.
    /// </summary>
    private static bool IsMouse(KeyCode k) => k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
}
