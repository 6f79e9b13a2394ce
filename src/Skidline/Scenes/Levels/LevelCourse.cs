using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>Bigger pieces the later levels are laid out with, made from the kit's own parts.</summary>
public static class LevelCourse
{
    /// <summary>A road on the ground through the points, each stretch overlapping the next so the corners are paved.</summary>
    public static void RoadPath(this LevelKit k, float width, params Vector3[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var dir = Vector3.Normalize(points[i + 1] - points[i]);
            float ext = width * 0.5f;
            k.Road(points[i] - (i > 0 ? dir * ext : Vector3.Zero), points[i + 1] + (i + 2 < points.Length ? dir * ext : Vector3.Zero),
                width, lift: 0.02f + 0.006f * (i % 3));
        }
    }

    /// <summary>A raised road through the points (a causeway, a ledge), with a square pad at each bend.</summary>
    public static void DeckPath(this LevelKit k, float width, float thickness, Material? side, params Vector3[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
            k.Deck(points[i], points[i + 1], width, thickness, side);
        for (int i = 1; i + 1 < points.Length; i++)
            k.Block("Deck Corner", points[i] - new Vector3(0f, thickness * 0.5f + 0.004f, 0f), new Vector3(width, thickness, width), Quaternion.Identity, side ?? k.Palette.Concrete);
    }

    /// <summary>Rock faces lining a pit or canyon edge from <paramref name="bottom"/> up to just under the ground.</summary>
    public static void Cliff(this LevelKit k, Vector3 from, Vector3 to, float bottom, float thickness = 1f)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        float length = d.Length();
        var rot = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        float height = -0.05f - bottom;
        k.Block("Cliff", new Vector3(mid.X, bottom + height * 0.5f, mid.Z), new Vector3(thickness, height, length), rot, k.Palette.Rock, 5f);
    }

    /// <summary>A row of crates across the road at <paramref name="centre"/>, spread along <paramref name="across"/>.</summary>
    public static void CrateRow(this LevelKit k, Vector3 centre, Vector3 across, int count, float size = 1.2f, Material? material = null)
    {
        var step = Vector3.Normalize(across) * (size + 0.15f);
        for (int i = 0; i < count; i++)
        {
            var at = centre + step * (i - (count - 1) * 0.5f) + new Vector3(0f, size * 0.5f, 0f);
            k.Breakable(at, new Vector3(size, size, size), material: material).LooseChunks();
        }
    }

    /// <summary>
    /// A broken prop's chunks roll under the car: they are debris, out of the wheels' ground rays and clear of
    /// the car, or a car that lands its front wheels on one steers no more.
    /// </summary>
    public static GameObject LooseChunks(this GameObject breakable)
    {
        var prop = breakable.GetComponent<Skidline.Gameplay.destruction>();
        if (prop is not null)
            foreach (var chunk in prop.Chunks) chunk.layer = VehicleKit.CarBuilder.DebrisLayer;
        return breakable;
    }

    /// <summary>A pine: a trunk and two stacked cones of crown.</summary>
    public static GameObject Pine(this LevelKit k, Vector3 foot, float height, Material leaves)
    {
        var tree = k.Tree(foot, height);
        foreach (var t in tree.GetComponentsInChildren<Transform>())
            if (t.gameObject.name == "Crown")
            {
                t.localScale = new Vector3(height * 0.42f, height * 0.75f, height * 0.42f);
                t.localPosition = new Vector3(0f, height * 0.65f, 0f);
                var r = t.gameObject.GetComponent<MeshRenderer>();
                if (r is not null) r.sharedMaterial = leaves;
            }
        return tree;
    }

    /// <summary>A stack of shipping containers, <paramref name="levels"/> high, long side along <paramref name="yaw"/>.</summary>
    public static void ContainerStack(this LevelKit k, Vector3 foot, float yaw, int levels, Material a, Material b)
    {
        var rot = Quat.Euler(0f, yaw, 0f);
        for (int i = 0; i < levels; i++)
            k.Block("Container", foot + new Vector3(0f, 1.3f + i * 2.6f, 0f), new Vector3(2.5f, 2.6f, 6f), rot, (i % 2 == 0) ? a : b, 2f);
    }
}
