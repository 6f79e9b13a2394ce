using System.Numerics;

namespace Skidline.Engine.Input;

/// <summary>
/// Input played from code, for tests and automation (the headless host's source; the window host can use it
/// for scripted runs too).
/// <para>
/// Every call takes effect from the <b>next</b> frame's snapshot: a call made between frames is seen by the
/// frame that follows; a call made from inside a frame (a behaviour's Update) is seen one frame later.
/// </para>
/// <para>
/// Plain calls (<see cref="Press"/>, <see cref="Release"/>, <see cref="MovePointer(Vector2)"/>, …) change the held
/// state until changed again. Timed actions (<see cref="Tap"/>, <see cref="Hold"/>, <see cref="Click"/>,
/// <see cref="Drag"/>, …) play out over frames by themselves. Timed actions on the same key, button or on the
/// pointer run one after another, in the order given (two taps of Space give two separate presses); actions
/// on different controls run together. Durations are seconds of unscaled (real) time, so a paused game
/// (time scale 0) still sees a hold end.
/// </para>
/// Pointer positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private const int PointerControl = -1;
    private const double TimeTolerance = 1e-6;

    private readonly InputSnapshot held = new();
    private readonly List<TimedAction> actions = new();
    private float pendingWheel;
    private Vector2 lastFilledPointer;

    /// <param name="pointer">Where the pointer starts (no motion is reported for it).</param>
    public ScriptedInput(Vector2 pointer = default)
    {
        held.PointerPosition = pointer;
        lastFilledPointer = pointer;
    }

    /// <summary>Where the pointer is (or will be, at the next frame).</summary>
    public Vector2 PointerPosition => held.PointerPosition;

    /// <summary>True while a timed action is waiting or playing out.</summary>
    public bool IsBusy => actions.Count > 0;

    /// <summary>True while the key (or mouse button) is held by this script.</summary>
    public bool IsHeld(KeyCode key) => held.IsKeyDown(key);

    // ---------- held state ----------

    /// <summary>Holds a key (or mouse button, as Mouse0–Mouse2) down until <see cref="Release"/>.</summary>
    public void Press(KeyCode key) => held.SetKey(key, true);

    public void Release(KeyCode key) => held.SetKey(key, false);

    /// <summary>Holds mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void PressMouseButton(int button) => held.SetMouseButton(button, true);

    public void ReleaseMouseButton(int button) => held.SetMouseButton(button, false);

    /// <summary>Moves the pointer; the next frame reports the move as pointer motion.</summary>
    public void MovePointer(Vector2 position) => held.PointerPosition = position;

    public void MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    /// <summary>Turns the wheel by this many notches (positive away from the user) in the next frame; calls add up.</summary>
    public void Wheel(float notches)
    {
        if (float.IsFinite(notches)) pendingWheel += notches;
    }

    /// <summary>Connects or disconnects the gamepad; disconnecting releases its buttons and centres its axes.</summary>
    public void ConnectGamepad(bool connected = true)
    {
        held.GamepadConnected = connected;
        if (connected) return;
        Array.Clear(held.PadButtons);
        Array.Clear(held.PadAxes);
    }

    /// <summary>Sets a gamepad axis (sticks −1..1 with Y up, triggers 0..1); connects the pad if needed.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        held.GamepadConnected = true;
        held.SetGamepadAxis(axis, value);
    }

    /// <summary>Holds a gamepad button until released; connects the pad if needed.</summary>
    public void PressGamepadButton(GamepadButton button)
    {
        held.GamepadConnected = true;
        held.SetGamepadButton(button, true);
    }

    public void ReleaseGamepadButton(GamepadButton button) => held.SetGamepadButton(button, false);

    /// <summary>Releases every key and button, centres the gamepad's axes and drops pending timed actions.</summary>
    public void ReleaseAll()
    {
        actions.Clear();
        Array.Clear(held.Keys);
        Array.Clear(held.PadButtons);
        Array.Clear(held.PadAxes);
        pendingWheel = 0f;
    }

    // ---------- timed actions ----------

    /// <summary>The key (or mouse button) goes down in the next frame and up in the frame after.</summary>
    public void Tap(KeyCode key)
    {
        if (!KeyCodes.IsValid(key)) return;
        Hold(key, 0f);
    }

    /// <summary>
    /// The key goes down in the next frame and stays down for <paramref name="seconds"/> of unscaled time: it is
    /// released in the first frame that comes that long after the first held frame (at 60 frames a second,
    /// a hold of 0.5 s is held for 30 frames). Zero or less is a tap.
    /// </summary>
    public void Hold(KeyCode key, float seconds)
    {
        if (!KeyCodes.IsValid(key)) return;
        actions.Add(new HoldAction(this, new[] { (int)key }, false, key, default, seconds));
    }

    public void TapMouseButton(int button = 0) => Tap(KeyCodes.ForMouseButton(button));

    public void HoldMouseButton(int button, float seconds) => Hold(KeyCodes.ForMouseButton(button), seconds);

    /// <summary>The pad button goes down in the next frame and up in the frame after; connects the pad.</summary>
    public void TapGamepadButton(GamepadButton button) => HoldGamepadButton(button, 0f);

    /// <summary>Like <see cref="Hold"/>, for a gamepad button; connects the pad.</summary>
    public void HoldGamepadButton(GamepadButton button, float seconds)
    {
        if ((uint)button >= InputSnapshot.GamepadButtonCount) return;
        held.GamepadConnected = true;
        actions.Add(new HoldAction(this, new[] { KeyCodes.Count + (int)button }, true, default, button, seconds));
    }

    /// <summary>
    /// Moves the pointer to <paramref name="position"/> and presses the button there in the next frame, then
    /// releases it (still there) in the frame after: a click through the real pointer path.
    /// </summary>
    public void Click(Vector2 position, int button = 0)
    {
        var key = KeyCodes.ForMouseButton(button);
        if (key == KeyCode.None) return;
        actions.Add(new ClickAction(this, new[] { PointerControl, (int)key }, key, position));
    }

    /// <summary>
    /// A drag: in the next frame the pointer is at <paramref name="from"/> with the button pressed; it then
    /// moves in a straight line, by unscaled time, and reaches <paramref name="to"/> <paramref name="seconds"/>
    /// later, still pressed; the button is released at <paramref name="to"/> in the frame after that.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, float seconds, int button = 0)
    {
        var key = KeyCodes.ForMouseButton(button);
        if (key == KeyCode.None) return;
        actions.Add(new DragAction(this, new[] { PointerControl, (int)key }, key, from, to, seconds));
    }

    // ---------- the source ----------

    public void Fill(InputSnapshot snapshot, double unscaledTime)
    {
        // An action waits while an earlier one on any of its controls is still unfinished at the start of this
        // frame, so a release and the next press never fall in the same frame.
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Started)
            {
                action.Finished = action.Advance(unscaledTime);
                continue;
            }
            if (SharesControlWithEarlier(i)) continue;
            action.Started = true;
            action.Begin(unscaledTime);
        }
        actions.RemoveAll(a => a.Finished);

        snapshot.CopyFrom(held);
        snapshot.PointerDelta = held.PointerPosition - lastFilledPointer;
        snapshot.WheelNotches = pendingWheel;
        lastFilledPointer = held.PointerPosition;
        pendingWheel = 0f;
    }

    private bool SharesControlWithEarlier(int index)
    {
        var controls = actions[index].Controls;
        for (int j = 0; j < index; j++)
            foreach (int c in actions[j].Controls)
                if (Array.IndexOf(controls, c) >= 0) return true;
        return false;
    }

    private abstract class TimedAction
    {
        protected TimedAction(ScriptedInput owner, int[] controls)
        {
            Owner = owner;
            Controls = controls;
        }

        protected ScriptedInput Owner { get; }
        public int[] Controls { get; }
        public bool Started;
        public bool Finished;

        /// <summary>The first frame of the action.</summary>
        public abstract void Begin(double now);

        /// <summary>A later frame; true when the action is over (its last change made).</summary>
        public abstract bool Advance(double now);
    }

    private sealed class HoldAction : TimedAction
    {
        private readonly bool pad;
        private readonly KeyCode key;
        private readonly GamepadButton button;
        private readonly float seconds;
        private double start;

        public HoldAction(ScriptedInput owner, int[] controls, bool pad, KeyCode key, GamepadButton button, float seconds)
            : base(owner, controls)
        {
            this.pad = pad;
            this.key = key;
            this.button = button;
            this.seconds = float.IsFinite(seconds) ? seconds : 0f;
        }

        private void Set(bool down)
        {
            if (pad) Owner.held.SetGamepadButton(button, down);
            else Owner.held.SetKey(key, down);
        }

        public override void Begin(double now)
        {
            start = now;
            Set(true);
        }

        public override bool Advance(double now)
        {
            if (now - start < seconds - TimeTolerance) return false;
            Set(false);
            return true;
        }
    }

    private sealed class ClickAction : TimedAction
    {
        private readonly KeyCode key;
        private readonly Vector2 position;

        public ClickAction(ScriptedInput owner, int[] controls, KeyCode key, Vector2 position) : base(owner, controls)
        {
            this.key = key;
            this.position = position;
        }

        public override void Begin(double now)
        {
            Owner.held.PointerPosition = position;
            Owner.held.SetKey(key, true);
        }

        public override bool Advance(double now)
        {
            Owner.held.SetKey(key, false);
            return true;
        }
    }

    private sealed class DragAction : TimedAction
    {
        private readonly KeyCode key;
        private readonly Vector2 from, to;
        private readonly float seconds;
        private double start;
        private bool arrived;

        public DragAction(ScriptedInput owner, int[] controls, KeyCode key, Vector2 from, Vector2 to, float seconds)
            : base(owner, controls)
        {
            this.key = key;
            this.from = from;
            this.to = to;
            this.seconds = float.IsFinite(seconds) ? seconds : 0f;
        }

        public override void Begin(double now)
        {
            start = now;
            Owner.held.PointerPosition = from;
            Owner.held.SetKey(key, true);
        }

        public override bool Advance(double now)
        {
            if (arrived)
            {
                Owner.held.SetKey(key, false);
                return true;
            }
            double elapsed = now - start;
            if (seconds <= 0f || elapsed >= seconds - TimeTolerance)
            {
                arrived = true;
                Owner.held.PointerPosition = to;
                return false;
            }
            Owner.held.PointerPosition = Vector2.Lerp(from, to, (float)(elapsed / seconds));
            return false;
        }
    }
}
