using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>
/// Triangles kept on the CPU: positions, normals, UVs, colours and indices. Front faces wind clockwise as seen
/// from the front (the normal of a, b, c is (b − a) × (c − a)). The window renderer uploads a mesh the first
/// time it draws it and again after it changes; nothing here touches the GPU, so meshes work headless.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] cols = Array.Empty<Color>();
    private int[][] subs = { Array.Empty<int>() };
    private Bounds box;

    public Mesh() { }

    /// <summary>Changes each time the data changes; the renderer re-uploads when its copy is older.</summary>
    [NonSerialized] internal int Revision;

    /// <summary>Changes when anything but the positions changes: a renderer may update positions in place while it holds.</summary>
    [NonSerialized] internal int ShapeRevision;

    /// <summary>The window renderer's uploaded copy.</summary>
    [NonSerialized] internal object? Gpu;

    /// <summary>Frees the uploaded copy; set by the renderer that made it.</summary>
    [NonSerialized] internal Action<Mesh>? GpuRelease;

    public int vertexCount => verts.Length;

    /// <summary>Positions; setting them recomputes the bounds.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set
        {
            var v = value ?? Array.Empty<Vector3>();
            if (v.Length != verts.Length) ShapeRevision++;
            verts = (Vector3[])v.Clone();
            RecalculateBounds();
            Revision++;
        }
    }

    /// <summary>Copies new positions in (same count: no allocation, the moving marks and effects use this every frame).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length == verts.Length) positions.CopyTo(verts);
        else
        {
            verts = positions.ToArray();
            ShapeRevision++;
        }
        RecalculateBounds();
        Revision++;
    }

    public Vector3[] normals
    {
        get => (Vector3[])norms.Clone();
        set { norms = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone(); Revision++; ShapeRevision++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); Revision++; ShapeRevision++; }
    }

    public Color[] colors
    {
        get => (Color[])cols.Clone();
        set { cols = (Color[])(value ?? Array.Empty<Color>()).Clone(); Revision++; ShapeRevision++; }
    }

    /// <summary>Three vertex indices per triangle, all sub-meshes together; setting it leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get => subs.Length == 1 ? (int[])subs[0].Clone() : subs.SelectMany(t => t).ToArray();
        set
        {
            var t = Checked(value);
            subs = new[] { t };
            Revision++; ShapeRevision++;
        }
    }

    /// <summary>How many triangle lists the mesh has; material slot i draws list i (the last list for extra slots).</summary>
    public int subMeshCount
    {
        get => subs.Length;
        set
        {
            int n = System.Math.Max(1, value);
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < subs.Length ? subs[i] : Array.Empty<int>();
            subs = next;
            Revision++; ShapeRevision++;
        }
    }

    /// <summary>Sets one sub-mesh's triangles (growing the count when needed).</summary>
    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        var t = Checked(triangles);
        if (submesh >= subs.Length) subMeshCount = submesh + 1;
        subs[submesh] = t;
        Revision++; ShapeRevision++;
    }

    public int[] GetTriangles(int submesh) => (int[])subs[submesh].Clone();

    private int[] Checked(int[]? value)
    {
        var t = value ?? Array.Empty<int>();
        if (t.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each.", nameof(value));
        foreach (var i in t)
            if (i < 0 || i >= verts.Length)
                throw new ArgumentOutOfRangeException(nameof(value), "Triangle index " + i + " is outside the " + verts.Length + " vertices.");
        return (int[])t.Clone();
    }

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds bounds
    {
        get => box;
        set => box = value;
    }

    // Read-only views for the renderer, without copies.
    internal ReadOnlySpan<Vector3> Vertices => verts;
    internal ReadOnlySpan<Vector3> Normals => norms;
    internal ReadOnlySpan<Vector2> Uvs => uvs;
    internal ReadOnlySpan<Color> Colors => cols;
    internal ReadOnlySpan<int> SubMesh(int i) => subs[System.Math.Clamp(i, 0, subs.Length - 1)];

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        verts = Array.Empty<Vector3>();
        norms = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        cols = Array.Empty<Color>();
        subs = new[] { Array.Empty<int>() };
        box = default;
        Revision++; ShapeRevision++;
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { box = default; return; }
        Vector3 lo = verts[0], hi = verts[0];
        foreach (var v in verts)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        box = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        foreach (var tris in subs)
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        norms = n;
        Revision++; ShapeRevision++;
    }

    /// <summary>Sets everything at once (what the procedural builders use).</summary>
    public void SetData(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles, Color[]? colors = null)
    {
        this.vertices = vertices;
        this.triangles = triangles;
        if (normals is not null) this.normals = normals; else RecalculateNormals();
        this.uv = uv ?? Array.Empty<Vector2>();
        this.colors = colors ?? Array.Empty<Color>();
    }

    protected internal override void ReleaseResources()
    {
        GpuRelease?.Invoke(this);
        GpuRelease = null;
        Gpu = null;
    }

    // ---------- procedural shapes ----------

    /// <summary>A box centred on the origin, with its own UVs on each face.</summary>
    public static Mesh CreateBox(Vector3 size) => PrimitiveMeshes.Box(size);

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="segments"/>² quads.</summary>
    public static Mesh CreatePlane(float width, float depth, int segments = 1) => PrimitiveMeshes.Plane(width, depth, segments);

    /// <summary>An upright cylinder centred on the origin, capped at both ends.</summary>
    public static Mesh CreateCylinder(float radius, float height, int sides = 24) => PrimitiveMeshes.Cylinder(radius, height, sides);

    public static Mesh CreateSphere(float radius, int slices = 24, int stacks = 16) => PrimitiveMeshes.Sphere(radius, slices, stacks);

    /// <summary>An upright capsule whose total height includes the two half-sphere ends.</summary>
    public static Mesh CreateCapsule(float radius, float height, int slices = 24, int stacks = 8) => PrimitiveMeshes.Capsule(radius, height, slices, stacks);
}
