/*
 * Checks what game code sees through Input while input is blocked, and what State.Raw still
 * reports. Tests set State.Blocked between steps or call BlockThisFrame inside one, then compare
 * traces from before, during and after the block. A key that was down during a block stays hidden
 * until it is released and pressed again, so the game gets neither a late press nor a stray
 * release. Several tests depend on objects updating in the order they were created, with the
 * host's probe first.
 */
using System.Numerics;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Input;

using Input = Skidline.Engine.Input.Input;

public class InputBlockingTests
{
    /// <summary>
    /// Joins one reading of each kind into a single string, so one comparison covers them all. A
    /// fully silent frame gives False for each button and 0 for each axis, in the order written
    /// here.
    /// </summary>
    private static string Everything() =>
        string.Join(",",
            Input.GetKey(KeyCode.W), Input.GetKeyDown(KeyCode.Space), Input.GetMouseButton(0), Input.anyKey,
            Input.GetAxis("Mouse X"), Input.GetAxis("Mouse ScrollWheel"), Input.GetAxis("Horizontal"),
            Input.GetGamepadButton(GamepadButton.South), Input.GetGamepadAxis(GamepadAxis.RightTrigger));

    [Fact]
    public void A_blocked_frame_shows_the_game_nothing_while_the_raw_reader_sees_everything()
    {
        using var t = new InputTestHost();
        // One free frame lets the game see the pointer at its resting place, (640, 360). That is
        // the position it must keep seeing during the block.
        t.Host.Step();
        t.State.Blocked = true;
        t.Script.Press(KeyCode.W);
        t.Script.Tap(KeyCode.Space);
        t.Script.PressMouseButton(0);
        t.Script.MovePointer(700, 360);
        t.Script.Wheel(1);
        t.Script.PressGamepadButton(GamepadButton.South);
        t.Script.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        t.Script.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        var raw = t.State.Raw;
        var player = t.Trace(1, () => (Everything(), Input.pointerPosition, Input.gamepadConnected))[0];
        Assert.Equal("False,False,False,False,0,0,0,False,0", player.Item1);
        Assert.Equal(new Vector2(640, 360), player.Item2); // where it was when the block began
        // The connection state is not hidden by a block; pressing a gamepad button in the script
        // has already connected the pad.
        Assert.True(player.Item3);

        t.Script.Tap(KeyCode.Return);
        t.Script.MovePointer(760, 360);
        // W and the mouse button are still held from the frame before, while Return is newly
        // tapped and accounts for anyKeyDown. The pointer went from 700 to 760, so raw Mouse X is
        // 60 * 0.1 = 6.
        var seen = t.Trace(1, () => (raw.GetKey(KeyCode.W), raw.GetKeyDown(KeyCode.Return), raw.GetMouseButton(0),
                                     raw.pointerPosition, raw.GetAxis("Mouse X"), raw.anyKeyDown))[0];
        Assert.Equal((true, true, true, new Vector2(760, 360), 6f, true), seen);
    }

    [Fact]
    public void Keys_held_through_a_block_stay_hidden_until_released_and_fresh_presses_show()
    {
        using var t = new InputTestHost();
        t.Script.Press(KeyCode.W);
        var before = t.Trace(1, () => InputTestHost.KeyEdges(KeyCode.W));
        t.State.Blocked = true;
        var during = t.Trace(2, () => InputTestHost.KeyEdges(KeyCode.W));
        // W is still physically down when the block lifts. Showing it now would report a hold, or
        // a second press, that the player did not just make.
        t.State.Blocked = false;
        var after = t.Trace(2, () => InputTestHost.KeyEdges(KeyCode.W));
        // The release stays hidden too, because the game has had no sign of the key since the
        // block began. It does make the key visible again for the next press.
        t.Script.Release(KeyCode.W);
        var released = t.Trace(1, () => InputTestHost.KeyEdges(KeyCode.W));
        t.Script.Press(KeyCode.W);
        var again = t.Trace(1, () => InputTestHost.KeyEdges(KeyCode.W));

        Assert.Equal(new[] { "DH" }, before);
        Assert.Equal(new[] { "-", "-" }, during);
        Assert.Equal(new[] { "-", "-" }, after);
        Assert.Equal(new[] { "-" }, released);
        Assert.Equal(new[] { "DH" }, again);
    }

    [Fact]
    public void A_key_pressed_before_a_block_and_released_during_it_never_reports_up()
    {
        using var t = new InputTestHost();
        t.Script.Press(KeyCode.A);
        t.Host.Step();
        t.State.Blocked = true;
        // The release happens entirely inside the block. The game saw the press but gets no up
        // edge, then or later, so game code must not wait for one to end an action.
        t.Script.Release(KeyCode.A);
        var during = t.Trace(1, () => InputTestHost.KeyEdges(KeyCode.A));
        t.State.Blocked = false;
        var after = t.Trace(2, () => InputTestHost.KeyEdges(KeyCode.A));
        Assert.Equal(new[] { "-" }, during);
        Assert.Equal(new[] { "-", "-" }, after);
    }

