using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>
/// A square of pixels that icons are painted into from signed distance functions: each shape says how far a
/// point is outside it (negative inside), and a pixel's coverage is how much of its width lies inside, so
/// edges come out anti-aliased at any size. Coordinates are a unit square with y pointing down.
/// </summary>
public sealed class IconCanvas
{
    private readonly Vector4[] px; // straight-alpha colour
    private readonly float pixel;

    public IconCanvas(int size)
    {
        Size = size;
        px = new Vector4[size * size];
        pixel = 1f / size;
    }

    public int Size { get; }

    /// <summary>Paints a shape over what is there.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cov = Coverage(sdf(Centre(x, y)));
                if (cov <= 0f) continue;
                Over(ref px[y * Size + x], new Vector4(color.r, color.g, color.b, color.a * cov));
            }
    }

    /// <summary>Paints a shape with a colour that varies over the square (shading, highlights).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> shade)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = Centre(x, y);
                float cov = Coverage(sdf(p));
                if (cov <= 0f) continue;
                var c = shade(p);
                Over(ref px[y * Size + x], new Vector4(c.r, c.g, c.b, c.a * cov));
            }
    }

    /// <summary>A soft shadow of a shape: coverage blurred over <paramref name="blur"/> of the square.</summary>
    public void Shadow(Func<Vector2, float> sdf, Vector2 offset, float blur, Color color)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = sdf(Centre(x, y) - offset);
                float cov = Math.Clamp(0.5f - d / blur, 0f, 1f);
                cov = cov * cov * (3f - 2f * cov);
                if (cov <= 0f) continue;
                Over(ref px[y * Size + x], new Vector4(color.r, color.g, color.b, color.a * cov));
            }
    }

    /// <summary>Cuts a shape out of what is there.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cov = Coverage(sdf(Centre(x, y)));
                if (cov > 0f) px[y * Size + x].W *= 1f - cov;
            }
    }

    public Color GetPixel(int x, int y)
    {
        var v = px[y * Size + x];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>The pixels, rows from the top, with the colour of the nearest painted pixel carried into empty
    /// ones so filtering at the edges does not pull in a dark fringe.</summary>
    public Color[] ToColors()
    {
        var outp = new Vector4[px.Length];
        Array.Copy(px, outp, px.Length);
        Bleed(outp);
        var c = new Color[outp.Length];
        for (int i = 0; i < c.Length; i++) c[i] = new Color(outp[i].X, outp[i].Y, outp[i].Z, outp[i].W);
        return c;
    }

    /// <summary>A texture of the pixels.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Size, Size) { name = name, filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels(ToColors());
        t.Apply();
        return t;
    }

    private Vector2 Centre(int x, int y) => new((x + 0.5f) * pixel, (y + 0.5f) * pixel);

    private float Coverage(float d) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    private static void Over(ref Vector4 dst, Vector4 src)
    {
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 0f) return;
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    private void Bleed(Vector4[] p)
    {
        int n = Size;
        var known = new bool[p.Length];
        for (int i = 0; i < p.Length; i++) known[i] = p[i].W > 0f;
        for (int pass = 0; pass < 8; pass++)
        {
            var next = (bool[])known.Clone();
            bool any = false;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    int i = y * n + x;
                    if (known[i]) continue;
                    Vector3 sum = Vector3.Zero;
                    int count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= n || yy >= n) continue;
                            int j = yy * n + xx;
                            if (!known[j]) continue;
                            sum += new Vector3(p[j].X, p[j].Y, p[j].Z);
                            count++;
                        }
                    if (count == 0) continue;
                    var c = sum / count;
                    p[i] = new Vector4(c, 0f);
                    next[i] = true;
                    any = true;
                }
            known = next;
            if (!any) break;
        }
    }
}

/// <summary>Signed distances of the shapes icons are built from (negative inside), in the icon's unit square.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box centred at <paramref name="c"/> with half-size <paramref name="h"/> and corner radius <paramref name="r"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 h, float r = 0f)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A line from a to b with round ends, <paramref name="w"/> wide.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - w * 0.5f;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w * 0.5f;

    /// <summary>An arc of radius <paramref name="r"/> and width <paramref name="w"/> with round ends, centred on the
    /// direction <paramref name="towardDeg"/> (0 = up, 90 = right) and spanning ± <paramref name="halfDeg"/>.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float w, float towardDeg, float halfDeg)
    {
        var d = p - c;
        float a = -towardDeg * MathF.PI / 180f;
        // Turn the arc's middle onto "up" (−y on screen), then mirror: y up, x folded.
        float x = d.X * MathF.Cos(a) - d.Y * MathF.Sin(a);
        float y = d.X * MathF.Sin(a) + d.Y * MathF.Cos(a);
        var q = new Vector2(MathF.Abs(x), -y);
        float h = halfDeg * MathF.PI / 180f;
        var sc = new Vector2(MathF.Sin(h), MathF.Cos(h));
        float dist = sc.Y * q.X > sc.X * q.Y ? (q - sc * r).Length() : MathF.Abs(q.Length() - r);
        return dist - w * 0.5f;
    }

    /// <summary>Any simple polygon.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A five-pointed star, point up, outer radius <paramref name="r"/>; <paramref name="inner"/> sets how deep the notches go (0.38 is classic).</summary>
    public static float Star(Vector2 p, Vector2 c, float r, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(p, pts);
    }

    /// <summary>An ellipse (approximate distance, exact edge) turned by <paramref name="deg"/>.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float deg = 0f)
    {
        var d = p - c;
        float a = -deg * MathF.PI / 180f;
        var q = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return ((q / radii).Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
