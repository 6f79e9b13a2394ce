using System.Numerics;

namespace Skidline.Engine.UI;

/// <summary>The pointer as the interface sees it in one frame. Positions are window pixels, origin top left, y down.</summary>
public struct UiPointerState
{
    public Vector2 position;
    /// <summary>The primary button is down.</summary>
    public bool held;
    /// <summary>The primary button went down this frame.</summary>
    public bool pressed;
    /// <summary>The primary button went up this frame.</summary>
    public bool released;
    /// <summary>Wheel notches this frame.</summary>
    public float wheel;
}

/// <summary>Navigation keys of menus: arrows or d-pad, Tab and Shift+Tab, Enter or the gamepad's A.</summary>
public enum UiNavKey { Up, Down, Left, Right, Next, Previous, Submit }

/// <summary>Where the event system reads the pointer and the navigation keys, once per frame.</summary>
public interface IUiInputSource
{
    /// <summary>The pointer for the frame that is starting (called once per frame, before any Update).</summary>
    UiPointerState ReadPointer();

    /// <summary>True when the navigation key went down in this frame.</summary>
    bool NavPressed(UiNavKey key);
}

/// <summary>
/// Pointer and navigation keys set from code: tests and the script runner move the pointer, hold or release the
/// button and tap keys; each frame's press and release are found from the button's state between frames.
/// </summary>
public sealed class ScriptedUiInput : IUiInputSource
{
    private Vector2 position;
    private bool held;
    private bool reportedHeld;
    private bool pendingPress, pendingRelease;
    private float wheel;
    private readonly HashSet<UiNavKey> pendingKeys = new();
    private readonly HashSet<UiNavKey> frameKeys = new();

    /// <summary>Moves the pointer (window pixels, origin top left).</summary>
    public void MoveTo(Vector2 windowPixel) => position = windowPixel;

    /// <summary>Holds or releases the primary button from the next frame on.</summary>
    public void SetButton(bool down)
    {
        if (down && !held) pendingPress = true;
        if (!down && held) pendingRelease = true;
        held = down;
    }

    public void AddWheel(float notches) => wheel += notches;

    /// <summary>Makes a navigation key go down in the next frame.</summary>
    public void Tap(UiNavKey key) => pendingKeys.Add(key);

    public UiPointerState ReadPointer()
    {
        var state = new UiPointerState
        {
            position = position,
            held = held,
            pressed = pendingPress || (held && !reportedHeld),
            released = pendingRelease || (!held && reportedHeld),
            wheel = wheel,
        };
        pendingPress = pendingRelease = false;
        reportedHeld = held;
        wheel = 0f;
        frameKeys.Clear();
        frameKeys.UnionWith(pendingKeys);
        pendingKeys.Clear();
        return state;
    }

    public bool NavPressed(UiNavKey key) => frameKeys.Contains(key);
}
