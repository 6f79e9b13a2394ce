using System.Numerics;

namespace Skidline.Engine.Input;

/// <summary>
/// The engine's input for the current frame. <see cref="BeginFrame"/>, first in every frame, asks the
/// <see cref="Source"/> for a fresh <see cref="InputSnapshot"/> and keeps the previous one, so "went down this
/// frame" is true in exactly one frame and "went up" likewise.
/// <para>
/// Two readers: <see cref="Player"/> is what the game sees through the <see cref="Input"/> facade; <see cref="Raw"/>
/// is the devices as they are, for the engine's own layers that sit above the game (UI pointer routing, a
/// full-window ad card). While <see cref="Blocked"/> is set the player reader reports nothing: no key, no
/// button, no motion, no wheel, sticks centred, and the pointer where it was when the block began. A key or
/// button held during a blocked frame stays hidden from the player until it is released, so the press that
/// closes a card never reaches the game behind it, not even in the frame the card closes.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly EngineContext context;
    private InputSnapshot current = new();
    private InputSnapshot previous = new();

    // What the player reader showed this frame and last frame, after blocking and swallowing.
    private readonly bool[] shownKeys = new bool[KeyCodes.Count];
    private readonly bool[] shownKeysBefore = new bool[KeyCodes.Count];
    private readonly bool[] swallowedKeys = new bool[KeyCodes.Count];
    private readonly bool[] shownPad = new bool[InputSnapshot.GamepadButtonCount];
    private readonly bool[] shownPadBefore = new bool[InputSnapshot.GamepadButtonCount];
    private readonly bool[] swallowedPad = new bool[InputSnapshot.GamepadButtonCount];

    private bool blocked;
    private bool blockedThisFrame;
    private bool sourceFailed;
    private bool pointerShown;
    private readonly HashSet<string> reportedAxes = new();

    internal Vector2 ShownPointer;
    internal bool AnyRawHeld, AnyRawDown, AnyShownHeld, AnyShownDown;

    public InputState(EngineContext context)
    {
        this.context = context;
        Player = new InputView(this, filtered: true);
        Raw = new InputView(this, filtered: false);
    }

    private float stickDeadZone = InputView.DefaultStickDeadZone;

    /// <summary>
    /// Stick deflection below which "Horizontal" and "Vertical" read 0 (0 to 0.9; anything else keeps the
    /// value it had). The game's dead-zone option sets this and the car's stick dead zone together.
    /// </summary>
    public float StickDeadZone
    {
        get => stickDeadZone;
        set { if (float.IsFinite(value) && value >= 0f && value <= 0.9f) stickDeadZone = value; }
    }

    /// <summary>
    /// True while the pad's East button is the back key (a screen or dialog is up, not driving): the interface's
    /// back key then answers to it as it does to Escape. The game clears it while the player drives.
    /// </summary>
    public bool PadEastIsBack { get; set; } = true;

    /// <summary>Where each frame's input comes from; none reads as nothing pressed.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>What the game sees (the <see cref="Input"/> facade): nothing while input is blocked.</summary>
    public InputView Player { get; }

    /// <summary>The devices as they are, blocked or not: for UI routing and the engine's own overlays.</summary>
    public InputView Raw { get; }

    /// <summary>This frame's snapshot as the source filled it.</summary>
    public InputSnapshot Current => current;

    /// <summary>Last frame's snapshot.</summary>
    public InputSnapshot Previous => previous;

    /// <summary>
    /// While true the game receives no input (a full-window card covers it). Setting it takes effect at once,
    /// for the rest of this frame too; clearing it takes effect from the next frame.
    /// </summary>
    public bool Blocked
    {
        get => blocked;
        set
        {
            blocked = value;
            if (value) blockedThisFrame = true;
        }
    }

    /// <summary>True when the player reader reports nothing in this frame.</summary>
    public bool IsBlockedThisFrame => blockedThisFrame;

    /// <summary>Takes the rest of this frame's input away from the game (keys held now stay hidden until released).</summary>
    public void BlockThisFrame() => blockedThisFrame = true;

    /// <summary>Takes this frame's snapshot; the loop calls it first in every frame.</summary>
    public void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
        if (Source is { } source)
        {
            try
            {
                source.Fill(current, context.Clock.unscaledTime);
            }
            catch (Exception e)
            {
                current.Clear();
                if (!sourceFailed)
                {
                    sourceFailed = true;
                    context.Log.Error("Input source " + source.GetType().Name + " failed; input reads as released: " + e);
                }
            }
        }

        bool blockedBefore = blockedThisFrame;
        blockedThisFrame = blocked;
        Track(current.Keys, previous.Keys, shownKeys, shownKeysBefore, swallowedKeys, blockedBefore, out bool keyHeld, out bool keyDown, out bool rawKeyHeld, out bool rawKeyDown);
        Track(current.PadButtons, previous.PadButtons, shownPad, shownPadBefore, swallowedPad, blockedBefore, out bool padHeld, out bool padDown, out bool rawPadHeld, out bool rawPadDown);
        AnyShownHeld = keyHeld || padHeld;
        AnyShownDown = keyDown || padDown;
        AnyRawHeld = rawKeyHeld || rawPadHeld;
        AnyRawDown = rawKeyDown || rawPadDown;
        // Blocked from the very first frame, the game has seen no pointer yet: it starts where the device is.
        if (!blockedThisFrame || !pointerShown)
        {
            ShownPointer = current.PointerPosition;
            pointerShown = true;
        }
    }

    private void Track(bool[] now, bool[] before, bool[] shown, bool[] shownBefore, bool[] swallowed, bool blockedBefore,
                       out bool anyHeld, out bool anyDown, out bool anyRawHeld, out bool anyRawDown)
    {
        anyHeld = anyDown = anyRawHeld = anyRawDown = false;
        for (int i = 0; i < now.Length; i++)
        {
            // A frame that ended blocked showed nothing, whatever it showed before the block began.
            shownBefore[i] = !blockedBefore && shown[i];
            if (blockedBefore && before[i]) swallowed[i] = true;
            if (blockedThisFrame && now[i]) swallowed[i] = true;
            if (!now[i]) swallowed[i] = false;
            shown[i] = now[i] && !swallowed[i];

            anyRawHeld |= now[i];
            anyRawDown |= now[i] && !before[i];
            anyHeld |= shown[i];
            anyDown |= shown[i] && !shownBefore[i];
        }
    }

    // ---------- queries behind the two readers ----------

    internal bool KeyHeld(int k, bool filtered) =>
        filtered ? !blockedThisFrame && shownKeys[k] : current.Keys[k];

    internal bool KeyHeldBefore(int k, bool filtered) =>
        filtered ? shownKeysBefore[k] : previous.Keys[k];

    internal bool PadHeld(int b, bool filtered) =>
        filtered ? !blockedThisFrame && shownPad[b] : current.PadButtons[b];

    internal bool PadHeldBefore(int b, bool filtered) =>
        filtered ? shownPadBefore[b] : previous.PadButtons[b];

    internal bool Silenced(bool filtered) => filtered && blockedThisFrame;

    internal int ScreenHeight => context.Screen.Height;

    /// <summary>Logs an unknown axis name once per engine.</summary>
    internal void ReportUnknownAxis(string name)
    {
        if (reportedAxes.Add(name))
            context.Log.Error("Input axis '" + name + "' is not set up; it reads as 0.");
    }
}
