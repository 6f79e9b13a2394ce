/*
 * Checks the scripted input that drives the other tests: drags, clicks, holds, ReleaseAll, a
 * source that throws, and the parsing of key names. Timed actions are queued on the script and
 * play out as the host steps frames, and IsBusy tells whether any are left. Actions that need the
 * same key or the pointer wait for each other, while the rest run side by side. The expected
 * frames assume 60 steps a second.
 */
using System.Numerics;
using Skidline.Engine.Input;

namespace Skidline.Engine.Tests.Input;

using Input = Skidline.Engine.Input.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Drag_presses_at_the_start_moves_by_time_and_releases_at_the_end()
    {
        using var t = new InputTestHost();
        // 0.1 s at 60 frames a second: six frames of travel.
        t.Script.Drag(new Vector2(100, 100), new Vector2(160, 40), 0.1f);
        // Frame 0 presses at the start point, frames 1 to 6 travel, frame 7 releases and frame 8
        // is idle. Each travel frame covers a sixth of the way, 10 px per axis, so frame 3 is at
        // (130, 70).
        var trace = t.Trace(9, () => (Input.pointerPosition, InputTestHost.Edges(Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0))));

        Assert.Equal((new Vector2(100, 100), "DH"), trace[0]);
        for (int i = 1; i <= 5; i++)
        {
            Assert.Equal("H", trace[i].Item2);
            Assert.Equal(100 + 10 * i, trace[i].pointerPosition.X, 3);
            Assert.Equal(100 - 10 * i, trace[i].pointerPosition.Y, 3);
        }
        // The pointer reaches the end while the button is still held, and the release comes a
        // frame later. A drop therefore happens at the end point and not on the way to it.
        Assert.Equal((new Vector2(160, 40), "H"), trace[6]);
        Assert.Equal((new Vector2(160, 40), "U"), trace[7]);
        Assert.Equal((new Vector2(160, 40), "-"), trace[8]);
    }

    [Fact]
    public void Drag_motion_shows_on_the_mouse_axes()
    {
        using var t = new InputTestHost();
        // The pointer is placed on the start point beforehand. Otherwise the jump from mid-screen
        // would count as motion in the first frame and spoil the sum.
        t.Script.MovePointer(100, 100);
        t.Host.Step();
        t.Script.Drag(new Vector2(100, 100), new Vector2(160, 100), 0.1f);
        var x = t.Trace(8, () => Input.GetAxis("Mouse X"));
        Assert.Equal(6f, x.Sum(), 3); // 60 px in all
        Assert.All(x.Skip(1).Take(6), v => Assert.Equal(1f, v, 3));
    }

    [Fact]
    public void Click_moves_the_pointer_there_presses_and_releases_in_the_next_frame()
    {
        using var t = new InputTestHost();
        t.Script.Click(new Vector2(300, 400));
        // This click uses another button but still has to wait, because both need the pointer. Run
        // together, they would place it in two spots in one frame.
        t.Script.Click(new Vector2(50, 60), 1);
        var trace = t.Trace(5, () => (Input.pointerPosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButtonDown(1), Input.GetMouseButtonUp(1)));

        Assert.Equal((new Vector2(300, 400), true, false, false, false), trace[0]);
        Assert.Equal((new Vector2(300, 400), false, true, false, false), trace[1]);
        // The second click waits for the pointer to be free.
        Assert.Equal((new Vector2(50, 60), false, false, true, false), trace[2]);
        Assert.Equal((new Vector2(50, 60), false, false, false, true), trace[3]);
        Assert.False(t.Script.IsBusy);
    }

    [Fact]
    public void A_held_key_and_a_hold_of_another_run_side_by_side()
    {
        using var t = new InputTestHost();
        // Press has no end, so LeftControl stays down in all four frames. The two holds start
        // together and end on their own, after two and three frames.
        t.Script.Press(KeyCode.LeftControl);
        t.Script.Hold(KeyCode.LeftAlt, 2f / 60f);
        t.Script.HoldMouseButton(2, 3f / 60f);
        var trace = t.Trace(4, () => (Input.GetKey(KeyCode.LeftControl), Input.GetKey(KeyCode.LeftAlt), Input.GetMouseButton(2)));
        Assert.Equal(new[] { (true, true, true), (true, true, true), (true, false, true), (true, false, false) }, trace);
    }

    [Fact]
    public void Release_all_drops_held_state_and_pending_actions()
    {
        using var t = new InputTestHost();
        t.Script.Press(KeyCode.W);
        t.Script.Hold(KeyCode.Space, 5f);
        t.Script.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        t.Host.Step();
        Assert.True(t.Script.IsBusy);
        // The hold still has almost five seconds to go. ReleaseAll cancels it, and both keys give
        // a normal up edge in the next frame, so the game sees them end.
        t.Script.ReleaseAll();
        var trace = t.Trace(1, () => (Input.GetKeyUp(KeyCode.W), Input.GetKeyUp(KeyCode.Space), Input.GetGamepadAxis(GamepadAxis.LeftX), Input.anyKey));
        Assert.Equal(new[] { (true, true, 0f, false) }, trace);
        Assert.False(t.Script.IsBusy);
    }

    [Fact]
    public void A_failing_source_is_logged_once_and_reads_as_nothing()
    {
        using var t = new InputTestHost();
        // The failing source takes the place of the scripted one and throws in every frame. The
        // engine must keep stepping, and the log must name the source's type just once.
        t.State.Source = new ThrowingSource();
        var trace = t.Trace(3, () => Input.anyKey);
        Assert.Equal(new[] { false, false, false }, trace);
        Assert.Single(t.Host.Context.Log.Lines, l => l.Message.Contains("ThrowingSource"));
    }

    private sealed class ThrowingSource : IInputSource
    {
        public void Fill(InputSnapshot snapshot, double unscaledTime)
        {
            // A key is set before the throw so that the snapshot is half filled. Since anyKey must
            // stay false, what a failed Fill has written may not reach the game.
            snapshot.SetKey(KeyCode.A, true);
            throw new InvalidOperationException("device gone");
        }
    }

    [Theory]
    [InlineData("Space", KeyCode.Space)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("LEFTARROW", KeyCode.LeftArrow)]
    [InlineData("Alpha1", KeyCode.Alpha1)]
    [InlineData("Mouse0", KeyCode.Mouse0)]
    public void Key_names_parse_ignoring_case(string name, KeyCode expected)
    {
        Assert.True(KeyCodes.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse alone would accept "5" as a number and "Space, A" as a combination, so
    /// KeyCodes.TryParse has to be stricter. None is refused although it is an enum member, and the
    /// out value is None after each refusal.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("None")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Space, A")]
    [InlineData("Spacebar")]
    public void Key_names_that_are_not_keys_are_refused(string? name)
    {
        Assert.False(KeyCodes.TryParse(name, out var key));
        Assert.Equal(KeyCode.None, key);
    }
}
