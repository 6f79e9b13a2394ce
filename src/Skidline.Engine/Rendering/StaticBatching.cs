using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Rendering;

/// <summary>
/// A component that neither moves, hides nor redraws its object (a surface's grip, a road's extent): an object
/// carrying it still counts as still scenery, and its mesh can be merged.
/// </summary>
public interface IStillScenery;

/// <summary>
/// Merges the still, opaque geometry under a root into a few meshes, one per material, layer and patch of
/// ground, so a scene of hundreds of props draws in tens of calls. An object counts as still when it and its
/// parents (below the root) carry nothing but a transform, a mesh, its renderer, colliders and
/// <see cref="IStillScenery"/> data: anything with a
/// rigid body or a behaviour of its own may move, hide or change, so it keeps its own renderer. The merged
/// renderers take over the drawing; the originals keep their colliders and are only switched off as renderers.
/// </summary>
public static class StaticBatching
{
    /// <summary>Side of the square patches the merged meshes are cut into, so culling still has pieces to drop.</summary>
    public const float CellSize = 128f;

    // 16-bit indices: a merged mesh stays under this many vertices.
    private const int MaxVertices = 65535;

    /// <summary>Name of the objects holding merged meshes.</summary>
    public const string BatchName = "Static Batch";

    private sealed class Group
    {
        public Material Material = null!;
        public int Layer;
        public bool CastShadows;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Triangles = new();
        public readonly List<Mesh> Done = new();
    }

    /// <summary>
    /// Merges what is still under <paramref name="root"/>, in patches of <paramref name="cellSize"/> (infinite: one
    /// patch, for something that moves as a whole, such as a car's bodywork); returns how many renderers were
    /// merged. <paramref name="seeThrough"/> merges see-through parts too: only where they cannot stand in front of
    /// one another in different orders (parts of one rigid body sharing a material blend the same either way).
    /// </summary>
    public static int Combine(GameObject root, float cellSize = CellSize, bool seeThrough = false)
    {
        var groups = new List<Group>();
        var index = new Dictionary<(int Material, int Layer, bool Casts, int X, int Z), Group>();
        var merged = new List<MeshRenderer>();
        var toRoot = root.transform.worldToLocalMatrix;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled || !IsStill(r.gameObject, root)) continue;
            var mesh = r.Filter?.sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) continue;
            var slots = r.Slots;
            bool opaque = slots.Length > 0;
            foreach (var m in slots)
                if (m is null || !m || (m.renderQueue >= 2500 && !seeThrough)) opaque = false;
            if (!opaque) continue;

            var model = r.transform.localToWorldMatrix * toRoot;
            var centre = Vector3.Transform(mesh.bounds.center, model);
            int cx = (int)MathF.Floor(centre.X / cellSize), cz = (int)MathF.Floor(centre.Z / cellSize);
            for (int s = 0; s < slots.Length; s++)
            {
                var material = slots[s]!;
                var key = (material.GetInstanceID(), r.gameObject.layer, r.castShadows, cx, cz);
                if (!index.TryGetValue(key, out var g))
                {
                    g = new Group { Material = material, Layer = r.gameObject.layer, CastShadows = r.castShadows };
                    index[key] = g;
                    groups.Add(g);
                }
                Append(g, mesh, System.Math.Min(s, mesh.subMeshCount - 1), model);
            }
            merged.Add(r);
        }
        if (merged.Count == 0) return 0;

        foreach (var g in groups)
        {
            Flush(g);
            foreach (var mesh in g.Done)
            {
                var go = new GameObject(BatchName + " " + g.Material.name, root.transform) { layer = g.Layer };
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var batch = go.AddComponent<MeshRenderer>();
                batch.sharedMaterial = g.Material;
                batch.castShadows = g.CastShadows;
            }
        }
        foreach (var r in merged) r.enabled = false;
        return merged.Count;
    }

    /// <summary>True when nothing on the object or its parents below <paramref name="root"/> can move or hide it.</summary>
    public static bool IsStill(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null && !ReferenceEquals(t, root.transform); t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is Transform or MeshFilter or MeshRenderer) continue;
                if (c is Collider or IStillScenery) continue;
                return false;
            }
        }
        return true;
    }

    private static void Append(Group g, Mesh mesh, int submesh, Matrix4x4 model)
    {
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        var tris = mesh.SubMesh(submesh);
        if (tris.Length == 0) return;
        if (g.Positions.Count + verts.Length > MaxVertices) Flush(g);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirrored placement turns the winding round; keep front faces in front.
        bool flip = model.GetDeterminant() < 0f;
        int first = g.Positions.Count;
        for (int i = 0; i < verts.Length; i++)
        {
            g.Positions.Add(Vector3.Transform(verts[i], model));
            var n = Vector3.TransformNormal(i < norms.Length ? norms[i] : Vector3.UnitY, normalMatrix);
            g.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            g.Uvs.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            g.Colors.Add(i < cols.Length ? cols[i] : Color.white);
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            g.Triangles.Add(first + tris[i]);
            g.Triangles.Add(first + (flip ? tris[i + 2] : tris[i + 1]));
            g.Triangles.Add(first + (flip ? tris[i + 1] : tris[i + 2]));
        }
    }

    private static void Flush(Group g)
    {
        if (g.Triangles.Count == 0) return;
        var mesh = new Mesh { name = BatchName + " " + g.Material.name };
        mesh.SetData(g.Positions.ToArray(), g.Normals.ToArray(), g.Uvs.ToArray(), g.Triangles.ToArray(), g.Colors.ToArray());
        mesh.RecalculateBounds();
        g.Done.Add(mesh);
        g.Positions.Clear();
        g.Normals.Clear();
        g.Uvs.Clear();
        g.Colors.Clear();
        g.Triangles.Clear();
    }
}
