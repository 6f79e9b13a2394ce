using Skidline.Engine;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>
/// Wheel faces drawn in code: a dark tyre ring round a rim of some design. The texture spans the wheel's
/// face; its outermost ring is the tread, which the sides of the tyre sample.
/// </summary>
public static class WheelTextures
{
    /// <summary>Names of the designs, in the order of <see cref="CreateAll"/>.</summary>
    public static readonly string[] Names = { "Tyre Five Spoke", "Tyre Turbine", "Tyre Mesh", "Tyre Gold Star", "Tyre Red Deep Dish" };

    /// <summary>Every design, in order.</summary>
    public static List<Texture> CreateAll()
    {
        var list = new List<Texture>();
        for (int i = 0; i < Names.Length; i++) list.Add(Create(i));
        return list;
    }

    /// <summary>Design <paramref name="design"/> (0–4).</summary>
    public static Texture2D Create(int design, int size = 128)
    {
        var t = new Texture2D(size, size) { name = Names[design], filterMode = FilterMode.Trilinear };
        var rubber = new Color(0.09f, 0.09f, 0.1f);
        var (rim, accent, spokes) = design switch
        {
            0 => (new Color(0.78f, 0.8f, 0.84f), new Color(0.35f, 0.37f, 0.4f), 5),
            1 => (new Color(0.55f, 0.58f, 0.62f), new Color(0.2f, 0.21f, 0.24f), 12),
            2 => (new Color(0.25f, 0.26f, 0.28f), new Color(0.7f, 0.72f, 0.75f), 0),
            3 => (new Color(0.86f, 0.68f, 0.22f), new Color(0.3f, 0.22f, 0.05f), 6),
            _ => (new Color(0.85f, 0.12f, 0.1f), new Color(0.85f, 0.85f, 0.88f), 8),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u);
                Color c;
                if (r > 0.72f)
                {
                    // Tread: darker grooves round the ring.
                    bool groove = r > 0.9f && ((int)((a + MathF.PI) / MathF.Tau * 48f) & 1) == 0;
                    c = groove ? rubber * 0.7f : rubber;
                }
                else if (r > 0.66f) c = accent;
                else if (r < 0.14f) c = r < 0.07f ? accent : rim;
                else c = Face(design, spokes, r, a, rim, accent);
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Color Face(int design, int spokes, float r, float a, Color rim, Color accent)
    {
        switch (design)
        {
            case 2:
            {
                // A diamond mesh.
                float s = 14f;
                float p = MathF.Abs(((r * MathF.Cos(a) + r * MathF.Sin(a)) * s) % 1f);
                float q = MathF.Abs(((r * MathF.Cos(a) - r * MathF.Sin(a)) * s) % 1f);
                return p < 0.22f || q < 0.22f ? accent : rim;
            }
            case 1:
            {
                // Curved turbine blades.
                float phase = (a + r * 2.2f) / MathF.Tau * spokes;
                return (phase - MathF.Floor(phase)) < 0.45f ? rim : accent;
            }
            default:
            {
                float phase = a / MathF.Tau * spokes;
                float f = phase - MathF.Floor(phase);
                float width = design == 3 ? 0.5f - r * 0.45f : 0.32f;
                return MathF.Abs(f - 0.5f) < width * 0.5f ? rim : accent * (design == 4 ? 1f : 0.9f);
            }
        }
    }
}
