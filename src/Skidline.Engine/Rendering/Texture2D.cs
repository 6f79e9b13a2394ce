namespace Skidline.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// A texture whose pixels are made in code. Pixels live on the CPU (rows from the top); the window renderer
/// uploads them on first use and again after <see cref="Apply"/>.
/// </summary>
public class Texture2D : Texture
{
    private Color[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        w = width;
        h = height;
        pixels = new Color[width * height];
    }

    // Used by copies; the copier fills the fields.
    private Texture2D() : this(1, 1) { }

    private int w, h;

    public override int width => w;
    public override int height => h;

    /// <summary>Changes each time the pixels are applied; the renderer re-uploads when it differs from its copy.</summary>
    [NonSerialized] public int Revision;

    /// <summary>The renderer's handle for the uploaded copy (0 until uploaded).</summary>
    [NonSerialized] public uint NativeId;

    /// <summary>Frees the uploaded copy; set by the renderer that made it.</summary>
    [NonSerialized] public Action<Texture2D>? NativeRelease;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => pixels[Index(x, y)] = c;

    /// <summary>All pixels, rows from the top.</summary>
    public Color[] GetPixels() => (Color[])pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException("Expected " + pixels.Length + " pixels.", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>The pixels without a copy, for the renderer.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    /// <summary>Marks the pixels changed so the next draw uploads them.</summary>
    public void Apply() => Revision++;

    private int Index(int x, int y)
    {
        x = System.Math.Clamp(x, 0, width - 1);
        y = System.Math.Clamp(y, 0, height - 1);
        return y * width + x;
    }

    protected internal override void ReleaseResources()
    {
        NativeRelease?.Invoke(this);
        NativeRelease = null;
        NativeId = 0;
    }
}
