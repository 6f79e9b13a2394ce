/*
 * Stands in for the real level kit while a level's Build method runs, storing data instead of
 * making scene objects. Most calls go through Add, which checks names against LevelFormat and
 * appends a piece; the objective, time limit, start and route are kept in fields. Call order is
 * kept, as it becomes the order of the pieces. ToData comes last, because it reads the probes and
 * route settings that the builder may still change after the calls that returned them.
 */
using System.Numerics;
using Skidline.Content;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Levels.Generation;

/// <summary>Takes the calls a level builder makes of the kit and writes them down as level file pieces, in order.</summary>
public sealed class RecordingKit
{
    private readonly List<LevelPiece> pieces = new();
    private readonly List<LevelMaterial> materials = new();
    /// <summary>
    /// Pairs each probe handed out by Visual with the values of its piece, so that ToData can see
    /// what the builder did to the probe afterwards.
    /// </summary>
    private readonly List<(GameObject Probe, Dictionary<string, object> Values)> shapes = new();
    private string objective = "";
    /// <summary>
    /// Stays null for a level that never calls TimeLimit.
    /// </summary>
    private float? timeLimit;
    private Vector3 startAt;
    private float startYaw;
    private readonly List<Vector3> route = new();

    public RecordingKit(int number, string title, LevelPalette palette)
    {
        Number = number;
        Title = title;
        Palette = palette;
    }

    public int Number { get; }
    public string Title { get; }
    public LevelPalette Palette { get; }
    /// <summary>
    /// Builders write to this object directly, so its fields count as they stand when ToData runs.
    /// </summary>
    public RouteFields Route { get; } = new();

    public sealed class RouteFields
    {
        public float cruiseSpeed = 70f;
        public List<float> speedLimits = new();
    }

    public LevelData ToData(SkyLook sky)
    {
        // Whether a shape is solid is known only now, since a builder adds the collider after
        // Visual has returned. It overwrites the false that Visual recorded.
        foreach (var (probe, values) in shapes) values["solid"] = probe.GetComponent<BoxCollider>() is not null;
        return new LevelData
        {
            Title = Title, Objective = objective, TimeLimit = timeLimit, Sky = sky, StartAt = startAt, StartYaw = startYaw,
            Materials = materials, Pieces = pieces, RoutePoints = route, RouteCruise = Route.cruiseSpeed, RouteLimits = Route.speedLimits,
        };
    }

