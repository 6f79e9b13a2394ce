using Skidline.Engine;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>Textures made in code.</summary>
public static class ProceduralTextures
{
    /// <summary>Two-tone squares, <paramref name="cells"/> on a side, with a little noise so large areas do not look flat.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b, float noise = 0.04f, int seed = 7)
    {
        var t = new Texture2D(size, size) { name = "Checker", filterMode = FilterMode.Trilinear };
        var rng = new System.Random(seed);
        int cell = System.Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = ((x / cell + y / cell) & 1) == 0 ? a : b;
                float n = 1f + ((float)rng.NextDouble() - 0.5f) * 2f * noise;
                t.SetPixel(x, y, new Color(c.r * n, c.g * n, c.b * n, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Asphalt: dark speckled grey with a dashed centre line and solid edge lines, the road running along v.</summary>
    public static Texture2D Road(int width, int height)
    {
        var t = new Texture2D(width, height) { name = "Road", filterMode = FilterMode.Trilinear };
        var rng = new System.Random(11);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float g = 0.23f + ((float)rng.NextDouble() - 0.5f) * 0.06f;
                var c = new Color(g, g, g * 1.04f, 1f);
                float u = x / (float)width;
                bool edge = (u > 0.04f && u < 0.07f) || (u > 0.93f && u < 0.96f);
                bool centre = u > 0.485f && u < 0.515f && (y / (height / 4)) % 2 == 0;
                if (edge) c = new Color(0.92f, 0.92f, 0.9f, 1f);
                if (centre) c = new Color(0.95f, 0.78f, 0.18f, 1f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
