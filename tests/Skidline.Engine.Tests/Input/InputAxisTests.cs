/*
 * Checks how named axes, the pointer position and gamepad axes turn device state into numbers.
 * Each test builds its own InputTestHost, queues actions on its Script and then calls Trace, which
 * steps the headless engine and reads Input inside every frame's Update. Actions queued before a
 * step show up in that step, so a test that needs a known starting state runs a frame first.
 */
using System.Numerics;
using Skidline.Engine.App;
using Skidline.Engine.Input;

namespace Skidline.Engine.Tests.Input;

using Input = Skidline.Engine.Input.Input;

public class InputAxisTests
{
    [Fact]
    public void Mouse_axes_are_this_frames_motion_in_pixels_times_a_tenth_with_y_up()
    {
        using var t = new InputTestHost();
        t.Script.MovePointer(100, 200);
        // This frame makes (100, 200) the previous position. Without it the motion would be
        // measured from the pointer's resting place at mid-screen.
        t.Host.Step();
        t.Script.MovePointer(130, 180);
        var trace = t.Trace(2, () => (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));

        // From x 100 to 130 is 30 px, times 0.1 gives 3. Y falls from 200 to 180 in top-left
        // coordinates, which reads as +2 because the axis points up.
        Assert.Equal(3f, trace[0].Item1, 5);
        Assert.Equal(2f, trace[0].Item2, 5); // 20 px up the screen
        Assert.Equal((0f, 0f), trace[1]);
    }

    [Fact]
    public void Wheel_reads_a_tenth_per_notch_in_its_frame_only()
    {
        using var t = new InputTestHost();
        // Two wheel calls before one step add up: 2 + 1 = 3 notches, so the delta reads 3 and the
        // axis 0.3.
        t.Script.Wheel(2);
        t.Script.Wheel(1);
        var trace = t.Trace(2, () => (Input.GetAxis("Mouse ScrollWheel"), Input.mouseScrollDelta.Y));
        t.Script.Wheel(-1);
        var down = t.Trace(1, () => Input.GetAxis("Mouse ScrollWheel"));

        Assert.Equal(0.3f, trace[0].Item1, 5);
        Assert.Equal(3f, trace[0].Item2);
        Assert.Equal((0f, 0f), trace[1]);
        Assert.Equal(-0.1f, down[0], 5);
    }

    [Fact]
    public void Pointer_has_two_conventions_top_left_for_the_ui_and_bottom_left_for_mouse_position()
    {
        using var t = new InputTestHost();
        var start = t.Trace(1, () => Input.pointerPosition);
        t.Script.MovePointer(10, 20);
        var trace = t.Trace(1, () => (Input.pointerPosition, Input.mousePosition));

        Assert.Equal(new Vector2(640, 360), start[0]); // the headless pointer rests mid-screen
        Assert.Equal(new Vector2(10, 20), trace[0].pointerPosition);
        // Only the y value differs between the two conventions: on the 720 px high screen, 20 from
        // the top is 700 from the bottom.
        Assert.Equal(new Vector3(10, 720 - 20, 0), trace[0].mousePosition);
    }

    /// <summary>
    /// Columns are the held keys, then the expected Horizontal and Vertical. Opposite keys cancel
    /// to 0, and two keys for the same direction still give 1, not 2.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> DigitalAxes => new()
    {
        { new KeyCode[0], 0f, 0f },
        { new[] { KeyCode.RightArrow }, 1f, 0f },
        { new[] { KeyCode.D }, 1f, 0f },
        { new[] { KeyCode.A }, -1f, 0f },
        { new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f },
        { new[] { KeyCode.W }, 0f, 1f },
        { new[] { KeyCode.UpArrow, KeyCode.W }, 0f, 1f },
        { new[] { KeyCode.S, KeyCode.A }, -1f, -1f },
        { new[] { KeyCode.DownArrow, KeyCode.UpArrow }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(DigitalAxes))]
    public void Horizontal_and_vertical_follow_arrows_and_wasd(KeyCode[] held, float horizontal, float vertical)
    {
        using var t = new InputTestHost();
        foreach (var k in held) t.Script.Press(k);
        var trace = t.Trace(1, () => (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
        Assert.Equal((horizontal, vertical), trace[0]);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.19 with the rest stretched back to the full range: (0.595 -
    /// 0.19) / (1 - 0.19) = 0.405 / 0.81 = 0.5. A plain cut-off would return 0.595 there.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.595f, 0.5f)]
    public void Left_stick_drives_the_axes_past_its_dead_zone(float stick, float expected)
    {
        using var t = new InputTestHost();
        t.Script.SetGamepadAxis(GamepadAxis.LeftX, stick);
        // The Y axis gets the opposite sign, so one row covers both directions and shows that the
        // axes do not share a value. Vertical is read through GetAxisRaw, which has to apply the
        // same dead zone.
        t.Script.SetGamepadAxis(GamepadAxis.LeftY, -stick);
        var trace = t.Trace(1, () => (Input.GetAxis("Horizontal"), Input.GetAxisRaw("Vertical")));
        Assert.Equal(expected, trace[0].Item1, 3);
        Assert.Equal(-expected, trace[0].Item2, 3);
    }

    [Fact]
    public void Keys_and_dpad_win_over_the_stick()
    {
        using var t = new InputTestHost();
        // The stick pushes right while the key pushes left. The expected -1 shows that the key
        // replaces the stick's value and is not added to it.
        t.Script.SetGamepadAxis(GamepadAxis.LeftX, 0.8f);
        t.Script.Press(KeyCode.LeftArrow);
        t.Script.PressGamepadButton(GamepadButton.DpadUp);
        var trace = t.Trace(1, () => (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
        Assert.Equal((-1f, 1f), trace[0]);
    }

    [Fact]
    public void Gamepad_axes_are_clamped_to_their_ranges()
    {
        using var t = new InputTestHost();
        // Sticks are held to -1..1 and triggers to 0..1, so 3 becomes 1, -0.5 on a trigger becomes
        // 0, and -0.25 on a stick passes unchanged. NaN reads as 0, so it cannot spread into game
        // arithmetic.
        t.Script.SetGamepadAxis(GamepadAxis.RightX, 3f);
        t.Script.SetGamepadAxis(GamepadAxis.RightY, -0.25f);
        t.Script.SetGamepadAxis(GamepadAxis.LeftTrigger, -0.5f);
        t.Script.SetGamepadAxis(GamepadAxis.RightTrigger, float.NaN);
        var trace = t.Trace(1, () => (Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY),
                                      Input.GetGamepadAxis(GamepadAxis.LeftTrigger), Input.GetGamepadAxis(GamepadAxis.RightTrigger)));
        Assert.Equal((1f, -0.25f, 0f, 0f), trace[0]);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        using var t = new InputTestHost();
        // Three frames ask for the same missing axis, yet one log line is expected, so a misspelt
        // name in an Update cannot flood the log.
        var trace = t.Trace(3, () => Input.GetAxis("Fire1"));
        Assert.Equal(new[] { 0f, 0f, 0f }, trace);
        var lines = t.Host.Context.Log.Lines.Where(l => l.Message.Contains("'Fire1'")).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].Level);
    }
}
