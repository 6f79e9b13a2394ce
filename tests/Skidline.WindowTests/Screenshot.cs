using System.Numerics;
using Raylib_cs;

namespace Skidline.WindowTests;

/// <summary>A PNG read back into pixels (raylib's image loader runs on the CPU, no window needed).</summary>
public sealed class Screenshot
{
    private readonly Raylib_cs.Color[] pixels;

    public Screenshot(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Width = img.Width;
            Height = img.Height;
            pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    pixels[y * Width + x] = Raylib.GetImageColor(img, x, y);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour (0–1 channels) at a point given from the bottom-left, as the engine's screen points are.</summary>
    public Vector3 AtScreenPoint(Vector3 screen) => At((int)MathF.Round(screen.X), Height - 1 - (int)MathF.Round(screen.Y));

    /// <summary>How many pixels differ from the other picture's by more than <paramref name="over"/> (0–1) in some channel.</summary>
    public int PixelsDifferingFrom(Screenshot other, float over)
    {
        int n = 0, limit = (int)MathF.Round(over * 255f);
        for (int i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            if (System.Math.Max(System.Math.Abs(a.R - b.R), System.Math.Max(System.Math.Abs(a.G - b.G), System.Math.Abs(a.B - b.B))) > limit) n++;
        }
        return n;
    }

    /// <summary>The share of pixels in a box (top-left origin) whose colour passes the test.</summary>
    public float Fraction(float x0, float y0, float x1, float y1, Func<Vector3, bool> test)
    {
        int n = 0, hit = 0;
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var c = pixels[y * Width + x];
                n++;
                if (test(new Vector3(c.R, c.G, c.B) / 255f)) hit++;
            }
        return n == 0 ? 0 : hit / (float)n;
    }

    /// <summary>The mean colour of the 5×5 pixels around (x, y) from the top-left.</summary>
    public Vector3 At(int x, int y)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = Math.Clamp(x + dx, 0, Width - 1), py = Math.Clamp(y + dy, 0, Height - 1);
                var c = pixels[py * Width + px];
                sum += new Vector3(c.R, c.G, c.B) / 255f;
                n++;
            }
        return sum / n;
    }
}