    /// <summary>
    /// Records one piece. A kind or field name that LevelFormat does not know throws at once, so a
    /// misspelt name cannot slip into the level data.
    /// </summary>
    private void Add(string kind, params (string, object?)[] fields)
    {
        var spec = LevelFormat.Piece(kind) ?? throw new InvalidOperationException(kind);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            if (spec.Field(name) is null) throw new InvalidOperationException(kind + "." + name);
            // A null counts as not given: it is left out here and replaced below by the field's
            // default, if the format has one. Otherwise the field stays absent.
            if (value is not null) values[name] = value;
        }
        foreach (var f in spec.Fields)
            if (!values.ContainsKey(f.Name) && f.Default is not null) values[f.Name] = f.Default;
        pieces.Add(new LevelPiece(kind, values));
    }

    /// <summary>
    /// Turns a material into the name the level data uses. Palette surfaces are matched by
    /// reference, so a copy made with new Material(...) does not count as its source and is listed
    /// as a custom material instead.
    /// </summary>
    private string Mat(Material m)
    {
        string[] names = LevelFormat.Surfaces;
        foreach (var n in names)
            if (ReferenceEquals(LevelBuilder.Surface(Palette, n), m)) return n;
        // Custom materials are matched by name alone, so a second one with the same name takes the
        // colour of the first.
        var known = materials.FirstOrDefault(x => x.Name == m.name);
        if (known is null)
        {
            // The surface a custom material was copied from cannot be read back from it, so it is
            // listed here by name. A new custom material needs an entry or recording throws.
            string b = m.name switch { "Cactus" => "leaves", "Container Red" or "Container Green" => "container", _ => throw new InvalidOperationException("material " + m.name) };
            materials.Add(new LevelMaterial(m.name, b, m.color));
        }
        return m.name;
    }

    private string? OptMat(Material? m) => m is null ? null : Mat(m);

    /// <summary>
    /// Finds the yaw in degrees that gives exactly this rotation again through Quat.Euler, and
    /// throws if there is none, as with pitch or roll.
    /// </summary>
    private static float YawOf(Quaternion q)
    {
        if (q == Quaternion.Identity) return 0f;
        // For a pure yaw, Y and W are the sine and cosine of half the angle, hence the doubling: Y
        // = W gives 45, so 90 degrees. Rounding removes float noise so that the exact comparison
        // below can succeed.
        float yaw = MathF.Round(2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI, 3);
        // Yaws 360 degrees apart mean the same rotation but have components of opposite sign,
        // which == treats as different. Trying whole turns finds the one the builder used.
        foreach (float turn in new[] { 0f, 360f, -360f, 720f, -720f })
            if (Quat.Euler(0f, yaw + turn, 0f) == q) return yaw + turn;
        throw new InvalidOperationException("rotation " + q + " is no plain yaw (" + yaw + ")");
    }

    public RecordingKit Objective(string text) { objective = text; return this; }
    public RecordingKit TimeLimit(float seconds) { timeLimit = seconds; return this; }

    /// <summary>
    /// The start is no piece; it goes into LevelData's own fields, and a second call replaces the
    /// first. No object is made, so the result is null.
    /// </summary>
    public Transform? Start(Vector3 position, float yaw)
    {
        startAt = position;
        startYaw = yaw;
        return null;
    }

    public RecordingKit RoutePoints(params Vector3[] points) { route.AddRange(points); return this; }

    /// <summary>
    /// Defaults in these signatures are recorded like given values, so a tile of 8 is written out
    /// and the format's own default is not consulted.
    /// </summary>
    public void Ground(Vector3 centre, Vector2 size, Material material, float tile = 8f) =>
        Add("ground", ("at", centre), ("size", size), ("material", Mat(material)), ("tile", tile));

    public void GroundAround(Vector3 centre, Vector2 size, Vector3 holeCentre, Vector2 holeSize, Material material) =>
        Add("groundAround", ("at", centre), ("size", size), ("holeAt", holeCentre), ("holeSize", holeSize), ("material", Mat(material)));

    public void Tree(Vector3 foot, float height = 6f) => Add("tree", ("foot", foot), ("height", height));

    public void Building(Vector3 foot, Vector3 size, float yaw, Material material) =>
        Add("building", ("foot", foot), ("size", size), ("yaw", yaw), ("material", Mat(material)));

    public void Road(Vector3 from, Vector3 to, float width = 9f, float lift = 0.02f) =>
        Add("road", ("from", from), ("to", to), ("width", width), ("lift", lift));

    public void Deck(Vector3 from, Vector3 to, float width = 9f, float thickness = 1f, Material? side = null) =>
        Add("deck", ("from", from), ("to", to), ("width", width), ("thickness", thickness), ("side", OptMat(side)));

    public void Ramp(Vector3 foot, float yaw, float width, float length, float height) =>
        Add("ramp", ("foot", foot), ("yaw", yaw), ("width", width), ("length", length), ("height", height));

    public void Block(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material, float tile = 4f) =>
        Add("block", ("name", name), ("at", centre), ("size", size), ("yaw", YawOf(rotation)), ("material", Mat(material)), ("tile", tile));

    public void Wall(Vector3 from, Vector3 to, float height = 1.1f, float thickness = 0.6f) =>
        Add("wall", ("from", from), ("to", to), ("height", height), ("thickness", thickness));

    public void Water(Vector3 centre, Vector2 size, float depth = 4f) => Add("water", ("at", centre), ("size", size), ("depth", depth));

    public void Drop(Vector3 centre, Vector3 size) => Add("drop", ("at", centre), ("size", size));

    public void ClosedArea(Vector3 centre, Vector2 size) => Add("closedArea", ("at", centre), ("size", size));

    public void FailVolume(string name, Vector3 centre, Vector3 size) => Add("failVolume", ("name", name), ("at", centre), ("size", size));

    public void CheckpointChain(float width, params (Vector3 Position, float Yaw)[] gates) =>
        Add("checkpoints", ("width", width), ("gates", gates.Select(g => new LevelGate(g.Position, g.Yaw)).ToArray()));

    public void Goal(Vector3 position, float yaw, float width = 10f) => Add("goal", ("at", position), ("yaw", yaw), ("width", width));

    public GameObject Breakable(Vector3 centre, Vector3 size, float strength = 4f, Material? material = null, int split = 2)
    {
        Add("breakable", ("at", centre), ("size", size), ("strength", strength), ("material", OptMat(material)), ("split", split));
        // Gives the builder something to call LooseChunks on. The piece is already recorded and
        // this probe is not kept, so changes to it do not reach the data.
        return new GameObject("Probe");
    }

    public void Frozen(Vector3 centre, Vector3 size, Material? material = null) =>
        Add("frozen", ("at", centre), ("size", size), ("material", OptMat(material)));

    public GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Meshes are known by reference to the palette's three; any other throws, as the data has
        // no name for it.
        string shape = ReferenceEquals(mesh, Palette.Post) ? "cylinder" : ReferenceEquals(mesh, Palette.Diamond) ? "sphere"
            : ReferenceEquals(mesh, Palette.Cube) ? "cube" : throw new InvalidOperationException("mesh of " + name);
        Add("shape", ("name", name), ("mesh", shape), ("at", position), ("yaw", YawOf(rotation)), ("scale", scale), ("material", Mat(material)), ("solid", false));
        var probe = new GameObject("Probe");
        // Must directly follow the Add above, because PiecesLastValues takes whichever piece is
        // last.
        shapes.Add((probe, PiecesLastValues()));
        return probe;
    }

    private Dictionary<string, object> PiecesLastValues()
    {
        // Reads LevelPiece's private field by name, to get the very dictionary the piece holds.
        // Renaming that field still compiles but fails here at run time with a null reference.
        var field = typeof(LevelPiece).GetField("values", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return (Dictionary<string, object>)field.GetValue(pieces[^1])!;
    }

    public void RoadPath(float width, params Vector3[] points) => Add("roadPath", ("width", width), ("points", points));

    public void DeckPath(float width, float thickness, Material? side, params Vector3[] points) =>
        Add("deckPath", ("width", width), ("thickness", thickness), ("side", OptMat(side)), ("points", points));

    public void Cliff(Vector3 from, Vector3 to, float bottom, float thickness = 1f) =>
        Add("cliff", ("from", from), ("to", to), ("bottom", bottom), ("thickness", thickness));

    public void CrateRow(Vector3 centre, Vector3 across, int count, float size = 1.2f, Material? material = null) =>
        Add("crateRow", ("at", centre), ("across", across), ("count", count), ("size", size), ("material", OptMat(material)));

    public void Pine(Vector3 foot, float height, Material leaves) => Add("pine", ("foot", foot), ("height", height), ("leaves", Mat(leaves)));

    public void ContainerStack(Vector3 foot, float yaw, int levels, Material a, Material b) =>
        Add("containerStack", ("foot", foot), ("yaw", yaw), ("levels", levels), ("material", Mat(a)), ("alternate", Mat(b)));
}
