/*
 * Turns the bytes of a level file into a LevelData, or into a list of sentences saying what is
 * wrong with it. ReadFile guards file access and size, then Read parses the JSON and gives the
 * root to a new Checker. The Checker walks the document from the top; its helpers add to one
 * shared Problems list and hand back a fallback value or null, so a single pass can gather many
 * faults. Several of them compare Problems.Count before and after their work to learn whether a
 * nested value failed. Materials must be walked before pieces, because pieces may name them. Read
 * drops the level if anything was recorded.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skidline.Engine.Rendering;

namespace Skidline.Content;

/// <summary>The outcome of reading a level file: the level, or one sentence per problem naming the field.</summary>
public sealed record LevelReadResult(LevelData? Level, IReadOnlyList<string> Problems)
{
    /// <summary>
    /// LevelCatalogue.FindCustom passes Level on without asking Ok, so it depends on Read returning
    /// a null Level whenever there are problems.
    /// </summary>
    public bool Ok => Level is not null && Problems.Count == 0;
}

/// <summary>
/// Reads and checks a level file. Every problem is reported, each as one sentence that starts with the
/// path of the field at fault (<c>pieces[3].width</c>); a file with any problem yields no level. Fields are
/// looked up by name, so the order members are written in never matters; a member given twice is refused.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Nesting deeper than 16 makes the parser throw, which Read reports as invalid JSON. The
    /// deepest valid shape needs six levels: root, pieces list, piece, gates list, gate and its
    /// position.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Reads the file at <paramref name="path"/>; a missing, unreadable or oversized file is one problem.</summary>
    public static LevelReadResult ReadFile(string path)
    {
        // The length is tested before the bytes are loaded, so an oversized file is not pulled
        // into memory. A file that disappears after the Exists test raises an IOException and
        // still ends as one problem; other exception types pass through to the caller.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("The file " + path + " does not exist.");
            if (info.Length > LevelFormat.MaxFileBytes)
                return Fail("The file is " + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes; a level file may be at most "
                    + LevelFormat.MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
            return Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail("The file " + path + " cannot be read: " + e.Message);
        }
    }

    /// <summary>
    /// Encoding first means the size limit counts UTF-8 bytes rather than characters.
    /// </summary>
    public static LevelReadResult Read(string json) => Read(System.Text.Encoding.UTF8.GetBytes(json));

    public static LevelReadResult Read(byte[] utf8)
    {
        // Checked here as well as in ReadFile, since callers may hand over bytes directly.
        if (utf8.Length > LevelFormat.MaxFileBytes)
            return Fail("The file is larger than " + LevelFormat.MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? " (line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ")" : "";
            return Fail("The file is not valid JSON" + where + ": " + FirstSentence(e.Message));
        }
        // JsonElement values can be read only until the document is disposed, so the Checker has
        // to copy everything into strings, numbers and vectors inside this block.
        using (doc)
        {
            var r = new Checker();
            var level = r.Level(doc.RootElement);
            // Level often returns a filled object even after problems, with fallback values in the
            // faulty fields. Replacing it with null here keeps those values from being played.
            return new LevelReadResult(r.Problems.Count == 0 ? level : null, r.Problems);
        }
    }

    private static LevelReadResult Fail(string problem) => new(null, new[] { problem });

    /// <summary>
    /// Parser messages carry position details after the first sentence, and the line is already
    /// given separately. "Bad token. LineNumber: 4." becomes "Bad token."; a message without ". "
    /// loses its trailing dots and gets one back.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message.TrimEnd('.')) + ".";
    }

    /// <summary>
    /// Holds the state of one read. A new instance is needed for each file, because problems and
    /// material names accumulate and are not cleared.
    /// </summary>
    private sealed class Checker
    {
        public readonly List<string> Problems = new();
        /// <summary>
        /// Filled by Material and consulted by Field when a piece names its surface. The comparison
        /// is ordinal, so "Ice" and "ice" are two names.
        /// </summary>
        private readonly HashSet<string> materialNames = new(StringComparer.Ordinal);

        /// <summary>
        /// Adds the closing full stop, so the text passed in must not end with one.
        /// </summary>
        private void Problem(string path, string what) => Problems.Add(path + " " + what + ".");

        /// <summary>
        /// Returns null only where going on makes no sense: a root that is not an object, a wrong
        /// format, or a version that is invalid or too new. Other faults are recorded and the walk
        /// continues.
        /// </summary>
        public LevelData? Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problems.Add("The file must hold one JSON object (it holds " + Kind(root) + ").");
                return null;
            }
            // Unknown and repeated top-level names are recorded at this point, so they stay in the
            // list even if the format or version ends the read below.
            var top = Members(root, "", LevelFormat.TopFields);
            if (top.TryGetValue("$schema", out var schema) && schema.ValueKind != JsonValueKind.String) Problem("$schema", "must be a text");

            // The format and version first: a foreign or newer file is refused on those alone.
            if (!top.TryGetValue("format", out var format)) Problem("format", "is missing; it must be \"" + LevelFormat.FormatName + "\"");
            else if (format.ValueKind != JsonValueKind.String || format.GetString() != LevelFormat.FormatName)
            {
                // A wrong format stops the read, while a missing one is only recorded and the
                // remaining fields are still checked.
                Problem("format", "must be \"" + LevelFormat.FormatName + "\"; this is not a level file");
                return null;
            }
            // Starts at the current version so that a file lacking the field can still be checked.
            // Values such as 0, -1 or 1.5 end the read; an older version from 1 up is accepted and
            // kept in LevelData.Version.
            int version = LevelFormat.Version;
            if (!top.TryGetValue("version", out var v)) Problem("version", "is missing; it must be " + LevelFormat.Version.ToString(CultureInfo.InvariantCulture));
            else if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) || version < 1)
            {
                Problem("version", "must be a whole number from 1");
                return null;
            }
            else if (version > LevelFormat.Version)
            {
                Problem("version", "is " + version.ToString(CultureInfo.InvariantCulture) + ", newer than this game reads ("
                    + LevelFormat.Version.ToString(CultureInfo.InvariantCulture) + "); update the game to play it");
                return null;
            }

            string title = RequiredText(top, "title", "title", 60) ?? "";
            string objective = RequiredText(top, "objective", "objective", 400) ?? "";
            // JSON null means the same as leaving the field out: no countdown.
            float? timeLimit = null;
            if (top.TryGetValue("timeLimit", out var tl) && tl.ValueKind != JsonValueKind.Null)
                timeLimit = Number(tl, "timeLimit", 1f, 3600f);

            SkyLook sky = default;
            if (!top.TryGetValue("sky", out var skyElement)) Problem("sky", "is missing; it needs the colours top, horizon, ground and sun");
            else if (skyElement.ValueKind != JsonValueKind.Object) Problem("sky", "must be an object of four colours (it is " + Kind(skyElement) + ")");
            else
            {
                var s = Members(skyElement, "sky.", LevelFormat.SkyFields);
                // Each absent colour is reported under its own path and white takes its place, so
                // one read can name all four.
                Color C(string name) => s.TryGetValue(name, out var e) ? Colour(e, "sky." + name) : Missing("sky." + name, Color.white, "a colour [r, g, b]");
                sky = new SkyLook(C("top"), C("horizon"), C("ground"), C("sun"));
            }

            // Leaving the field out quietly gives "mode"; an unknown word gives "mode" too, but
            // with a problem recorded.
            string timeOfDay = "mode";
            if (top.TryGetValue("timeOfDay", out var tod)) timeOfDay = Choice(tod, "timeOfDay", LevelFormat.TimesOfDay) ?? "mode";

            Vector3 startAt = default;
            float startYaw = 0f;
            if (!top.TryGetValue("start", out var start)) Problem("start", "is missing; it needs \"at\" (and may give \"yaw\")");
            else if (start.ValueKind != JsonValueKind.Object) Problem("start", "must be an object with \"at\" and \"yaw\" (it is " + Kind(start) + ")");
            else
            {
                var s = Members(start, "start.", new[] { "at", "yaw" });
                startAt = s.TryGetValue("at", out var at) ? Vec3(at, "start.at", FieldType.Point) : Missing("start.at", Vector3.Zero, "a position [x, y, z]");
                if (s.TryGetValue("yaw", out var yaw)) startYaw = Number(yaw, "start.yaw", -720f, 720f);
            }

            // Must run before the pieces, whose surface names are checked against the names
            // registered here. If the list is refused as a whole, nothing is registered, and
            // pieces using those names are reported as well.
            var materials = new List<LevelMaterial>();
            if (top.TryGetValue("materials", out var mats))
            {
                if (mats.ValueKind != JsonValueKind.Array) Problem("materials", "must be a list (it is " + Kind(mats) + ")");
                else if (mats.GetArrayLength() > 64) Problem("materials", "has " + mats.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " entries; at most 64 are allowed");
                else
                {
                    int i = 0;
                    // The index advances for rejected entries too, so the number in a problem
                    // matches the position in the file: a faulty second entry is "materials[1]".
                    foreach (var m in mats.EnumerateArray()) materials.AddIfNotNull(Material(m, "materials[" + (i++).ToString(CultureInfo.InvariantCulture) + "]"));
                }
            }

            var pieces = new List<LevelPiece>();
            int chains = 0, goals = 0;
            if (!top.TryGetValue("pieces", out var ps)) Problem("pieces", "is missing; a level needs at least a checkpoint chain or a goal");
            else if (ps.ValueKind != JsonValueKind.Array) Problem("pieces", "must be a list (it is " + Kind(ps) + ")");
            else if (ps.GetArrayLength() > LevelFormat.MaxPieces)
                Problem("pieces", "has " + ps.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " entries; at most "
                    + LevelFormat.MaxPieces.ToString(CultureInfo.InvariantCulture) + " are allowed");
            else
            {
                int i = 0;
                foreach (var p in ps.EnumerateArray())
                {
                    var piece = Piece(p, "pieces[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
                    // A rejected piece has already been reported. It is left out of the chain,
                    // goal and object totals below.
                    if (piece is null) continue;
                    pieces.Add(piece);
                    if (piece.Kind == "checkpoints") chains++;
                    if (piece.Kind == "goal") goals++;
                }
                // The limit on entries does not bound what they build, since one piece can stand
                // for several objects, so the objects are summed and limited separately.
                int objects = pieces.Sum(LevelFormat.ObjectsOf);
                if (objects > LevelFormat.MaxObjects)
                    Problem("pieces", "would build about " + objects.ToString(CultureInfo.InvariantCulture) + " objects; a level may have at most "
                        + LevelFormat.MaxObjects.ToString(CultureInfo.InvariantCulture));
                // Reported only when nothing else is wrong. A misspelt field value in the single
                // goal would drop that piece, and saying that the level has no goal would then
                // mislead.
                if (chains == 0 && goals == 0 && Problems.Count == 0) Problem("pieces", "has neither a \"checkpoints\" chain nor a \"goal\", so the level cannot be won");
                if (chains > 1) Problem("pieces", "has " + chains.ToString(CultureInfo.InvariantCulture) + " checkpoint chains; a level has at most one");
                if (goals > 1) Problem("pieces", "has " + goals.ToString(CultureInfo.InvariantCulture) + " goals; a level has at most one");
            }

            Vector3[] route = [];
            float cruise = 70f;
            float[] limits = [];
            if (!top.TryGetValue("route", out var r)) Problem("route", "is missing; the autopilot needs \"points\" to follow");
            else if (r.ValueKind != JsonValueKind.Object) Problem("route", "must be an object with \"points\" (it is " + Kind(r) + ")");
            else
            {
                var rs = Members(r, "route.", new[] { "points", "cruise", "limits" });
                route = rs.TryGetValue("points", out var pts) ? PointList(pts, "route.points", 2000) : Missing("route.points", Array.Empty<Vector3>(), "a list of positions");
                if (rs.TryGetValue("cruise", out var c)) cruise = Number(c, "route.cruise", 5f, 300f);
                if (rs.TryGetValue("limits", out var lim))
                {
                    // A route that passed has at least two points, so the 2 matters only when the
                    // points failed and route is empty; up to two limits then raise no further
                    // complaint. Fewer limits than points are allowed.
                    if (lim.ValueKind != JsonValueKind.Array) Problem("route.limits", "must be a list of speeds in km/h (it is " + Kind(lim) + ")");
                    else if (lim.GetArrayLength() > Math.Max(route.Length, 2)) Problem("route.limits", "has more entries than the route has points");
                    else
                    {
                        var list = new List<float>();
                        int i = 0;
                        foreach (var e in lim.EnumerateArray()) list.Add(Number(e, "route.limits[" + (i++).ToString(CultureInfo.InvariantCulture) + "]", 0f, 300f));
                        limits = list.ToArray();
                    }
                }
            }

            var medals = new LevelMedals();
            // Without medals, or with null, both times stay null, meaning not measured.
            if (top.TryGetValue("medals", out var md) && md.ValueKind != JsonValueKind.Null)
            {
                if (md.ValueKind != JsonValueKind.Object) Problem("medals", "must be an object of times in milliseconds (it is " + Kind(md) + ")");
                else
                {
                    var ms = Members(md, "medals.", LevelFormat.MedalFields);
                    // Null or absent gives no time and no problem. A time of 61500 is 61.5
                    // seconds, and the upper bound is 10 × 3600 × 1000 milliseconds.
                    int? T(string name)
                    {
                        if (!ms.TryGetValue(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
                        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int t)) { Problem("medals." + name, "must be a whole number of milliseconds or null"); return null; }
                        if (t < 1 || t > 36_000_000) { Problem("medals." + name, "is " + t.ToString(CultureInfo.InvariantCulture) + "; it must be from 1 to 36000000 (ten hours)"); return null; }
                        return t;
                    }
                    medals = new LevelMedals(T("authorMs"), T("bronzeMs"));
                }
            }

            return new LevelData
            {
                Version = version, Title = title, Objective = objective, TimeLimit = timeLimit, Sky = sky, TimeOfDay = timeOfDay,
                StartAt = startAt, StartYaw = startYaw, Materials = materials, Pieces = pieces,
                RoutePoints = route, RouteCruise = cruise, RouteLimits = limits, Medals = medals,
            };
        }

        /// <summary>
        /// Reads all three fields before giving up, so each of them can be reported in one pass. A
        /// bad colour still registers the name, which spares the pieces using it a second
        /// complaint; a bad name or base does not register it.
        /// </summary>
        private LevelMaterial? Material(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(path, "must be an object with \"name\", \"base\" and \"color\" (it is " + Kind(e) + ")");
                return null;
            }
            var m = Members(e, path + ".", new[] { "name", "base", "color" });
            string? name = RequiredText(m, "name", path + ".name", 40);
            string? baseName = m.TryGetValue("base", out var b) ? Choice(b, path + ".base", LevelFormat.Surfaces) : Missing<string?>(path + ".base", null, "one of the shared surfaces");
            var color = m.TryGetValue("color", out var c) ? Colour(c, path + ".color") : Missing(path + ".color", Color.white, "a colour [r, g, b]");
            if (name is null || baseName is null) return null;
            // Pieces refer to shared surfaces and the file's own ones by the same kind of name, so
            // a clash would leave the reference ambiguous.
            if (Array.IndexOf(LevelFormat.Surfaces, name) >= 0) { Problem(path + ".name", "\"" + name + "\" is a shared surface's name; choose another"); return null; }
            if (!materialNames.Add(name)) { Problem(path + ".name", "\"" + name + "\" is given twice"); return null; }
            return new LevelMaterial(name, baseName, color);
        }

        private LevelPiece? Piece(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(path, "must be an object with a \"kind\" (it is " + Kind(e) + ")");
                return null;
            }
            // The kind decides which fields are allowed and required, so without a readable one
            // nothing else in the piece can be checked.
            if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            {
                Problem(path + ".kind", "is missing; it names the piece (" + string.Join(", ", LevelFormat.Pieces.Select(p => p.Kind)) + ")");
                return null;
            }
            string kind = k.GetString()!;
            var def = LevelFormat.Piece(kind);
            if (def is null)
            {
                Problem(path + ".kind", "\"" + Clip(kind) + "\" is not a kind of piece; the kinds are " + string.Join(", ", LevelFormat.Pieces.Select(p => p.Kind)));
                return null;
            }
            // "kind" is added to the allowed names because the definition's fields do not supply
            // it, and Members would otherwise report it as unknown.
            var names = new string[def.Fields.Length + 1];
            names[0] = "kind";
            for (int i = 0; i < def.Fields.Length; i++) names[i + 1] = def.Fields[i].Name;
            var given = Members(e, path + ".", names, " for a \"" + kind + "\"");
            // Counted after Members has run, so an unknown or repeated field is reported without
            // discarding the piece, which still counts as a chain or goal. Only faults in the
            // field values below discard it.
            int before = Problems.Count;
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var f in def.Fields)
            {
                string at = path + "." + f.Name;
                if (!given.TryGetValue(f.Name, out var value))
                {
                    // An optional field without a default stays out of the dictionary:
                    // LevelPiece.Get then returns null, but typed getters such as Number throw. A
                    // default must be boxed as the exact type its getter casts to, because a boxed
                    // int cannot be unboxed as a float.
                    if (f.Required) Problem(at, "is missing; a \"" + kind + "\" needs it (" + f.Doc + ")");
                    else if (f.Default is not null) values[f.Name] = f.Default;
                    continue;
                }
                object? read = Field(value, at, f);
                if (read is not null) values[f.Name] = read;
            }
            return Problems.Count == before ? new LevelPiece(kind, values) : null;
        }

        /// <summary>
        /// Returns the value boxed as the type the matching LevelPiece getter casts to: float for
        /// Number, int for Whole, Vector3[] for Points. Null means a problem was recorded, but the
        /// reverse does not hold: a bad number comes back as 0, so Piece judges by the problem
        /// count.
        /// </summary>
        private object? Field(JsonElement e, string path, FieldDef f)
        {
            switch (f.Type)
            {
                case FieldType.Number: return Number(e, path, f.Min, f.Max);
                case FieldType.Whole:
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n)) { Problem(path, "must be a whole number (it is " + Kind(e) + ")"); return null; }
                    if (n < f.Min || n > f.Max) { Problem(path, "is " + n.ToString(CultureInfo.InvariantCulture) + "; it must be from " + F(f.Min) + " to " + F(f.Max)); return null; }
                    return n;
                case FieldType.Text: return Text(e, path, f.MaxCount);
                // These are bounded by LevelFormat.MaxCoordinate; the field's own Min and Max are
                // not used.
                case FieldType.Point or FieldType.Direction: return Vec3(e, path, f.Type);
                case FieldType.Size2:
                {
                    var a = Numbers(e, path, 2, "[width, depth]", f.Min, f.Max);
                    return a is null ? null : new Vector2(a[0], a[1]);
                }
                case FieldType.Size3:
                {
                    var a = Numbers(e, path, 3, "[x, y, z]", f.Min, f.Max);
                    return a is null ? null : new Vector3(a[0], a[1], a[2]);
                }
                case FieldType.Points:
                {
                    var list = PointList(e, path, f.MaxCount);
                    // PointList signals failure with an empty array, and this turns it into the
                    // null that Field uses.
                    return list.Length >= 2 ? list : null;
                }
                case FieldType.Gates: return GateList(e, path, f.MaxCount);
                case FieldType.Material:
                {
                    string? name = Text(e, path, 40);
                    if (name is null) return null;
                    if (Array.IndexOf(LevelFormat.Surfaces, name) < 0 && !materialNames.Contains(name))
                    {
                        Problem(path, "\"" + name + "\" is not a surface; use one of " + string.Join(", ", LevelFormat.Surfaces) + " or a name from \"materials\"");
                        return null;
                    }
                    return name;
                }
                case FieldType.Choice: return Choice(e, path, f.Choices!);
                case FieldType.Flag:
                    if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                    Problem(path, "must be true or false (it is " + Kind(e) + ")");
                    return null;
                // Reached only by a field type with no case here. That is a mistake in the program
                // rather than in the file, so it is thrown and not listed; a new FieldType needs
                // its own case.
                default: throw new InvalidOperationException(f.Type.ToString());
            }
        }

        /// <summary>
        /// Gives either the whole list or an empty one, never a partial list. The count is checked
        /// before the array is allocated, and every point is read so that all bad ones are named: a
        /// wrong y in the fourth route point is "route.points[3][1]".
        /// </summary>
        private Vector3[] PointList(JsonElement e, string path, int max)
        {
            if (e.ValueKind != JsonValueKind.Array) { Problem(path, "must be a list of positions [x, y, z] (it is " + Kind(e) + ")"); return []; }
            int count = e.GetArrayLength();
            if (count < 2) { Problem(path, "has " + count.ToString(CultureInfo.InvariantCulture) + " points; it needs at least 2"); return []; }
            if (count > max) { Problem(path, "has " + count.ToString(CultureInfo.InvariantCulture) + " points; at most " + max.ToString(CultureInfo.InvariantCulture) + " are allowed"); return []; }
            var list = new Vector3[count];
            int i = 0, before = Problems.Count;
            foreach (var p in e.EnumerateArray()) { list[i] = Vec3(p, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", FieldType.Point); i++; }
            return Problems.Count == before ? list : [];
        }

        /// <summary>
        /// Unlike a point list, a single gate is enough. Any fault inside a gate, an unknown field
        /// included, makes the whole list null and so drops its piece.
        /// </summary>
        private LevelGate[]? GateList(JsonElement e, string path, int max)
        {
            if (e.ValueKind != JsonValueKind.Array) { Problem(path, "must be a list of gates { \"at\": [x, y, z], \"yaw\": degrees } (it is " + Kind(e) + ")"); return null; }
            int count = e.GetArrayLength();
            if (count < 1) { Problem(path, "is empty; a chain needs at least one gate"); return null; }
            if (count > max) { Problem(path, "has " + count.ToString(CultureInfo.InvariantCulture) + " gates; at most " + max.ToString(CultureInfo.InvariantCulture) + " are allowed"); return null; }
            var list = new LevelGate[count];
            int i = 0, before = Problems.Count;
            foreach (var g in e.EnumerateArray())
            {
                string at = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                // The index has to move on before skipping, or later gates would be reported under
                // the wrong number.
                if (g.ValueKind != JsonValueKind.Object) { Problem(at, "must be an object { \"at\": [x, y, z], \"yaw\": degrees } (it is " + Kind(g) + ")"); i++; continue; }
                var m = Members(g, at + ".", new[] { "at", "yaw" });
                var pos = m.TryGetValue("at", out var p) ? Vec3(p, at + ".at", FieldType.Point) : Missing(at + ".at", Vector3.Zero, "a position [x, y, z]");
                float yaw = m.TryGetValue("yaw", out var y) ? Number(y, at + ".yaw", -720f, 720f) : 0f;
                list[i++] = new LevelGate(pos, yaw);
            }
            return Problems.Count == before ? list : null;
        }

        private Vector3 Vec3(JsonElement e, string path, FieldType type)
        {
            var a = Numbers(e, path, 3, "[x, y, z]", -LevelFormat.MaxCoordinate, LevelFormat.MaxCoordinate);
            if (a is null) return Vector3.Zero;
            var v = new Vector3(a[0], a[1], a[2]);
            // The comparison uses the squared length, so anything shorter than 0.001 counts as
            // zero: [0.0005, 0, 0] gives 0.00000025 and is refused.
            if (type == FieldType.Direction && v.LengthSquared() < 1e-6f) Problem(path, "is [0, 0, 0]; a direction cannot be zero");
            return v;
        }

        /// <summary>
        /// Returns exactly count values or null. Checking the length first keeps the loop inside
        /// the array; min and max apply to each value alike.
        /// </summary>
        private float[]? Numbers(JsonElement e, string path, int count, string shape, float min, float max)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            {
                Problem(path, "must be " + count.ToString(CultureInfo.InvariantCulture) + " numbers " + shape + " (it is " + Kind(e) + ")");
                return null;
            }
            var a = new float[count];
            int i = 0, before = Problems.Count;
            foreach (var n in e.EnumerateArray()) { a[i] = Number(n, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", min, max); i++; }
            return Problems.Count == before ? a : null;
        }

        /// <summary>
        /// Both bounds are inclusive. A failure returns 0, which may lie outside the range, so
        /// callers must rely on the problem count and not on the value.
        /// </summary>
        private float Number(JsonElement e, string path, float min, float max)
        {
            if (e.ValueKind != JsonValueKind.Number) { Problem(path, "must be a number (it is " + Kind(e) + ")"); return 0f; }
            // A number such as 1e39 is valid JSON but too large for a float and can come out as
            // infinity, hence the separate finite test.
            if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) { Problem(path, "is not a number this game can hold"); return 0f; }
            if (f < min || f > max) { Problem(path, "is " + F(f) + "; it must be from " + F(min) + " to " + F(max)); return 0f; }
            return f;
        }

        private Color Colour(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
            {
                Problem(path, "must be a colour [r, g, b] or [r, g, b, a], each from 0 to 1 (it is " + Kind(e) + ")");
                return Color.white;
            }
            // Alpha starts at 1, so [1, 0.5, 0] gives an opaque colour and a fourth number
            // replaces it.
            var a = new float[] { 0f, 0f, 0f, 1f };
            int i = 0;
            foreach (var n in e.EnumerateArray()) { a[i] = Number(n, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", 0f, 1f); i++; }
            return new Color(a[0], a[1], a[2], a[3]);
        }

        /// <summary>
        /// Length is counted in UTF-16 units, so one emoji may use two. Tabs and carriage returns
        /// are refused as control characters, which means a line break must be a lone \n.
        /// </summary>
        private string? Text(JsonElement e, string path, int max)
        {
            if (e.ValueKind != JsonValueKind.String) { Problem(path, "must be a text (it is " + Kind(e) + ")"); return null; }
            string s = e.GetString()!;
            if (s.Length > max) { Problem(path, "is " + s.Length.ToString(CultureInfo.InvariantCulture) + " characters long; at most " + max.ToString(CultureInfo.InvariantCulture) + " are allowed"); return null; }
            foreach (char c in s)
                if (char.IsControl(c) && c != '\n') { Problem(path, "holds a control character; only line breaks are allowed"); return null; }
            return s;
        }

        /// <summary>
        /// Text made only of white space counts as empty, but accepted text is returned untrimmed.
        /// The name is the key to look up; the path is what the problem shows.
        /// </summary>
        private string? RequiredText(Dictionary<string, JsonElement> m, string name, string path, int max)
        {
            if (!m.TryGetValue(name, out var e)) { Problem(path, "is missing"); return null; }
            string? s = Text(e, path, max);
            if (s is not null && s.Trim().Length == 0) { Problem(path, "is empty"); return null; }
            return s;
        }

        /// <summary>
        /// The match is exact, including case. A text over 40 characters is reported for its length
        /// and is not compared.
        /// </summary>
        private string? Choice(JsonElement e, string path, string[] choices)
        {
            string? s = Text(e, path, 40);
            if (s is null) return null;
            if (Array.IndexOf(choices, s) >= 0) return s;
            Problem(path, "\"" + Clip(s) + "\" is not one of " + string.Join(", ", choices));
            return null;
        }

        /// <summary>
        /// Records the problem and returns the given value, so an absent field can be handled
        /// inside a conditional expression.
        /// </summary>
        private T Missing<T>(string path, T value, string what)
        {
            Problem(path, "is missing; it must be " + what);
            return value;
        }

        // The members of an object by name; unknown and repeated names are problems (a typo must not pass silently).
        private Dictionary<string, JsonElement> Members(JsonElement obj, string prefix, string[] known, string where = "")
        {
            // An unknown name is left out of the result, and the first of two equal names is kept.
            // With prefix "sky." a typo reads "sky.tpo is not a field", followed by the valid
            // names.
            var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in obj.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    Problem(prefix + Clip(p.Name), "is not a field" + where + "; the fields are " + string.Join(", ", known));
                    continue;
                }
                if (!found.TryAdd(p.Name, p.Value)) Problem(prefix + p.Name, "is given twice");
            }
            return found;
        }

        /// <summary>
        /// Includes the length of a list, so that two numbers given for a position read as "must be
        /// 3 numbers [x, y, z] (it is a list of 2)".
        /// </summary>
        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list of " + e.GetArrayLength().ToString(CultureInfo.InvariantCulture),
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };

        /// <summary>
        /// Shows at most three decimals with a point in every locale: 0.5 stays "0.5" and 1.23456
        /// becomes "1.235".
        /// </summary>
        private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps text quoted from the file short in a problem: 40 characters stay whole, and longer
    /// ones are cut to 40 plus an ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static void AddIfNotNull<T>(this List<T> list, T? item) where T : class
    {
        if (item is not null) list.Add(item);
    }
}