    /// <summary>A card that closes on the back key, as the ad layer does: it reads raw input and lifts the block.</summary>
    private sealed class Card : Behaviour
    {
        public override void Update()
        {
            var input = EngineContext.Current.Input;
            if (input.Blocked && input.Raw.GetKeyDown(KeyCode.Escape)) input.Blocked = false;
        }
    }

    [Fact]
    public void The_back_key_that_closes_a_card_never_reaches_the_game_behind_it()
    {
        using var t = new InputTestHost();
        // The card is created after the probe, so in the closing frame the probe reads first,
        // while Blocked is still true. That is why the first traced pair holds true and the rest
        // hold false.
        new GameObject("Card").AddComponent<Card>(); // updates after the probe
        t.State.Blocked = true;
        t.Host.Step();

        // Escape stays down for three frames, longer than the card stays open. This catches a held
        // key showing up in the frames after the block is lifted.
        t.Script.Hold(KeyCode.Escape, 3f / 60f);
        var seen = t.Trace(5, () => (InputTestHost.KeyEdges(KeyCode.Escape), t.State.Blocked));
        // A later reader in the closing frame sees nothing either.
        var late = new GameObject("Late").AddComponent<InputProbe>();
        var lateSeen = new List<string>();
        late.OnUpdate = () => lateSeen.Add(InputTestHost.KeyEdges(KeyCode.Escape));
        t.Script.Tap(KeyCode.Escape);
        t.State.Blocked = true;
        t.Host.Step(3);

        Assert.Equal(new[] { ("-", true), ("-", false), ("-", false), ("-", false), ("-", false) }, seen);
        Assert.Equal(new[] { "-", "-", "-" }, lateSeen);
        Assert.False(t.State.Blocked);
        // With the block gone and the key released, a fresh tap reaches the game as usual.
        t.Script.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "DH", "U" }, t.Trace(2, () => InputTestHost.KeyEdges(KeyCode.Escape)));
    }

    [Fact]
    public void Blocking_in_the_middle_of_a_frame_silences_the_rest_of_it()
    {
        using var t = new InputTestHost();
        var blocker = new GameObject("Blocker").AddComponent<InputProbe>();
        var after = new GameObject("After").AddComponent<InputProbe>();
        t.Script.Tap(KeyCode.Return);
        // Both flags start at the opposite of the expected value, so a callback that did not run
        // would fail the test.
        bool early = false, late = true;
        t.Probe.OnUpdate = () => early = Input.GetKeyDown(KeyCode.Return);
        blocker.OnUpdate = () => EngineContext.Current.Input.BlockThisFrame();
        after.OnUpdate = () => late = Input.GetKeyDown(KeyCode.Return);
        t.Host.Step();
        // The blocker must stop here, or it would block the next frame as well and the final check
        // could not see a free one.
        blocker.OnUpdate = null;
        Assert.True(early);
        Assert.False(late);
        Assert.True(t.State.IsBlockedThisFrame);

        // The next frame is free again; the tap's release is not reported, the game saw it vanish.
        var next = t.Trace(1, () => (InputTestHost.KeyEdges(KeyCode.Return), t.State.IsBlockedThisFrame));
        Assert.Equal(new[] { ("-", false) }, next);
    }

    [Fact]
    public void The_pointer_stays_put_while_blocked_and_follows_again_afterwards()
    {
        using var t = new InputTestHost();
        t.Script.MovePointer(100, 100);
        t.Host.Step();
        t.State.Blocked = true;
        // At 60 frames a second 0.05 s is about three frames of travel. The five traced frames
        // cover the press, the motion and the release, so the pointer rests at (400, 200) when the
        // block lifts.
        t.Script.Drag(new Vector2(200, 200), new Vector2(400, 200), 0.05f);
        var during = t.Trace(5, () => (Input.pointerPosition, Input.GetAxis("Mouse X"), Input.GetMouseButtonUp(0)));
        t.State.Blocked = false;
        t.Script.MovePointer(410, 200);
        var after = t.Trace(1, () => (Input.pointerPosition, Input.GetAxis("Mouse X")));

        Assert.All(during, d => Assert.Equal((new Vector2(100, 100), 0f, false), d));
        Assert.Equal(new Vector2(410, 200), after[0].pointerPosition);
        // The game last saw x = 100, so measuring from there would give 310 px, or 31. The raw
        // position of 400 is the base instead, which gives 10 px, or 1.
        Assert.Equal(1f, after[0].Item2, 3); // this frame's 10 px, not the jump from where the game last saw it
    }
}
