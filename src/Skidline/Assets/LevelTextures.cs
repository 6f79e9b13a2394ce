using Skidline.Engine;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>Surfaces of the levels drawn in code: sand, concrete, stripes, water ripples.</summary>
public static class LevelTextures
{
    /// <summary>Fine noise over a base colour (sand, dirt, snow).</summary>
    public static Texture2D Noise(int size, Color baseColor, float amount, int seed, string name)
    {
        var t = new Texture2D(size, size) { name = name, filterMode = FilterMode.Trilinear };
        var rng = new System.Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 1f + ((float)rng.NextDouble() - 0.5f) * 2f * amount;
                t.SetPixel(x, y, new Color(baseColor.r * n, baseColor.g * n, baseColor.b * n, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Concrete slabs: pale grey with joints every quarter.</summary>
    public static Texture2D Slabs(int size, Color baseColor, int seed)
    {
        var t = Noise(size, baseColor, 0.05f, seed, "Slabs");
        int step = size / 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x % step == 0 || y % step == 0)
                    t.SetPixel(x, y, baseColor * 0.72f);
        t.Apply();
        return t;
    }

    /// <summary>Diagonal hazard stripes in two colours.</summary>
    public static Texture2D Stripes(int size, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Stripes", filterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x + y) / (size / 4)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Soft ripples for water.</summary>
    public static Texture2D Ripples(int size, Color deep, Color light)
    {
        var t = new Texture2D(size, size) { name = "Ripples", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * MathF.Tau, v = y / (float)size * MathF.Tau;
                float w = 0.5f + 0.25f * MathF.Sin(u * 3f + MathF.Sin(v * 2f)) + 0.25f * MathF.Sin(v * 4f + MathF.Cos(u));
                var c = Color.Lerp(deep, light, w * w);
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
