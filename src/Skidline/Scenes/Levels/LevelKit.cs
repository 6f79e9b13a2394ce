using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Gameplay;

namespace Skidline.Scenes.Levels;

/// <summary>
/// Builds one level's objects under its own root (hidden until the level controller picks it): ground, roads,
/// ramps, walls, water and other fail volumes, a checkpoint chain or a goal, breakable and frozen props, the
/// start, and the route a driver follows. Fills the level's <see cref="LevelInfo"/> as it goes.
/// </summary>
public sealed class LevelKit
{
    /// <summary>Names of the objects the kit makes, for tests and scripts.</summary>
    public const string CheckpointName = "Checkpoint", GoalName = "Goal", WaterName = "Water", DropName = "Drop",
        ClosedAreaName = "Closed Area", TargetName = "Arrow Target", StartName = "Start", BreakableName = "Breakable",
        FrozenName = "Frozen", ConfettiName = "Confetti";

    private readonly List<GameObject> checkpoints = new();
    private bool hasMirror;

    public LevelKit(int number, string title, LevelPalette palette)
        : this("Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + title, palette)
    {
    }

    public LevelKit(string rootName, LevelPalette palette)
    {
        Palette = palette;
        Root = new GameObject(rootName);
        Root.SetActive(false);
        Route = Root.AddComponent<LevelRoute>();
        Info = new LevelInfo { LevelObject = Root };
    }

    public LevelPalette Palette { get; }
    public GameObject Root { get; }
    public LevelInfo Info { get; }
    public LevelRoute Route { get; }

    /// <summary>The objective shown before the level starts.</summary>
    public LevelKit Objective(string text)
    {
        Info.levelObjective = text;
        return this;
    }

    /// <summary>A countdown of <paramref name="seconds"/> (stored in sixtieths).</summary>
    public LevelKit TimeLimit(float seconds)
    {
        Info.isTimedLevel = true;
        Info.levelTime = seconds * 60f;
        return this;
    }

    /// <summary>Where the car starts, facing <paramref name="yaw"/> degrees (0 is +Z).</summary>
    public Transform Start(Vector3 position, float yaw)
    {
        var go = new GameObject(StartName, Root.transform);
        go.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        Info.playerPos = go.transform;
        return go.transform;
    }

    /// <summary>Adds points to the driving line.</summary>
    public LevelKit RoutePoints(params Vector3[] points)
    {
        Route.points.AddRange(points);
        return this;
    }

    // ---------- surfaces ----------

    /// <summary>Flat ground with its top at <paramref name="centre"/>.y: a drawn surface over a solid slab.</summary>
    public GameObject Ground(Vector3 centre, Vector2 size, Material material, float tile = 8f)
    {
        var go = Visual("Ground", LevelMeshes.TiledPlane(size.X, size.Y, tile, 8), material, centre, Quaternion.Identity, Vector3.One);
        // A raised field's side is a cliff, which casts in the ground's place.
        CastsNoShadow(go);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(size.X, 2f, size.Y);
        // Open ground is loose: less grip, dust, a helping hand against spins. Roads painted on it are asphalt.
        if (!ReferenceEquals(material, Palette.Asphalt) && !ReferenceEquals(material, Palette.Concrete))
            go.AddComponent<VehicleKit.GroundSurface>();
        return go;
    }

    /// <summary>Flat ground round a rectangular hole (a pit for a lake or a quarry): up to four slabs.</summary>
    public void GroundAround(Vector3 centre, Vector2 size, Vector3 holeCentre, Vector2 holeSize, Material material)
    {
        float minX = centre.X - size.X / 2, maxX = centre.X + size.X / 2, minZ = centre.Z - size.Y / 2, maxZ = centre.Z + size.Y / 2;
        float hx0 = holeCentre.X - holeSize.X / 2, hx1 = holeCentre.X + holeSize.X / 2, hz0 = holeCentre.Z - holeSize.Y / 2, hz1 = holeCentre.Z + holeSize.Y / 2;
        void Piece(float x0, float x1, float z0, float z1)
        {
            if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) return;
            Ground(new Vector3((x0 + x1) / 2, centre.Y, (z0 + z1) / 2), new Vector2(x1 - x0, z1 - z0), material);
        }
        Piece(minX, maxX, minZ, hz0);
        Piece(minX, maxX, hz1, maxZ);
        Piece(minX, hx0, hz0, hz1);
        Piece(hx1, maxX, hz0, hz1);
    }

