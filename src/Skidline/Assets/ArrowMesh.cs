using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>
/// The guide arrow's solid: a round shaft and a cone head along +Z, turned on a lathe, so it reads as an arrow
/// from any side — from behind and above as from the side — and its outline shell.
/// </summary>
public static class ArrowMesh
{
    // The profile from the back of the shaft to the tip: (radius, z).
    private static readonly Vector2[] Profile =
    {
        new(0f, -0.75f), new(0.17f, -0.75f), new(0.17f, 0.12f), new(0.46f, 0.12f), new(0f, 0.95f),
    };

    /// <summary>The arrow; with <paramref name="outline"/>, a shell <paramref name="grow"/> times its size turned inside out,
    /// which drawn round the arrow shows as a dark rim where its edge meets the background.</summary>
    public static Mesh Create(bool outline = false, float grow = 1.14f, int sides = 18)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int e = 0; e + 1 < Profile.Length; e++)
        {
            var a = Profile[e];
            var b = Profile[e + 1];
            var d = b - a;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int first = v.Count;
            for (int i = 0; i <= sides; i++)
            {
                float ang = i / (float)sides * MathF.Tau;
                float c = MathF.Cos(ang), s = MathF.Sin(ang);
                var normal = new Vector3(n2.X * c, n2.X * s, n2.Y);
                v.Add(new Vector3(a.X * c, a.X * s, a.Y));
                v.Add(new Vector3(b.X * c, b.X * s, b.Y));
                n.Add(normal);
                n.Add(normal);
            }
            for (int i = 0; i < sides; i++)
            {
                int p = first + i * 2;
                Face(v, t, n[p], p, p + 1, p + 3);
                Face(v, t, n[p], p, p + 3, p + 2);
            }
        }
        if (outline)
        {
            // Centred on the arrow's middle, grown, and turned inside out: only its far side is drawn.
            var mid = new Vector3(0f, 0f, 0.1f);
            for (int i = 0; i < v.Count; i++)
            {
                v[i] = mid + (v[i] - mid) * grow;
                n[i] = -n[i];
            }
            for (int i = 0; i < t.Count; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        var mesh = new Mesh { name = outline ? "Guide Arrow Outline" : "Guide Arrow" };
        mesh.SetData(v.ToArray(), n.ToArray(), null, t.ToArray());
        return mesh;
    }

    // A triangle wound so that its face looks along the surface's outward normal.
    private static void Face(List<Vector3> v, List<int> t, Vector3 outward, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Triangles that fold to a point at the axis have no area; skip them.
        if (cross.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }
}
