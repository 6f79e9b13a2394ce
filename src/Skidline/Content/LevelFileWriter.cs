/*
 * Builds the whole text of a level in one StringBuilder, with the JSON punctuation laid out by
 * hand, and returns it only when complete, so an exception leaves no partial text. Write emits the
 * top-level parts in a fixed order and calls Piece for each entry in the level's piece list. Piece
 * takes its field list and defaults from the LevelFormat tables, and Value picks the notation from
 * the value's runtime type. The small helpers at the end turn single values into JSON and share no
 * changing state.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skidline.Engine.Rendering;

namespace Skidline.Content;

/// <summary>
/// Writes a level in the file format, one piece a line, fields in the format's order and those at their
/// default left out. Numbers are written so that reading them back gives the very same values.
/// </summary>
public static class LevelFileWriter
{
    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelData level)
    {
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append("  \"format\": ").Append(Str(LevelFormat.FormatName)).Append(",\n");
        b.Append("  \"version\": ").Append(level.Version.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        b.Append("  \"title\": ").Append(Str(level.Title)).Append(",\n");
        b.Append("  \"objective\": ").Append(Str(level.Objective)).Append(",\n");
        // A missing limit is written as an explicit null, unlike a piece's field, which is
        // dropped.
        b.Append("  \"timeLimit\": ").Append(level.TimeLimit is { } t ? Num(t) : "null").Append(",\n");
        b.Append("  \"sky\": { \"top\": ").Append(Col(level.Sky.Top)).Append(", \"horizon\": ").Append(Col(level.Sky.Horizon))
            .Append(", \"ground\": ").Append(Col(level.Sky.Ground)).Append(", \"sun\": ").Append(Col(level.Sky.Sun)).Append(" },\n");
        b.Append("  \"timeOfDay\": ").Append(Str(level.TimeOfDay)).Append(",\n");
        b.Append("  \"start\": { \"at\": ").Append(V(level.StartAt)).Append(", \"yaw\": ").Append(Num(level.StartYaw)).Append(" },\n");
        b.Append("  \"materials\": [");
        for (int i = 0; i < level.Materials.Count; i++)
        {
            var m = level.Materials[i];
            // The separator goes before each entry, so no comma trails the last one. With no
            // materials the line break is never added either, and the list closes on the same line
            // as [].
            b.Append(i == 0 ? "\n" : ",\n").Append("    { \"name\": ").Append(Str(m.Name)).Append(", \"base\": ").Append(Str(m.Base))
                .Append(", \"color\": ").Append(Col(m.Color)).Append(" }");
        }
        b.Append(level.Materials.Count > 0 ? "\n  ],\n" : "],\n");
        b.Append("  \"pieces\": [\n");
        for (int i = 0; i < level.Pieces.Count; i++)
            b.Append("    ").Append(Piece(level.Pieces[i])).Append(i + 1 < level.Pieces.Count ? ",\n" : "\n");
        b.Append("  ],\n");
        b.Append("  \"route\": {\n    \"points\": [");
        for (int i = 0; i < level.RoutePoints.Count; i++) b.Append(i == 0 ? "" : ", ").Append(V(level.RoutePoints[i]));
        b.Append("],\n    \"cruise\": ").Append(Num(level.RouteCruise)).Append(",\n    \"limits\": [")
            .Append(string.Join(", ", level.RouteLimits.Select(Num))).Append("]\n  },\n");
        var md = level.Medals;
        b.Append("  \"medals\": { \"authorMs\": ").Append(Opt(md.AuthorMs)).Append(", \"bronzeMs\": ").Append(Opt(md.BronzeMs)).Append(" }\n");
        b.Append("}\n");
        return b.ToString();
    }

    /// <summary>
    /// Walks the kind's field table rather than the piece's own values, so the table sets the order
    /// and a value under a name the table lacks is not written. A road of width 9 loses its "width"
    /// because 9 is the table's default; at 9.5 it is kept.
    /// </summary>
    private static string Piece(LevelPiece piece)
    {
        var def = LevelFormat.Piece(piece.Kind) ?? throw new ArgumentException("unknown kind " + piece.Kind);
        var b = new StringBuilder("{ \"kind\": ").Append(Str(piece.Kind));
        foreach (var f in def.Fields)
        {
            var v = piece.Get(f.Name);
            // Required fields in the tables have a null default, which IsDefault never matches, so
            // they are left out only when their value is null.
            if (v is null || IsDefault(v, f.Default)) continue;
            b.Append(", ").Append(Str(f.Name)).Append(": ").Append(Value(v));
        }
        return b.Append(" }").ToString();
    }

    // Bit for bit, so a -0 is written rather than read back as the default +0.
    private static bool IsDefault(object v, object? def) => def switch
    {
        null => false,
        float d => v is float a && BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(d),
        Vector3 d => v is Vector3 a && Bits(a.X) == Bits(d.X) && Bits(a.Y) == Bits(d.Y) && Bits(a.Z) == Bits(d.Z),
        _ => Equals(v, def),
    };

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Numbers use the invariant culture because a decimal comma would split one array element into
    /// two. A field holding a new runtime type needs its own case here, or writing the level
    /// throws.
    /// </summary>
    private static string Value(object v) => v switch
    {
        float f => Num(f),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => Str(s),
        bool t => t ? "true" : "false",
        Vector3 p => V(p),
        Vector2 s2 => "[" + Num(s2.X) + ", " + Num(s2.Y) + "]",
        Vector3[] ps => "[" + string.Join(", ", ps.Select(V)) + "]",
        LevelGate[] gs => "[" + string.Join(", ", gs.Select(g => "{ \"at\": " + V(g.At) + ", \"yaw\": " + Num(g.Yaw) + " }")) + "]",
        _ => throw new ArgumentException("cannot write " + v.GetType().Name),
    };

    private static string V(Vector3 v) => "[" + Num(v.X) + ", " + Num(v.Y) + ", " + Num(v.Z) + "]";
    /// <summary>
    /// Alpha is written only when it is not exactly 1: opaque orange gives [1, 0.5, 0], and at half
    /// alpha [1, 0.5, 0, 0.5].
    /// </summary>
    private static string Col(Color c) => c.a == 1f ? "[" + Num(c.r) + ", " + Num(c.g) + ", " + Num(c.b) + "]" : "[" + Num(c.r) + ", " + Num(c.g) + ", " + Num(c.b) + ", " + Num(c.a) + "]";
    private static string Opt(int? i) => i is { } v ? v.ToString(CultureInfo.InvariantCulture) : "null";

    /// <summary>The shortest text that reads back as exactly this float.</summary>
    public static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Str(string s) => JsonSerializer.Serialize(s, TextOptions);
}
