/*
 * Checks when presses, holds and releases become visible, frame by frame, for keys, mouse buttons
 * and gamepad buttons. Tests queue actions on the script and read the edges in each Update through
 * Trace, often as the short codes from InputTestHost.KeyEdges: DH for the press frame, H while
 * held, U for the release frame and - for nothing. The script runs on frames and unscaled time, so
 * its timings can be counted exactly at 60 frames a second.
 */
using Skidline.Engine.Input;
using Skidline.Engine.Loop;

namespace Skidline.Engine.Tests.Input;

using Input = Skidline.Engine.Input.Input;

public class InputEdgeTests
{
    /// <summary>
    /// The list mixes ordinary keys, a modifier, a function key and a mouse button, since all of
    /// them must show the same edges when read by KeyCode.
    /// </summary>
    public static TheoryData<KeyCode> Keys => new() { KeyCode.Space, KeyCode.W, KeyCode.Escape, KeyCode.LeftAlt, KeyCode.F12, KeyCode.Mouse0 };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Tap_is_down_for_exactly_one_frame_and_up_in_the_next(KeyCode key)
    {
        using var t = new InputTestHost();
        // Two idle frames first, so the press is seen in a running engine and not only in its
        // first frame.
        t.Host.Step(2);
        t.Script.Tap(key);
        var trace = t.Trace(4, () => InputTestHost.KeyEdges(key));
        Assert.Equal(new[] { "DH", "U", "-", "-" }, trace);
    }

    [Fact]
    public void Press_and_release_give_one_down_many_holds_and_one_up()
    {
        using var t = new InputTestHost();
        t.Script.Press(KeyCode.D);
        var held = t.Trace(3, () => InputTestHost.KeyEdges(KeyCode.D));
        t.Script.Release(KeyCode.D);
        var after = t.Trace(2, () => InputTestHost.KeyEdges(KeyCode.D));
        Assert.Equal(new[] { "DH", "H", "H" }, held);
        Assert.Equal(new[] { "U", "-" }, after);
    }

    [Fact]
    public void Mouse_buttons_have_their_own_edges_and_match_their_key_codes()
    {
        using var t = new InputTestHost();
        t.Script.PressMouseButton(2);
        var trace = t.Trace(2, () => (Input.GetMouseButtonDown(2), Input.GetMouseButton(2), Input.GetKey(KeyCode.Mouse2), Input.GetMouseButton(0)));
        t.Script.ReleaseMouseButton(2);
        var up = t.Trace(1, () => Input.GetMouseButtonUp(2));

        Assert.Equal((true, true, true, false), trace[0]);
        Assert.Equal((false, true, true, false), trace[1]);
        Assert.Equal(new[] { true }, up);
        // Button numbers outside 0 to 2 read as not pressed and do not throw.
        Assert.False(Input.GetMouseButton(3));
        Assert.False(Input.GetMouseButtonDown(-1));
    }

    /// <summary>
    /// The frame count is the seconds times 60, but at least 1: 0.01 s is only 0.6 of a frame and 0
    /// s is none, yet both must still give a visible press.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void Hold_lasts_its_seconds_of_frames(float seconds, int framesHeld)
    {
        using var t = new InputTestHost();
        t.Script.Hold(KeyCode.UpArrow, seconds);
        // Three more frames than the hold lasts leave room for the release and two idle frames.
        // With framesHeld at 1 the middle check runs over an empty list, and the release is
        // expected at index 1.
        var trace = t.Trace(framesHeld + 3, () => InputTestHost.KeyEdges(KeyCode.UpArrow));

        Assert.Equal("DH", trace[0]);
        Assert.All(trace.Skip(1).Take(framesHeld - 1), s => Assert.Equal("H", s));
        Assert.Equal("U", trace[framesHeld]);
        Assert.Equal(new[] { "-", "-" }, trace.Skip(framesHeld + 1));
    }

    [Fact]
    public void Hold_runs_on_real_time_while_the_game_is_paused()
    {
        using var t = new InputTestHost();
        // A zero time scale stops game time but not Update, so the trace still fills. The hold
        // must end after 0.25 * 60 = 15 of the 20 frames; counted in scaled time it would never
        // end.
        Time.timeScale = 0f;
        t.Script.Hold(KeyCode.Space, 0.25f);
        var held = t.Trace(20, () => Input.GetKey(KeyCode.Space));
        Assert.Equal(15, held.Count(h => h));
        Assert.False(held[^1]);
    }