    /// <summary>A tree: a trunk the car bumps into and a round crown.</summary>
    public GameObject Tree(Vector3 foot, float height = 6f)
    {
        var go = new GameObject("Tree", Root.transform);
        go.transform.position = foot;
        Visual("Trunk", Palette.Post, Palette.Wood, new Vector3(0f, height * 0.3f, 0f), Quaternion.Identity, new Vector3(0.5f, height * 0.6f, 0.5f), go.transform);
        Visual("Crown", Palette.Diamond, Palette.Leaves, new Vector3(0f, height * 0.72f, 0f), Quaternion.Identity, new Vector3(height * 0.55f, height * 0.6f, height * 0.55f), go.transform);
        var trunk = go.AddComponent<BoxCollider>();
        trunk.center = new Vector3(0f, height * 0.3f, 0f);
        trunk.size = new Vector3(0.5f, height * 0.6f, 0.5f);
        return go;
    }

    /// <summary>A building block standing on the ground.</summary>
    public GameObject Building(Vector3 foot, Vector3 size, float yaw, Material material) =>
        Block("Building", foot + new Vector3(0f, size.Y * 0.5f, 0f), size, Quat.Euler(0f, yaw, 0f), material, 3f);

    /// <summary>A road drawn on the ground (or on a deck) from one point to another; <paramref name="lift"/> keeps it off the surface below.</summary>
    public GameObject Road(Vector3 from, Vector3 to, float width = 9f, float lift = 0.02f)
    {
        var (mid, rot, length) = Span(from, to);
        var go = RoadSurface(width, length, mid + new Vector3(0f, lift, 0f), rot, null);
        var strip = go.AddComponent<VehicleKit.RoadStrip>();
        strip.width = width;
        strip.length = length;
        return go;
    }

    /// <summary>A raised road (bridge, pier, ledge): a solid slab whose top runs from one point to the other, with the road on it.</summary>
    public GameObject Deck(Vector3 from, Vector3 to, float width = 9f, float thickness = 1f, Material? side = null)
    {
        var (mid, rot, length) = Span(from, to);
        var go = Block("Deck", mid - Vector3.Transform(new Vector3(0f, thickness * 0.5f, 0f), rot), new Vector3(width, thickness, length), rot, side ?? Palette.Concrete);
        RoadSurface(width, length, new Vector3(0f, thickness * 0.5f + 0.02f, 0f), Quaternion.Identity, go.transform);
        return go;
    }

    // Ground, a road on it, a bed under water, a floor far below a drop: nothing lies under them for a shadow to
    // fall on (what lies on them casts), and their wide faces would fill much of the shadow map. They still
    // receive shadows.
    private static void CastsNoShadow(GameObject go) => go.GetComponent<MeshRenderer>()!.castShadows = false;

    // The asphalt drawn on the ground or on a deck: it casts no shadow, what it lies on casts in its place.
    private GameObject RoadSurface(float width, float length, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = Visual("Road", LevelMeshes.RoadStrip(width, length), Palette.Asphalt, position, rotation, Vector3.One, parent);
        CastsNoShadow(go);
        return go;
    }

