using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>What an interface event handler is told about the pointer. Positions are window pixels, origin top left, y down.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public float scrollDelta { get; internal set; }

    /// <summary>The object that received the press (its handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The graphic's object under the pointer when the press began.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The object under the pointer (the topmost raycast target), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (entered), or null.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False starts dragging at the first movement (sliders); true waits for the drag threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True while the press can still become a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Handlers set this to stop the event going further.</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}

/// <summary>A navigation move (arrows, stick or Tab).</summary>
public enum MoveDirection { Left, Up, Right, Down, None }
