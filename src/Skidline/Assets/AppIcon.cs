using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>
/// The game's application icon: an orange skid line swinging through an S on a night-blue tile. The tile and
/// the S stay bold down to 16 pixels; the tyre tracks inside the S show from 48 pixels up.
/// </summary>
public static class AppIcon
{
    /// <summary>Sizes of the loose PNG icons a desktop menu picks from.</summary>
    public static readonly int[] PngSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Sizes handed to the window for its taskbar and switcher icon.</summary>
    public static readonly int[] WindowSizes = [32, 64, 128];

    /// <summary>The window's icons, RGBA bytes rows from the top.</summary>
    public static List<(int Size, byte[] Rgba)> ForWindow() =>
        WindowSizes.Select(s => (s, IconFiles.Rgba(Paint(s).ToColors()))).ToList();

    /// <summary>Sizes packed into the Windows icon file.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon file's entries: their type codes and pixel sizes.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    public static IconCanvas Paint(int size)
    {
        var c = new IconCanvas(size);
        // Small icons fill their square: a margin of a pixel or two would be a quarter of the picture.
        float inset = size <= 32 ? 0.02f : 0.06f;
        float half = 0.5f - inset;
        float corner = half * 0.42f;
        Func<Vector2, float> tile = p => Sdf.Box(p, V(0.5f, 0.5f), V(half, half), corner);
        if (size >= 48) c.Shadow(tile, V(0f, 0.012f), 0.05f, new Color(0f, 0f, 0f, 0.45f));
        var top = UiPalette.PanelRaised;
        var bottom = UiPalette.Backdrop;
        c.Fill(tile, p => Lerp(top, bottom, Math.Clamp((p.Y - inset) / (2f * half), 0f, 1f)));
        if (size >= 32)
            c.Fill(p => Sdf.Subtract(tile(p), Sdf.Box(p, V(0.5f, 0.5f), V(half - 0.022f, half - 0.022f), corner - 0.022f)),
                new Color(UiPalette.PanelEdge.r, UiPalette.PanelEdge.g, UiPalette.PanelEdge.b, 0.9f));

        // The S leans forward, like a car sliding through it.
        float width = size <= 24 ? 0.17f : 0.14f;
        Func<Vector2, float> skid = p => S(Lean(p), 0.155f, width);
        if (size >= 48) c.Shadow(skid, V(0.01f, 0.02f), 0.04f, new Color(0f, 0f, 0f, 0.5f));
        c.Fill(skid, p => Lerp(Lighter(UiPalette.Accent), UiPalette.AccentDeep, Math.Clamp((p.Y - 0.2f) / 0.6f, 0f, 1f)));
        if (size >= 48)
        {
            // Two tyre tracks along the line.
            var track = new Color(UiPalette.AccentDeep.r * 0.55f, UiPalette.AccentDeep.g * 0.55f, UiPalette.AccentDeep.b * 0.55f, 0.85f);
            c.Fill(p => Sdf.Union(S(Lean(p), 0.155f - 0.032f, 0.022f), S(Lean(p), 0.155f + 0.032f, 0.022f)), track);
        }
        return c;
    }

    /// <summary>An S of two arcs of radius <paramref name="r"/> meeting in the middle of the square.</summary>
    private static float S(Vector2 p, float r, float w)
    {
        var upper = Sdf.Arc(p, V(0.5f, 0.5f - r), r, w, -60f, 120f);
        var lower = Sdf.Arc(p, V(0.5f, 0.5f + r), r, w, 120f, 120f);
        return Sdf.Union(upper, lower);
    }

    private static Vector2 Lean(Vector2 p)
    {
        // Shear about the middle: the top goes right, the bottom left.
        float k = 0.22f;
        return new Vector2(p.X + (p.Y - 0.5f) * k, p.Y);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static Color Lighter(Color c) => Lerp(c, Color.white, 0.18f);
}