    /// <summary>
    /// A ramp rising from <paramref name="foot"/> (on the ground) by <paramref name="height"/> over <paramref name="length"/>,
    /// heading <paramref name="yaw"/> degrees: a tilted slab with a hazard-striped face.
    /// </summary>
    public GameObject Ramp(Vector3 foot, float yaw, float width, float length, float height)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        var top = foot + dir * length + new Vector3(0f, height, 0f);
        var go = Deck(foot, top, width, 0.6f, Palette.Barrier);
        go.name = "Ramp";
        return go;
    }

    /// <summary>A solid block (building, rock, pillar) of the given size, centred at <paramref name="centre"/>.</summary>
    public GameObject Block(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material, float tile = 4f)
    {
        var go = Visual(name, LevelMeshes.TiledBox(size, tile), material, centre, rotation, Vector3.One);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>How high a barrier stops the car, however low it is drawn.</summary>
    public const float BarrierReach = 3f;

    /// <summary>
    /// A low barrier wall from one point to another on the ground. It is drawn <paramref name="height"/> high but
    /// stops the car up to <see cref="BarrierReach"/>: the car's body stands almost as high as the drawn wall, so a car
    /// arriving with a wheel or its body a little off the ground would otherwise ride over its top edge.
    /// </summary>
    public GameObject Wall(Vector3 from, Vector3 to, float height = 1.1f, float thickness = 0.6f)
    {
        var (mid, rot, length) = Span(from, to);
        var go = Block("Wall", mid + new Vector3(0f, height * 0.5f, 0f), new Vector3(thickness, height, length), rot, Palette.Barrier, 1.2f);
        float reach = MathF.Max(height, BarrierReach);
        var box = go.GetComponent<BoxCollider>()!;
        box.center = new Vector3(0f, (reach - height) * 0.5f, 0f);
        box.size = new Vector3(thickness, reach, length);
        return go;
    }

    // ---------- fail volumes ----------

    /// <summary>
    /// A lake or sea: a reflecting water surface at <paramref name="centre"/>.y over a fail volume
    /// <paramref name="depth"/> deep, with a soft bed. The level's first water carries the mirror; later ones share
    /// its material and so its reflection (one reflection pass per level).
    /// </summary>
    public GameObject Water(Vector3 centre, Vector2 size, float depth = 4f)
    {
        var go = hasMirror
            ? Scenes.Water.Sheet(WaterName, centre, size, Palette.Water, parent: Root.transform)
            : Scenes.Water.Build(WaterName, centre, size, material: Palette.Water, parent: Root.transform).gameObject;
        hasMirror = true;
        var volume = FailVolume(WaterName + " Volume", centre + new Vector3(0f, -depth * 0.5f + 0.3f, 0f), new Vector3(size.X, depth, size.Y));
        volume.transform.SetParent(go.transform, true);
        var bed = Block("Water Bed", centre + new Vector3(0f, -depth - 0.5f, 0f), new Vector3(size.X, 1f, size.Y), Quaternion.Identity, Palette.Sand);
        bed.transform.SetParent(go.transform, true);
        CastsNoShadow(bed);
        return go;
    }

    /// <summary>A drop: a fail volume under an edge (a cliff, the side of a bridge), with a floor far below to land on.</summary>
    public GameObject Drop(Vector3 centre, Vector3 size)
    {
        var go = FailVolume(DropName, centre, size);
        var floor = Block("Drop Floor", centre - new Vector3(0f, size.Y * 0.5f + 0.5f, 0f), new Vector3(size.X, 1f, size.Z), Quaternion.Identity, Palette.Rock, 6f);
        floor.transform.SetParent(go.transform, true);
        CastsNoShadow(floor);
        return go;
    }

    /// <summary>A closed area: a striped, fenced-off zone that fails the level when the car drives in.</summary>
    public GameObject ClosedArea(Vector3 centre, Vector2 size)
    {
        var go = FailVolume(ClosedAreaName, centre + new Vector3(0f, 1.5f, 0f), new Vector3(size.X, 3f, size.Y));
        var floor = Visual("Closed Floor", LevelMeshes.TiledPlane(size.X, size.Y, 3f), Palette.Barrier, centre + new Vector3(0f, 0.03f, 0f), Quaternion.Identity, Vector3.One);
        floor.transform.SetParent(go.transform, true);
        CastsNoShadow(floor);
        return go;
    }

    /// <summary>A trigger box that fails the level when the car's "PlayerCollider" enters it.</summary>
    public GameObject FailVolume(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, Root.transform);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.AddComponent<LevelFailCollider>();
        return go;
    }

    // ---------- targets ----------

    /// <summary>
    /// A chain of checkpoint gates, each at a point facing <c>yaw</c> degrees; only the first shows at start, each
    /// reveals the next, and the counter's total is the chain's length.
    /// </summary>
    public List<GameObject> CheckpointChain(float width, params (Vector3 Position, float Yaw)[] gates)
    {
        var made = new List<GameObject>();
        for (int i = 0; i < gates.Length; i++)
            made.Add(Gate(CheckpointName + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gates[i].Position, gates[i].Yaw, width, Palette.GateGlow));
        for (int i = 0; i < made.Count; i++)
        {
            var script = made[i].AddComponent<CheckPointScript>();
            if (i + 1 < made.Count) script.nextChk = made[i + 1];
            if (i > 0) made[i].SetActive(false);
        }
        checkpoints.AddRange(made);
        Info.isCheckpointLevel = true;
        Info.totalCheckPoints = checkpoints.Count;
        Info.CheckPoint = new List<GameObject>(checkpoints);
        return made;
    }

    /// <summary>The goal: a golden gate that slows the finish and throws confetti.</summary>
    public GameObject Goal(Vector3 position, float yaw, float width = 10f)
    {
        var go = Gate(GoalName, position, yaw, width, Palette.GoalGlow);
        var goal = go.AddComponent<LevelCompleteCollider>();
        for (int side = -1; side <= 1; side += 2)
        {
            var confetti = new GameObject(ConfettiName, go.transform);
            confetti.transform.localPosition = new Vector3(side * width * 0.5f, 4.5f, 0f);
            confetti.AddComponent<Confetti>();
            for (int i = 0; i < 40; i++)
                Visual("Bit", Palette.ConfettiBit, Palette.ConfettiColors[i % Palette.ConfettiColors.Length], Vector3.Zero, Quaternion.Identity, Vector3.One, confetti.transform);
            confetti.SetActive(false);
            goal.levelCompleteConfetti.Add(confetti);
        }
        return go;
    }

    // A gate: two posts, a bar over the road, a glowing curtain, a trigger filling it and a spinning marker the arrow points at.
    private GameObject Gate(string name, Vector3 position, float yaw, float width, Material glow)
    {
        var go = new GameObject(name, Root.transform);
        go.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        const float height = 4.2f;
        for (int side = -1; side <= 1; side += 2)
            Visual("Post", Palette.Post, Palette.GatePost, new Vector3(side * width * 0.5f, height * 0.5f, 0f), Quaternion.Identity, new Vector3(0.5f, height, 0.5f), go.transform);
        Visual("Bar", Palette.Cube, Palette.GatePost, new Vector3(0f, height, 0f), Quaternion.Identity, new Vector3(width + 0.5f, 0.4f, 0.4f), go.transform);
        Visual("Curtain", Palette.Cube, glow, new Vector3(0f, height * 0.5f, 0f), Quaternion.Identity, new Vector3(width, height, 0.08f), go.transform);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, height * 0.5f, 0f);
        trigger.size = new Vector3(width, height, 2.5f);
        var target = Visual(TargetName, Palette.Diamond, Palette.Marker, new Vector3(0f, height + 1.4f, 0f), Quaternion.Identity, new Vector3(1.1f, 1.6f, 1.1f), go.transform);
        target.tag = "CarArrowTarget";
        var spin = target.AddComponent<TyreSpin>();
        spin.speed = 2f;
        spin.y = 45f;
        return go;
    }

    // ---------- props ----------

    /// <summary>
    /// A crate (or stack) that bursts into chunks when the car hits it faster than <paramref name="strength"/> m/s.
    /// It is loose, not fixed: a car nosing into it at walking pace shoves it instead of stopping dead.
    /// </summary>
    public GameObject Breakable(Vector3 centre, Vector3 size, float strength = 1.5f, Material? material = null, int split = 2)
    {
        var mat = material ?? Palette.Crate;
        var go = Visual(BreakableName, LevelMeshes.TiledBox(size, MathF.Max(size.X, size.Y)), mat, centre, Quaternion.Identity, Vector3.One);
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 40f * size.X * size.Y * size.Z;
        var prop = go.AddComponent<destruction>();
        prop.strength = strength;
        prop.AutoDestroy = false;
        prop.ExplosionForce = 60f * rb.mass / MathF.Max(1, split * split * split);
        prop.ChunksRotation = 2f;
        prop.time = 12f;
        var piece = size / split;
        for (int x = 0; x < split; x++)
            for (int y = 0; y < split; y++)
                for (int z = 0; z < split; z++)
                {
                    var local = new Vector3((x + 0.5f) * piece.X, (y + 0.5f) * piece.Y, (z + 0.5f) * piece.Z) - size * 0.5f;
                    var chunk = Visual("Chunk", Palette.Cube, mat, local, Quat.Euler(0f, (x + z) * 35f, 0f), piece * 0.92f, go.transform);
                    // Debris: out of the wheels' ground rays and clear of the car, so a car whose front wheels
                    // land on one does not stop steering, and a chunk wedged under the nose does not lift them.
                    chunk.layer = VehicleKit.CarBuilder.DebrisLayer;
                    chunk.AddComponent<BoxCollider>();
                    var body = chunk.AddComponent<Rigidbody>();
                    body.mass = rb.mass / (split * split * split);
                    chunk.SetActive(false);
                    prop.Chunks.Add(chunk);
                }
        return go;
    }

    /// <summary>A prop hanging frozen in place (a sign, a container, a barrel stack) that falls when the car hits it.</summary>
    public GameObject Frozen(Vector3 centre, Vector3 size, Material? material = null)
    {
        var go = Visual(FrozenName, LevelMeshes.TiledBox(size, 2f), material ?? Palette.Container, centre, Quaternion.Identity, Vector3.One);
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 150f * size.X * size.Y * size.Z;
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<Shatter>();
        return go;
    }

    // ---------- helpers ----------

    /// <summary>A drawn object under the level (or <paramref name="parent"/>), at a world (or local) placement.</summary>
    public GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root.transform);
        if (parent is null) go.transform.SetPositionAndRotation(position, rotation);
        else go.transform.SetLocalPositionAndRotation(position, rotation);
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private GameObject Block(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material) =>
        Block(name, centre, size, rotation, material, 4f);

    /// <summary>The middle, heading (about +Y, then pitched to follow any rise) and length of a span.</summary>
    private static (Vector3 Mid, Quaternion Rotation, float Length) Span(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        var rot = length > 1e-4f ? Quat.LookRotation(d / length, Vector3.UnitY) : Quaternion.Identity;
        return ((from + to) * 0.5f, rot, length);
    }
}
