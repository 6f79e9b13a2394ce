using System.Numerics;

namespace Skidline.Content;

/// <summary>The kinds of value a level file's fields hold.</summary>
public enum FieldType
{
    /// <summary>A number within the field's range.</summary>
    Number,
    /// <summary>A whole number within the field's range.</summary>
    Whole,
    /// <summary>A text of at most the field's maximum length.</summary>
    Text,
    /// <summary>A world position [x, y, z] in metres.</summary>
    Point,
    /// <summary>A direction [x, y, z], not all zero.</summary>
    Direction,
    /// <summary>A width and depth [x, z] in metres, each above zero.</summary>
    Size2,
    /// <summary>A width, height and depth [x, y, z] in metres, each above zero.</summary>
    Size3,
    /// <summary>A list of world positions.</summary>
    Points,
    /// <summary>A list of checkpoint gates, each { "at": [x, y, z], "yaw": degrees }.</summary>
    Gates,
    /// <summary>The name of a surface: one of <see cref="LevelFormat.Surfaces"/> or of the file's own "materials".</summary>
    Material,
    /// <summary>One of the field's choices.</summary>
    Choice,
    /// <summary>true or false.</summary>
    Flag,
}

/// <summary>One field of a piece: its name, type, whether it must be given (else its default), its range and meaning.</summary>
public sealed record FieldDef(string Name, FieldType Type, string Doc, object? Default = null, bool Required = false,
    float Min = float.NaN, float Max = float.NaN, int MaxCount = 0, string[]? Choices = null);

/// <summary>One kind of piece a level is made of, with its fields in the order files write them.</summary>
public sealed record PieceDef(string Kind, string Doc, FieldDef[] Fields)
{
    public FieldDef? Field(string name)
    {
        foreach (var f in Fields)
            if (f.Name == name) return f;
        return null;
    }
}

/// <summary>
/// The level file format: a JSON object naming its format and version, the level's title, objective, time
/// limit, sky and light, start, route and medal times, and its pieces in building order. Everything a file
/// can name is in the tables here; a file holds no paths and no code, so it reaches nothing outside itself.
/// </summary>
public static class LevelFormat
{
    /// <summary>What the "format" field must say.</summary>
    public const string FormatName = "skidline-level";

    /// <summary>The version this game writes and reads; older numbers are refused, newer ones too.</summary>
    public const int Version = 1;

    /// <summary>Largest level file read, in bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most pieces in one level.</summary>
    public const int MaxPieces = 4000;

    /// <summary>Most objects a level may build (a crate's chunks and a goal's confetti count one by one).</summary>
    public const int MaxObjects = 60000;

    /// <summary>About how many objects a piece builds, for <see cref="MaxObjects"/>.</summary>
    public static int ObjectsOf(LevelPiece p) => p.Kind switch
    {
        "breakable" => 1 + Cube(p.Whole("split")),
        "crateRow" => p.Whole("count") * 9,
        "checkpoints" => p.Gates("gates").Length * 7,
        "goal" => 90,
        "roadPath" or "deckPath" => p.Points("points").Length * 3,
        "containerStack" => p.Whole("levels"),
        "groundAround" => 4,
        _ => 3,
    };

    private static int Cube(int n) => n * n * n;

    /// <summary>How far from the origin anything may stand, in metres.</summary>
    public const float MaxCoordinate = 5000f;

    /// <summary>Largest extent of any one piece, in metres.</summary>
    public const float MaxExtent = 2000f;

    /// <summary>The shared surfaces a piece can name.</summary>
    public static readonly string[] Surfaces =
        { "grass", "sand", "snow", "dirt", "asphalt", "concrete", "barrier", "wood", "crate", "metal", "rock", "container", "leaves", "brick", "marker" };

    /// <summary>Lighting a level may ask for instead of the one the chosen mode gives.</summary>
    public static readonly string[] TimesOfDay = { "mode", "day", "dusk", "night" };

    /// <summary>The shapes a "shape" piece can take.</summary>
    public static readonly string[] Meshes = { "cube", "cylinder", "sphere" };