    [Fact]
    public void Taps_of_one_key_follow_each_other_and_taps_of_different_keys_run_together()
    {
        using var t = new InputTestHost();
        // The second tap of A waits until the first has been released, so it goes down in the
        // third frame. D has no earlier action to wait for and runs beside the first tap.
        t.Script.Tap(KeyCode.A);
        t.Script.Tap(KeyCode.A);
        t.Script.Tap(KeyCode.D);
        var trace = t.Trace(5, () => InputTestHost.KeyEdges(KeyCode.A) + "/" + InputTestHost.KeyEdges(KeyCode.D));
        Assert.Equal(new[] { "DH/DH", "U/U", "DH/-", "U/-", "-/-" }, trace);
        Assert.False(t.Script.IsBusy);
    }

    [Fact]
    public void Input_asked_for_inside_a_frame_arrives_in_the_next_frame()
    {
        using var t = new InputTestHost();
        int frame = 0;
        var seen = new List<string>();
        t.Probe.OnUpdate = () =>
        {
            seen.Add(InputTestHost.KeyEdges(KeyCode.Return));
            // Only the first Update queues the tap. Input for that frame has already been
            // gathered, so the press appears one frame later and cannot change what other objects
            // read in the same frame.
            if (frame++ == 0) t.Script.Tap(KeyCode.Return);
        };
        t.Host.Step(4);
        Assert.Equal(new[] { "-", "DH", "U", "-" }, seen);
    }

    [Fact]
    public void Any_key_covers_keys_mouse_buttons_and_gamepad_buttons()
    {
        using var t = new InputTestHost();
        var idle = t.Trace(1, () => (Input.anyKey, Input.anyKeyDown));
        t.Script.Tap(KeyCode.Mouse1);
        var mouse = t.Trace(2, () => (Input.anyKey, Input.anyKeyDown));
        // South stays held from here on, so anyKey remains true. When Z is pressed later,
        // anyKeyDown must become true again even though something was already down.
        t.Script.PressGamepadButton(GamepadButton.South);
        var pad = t.Trace(2, () => (Input.anyKey, Input.anyKeyDown));
        t.Script.Press(KeyCode.Z);
        var both = t.Trace(1, () => (Input.anyKey, Input.anyKeyDown));

        Assert.Equal(new[] { (false, false) }, idle);
        Assert.Equal(new[] { (true, true), (false, false) }, mouse);
        Assert.Equal(new[] { (true, true), (true, false) }, pad);
        Assert.Equal(new[] { (true, true) }, both);
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_disconnecting_releases_them()
    {
        using var t = new InputTestHost();
        Assert.False(Input.gamepadConnected);
        // Using a button connects the pad by itself, with no ConnectGamepad call before it.
        t.Script.PressGamepadButton(GamepadButton.Start);
        var pressed = t.Trace(2, () => (Input.gamepadConnected, Input.GetGamepadButtonDown(GamepadButton.Start), Input.GetGamepadButton(GamepadButton.Start)));
        // The button is still held when the pad goes away. The game gets one up edge and then
        // nothing, so an action tied to the button can end normally.
        t.Script.ConnectGamepad(false);
        var gone = t.Trace(2, () => (Input.gamepadConnected, Input.GetGamepadButtonUp(GamepadButton.Start), Input.GetGamepadButton(GamepadButton.Start)));
        t.Script.TapGamepadButton(GamepadButton.East);
        var tap = t.Trace(2, () => (Input.GetGamepadButtonDown(GamepadButton.East), Input.GetGamepadButtonUp(GamepadButton.East)));

        Assert.Equal(new[] { (true, true, true), (true, false, true) }, pressed);
        Assert.Equal(new[] { (false, true, false), (false, false, false) }, gone);
        Assert.Equal(new[] { (true, false), (false, true) }, tap);
    }

    [Fact]
    public void Key_codes_outside_the_table_read_as_released()
    {
        using var t = new InputTestHost();
        // Neither an undefined code nor None may throw or leave a key down; anyKey would show it
        // if either had been stored.
        t.Script.Press((KeyCode)9999);
        t.Script.Tap(KeyCode.None);
        var trace = t.Trace(1, () => (Input.GetKey(KeyCode.None), Input.GetKeyDown((KeyCode)9999), Input.anyKey));
        Assert.Equal(new[] { (false, false, false) }, trace);
    }
}
