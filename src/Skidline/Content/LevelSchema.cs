/*
 * Builds a JSON Schema text by streaming tokens, start to finish, through one Utf8JsonWriter over
 * a memory stream. Write lays down the top-level properties first and the shared $defs after them,
 * one definition for each row of LevelFormat.Pieces, which PieceDef writes field by field. The
 * small helpers each append one complete property or array to whatever object is open, so the
 * order of calls is the layout of the document and each start call needs its matching end. Names,
 * choices and many limits come from LevelFormat, while other limits are literals here. Nothing is
 * kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skidline.Content;

/// <summary>
/// The JSON Schema of the level format, made from the same tables the reader checks against, so the two
/// cannot drift apart (a test compares it with <c>Levels/level.schema.json</c>). Editors that read schemas
/// complete and check level files with it; the game itself checks more (ranges of counts, materials named).
/// </summary>
public static class LevelSchema
{
    public const string FileName = "level.schema.json";

    /// <summary>
    /// Returns the whole schema as one string with \n line ends and a final newline, so the text
    /// can be compared directly on every platform.
    /// </summary>
    public static string Write()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("$schema", "https://json-schema.org/draft/2020-12/schema");
            // The version goes into the identifier here and into the "version" constant below, so
            // raising LevelFormat.Version changes both together.
            w.WriteString("$id", "https://skidline.invalid/schemas/level-v" + LevelFormat.Version + ".json");
            w.WriteString("title", "Skidline level");
            w.WriteString("description", "One level of Skidline: what it shows, where the car starts, how it is won and the autopilot's route. Pieces are built in the order given.");
            w.WriteString("type", "object");
            w.WriteStartArray("required");
            // Properties left out of this list are optional: $schema, timeLimit, timeOfDay,
            // materials and medals.
            foreach (var r in new[] { "format", "version", "title", "objective", "sky", "start", "pieces", "route" }) w.WriteStringValue(r);
            w.WriteEndArray();
            // With this set, a name not listed under "properties" is an error, which is how
            // misspelt names get caught. It also means a new level property must be added below
            // before files may use it, and it is why even "$schema" has an entry.
            w.WriteBoolean("additionalProperties", false);
            w.WriteStartObject("properties");
            w.WriteStartObject("$schema"); w.WriteString("description", "where an editor finds this schema (the game ignores it)"); w.WriteString("type", "string"); w.WriteEndObject();
            Const(w, "format", LevelFormat.FormatName, "names the format");
            w.WriteStartObject("version"); w.WriteString("description", "format version"); w.WriteNumber("const", LevelFormat.Version); w.WriteEndObject();
            Text(w, "title", "the level's name", 60);
            Text(w, "objective", "shown before the level starts; \\n breaks the line", 400);
            w.WriteStartObject("timeLimit");
            w.WriteString("description", "seconds on the countdown, or null for none");
            // Null passes because it is one of the two types; minimum and maximum apply to numbers
            // only, so they do not reject it.
            w.WriteStartArray("type"); w.WriteStringValue("number"); w.WriteStringValue("null"); w.WriteEndArray();
            w.WriteNumber("minimum", 1); w.WriteNumber("maximum", 3600);
            w.WriteEndObject();
            w.WriteStartObject("sky");
            w.WriteString("description", "the procedural sky's colours");
            w.WriteString("type", "object");
            w.WriteBoolean("additionalProperties", false);
            // The same array fills both the required list and the properties, so a sky must give
            // every colour.
            Required(w, LevelFormat.SkyFields);
            w.WriteStartObject("properties");
            foreach (var f in LevelFormat.SkyFields) Ref(w, f, "colour");
            w.WriteEndObject();
            w.WriteEndObject();
            Enum(w, "timeOfDay", "the light: \"mode\" follows the mode chosen in the menu", LevelFormat.TimesOfDay);
            w.WriteStartObject("start");
            w.WriteString("description", "where the car starts");
            w.WriteString("type", "object");
            w.WriteBoolean("additionalProperties", false);
            Required(w, new[] { "at" });
            w.WriteStartObject("properties");
            Ref(w, "at", "point");
            Ref(w, "yaw", "yaw");
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("materials");
            w.WriteString("description", "the file's own surfaces: a shared surface in another colour");
            w.WriteString("type", "array");
            w.WriteNumber("maxItems", 64);
            w.WriteStartObject("items");
            w.WriteString("type", "object");
            w.WriteBoolean("additionalProperties", false);
            Required(w, new[] { "name", "base", "color" });
            w.WriteStartObject("properties");
            Text(w, "name", "how pieces name it", 40);
            Enum(w, "base", "the shared surface it recolours", LevelFormat.Surfaces);
            Ref(w, "color", "colour");
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("pieces");
            w.WriteString("description", "what the level is made of, built in this order");
            w.WriteString("type", "array");
            w.WriteNumber("maxItems", LevelFormat.MaxPieces);
            w.WriteStartObject("items");
            w.WriteStartArray("oneOf");
            // Each alternative points at a definition that the second loop over this table writes
            // under $defs, so the names match by construction. oneOf wants exactly one match, and
            // the constant "kind" in each definition keeps the alternatives apart, so kinds must
            // be unique.
            foreach (var p in LevelFormat.Pieces)
            {
                w.WriteStartObject();
                w.WriteString("$ref", "#/$defs/" + p.Kind);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("route");
            w.WriteString("description", "the line the autopilot drives");
            w.WriteString("type", "object");
            w.WriteBoolean("additionalProperties", false);
            Required(w, new[] { "points" });
            w.WriteStartObject("properties");
            // Two points are the least that make a line.
            w.WriteStartObject("points"); w.WriteString("type", "array"); w.WriteNumber("minItems", 2); w.WriteNumber("maxItems", 2000);
            w.WriteStartObject("items"); w.WriteString("$ref", "#/$defs/point"); w.WriteEndObject(); w.WriteEndObject();
            Number(w, "cruise", "cruising speed in km/h", 5, 300);
            // The minimum is 0 here, unlike cruise with its 5, because 0 is a meaningful entry: no
            // limit from that point on.
            w.WriteStartObject("limits"); w.WriteString("description", "speed limit in km/h from each point on; 0 is none");
            w.WriteString("type", "array"); w.WriteStartObject("items"); w.WriteString("type", "number"); w.WriteNumber("minimum", 0); w.WriteNumber("maximum", 300);
            w.WriteEndObject(); w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("medals");
            w.WriteString("description", "medal times in milliseconds, null where none is measured: authorMs is the expert autopilot's, bronzeMs the novice's; gold and silver follow from the author time");
            w.WriteStartArray("type"); w.WriteStringValue("object"); w.WriteStringValue("null"); w.WriteEndArray();
            w.WriteBoolean("additionalProperties", false);
            w.WriteStartObject("properties");
            // No required list is written for medals, so a time may be left out as well as null.
            // The upper bound of 36,000,000 ms is 36,000 seconds, or ten hours.
            foreach (var m in LevelFormat.MedalFields)
            {
                w.WriteStartObject(m);
                w.WriteStartArray("type"); w.WriteStringValue("integer"); w.WriteStringValue("null"); w.WriteEndArray();
                w.WriteNumber("minimum", 1); w.WriteNumber("maximum", 36_000_000);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject(); // properties

            w.WriteStartObject("$defs");
            // The shared definitions sit in the same object as the piece kinds, so a kind must not
            // be called point, size2, size3, colour, yaw or surface; the writer does not object to
            // a repeated name.
            Vector(w, "point", "a position [x, y, z] in metres (+y up)", 3, -LevelFormat.MaxCoordinate, LevelFormat.MaxCoordinate);
            // Passing null as the minimum makes Vector demand values above 0, so a size with a
            // zero side is refused.
            Vector(w, "size2", "a width and depth [x, z] in metres", 2, null, LevelFormat.MaxExtent);
            Vector(w, "size3", "a size [x, y, z] in metres", 3, null, LevelFormat.MaxExtent);
            w.WriteStartObject("colour");
            w.WriteString("description", "[r, g, b] or [r, g, b, a], each from 0 to 1");
            // Three to four numbers make the alpha optional.
            w.WriteString("type", "array"); w.WriteNumber("minItems", 3); w.WriteNumber("maxItems", 4);
            w.WriteStartObject("items"); w.WriteString("type", "number"); w.WriteNumber("minimum", 0); w.WriteNumber("maximum", 1); w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("yaw"); w.WriteString("description", "heading in degrees, 0 along +z, 90 along +x"); w.WriteString("type", "number");
            w.WriteNumber("minimum", -720); w.WriteNumber("maximum", 720); w.WriteEndObject();
            // A plain string rather than an enum, since a name may come from the level's own
            // materials, which a schema cannot look up. The length of 40 agrees with the limit on
            // a material's name above.
            w.WriteStartObject("surface");
            w.WriteString("description", "a shared surface (" + string.Join(", ", LevelFormat.Surfaces) + ") or a name from \"materials\"");
            w.WriteString("type", "string"); w.WriteNumber("maxLength", 40);
            w.WriteEndObject();
            foreach (var p in LevelFormat.Pieces) PieceDef(w, p);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The indented writer uses the platform's line end by default, \r\n on Windows. The
        // replacement touches only layout, because line breaks inside JSON strings are written as
        // escapes.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>
    /// Writes one entry of $defs, turning a row of the piece table into an object schema. The
    /// caller must have the $defs object open.
    /// </summary>
    private static void PieceDef(Utf8JsonWriter w, PieceDef p)
    {
        w.WriteStartObject(p.Kind);
        w.WriteString("description", p.Doc);
        w.WriteString("type", "object");
        w.WriteBoolean("additionalProperties", false);
        // "kind" is not among the table's fields, so it is put in front by hand: a piece whose
        // only required field is "at" gets ["kind", "at"].
        Required(w, new[] { "kind" }.Concat(p.Fields.Where(f => f.Required).Select(f => f.Name)).ToArray());
        w.WriteStartObject("properties");
        Const(w, "kind", p.Kind, "the kind of piece");
        foreach (var f in p.Fields)
        {
            w.WriteStartObject(f.Name);
            // The default is told in the description only. A flag that defaults to true ends in "
            // (default true)", and a field with no default gets no suffix.
            string doc = f.Doc + (f.Default is null ? "" : " (default " + Default(f.Default) + ")");
            w.WriteString("description", doc);
            // There is no fallback case: a field type not handled here would get a description but
            // no type, and so accept any value. Add a case with each new FieldType.
            switch (f.Type)
            {
                case FieldType.Number:
                    w.WriteString("type", "number"); w.WriteNumber("minimum", f.Min); w.WriteNumber("maximum", f.Max); break;
                case FieldType.Whole:
                    w.WriteString("type", "integer"); w.WriteNumber("minimum", f.Min); w.WriteNumber("maximum", f.Max); break;
                case FieldType.Text:
                    // MaxCount bounds characters here and items in the list cases below. No
                    // minimum length is set, so an empty text passes.
                    w.WriteString("type", "string"); w.WriteNumber("maxLength", f.MaxCount); break;
                // A direction shares the point's definition, so it is held to the coordinate range
                // and its length is not checked. The description written above stays valid beside
                // $ref in this schema draft.
                case FieldType.Point or FieldType.Direction: w.WriteString("$ref", "#/$defs/point"); break;
                case FieldType.Size2: w.WriteString("$ref", "#/$defs/size2"); break;
                case FieldType.Size3: w.WriteString("$ref", "#/$defs/size3"); break;
                case FieldType.Material: w.WriteString("$ref", "#/$defs/surface"); break;
                case FieldType.Flag: w.WriteString("type", "boolean"); break;
                case FieldType.Choice:
                    // Choices must be set for a field of this type; a null here would throw.
                    w.WriteStartArray("enum"); foreach (var c in f.Choices!) w.WriteStringValue(c); w.WriteEndArray(); break;
                case FieldType.Points:
                    w.WriteString("type", "array"); w.WriteNumber("minItems", 2); w.WriteNumber("maxItems", f.MaxCount);
                    w.WriteStartObject("items"); w.WriteString("$ref", "#/$defs/point"); w.WriteEndObject(); break;
                case FieldType.Gates:
                    w.WriteString("type", "array"); w.WriteNumber("minItems", 1); w.WriteNumber("maxItems", f.MaxCount);
                    w.WriteStartObject("items");
                    w.WriteString("type", "object"); w.WriteBoolean("additionalProperties", false);
                    Required(w, new[] { "at" });
                    w.WriteStartObject("properties"); Ref(w, "at", "point"); Ref(w, "yaw", "yaw"); w.WriteEndObject();
                    w.WriteEndObject();
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Picks the format by the boxed value's runtime type. Whole numbers use the invariant culture,
    /// booleans are spelt out because ToString would give "True", and vectors take the array form a
    /// level file uses.
    /// </summary>
    private static string Default(object d) => d switch
    {
        float f => LevelFileWriter.Num(f),
        int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector3 v => "[" + LevelFileWriter.Num(v.X) + ", " + LevelFileWriter.Num(v.Y) + ", " + LevelFileWriter.Num(v.Z) + "]",
        _ => d.ToString() ?? "",
    };

    /// <summary>
    /// Writes an array of exactly n numbers, as minItems and maxItems are equal: with n = 2, [4, 6]
    /// fits and [4, 6, 1] does not. A given min is inclusive; null means strictly above 0. The
    /// maximum is inclusive.
    /// </summary>
    private static void Vector(Utf8JsonWriter w, string name, string doc, int n, float? min, float max)
    {
        w.WriteStartObject(name);
        w.WriteString("description", doc);
        w.WriteString("type", "array"); w.WriteNumber("minItems", n); w.WriteNumber("maxItems", n);
        w.WriteStartObject("items"); w.WriteString("type", "number");
        if (min is { } m) w.WriteNumber("minimum", m); else w.WriteNumber("exclusiveMinimum", 0);
        w.WriteNumber("maximum", max);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Each name given must also appear in the same object's properties, or, with extra properties
    /// forbidden, no value could satisfy the schema.
    /// </summary>
    private static void Required(Utf8JsonWriter w, string[] names)
    {
        w.WriteStartArray("required");
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }

    /// <summary>
    /// def must be a key written under $defs; nothing here checks it, so a misspelt one yields a
    /// reference that leads nowhere.
    /// </summary>
    private static void Ref(Utf8JsonWriter w, string name, string def)
    {
        w.WriteStartObject(name);
        w.WriteString("$ref", "#/$defs/" + def);
        w.WriteEndObject();
    }

    /// <summary>
    /// Takes strings only, which is why the numeric version is written out by hand in Write.
    /// </summary>
    private static void Const(Utf8JsonWriter w, string name, string value, string doc)
    {
        w.WriteStartObject(name);
        w.WriteString("description", doc);
        w.WriteString("const", value);
        w.WriteEndObject();
    }

    /// <summary>
    /// Demands at least one character, unlike the text fields of pieces, so an empty title or
    /// material name is refused.
    /// </summary>
    private static void Text(Utf8JsonWriter w, string name, string doc, int max)
    {
        w.WriteStartObject(name);
        w.WriteString("description", doc);
        w.WriteString("type", "string"); w.WriteNumber("minLength", 1); w.WriteNumber("maxLength", max);
        w.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter w, string name, string doc, float min, float max)
    {
        w.WriteStartObject(name);
        w.WriteString("description", doc);
        w.WriteString("type", "number"); w.WriteNumber("minimum", min); w.WriteNumber("maximum", max);
        w.WriteEndObject();
    }

    /// <summary>
    /// A value must equal one of the listed strings exactly, including case. No type is needed, as
    /// the list itself rules out everything else.
    /// </summary>
    private static void Enum(Utf8JsonWriter w, string name, string doc, string[] values)
    {
        w.WriteStartObject(name);
        w.WriteString("description", doc);
        w.WriteStartArray("enum");
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
