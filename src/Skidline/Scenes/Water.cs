using System.Numerics;
using Skidline.Assets;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes;

/// <summary>
/// Builds water surfaces for scenes: a flat, reflecting sheet on the water layer carrying
/// <see cref="MirrorReflection"/> and the water material. The lighter shore band follows the sheet's rim, so make
/// the rim where the land meets the water (a sheet whose edges run under steep banks shows little of it).
/// A lake or river that should end the level needs its own fail volume: the surface has no collider.
/// </summary>
public static class Water
{
    /// <summary>The layer reflecting surfaces live on; reflections never show it.</summary>
    public const int Layer = MirrorReflection.SurfaceLayer;

    /// <summary>Default width of the shore band, in metres.</summary>
    public const float DefaultShoreWidth = 2.5f;

    /// <summary>
    /// A water material. <paramref name="skyColor"/> is what the surface shows at grazing angles when the live
    /// reflection is off (give it the sky's horizon colour); <paramref name="deepColor"/> tints the water itself.
    /// </summary>
    public static Material CreateMaterial(string name = "Water", Color? skyColor = null, Color? deepColor = null)
    {
        var m = new Material(GameShaders.Water) { name = name };
        if (skyColor is { } sky) m.SetColor("_SkyColor", sky);
        if (deepColor is { } deep) m.SetColor("_Color", deep);
        return m;
    }

    /// <summary>
    /// A rectangular sheet of water, <paramref name="size"/> metres (x across, y along), its centre at
    /// <paramref name="position"/> (the surface height is position.y), turned <paramref name="yaw"/> degrees about
    /// the vertical. Without a material it gets a new one; <paramref name="reflected"/> defaults to the main camera.
    /// </summary>
    public static MirrorReflection Build(string name, Vector3 position, Vector2 size, float yaw = 0f,
        Material? material = null, float shoreWidth = DefaultShoreWidth, Camera? reflected = null, Transform? parent = null) =>
        Place(name, SheetMesh(size, shoreWidth), position, yaw, material, reflected, parent);

    /// <summary>A round pond of <paramref name="radius"/> metres centred on <paramref name="position"/>.</summary>
    public static MirrorReflection BuildPond(string name, Vector3 position, float radius,
        Material? material = null, float shoreWidth = DefaultShoreWidth, Camera? reflected = null, Transform? parent = null) =>
        Place(name, PondMesh(radius, shoreWidth), position, 0f, material, reflected, parent);

    /// <summary>
    /// A sheet without a mirror of its own: give it the material of a mirrored sheet at the same height and it
    /// shows the same reflection (the texture and its matrix live on the material), for one extra pass in all.
    /// </summary>
    public static GameObject Sheet(string name, Vector3 position, Vector2 size, Material material, float yaw = 0f,
        float shoreWidth = DefaultShoreWidth, Transform? parent = null) =>
        Surface(name, SheetMesh(size, shoreWidth), position, yaw, material, parent);

    private static MirrorReflection Place(string name, Mesh mesh, Vector3 position, float yaw, Material? material, Camera? reflected, Transform? parent)
    {
        var go = Surface(name, mesh, position, yaw, material ?? CreateMaterial(name + " Material"), parent);
        // Added after the renderer, so it takes the renderer's material as its own.
        var mirror = go.AddComponent<MirrorReflection>();
        mirror.cam = reflected;
        return mirror;
    }

