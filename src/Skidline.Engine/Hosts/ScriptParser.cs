/*
 * Turns script text into ScriptAction records in time order, which ScriptRunner then plays.
 * ParseFile reads the file and hands its text to Parse, which drops comments and blank lines and
 * passes what is left, line by line, to ParseLine. The first fault throws ScriptParseException, so
 * a caller gets a complete list or nothing. No state is kept between calls, and the caller's
 * isKnownKey decides which key names are valid. A new verb needs a case in ParseLine, a kind that
 * ScriptRunner.Apply handles, and entries in Usage and the unknown-action message.
 */
using System.Globalization;
using System.Numerics;

namespace Skidline.Engine.Hosts;

/// <summary>
/// Reads a script: one action a line, <c>&lt;seconds&gt; &lt;action&gt; &lt;args&gt;</c>, <c>#</c> starts a comment,
/// blank lines are skipped. Any malformed line stops the load with a message naming it.
/// </summary>
public static class ScriptParser
{
    /// <summary>The actions a script may use, with their arguments, for help texts.</summary>
    public static readonly string[] Usage =
    {
        "click <object name>",
        "tap <x> <y>",
        "pointer <x> <y>",
        "drag <x1> <y1> <x2> <y2> <seconds>",
        "key <KeyCode>",
        "hold <KeyCode> <seconds>",
        "wheel <notches>",
        "pad <GamepadButton>",
        "padhold <GamepadButton> <seconds>",
        "stick <left|right> <x> <y> [seconds]",
        "trigger <left|right> <0..1> [seconds]",
        "screenshot <png path>",
        "quit",
    };