    private static FieldDef P(string name, string doc) => new(name, FieldType.Point, doc, Required: true);
    private static FieldDef N(string name, string doc, float def, float min, float max) => new(name, FieldType.Number, doc, def, Min: min, Max: max);
    private static FieldDef NR(string name, string doc, float min, float max) => new(name, FieldType.Number, doc, Required: true, Min: min, Max: max);
    private static FieldDef Yaw(string doc = "heading in degrees, 0 along +z, 90 along +x") => N("yaw", doc, 0f, -720f, 720f);
    private static FieldDef S2(string name, string doc) => new(name, FieldType.Size2, doc, Required: true, Min: 0.01f, Max: MaxExtent);
    private static FieldDef S3(string name, string doc) => new(name, FieldType.Size3, doc, Required: true, Min: 0.01f, Max: MaxExtent);
    private static FieldDef M(string name, string doc) => new(name, FieldType.Material, doc, Required: true);
    private static FieldDef MO(string name, string doc, string def) => new(name, FieldType.Material, doc, def);
    private static FieldDef Line(int max = 500) => new("points", FieldType.Points, "the line's points in order (at least 2)", Required: true, MaxCount: max);

    /// <summary>Every piece kind, in the order the documentation lists them.</summary>
    public static readonly PieceDef[] Pieces =
    {
        new("ground", "flat ground with its top at at.y: a drawn surface over a solid slab", new[]
        {
            P("at", "centre of the top face"), S2("size", "width (x) and depth (z)"), M("material", "surface"),
            N("tile", "metres the texture repeats over", 8f, 0.1f, 1000f),
        }),
        new("groundAround", "flat ground round a rectangular hole (for a lake, a pit or a valley)", new[]
        {
            P("at", "centre of the top face"), S2("size", "width (x) and depth (z)"),
            P("holeAt", "centre of the hole"), S2("holeSize", "width and depth of the hole"), M("material", "surface"),
        }),
        new("water", "a reflecting lake or sea at at.y over a fail volume, with a soft bed", new[]
        {
            P("at", "centre of the water surface"), S2("size", "width and depth"), N("depth", "depth of the fail volume", 4f, 0.5f, 200f),
        }),
        new("road", "a road drawn on the ground from one point to another", new[]
        {
            P("from", "one end, on the ground"), P("to", "the other end"), N("width", "road width", 9f, 0.5f, 200f),
            N("lift", "height above the surface below, against flicker", 0.02f, 0f, 2f),
        }),
        new("roadPath", "a road on the ground through several points, the corners paved", new[]
        {
            N("width", "road width", 9f, 0.5f, 200f), Line(),
        }),
        new("deck", "a raised road (bridge, pier, ledge): a solid slab whose top runs from one point to the other", new[]
        {
            P("from", "one end of the top"), P("to", "the other end"), N("width", "road width", 9f, 0.5f, 200f),
            N("thickness", "slab thickness", 1f, 0.05f, 200f), MO("side", "surface of the slab's sides", "concrete"),
        }),
        new("deckPath", "a raised road through several points, with a square pad at each bend", new[]
        {
            N("width", "road width", 9f, 0.5f, 200f), N("thickness", "slab thickness", 1f, 0.05f, 200f),
            MO("side", "surface of the slab's sides", "concrete"), Line(),
        }),
        new("ramp", "a ramp rising from its foot on the ground, with a hazard-striped face", new[]
        {
            P("foot", "middle of the low edge"), Yaw(), NR("width", "width", 0.5f, 200f), NR("length", "length along the heading", 0.5f, 500f),
            NR("height", "rise", 0.05f, 100f),
        }),
        new("wall", "a low barrier wall along the ground", new[]
        {
            P("from", "one end, on the ground"), P("to", "the other end"), N("height", "height", 1.1f, 0.05f, 100f),
            N("thickness", "thickness", 0.6f, 0.05f, 50f),
        }),
        new("block", "a solid box (a rock, a pillar, a dune, a container)", new[]
        {
            new FieldDef("name", FieldType.Text, "the object's name", "Block", MaxCount: 40), P("at", "centre"), S3("size", "width, height and depth"),
            Yaw(), M("material", "surface"), N("tile", "metres the texture repeats over", 4f, 0.1f, 1000f),
        }),
        new("building", "a building standing on the ground", new[]
        {
            P("foot", "middle of its floor"), S3("size", "width, height and depth"), Yaw(), M("material", "surface"),
        }),
        new("cliff", "a rock face lining a pit or canyon edge from bottom up to just under the ground", new[]
        {
            P("from", "one end of the edge"), P("to", "the other end"), NR("bottom", "height of its foot (below 0)", -1000f, -0.1f),
            N("thickness", "thickness", 1f, 0.05f, 100f),
        }),
        new("tree", "a tree: a trunk the car bumps into and a round crown", new[]
        {
            P("foot", "where it stands"), N("height", "height", 6f, 0.5f, 100f),
        }),
        new("pine", "a pine: a trunk and a tall crown", new[]
        {
            P("foot", "where it stands"), NR("height", "height", 0.5f, 100f), MO("leaves", "surface of the crown", "leaves"),
        }),
        new("containerStack", "shipping containers stacked on the ground, long side along the heading", new[]
        {
            P("foot", "middle of the bottom"), Yaw(), new FieldDef("levels", FieldType.Whole, "how many high", Required: true, Min: 1, Max: 8),
            M("material", "surface of the bottom one and every second"), M("alternate", "surface of the others"),
        }),
        new("drop", "a fail volume under an edge (a cliff, a bridge's side), with a floor below to land on", new[]
        {
            P("at", "centre of the volume"), S3("size", "width, height and depth"),
        }),
        new("closedArea", "a striped, fenced-off zone that fails the level when the car drives in", new[]
        {
            P("at", "centre, on the ground"), S2("size", "width and depth"),
        }),
        new("failVolume", "an invisible box that fails the level when the car drives in", new[]
        {
            new FieldDef("name", FieldType.Text, "the object's name", "Fail Volume", MaxCount: 40), P("at", "centre"), S3("size", "width, height and depth"),
        }),
        new("checkpoints", "the checkpoint chain: only the first gate shows at start, each reveals the next; the last completes the level", new[]
        {
            NR("width", "gate width", 1f, 200f),
            new FieldDef("gates", FieldType.Gates, "the gates in driving order", Required: true, MaxCount: 64),
        }),
        new("goal", "the goal gate: a slow-motion finish with confetti", new[]
        {
            P("at", "middle of the gate, on the road"), Yaw(), N("width", "gate width", 10f, 1f, 200f),
        }),
        new("breakable", "a crate (or cactus, or stack) that bursts into chunks when hit hard enough", new[]
        {
            P("at", "centre"), S3("size", "width, height and depth"), N("strength", "speed of impact that breaks it (m/s)", 1.5f, 0f, 1000f),
            MO("material", "surface", "crate"), new FieldDef("split", FieldType.Whole, "chunks along each side", 2, Min: 1, Max: 4),
        }),
        new("crateRow", "a row of breakable crates across the road", new[]
        {
            P("at", "middle of the row, on the ground"), new FieldDef("across", FieldType.Direction, "direction the row runs", Required: true),
            new FieldDef("count", FieldType.Whole, "how many crates", Required: true, Min: 1, Max: 40), N("size", "side of each crate", 1.2f, 0.1f, 20f),
            MO("material", "surface", "crate"),
        }),
        new("frozen", "a prop hanging frozen in place (a sign, a buoy, a load) that falls when the car hits it", new[]
        {
            P("at", "centre"), S3("size", "width, height and depth"), MO("material", "surface", "container"),
        }),
        new("shape", "a drawn shape (a lighthouse, a lamp), solid or not", new[]
        {
            new FieldDef("name", FieldType.Text, "the object's name", "Shape", MaxCount: 40),
            new FieldDef("mesh", FieldType.Choice, "its shape, each of size 1 before scaling", "cube", Choices: Meshes),
            P("at", "centre"), Yaw(), new FieldDef("scale", FieldType.Size3, "size along x, y and z", new Vector3(1f, 1f, 1f), Min: 0.01f, Max: MaxExtent),
            M("material", "surface"), new FieldDef("solid", FieldType.Flag, "whether the car collides with it", false),
        }),
    };

    /// <summary>The piece kind of this name, or null.</summary>
    public static PieceDef? Piece(string kind)
    {
        foreach (var p in Pieces)
            if (p.Kind == kind) return p;
        return null;
    }

    /// <summary>Top-level fields, in the order files write them.</summary>
    public static readonly string[] TopFields =
        { "$schema", "format", "version", "title", "objective", "timeLimit", "sky", "timeOfDay", "start", "materials", "pieces", "route", "medals" };

    public static readonly string[] SkyFields = { "top", "horizon", "ground", "sun" };
    public static readonly string[] MedalFields = { "authorMs", "bronzeMs" };
}