    private static GameObject Surface(string name, Mesh mesh, Vector3 position, float yaw, Material material, Transform? parent)
    {
        var go = new GameObject(name, parent) { layer = Layer };
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A flat grid facing up whose vertex colour's red channel holds the distance to the rim in shore widths
    /// (0 at the rim, 1 from a band's width inwards); the water shader draws its shore band from it.
    /// </summary>
    public static Mesh SheetMesh(Vector2 size, float shoreWidth = DefaultShoreWidth)
    {
        float w = MathF.Max(size.X, 0.01f), d = MathF.Max(size.Y, 0.01f);
        // Fine across the shore band, coarse over open water: the band needs its vertices, open water is shaded
        // a pixel at a time and every triangle costs a software renderer its set-up (a uniform fine grid on a
        // large lake was 20 000 triangles).
        var xs = GridLines(w, shoreWidth);
        var zs = GridLines(d, shoreWidth);
        int nx = xs.Count - 1, nz = zs.Count - 1;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var p = new Vector3(xs[i], 0f, zs[j]);
                float toRim = MathF.Min(MathF.Min(p.X + w * 0.5f, w * 0.5f - p.X), MathF.Min(p.Z + d * 0.5f, d * 0.5f - p.Z));
                verts.Add(p);
                uvs.Add(new Vector2(p.X / w + 0.5f, p.Z / d + 0.5f));
                colours.Add(ShoreColour(toRim, shoreWidth));
            }
        var tris = new List<int>();
        int row = nx + 1;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * row + i, b = a + row, c = b + 1, e = a + 1;
                FacingUp(tris, verts, a, b, c);
                FacingUp(tris, verts, a, c, e);
            }
        return Finish("Water Sheet", verts, uvs, colours, tris);
    }

    // Positions of grid lines across a sheet of the given length, centred on 0: cells about half a band wide
    // from each rim to a band's width in (so the band is smooth), then cells of up to 12 m to the middle.
    private static List<float> GridLines(float length, float shoreWidth)
    {
        const float openCell = 12f;
        float half = length * 0.5f;
        var fromRim = new List<float> { 0f };
        float band = shoreWidth > 0 ? MathF.Min(shoreWidth, half) : 0f;
        if (band > 0)
        {
            float cell = System.Math.Clamp(shoreWidth * 0.5f, 0.5f, 4f);
            int n = System.Math.Max(1, (int)MathF.Ceiling(band / cell));
            for (int k = 1; k <= n; k++) fromRim.Add(band * k / n);
        }
        float rest = half - band;
        if (rest > 1e-4f)
        {
            int m = System.Math.Max(1, (int)MathF.Ceiling(rest / openCell));
            for (int k = 1; k <= m; k++) fromRim.Add(band + rest * k / m);
        }
        var lines = new List<float>(fromRim.Count * 2);
        foreach (float t in fromRim) lines.Add(t - half);
        for (int k = fromRim.Count - 2; k >= 0; k--) lines.Add(half - fromRim[k]);
        return lines;
    }

    /// <summary>A flat disc facing up, with the same shore encoding as <see cref="SheetMesh"/>.</summary>
    public static Mesh PondMesh(float radius, float shoreWidth = DefaultShoreWidth)
    {
        radius = MathF.Max(radius, 0.01f);
        int sides = System.Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 1.5f), 24, 160);
        // Rings close together across the band, wider apart in the open water.
        var radii = new List<float>();
        float band = shoreWidth > 0 ? MathF.Min(shoreWidth, radius) : 0f;
        for (int k = 0; k <= 4 && band > 0; k++) radii.Add(radius - band * k / 4f);
        float inner = radius - band;
        int open = System.Math.Max(1, (int)MathF.Ceiling(inner / 4f));
        for (int k = band > 0 ? 1 : 0; k < open; k++) radii.Add(inner * (1f - k / (float)open));
        var verts = new List<Vector3> { Vector3.Zero };
        var uvs = new List<Vector2> { new(0.5f, 0.5f) };
        var colours = new List<Color> { ShoreColour(radius, shoreWidth) };
        foreach (float r in radii)
            for (int i = 0; i < sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                verts.Add(p);
                uvs.Add(new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Z / (2 * radius)));
                colours.Add(ShoreColour(radius - r, shoreWidth));
            }
        var tris = new List<int>();
        for (int ring = 0; ring + 1 < radii.Count; ring++)
        {
            int outer = 1 + ring * sides, next = outer + sides;
            for (int i = 0; i < sides; i++)
            {
                int i1 = (i + 1) % sides;
                FacingUp(tris, verts, outer + i, next + i, next + i1);
                FacingUp(tris, verts, outer + i, next + i1, outer + i1);
            }
        }
        int last = 1 + (radii.Count - 1) * sides;
        for (int i = 0; i < sides; i++) FacingUp(tris, verts, 0, last + i, last + (i + 1) % sides);
        return Finish("Water Pond", verts, uvs, colours, tris);
    }

    private static Color ShoreColour(float toRim, float shoreWidth)
    {
        float open = shoreWidth > 0 ? System.Math.Clamp(toRim / shoreWidth, 0f, 1f) : 1f;
        return new Color(open, 1f, 1f, 1f);
    }

    // The engine's meshes wind so that (b − a) × (c − a) points out of the front face.
    private static void FacingUp(List<int> tris, List<Vector3> verts, int a, int b, int c)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.Y >= 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
        else { tris.Add(a); tris.Add(c); tris.Add(b); }
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<Vector2> uvs, List<Color> colours, List<int> tris)
    {
        var mesh = new Mesh { name = name };
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        mesh.SetData(verts.ToArray(), normals, uvs.ToArray(), tris.ToArray(), colours.ToArray());
        return mesh;
    }
}