    /// <summary>Reads a script file.</summary>
    public static List<ScriptAction> ParseFile(string path, Func<string, bool> isKnownKey)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptParseException("Script " + path + " cannot be read: " + e.Message, 0);
        }
        return Parse(text, path, isKnownKey);
    }

    /// <summary>Reads a script's text; <paramref name="source"/> names it in messages. Actions come back in time order.</summary>
    public static List<ScriptAction> Parse(string text, string source, Func<string, bool> isKnownKey)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var content = StripComment(raw).Trim();
            if (content.Length == 0) continue;
            // The number comes from the position in the whole text, so blank and comment lines
            // count and it matches what an editor shows.
            actions.Add(ParseLine(content, i + 1, source, isKnownKey));
        }
        // A stable sort: lines with the same time keep their order.
        return actions.Select((a, n) => (a, n)).OrderBy(p => p.a.Time).ThenBy(p => p.n).Select(p => p.a).ToList();
    }

    /// <summary>
    /// A '#' opens a comment only at the start of the line or after whitespace, so names may
    /// contain one: "1 click Slot#2 # buy" keeps "1 click Slot#2 ".
    /// </summary>
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static ScriptAction ParseLine(string content, int line, string source, Func<string, bool> isKnownKey)
    {
        var parts = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Builds the exception without throwing it; callers write "throw Bad(...)", which lets the
        // compiler see that the path ends there.
        ScriptParseException Bad(string why) =>
            new(source + " line " + line + ": " + why + " in \"" + content + "\"", line);

        if (parts.Length < 2) throw Bad("expected '<seconds> <action> <args>'");
        // Testing for below zero is enough here, because TryFloat has already refused NaN and
        // infinities.
        if (!TryFloat(parts[0], out var t) || t < 0) throw Bad("'" + parts[0] + "' is not a time in seconds (0 or more)");
        var verb = parts[1].ToLowerInvariant();
        var args = parts.Skip(2).ToArray();
        // Click and screenshot read this instead of args, so inner spaces survive: "2 click Play
        // Again" gives "Play  Again", while args holds two words.
        string rest = RestAfter(content, 2);

        float Num(int index, string what)
        {
            if (index >= args.Length) throw Bad("missing " + what);
            if (!TryFloat(args[index], out var v)) throw Bad("'" + args[index] + "' is not a number (" + what + ")");
            return v;
        }

        // Demands the exact number, so surplus words fail too: "1 tap 10 20 30" reports that tap
        // takes 2 arguments. Cases call it before reading values, so a wrong count is reported
        // ahead of a bad number.
        void Count(int n)
        {
            if (args.Length != n) throw Bad(verb + " takes " + (n == 0 ? "no arguments" : n + " argument" + (n == 1 ? "" : "s")));
        }

        string KeyArg()
        {
            if (args.Length == 0) throw Bad("missing a key name");
            if (!isKnownKey(args[0])) throw Bad("'" + args[0] + "' is not a key name");
            return args[0];
        }

        Input.GamepadButton PadArg()
        {
            if (args.Length == 0) throw Bad("missing a gamepad button name");
            // Enum.TryParse also accepts numeric text, and "0" could pass IsDefined as well, so
            // the int test is what restricts scripts to button names.
            if (!Enum.TryParse<Input.GamepadButton>(args[0], ignoreCase: true, out var b) || !Enum.IsDefined(b) || int.TryParse(args[0], out _))
                throw Bad("'" + args[0] + "' is not a gamepad button (" + string.Join(", ", Enum.GetNames<Input.GamepadButton>()) + ")");
            return b;
        }

        // Reads the first argument without a length check; callers must have checked the count
        // before.
        bool SideArg() => args[0].ToLowerInvariant() switch
        {
            "left" => false,
            "right" => true,
            _ => throw Bad("'" + args[0] + "' is not a side (left or right)"),
        };

        // Line, Text and Time are filled once here; each case returns a copy with its own Kind and
        // values.
        var a = new ScriptAction(line, content, t, ScriptActionKind.Quit);
        switch (verb)
        {
            case "click":
                if (rest.Length == 0) throw Bad("missing the object name");
                return a with { Kind = ScriptActionKind.Click, ObjectName = rest };
            case "tap":
                Count(2);
                return a with { Kind = ScriptActionKind.Tap, From = new Vector2(Num(0, "x"), Num(1, "y")) };
            case "pointer":
                Count(2);
                return a with { Kind = ScriptActionKind.Pointer, From = new Vector2(Num(0, "x"), Num(1, "y")) };
            case "drag":
            {
                Count(5);
                float s = Num(4, "seconds");
                // Zero is allowed: ScriptRunner then moves to the end point on the frame after the
                // press and releases one frame later.
                if (s < 0) throw Bad("a drag cannot last less than 0 seconds");
                return a with
                {
                    Kind = ScriptActionKind.Drag,
                    From = new Vector2(Num(0, "x1"), Num(1, "y1")),
                    To = new Vector2(Num(2, "x2"), Num(3, "y2")),
                    Seconds = s,
                };
            }
            case "key":
                Count(1);
                return a with { Kind = ScriptActionKind.Key, Key = KeyArg() };
            case "hold":
            {
                Count(2);
                var key = KeyArg();
                float s = Num(1, "seconds");
                if (s <= 0) throw Bad("a hold must last more than 0 seconds");
                return a with { Kind = ScriptActionKind.Hold, Key = key, Seconds = s };
            }
            case "wheel":
                Count(1);
                return a with { Kind = ScriptActionKind.Wheel, Notches = Num(0, "notches") };
            case "pad":
                Count(1);
                return a with { Kind = ScriptActionKind.Pad, Button = PadArg() };
            case "padhold":
            {
                Count(2);
                var button = PadArg();
                float s = Num(1, "seconds");
                if (s <= 0) throw Bad("a hold must last more than 0 seconds");
                return a with { Kind = ScriptActionKind.PadHold, Button = button, Seconds = s };
            }
            case "stick":
            {
                if (args.Length is not (3 or 4)) throw Bad("stick takes a side, x, y and optionally seconds");
                bool right = SideArg();
                float x = Num(1, "x"), y = Num(2, "y");
                if (x is < -1 or > 1 || y is < -1 or > 1) throw Bad("a stick reads -1 to 1 on each axis");
                // Without a duration the 0 makes ScriptRunner schedule no return to centre, so "1
                // stick left 1 0" stays deflected until a later stick line for that side changes
                // it.
                float s = args.Length == 4 ? Num(3, "seconds") : 0f;
                if (s < 0) throw Bad("a stick push cannot last less than 0 seconds");
                return a with { Kind = ScriptActionKind.Stick, RightSide = right, From = new Vector2(x, y), Seconds = s };
            }
            case "trigger":
            {
                if (args.Length is not (2 or 3)) throw Bad("trigger takes a side, a pull and optionally seconds");
                bool right = SideArg();
                float v = Num(1, "pull");
                if (v is < 0 or > 1) throw Bad("a trigger reads 0 to 1");
                float s = args.Length == 3 ? Num(2, "seconds") : 0f;
                if (s < 0) throw Bad("a trigger pull cannot last less than 0 seconds");
                return a with { Kind = ScriptActionKind.Trigger, RightSide = right, Value = v, Seconds = s };
            }
            case "screenshot":
                if (rest.Length == 0) throw Bad("missing the png path");
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad("a screenshot path must end in .png");
                return a with { Kind = ScriptActionKind.Screenshot, Path = rest };
            case "quit":
                Count(0);
                return a with { Kind = ScriptActionKind.Quit };
            default:
                throw Bad("unknown action '" + parts[1] + "' (known: click, tap, pointer, drag, key, hold, wheel, pad, padhold, stick, trigger, screenshot, quit)");
        }
    }

    /// <summary>The line's text after the first <paramref name="tokens"/> words, spaces inside kept (object names, paths).</summary>
    private static string RestAfter(string content, int tokens)
    {
        // Each pass skips leading whitespace, then one word. With too few words the index stops at
        // the end and the result is empty, which click and screenshot report as a missing
        // argument.
        int i = 0;
        for (int n = 0; n < tokens; n++)
        {
            while (i < content.Length && char.IsWhiteSpace(content[i])) i++;
            while (i < content.Length && !char.IsWhiteSpace(content[i])) i++;
        }
        return content[i..].Trim();
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. NaN must be refused here
    /// because comparisons with it are false, so it would slip through the callers' range checks.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
