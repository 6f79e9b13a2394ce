using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skidline.Engine.Storage;

/// <summary>
/// The text form of the preferences, kept simple so other tools can read and edit it: one JSON object with
/// the objects "int", "float" and "string", each mapping key to value. Floats that JSON cannot write as
/// numbers are the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PrefsFile
{
    public const string IntSection = "int";
    public const string FloatSection = "float";
    public const string StringSection = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys and texts stay readable in the file (no \u escapes for accents); it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes <paramref name="values"/> into <paramref name="output"/>, keys in ordinal order within each section.</summary>
    public static void Write(IReadOnlyDictionary<string, PrefValue> values, ArrayBufferWriter<byte> output)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        w.WriteStartObject(IntSection);
        foreach (var k in keys)
            if (values[k].Kind == PrefKind.Int) w.WriteNumber(k, values[k].Int);
        w.WriteEndObject();
        w.WriteStartObject(FloatSection);
        foreach (var k in keys)
        {
            var v = values[k];
            if (v.Kind != PrefKind.Float) continue;
            float f = v.Float;
            if (float.IsNaN(f)) w.WriteString(k, "NaN");
            else if (float.IsPositiveInfinity(f)) w.WriteString(k, "Infinity");
            else if (float.IsNegativeInfinity(f)) w.WriteString(k, "-Infinity");
            else w.WriteNumber(k, f);
        }
        w.WriteEndObject();
        w.WriteStartObject(StringSection);
        foreach (var k in keys)
            if (values[k].Kind == PrefKind.String) w.WriteString(k, values[k].String);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>The file's bytes as UTF-8 JSON text.</summary>
    public static byte[] ToBytes(IReadOnlyDictionary<string, PrefValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Write(values, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file's bytes. Missing sections are empty and unknown top-level members are ignored. An entry that
    /// does not fit its section (a value of the wrong type, an integer outside the 32-bit range, a float word
    /// other than NaN and the infinities) is left out, so it reads as absent, and described in
    /// <paramref name="dropped"/>; one bad value never costs the rest. A file whose shape is wrong (not JSON, not
    /// an object, a section that is not an object) throws <see cref="FormatException"/> naming the fault.
    /// </summary>
    public static Dictionary<string, PrefValue> Parse(ReadOnlySpan<byte> bytes, List<string>? dropped = null)
    {
        // Editors on Windows like to start UTF-8 files with a byte-order mark; JSON readers do not.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (reader.Read()) throw new FormatException("more text follows the object");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the file is not a JSON object");
            foreach (var section in root.EnumerateObject())
            {
                PrefKind kind;
                switch (section.Name)
                {
                    case IntSection: kind = PrefKind.Int; break;
                    case FloatSection: kind = PrefKind.Float; break;
                    case StringSection: kind = PrefKind.String; break;
                    default: continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException("\"" + section.Name + "\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (TryReadValue(kind, entry, out var value)) result[entry.Name] = value;
                    else dropped?.Add(Describe(kind, entry));
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("it is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Text that JSON allows but .NET strings cannot hold, such as a lone surrogate escape.
            throw new FormatException("it holds text that cannot be read: " + e.Message, e);
        }
        return result;
    }

    private static bool TryReadValue(PrefKind kind, JsonProperty entry, out PrefValue value)
    {
        var v = entry.Value;
        value = default;
        switch (kind)
        {
            case PrefKind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = PrefValue.Of(i); return true; }
                break;
            case PrefKind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) { value = PrefValue.Of(f); return true; }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": value = PrefValue.Of(float.NaN); return true;
                        case "Infinity": value = PrefValue.Of(float.PositiveInfinity); return true;
                        case "-Infinity": value = PrefValue.Of(float.NegativeInfinity); return true;
                    }
                }
                break;
            case PrefKind.String:
                if (v.ValueKind == JsonValueKind.String)
                {
                    // A lone surrogate escape is JSON but no text: the value cannot be read.
                    try { value = PrefValue.Of(v.GetString()!); return true; }
                    catch (InvalidOperationException) { }
                }
                break;
        }
        return false;
    }

    // Key and value as the file has them, cut short and kept on one line for the log.
    private static string Describe(PrefKind kind, JsonProperty entry)
    {
        string raw = entry.Value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return "the " + SectionName(kind) + " value of \"" + OneLine(entry.Name) + "\" (" + OneLine(raw) + ")";
    }

    private static string OneLine(string text)
    {
        if (text.Length > 80) text = text[..80] + "…";
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    private static string SectionName(PrefKind kind) => kind switch
    {
        PrefKind.Int => IntSection,
        PrefKind.Float => FloatSection,
        _ => StringSection,
    };
}
