using System.Numerics;

namespace Skidline.Engine.Hosts;

/// <summary>What a line of a script does.</summary>
public enum ScriptActionKind { Click, Tap, Pointer, Drag, Key, Hold, Wheel, Screenshot, Quit, Pad, PadHold, Stick, Trigger }

/// <summary>
/// One line of a script: at <see cref="Time"/> unscaled seconds since the first frame, do <see cref="Kind"/>.
/// Points are in the 1920×1080 reference space (origin top left, y down).
/// </summary>
public sealed record ScriptAction(int Line, string Text, double Time, ScriptActionKind Kind)
{
    /// <summary>The object a click aims at.</summary>
    public string? ObjectName { get; init; }

    /// <summary>The point of tap and pointer; a drag's start.</summary>
    public Vector2 From { get; init; }

    /// <summary>A drag's end.</summary>
    public Vector2 To { get; init; }

    /// <summary>How long a drag or a hold lasts.</summary>
    public float Seconds { get; init; }

    /// <summary>The key of key and hold (a KeyCode name).</summary>
    public string? Key { get; init; }

    public float Notches { get; init; }

    /// <summary>The gamepad button of pad and padhold.</summary>
    public Input.GamepadButton Button { get; init; }

    /// <summary>Which stick or trigger: false the left one, true the right one.</summary>
    public bool RightSide { get; init; }

    /// <summary>A stick's deflection (x right, y up, each −1..1) in <see cref="From"/>; a trigger's pull (0..1) here.</summary>
    public float Value { get; init; }

    /// <summary>Where a screenshot goes.</summary>
    public string? Path { get; init; }
}

/// <summary>A script that cannot run: the message names the file, the line and what is wrong with it.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(string message, int line) : base(message) { Line = line; }

    public int Line { get; }
}
