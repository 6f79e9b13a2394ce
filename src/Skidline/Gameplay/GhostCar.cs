using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Input = Skidline.Engine.Input.Input;

namespace Skidline.Gameplay;

/// <summary>
/// The car's pose at every fixed step of a run, from GO!: entry i is where the car stood after the (i+1)-th step.
/// A ghost replays it; nothing is simulated again.
/// </summary>
public sealed class GhostTrack
{
    public GhostTrack(Vector3[] positions, Quaternion[] rotations)
    {
        if (positions.Length != rotations.Length) throw new ArgumentException("a pose needs a position and a rotation");
        Positions = positions;
        Rotations = rotations;
    }

    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }
    public int Count => Positions.Length;

    /// <summary>The pose after <paramref name="steps"/> fixed steps since GO! (held at the ends of the track).</summary>
    public (Vector3 Position, Quaternion Rotation) After(int steps)
    {
        int i = Math.Clamp(steps - 1, 0, Count - 1);
        return (Positions[i], Rotations[i]);
    }
}

/// <summary>
/// The best run of the level driven again beside the player: a see-through copy of the car's bodywork with no
/// colliders, placed every frame from the best run's pose track at the current run's time. G shows or hides it;
/// the choice is saved.
/// </summary>
public class GhostCar : Behaviour
{
    /// <summary>1 shows the ghost (the default), 0 hides it.</summary>
    public const string ShowGhostKey = "Options.ShowGhost";
    public const string ObjectName = "Ghost Car";
    /// <summary>How see-through the ghost is.</summary>
    public const float Opacity = 0.5f;

    [NonSerialized] public GhostTrack? track;
    [NonSerialized] private GameObject? body;

    /// <summary>Whether the ghost is shown (the saved choice).</summary>
    public static bool Shown
    {
        get => Prefs.GetInt(ShowGhostKey, 1) != 0;
        set => Prefs.SetInt(ShowGhostKey, value ? 1 : 0);
    }

    /// <summary>The bodywork, shown or hidden.</summary>
    public GameObject? Body => body;

    /// <summary>A ghost of <paramref name="carTemplate"/> that drives <paramref name="track"/>.</summary>
    public static GhostCar Spawn(GameObject carTemplate, GhostTrack track)
    {
        var root = new GameObject(ObjectName);
        var ghost = root.AddComponent<GhostCar>();
        ghost.track = track;
        ghost.body = CopyBodywork(carTemplate.transform, root.transform, new Dictionary<Material, Material>());
        // Nothing in the copy moves on its own: it draws as one mesh per ghosted material.
        StaticBatching.Combine(ghost.body, float.PositiveInfinity, seeThrough: true);
        ghost.body.SetActive(Shown);
        ghost.Place(0, 1f);
        return ghost;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.G)) Shown = !Shown;
        // The options screen may change the choice too.
        if (body is not null && body.activeSelf != Shown) body.SetActive(Shown);
    }

    public override void LateUpdate()
    {
        var clock = RunClock.Instance.Alive();
        int steps = clock?.Steps ?? 0;
        // Drawn between the last two steps as the player's car is, so the two never shimmer apart.
        float alpha = clock is not null && clock.IsRunning ? PhysicsSystem.For(EngineContext.Current).DrawAlpha : 1f;
        Place(steps, alpha);
    }

    private void Place(int steps, float alpha)
    {
        if (track is null || track.Count == 0) return;
        var (p1, r1) = track.After(steps);
        var (p0, r0) = track.After(steps - 1);
        transform.position = Vector3.Lerp(p0, p1, alpha);
        transform.rotation = Quaternion.Slerp(r0, r1, alpha);
    }

    // The template's visible parts only — no colliders, bodies, lights, sounds, arrow or behaviours — in
    // see-through copies of their materials (the originals are shared with the player's car and the garage).
    private static GameObject CopyBodywork(Transform source, Transform parent, Dictionary<Material, Material> ghosted)
    {
        var copy = new GameObject(source.gameObject.name, parent);
        copy.transform.localPosition = source.localPosition;
        copy.transform.localRotation = source.localRotation;
        copy.transform.localScale = source.localScale;
        var filter = source.GetComponent<MeshFilter>();
        var renderer = source.GetComponent<MeshRenderer>();
        if (filter?.sharedMesh is { } mesh && renderer is not null)
        {
            copy.AddComponent<MeshFilter>().sharedMesh = mesh;
            var materials = renderer.sharedMaterials;
            var see = new Material?[materials.Length];
            for (int i = 0; i < materials.Length; i++)
                see[i] = materials[i] is { } m ? Ghosted(m, ghosted) : null;
            copy.AddComponent<MeshRenderer>().sharedMaterials = see;
        }
        for (int i = 0; i < source.childCount; i++)
        {
            var child = source.GetChild(i);
            if (child.gameObject.CompareTag("CarArrow")) continue;
            var part = CopyBodywork(child, copy.transform, ghosted);
            part.SetActive(child.gameObject.activeSelf);
        }
        return copy;
    }

    private static Material Ghosted(Material original, Dictionary<Material, Material> ghosted)
    {
        if (ghosted.TryGetValue(original, out var done)) return done;
        var m = new Material(original) { name = original.name + " (ghost)" };
        var c = original.color;
        m.color = new Color(Mix(c.r, 0.55f), Mix(c.g, 0.9f), Mix(c.b, 1f), Opacity);
        m.transparent = true;
        ghosted[original] = m;
        return m;
    }

    // Mostly an icy cyan, so the ghost reads as a ghost against any paint and any road.
    private static float Mix(float channel, float ice) => channel * 0.3f + ice * 0.7f;
}
