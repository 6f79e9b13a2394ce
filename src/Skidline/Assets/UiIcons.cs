using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Skidline.Engine;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Assets;

/// <summary>The game's icons.</summary>
public enum UiIcon
{
    Padlock, Music, MusicOff, Sound, SoundOff, Gear, Star, Coin, Gem, Signal, Car,
}

/// <summary>
/// The game's icons, painted in code at <see cref="Size"/> pixels. Padlock, music, sound, gear and signal are
/// white so an image's colour tints them; star, coin and gem carry their own colours (tint them grey for a
/// locked reward). The pixels are painted once per run; each engine gets its own textures and sprites.
/// </summary>
public static class UiIcons
{
    /// <summary>Pixels on a side.</summary>
    public const int Size = 256;

    private static readonly ConcurrentDictionary<UiIcon, Lazy<Color[]>> pixels = new();
    private static readonly ConditionalWeakTable<EngineContext, Dictionary<UiIcon, Sprite>> sprites = new();

    /// <summary>The icon as a sprite of the running engine (made on first use, then shared).</summary>
    public static Sprite Get(UiIcon icon)
    {
        var engine = EngineContext.Current;
        var table = sprites.GetOrCreateValue(engine);
        lock (table)
        {
            if (table.TryGetValue(icon, out var s) && s.IsAlive()) return s;
            var t = new Texture2D(Size, Size) { name = icon + "Icon", filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Clamp };
            t.SetPixels(Pixels(icon));
            t.Apply();
            s = Sprite.Create(t, null, icon + "Icon");
            table[icon] = s;
            return s;
        }
    }

    /// <summary>The icon's pixels, rows from the top (a copy is not made: do not change them).</summary>
    public static Color[] Pixels(UiIcon icon) =>
        pixels.GetOrAdd(icon, i => new Lazy<Color[]>(() => Paint(i).ToColors())).Value;

    /// <summary>Paints one icon onto a fresh canvas.</summary>
    public static IconCanvas Paint(UiIcon icon, int size = Size)
    {
        var c = new IconCanvas(size);
        switch (icon)
        {
            case UiIcon.Padlock: Padlock(c); break;
            case UiIcon.Music: Music(c); break;
            case UiIcon.MusicOff: Music(c); Slash(c); break;
            case UiIcon.Sound: Speaker(c); SoundWaves(c); break;
            case UiIcon.SoundOff: Speaker(c); Cross(c); break;
            case UiIcon.Gear: Gear(c); break;
            case UiIcon.Star: Star(c); break;
            case UiIcon.Coin: Coin(c); break;
            case UiIcon.Gem: Gem(c); break;
            case UiIcon.Signal: Signal(c); break;
            case UiIcon.Car: Car(c); break;
        }
        return c;
    }

    private static readonly Color White = Color.white;

    private static Vector2 V(float x, float y) => new(x, y);

    // A car side on: cabin, body and two wheels, white so the image's colour tints it.
    private static void Car(IconCanvas c)
    {
        var cabin = new[] { V(0.28f, 0.32f), V(0.66f, 0.32f), V(0.8f, 0.5f), V(0.16f, 0.5f) };
        c.Fill(p => Sdf.Union(Sdf.Polygon(p, cabin) - 0.01f, Sdf.Box(p, V(0.5f, 0.58f), V(0.44f, 0.1f), 0.06f)), White);
        c.Erase(p => Sdf.Union(Sdf.Circle(p, V(0.28f, 0.7f), 0.125f), Sdf.Circle(p, V(0.72f, 0.7f), 0.125f)));
        c.Fill(p => Sdf.Union(Sdf.Circle(p, V(0.28f, 0.7f), 0.09f), Sdf.Circle(p, V(0.72f, 0.7f), 0.09f)), White);
    }

    private static void Padlock(IconCanvas c)
    {
        const float w = 0.09f;
        c.Fill(p => Sdf.Union(
            Sdf.Arc(p, V(0.5f, 0.4f), 0.17f, w, 0f, 90f),
            Sdf.Union(Sdf.Segment(p, V(0.33f, 0.4f), V(0.33f, 0.52f), w), Sdf.Segment(p, V(0.67f, 0.4f), V(0.67f, 0.52f), w))), White);
        c.Fill(p => Sdf.Box(p, V(0.5f, 0.665f), V(0.28f, 0.215f), 0.07f), White);
        // The keyhole: a round top over a tapering slot.
        var slotPts = new[] { V(0.475f, 0.64f), V(0.525f, 0.64f), V(0.545f, 0.775f), V(0.455f, 0.775f) };
        c.Erase(p => Sdf.Union(Sdf.Circle(p, V(0.5f, 0.625f), 0.055f), Sdf.Polygon(p, slotPts) - 0.006f));
    }

    private static void Music(IconCanvas c)
    {
        var beam = new[] { V(0.365f, 0.217f), V(0.845f, 0.113f), V(0.845f, 0.233f), V(0.365f, 0.337f) };
        c.Fill(p =>
        {
            float d = Sdf.Ellipse(p, V(0.3f, 0.74f), V(0.125f, 0.09f), -22f);
            d = Sdf.Union(d, Sdf.Ellipse(p, V(0.715f, 0.64f), V(0.125f, 0.09f), -22f));
            d = Sdf.Union(d, Sdf.Box(p, V(0.3975f, 0.5f), V(0.0325f, 0.23f)));
            d = Sdf.Union(d, Sdf.Box(p, V(0.8125f, 0.4f), V(0.0325f, 0.23f)));
            return Sdf.Union(d, Sdf.Polygon(p, beam) - 0.004f);
        }, White);
    }

    private static void Slash(IconCanvas c)
    {
        c.Erase(p => Sdf.Segment(p, V(0.14f, 0.14f), V(0.86f, 0.86f), 0.2f));
        c.Fill(p => Sdf.Segment(p, V(0.16f, 0.16f), V(0.84f, 0.84f), 0.085f), White);
    }

    private static void Speaker(IconCanvas c)
    {
        var cone = new[] { V(0.26f, 0.375f), V(0.48f, 0.2f), V(0.48f, 0.8f), V(0.26f, 0.625f) };
        c.Fill(p => Sdf.Union(Sdf.Box(p, V(0.19f, 0.5f), V(0.09f, 0.125f), 0.035f), Sdf.Polygon(p, cone) - 0.02f), White);
    }

    private static void SoundWaves(IconCanvas c)
    {
        c.Fill(p => Sdf.Union(
            Sdf.Arc(p, V(0.45f, 0.5f), 0.17f, 0.075f, 90f, 42f),
            Sdf.Arc(p, V(0.45f, 0.5f), 0.33f, 0.075f, 90f, 46f)), White);
    }

    private static void Cross(IconCanvas c)
    {
        c.Fill(p => Sdf.Union(
            Sdf.Segment(p, V(0.63f, 0.38f), V(0.85f, 0.62f), 0.08f),
            Sdf.Segment(p, V(0.85f, 0.38f), V(0.63f, 0.62f), 0.08f)), White);
    }

    private static void Gear(IconCanvas c)
    {
        var centre = V(0.5f, 0.5f);
        c.Fill(p =>
        {
            var d = p - centre;
            float body = d.Length() - 0.315f;
            // Eight teeth: fold the angle into one tooth's sector.
            float a = MathF.Atan2(d.Y, d.X);
            const float sector = MathF.PI / 4f;
            float folded = a - sector * MathF.Round(a / sector);
            var q = new Vector2(MathF.Cos(folded), MathF.Sin(folded)) * d.Length();
            float tooth = Sdf.Box(q, V(0.37f, 0f), V(0.08f, 0.085f), 0.03f);
            float shape = Sdf.Union(body, tooth);
            return Sdf.Subtract(shape, Sdf.Circle(p, centre, 0.135f));
        }, White);
    }

    private static void Star(IconCanvas c)
    {
        var centre = V(0.5f, 0.54f);
        Color deep = UiPalette.CoinDeep, face = UiPalette.Star, light = UiPalette.Hex(0xFFF1A8);
        c.Fill(p => Sdf.Star(p, centre, 0.43f, 0.46f) - 0.035f, deep);
        c.Fill(p => Sdf.Star(p, centre, 0.43f, 0.46f) + 0.01f, p => Color.Lerp(light, face, Math.Clamp((p.Y - 0.12f) / 0.55f, 0f, 1f)));
        // A soft highlight on the upper left arm.
        c.Fill(p => Sdf.Intersect(Sdf.Star(p, centre, 0.43f, 0.46f) + 0.06f, Sdf.Circle(p, V(0.36f, 0.36f), 0.16f)), new Color(1f, 1f, 1f, 0.35f));
    }

    private static void Coin(IconCanvas c)
    {
        var centre = V(0.5f, 0.5f);
        Color deep = UiPalette.CoinDeep, face = UiPalette.Coin, light = UiPalette.Hex(0xFFE68A);
        c.Fill(p => Sdf.Circle(p, centre, 0.45f), deep);
        c.Fill(p => Sdf.Circle(p, centre, 0.4f), p => Color.Lerp(light, face, Math.Clamp((p.Y - 0.15f) / 0.6f, 0f, 1f)));
        c.Fill(p => Sdf.Ring(p, centre, 0.31f, 0.03f), deep.WithAlpha(0.8f));
        c.Fill(p => Sdf.Star(p, V(0.5f, 0.52f), 0.19f, 0.46f) - 0.012f, deep);
        // Shine across the upper left of the rim.
        c.Fill(p => Sdf.Arc(p, centre, 0.425f, 0.025f, -45f, 35f), new Color(1f, 1f, 1f, 0.55f));
    }

    private static void Gem(IconCanvas c)
    {
        Vector2 tl = V(0.32f, 0.17f), tr = V(0.68f, 0.17f), r = V(0.88f, 0.36f), bottom = V(0.5f, 0.87f), l = V(0.12f, 0.36f);
        Vector2 t1 = V(0.42f, 0.17f), t2 = V(0.58f, 0.17f), g1 = V(0.36f, 0.36f), g2 = V(0.64f, 0.36f);
        var outline = new[] { tl, tr, r, bottom, l };
        c.Fill(p => Sdf.Polygon(p, outline) - 0.03f, UiPalette.GemDeep);
        void Facet(Vector2[] pts, Color col) => c.Fill(p => Sdf.Polygon(p, pts) - 0.002f, col);
        Facet(new[] { t1, t2, g2, g1 }, UiPalette.Hex(0xB5F0FF));
        Facet(new[] { tl, t1, g1, l }, UiPalette.Hex(0x7ADCF7));
        Facet(new[] { t2, tr, r, g2 }, UiPalette.Hex(0x5AB8E8));
        Facet(new[] { l, g1, bottom }, UiPalette.Hex(0x3FA2DE));
        Facet(new[] { g1, g2, bottom }, UiPalette.Gem);
        Facet(new[] { g2, r, bottom }, UiPalette.Hex(0x2F6FC4));
        // A sparkle on the table.
        c.Fill(p => Sdf.Union(Sdf.Segment(p, V(0.47f, 0.21f), V(0.47f, 0.31f), 0.018f), Sdf.Segment(p, V(0.42f, 0.26f), V(0.52f, 0.26f), 0.018f)), new Color(1f, 1f, 1f, 0.9f));
    }

    private static void Signal(IconCanvas c)
    {
        var centre = V(0.5f, 0.8f);
        c.Fill(p =>
        {
            float d = Sdf.Circle(p, centre, 0.075f);
            d = Sdf.Union(d, Sdf.Arc(p, centre, 0.225f, 0.085f, 0f, 45f));
            d = Sdf.Union(d, Sdf.Arc(p, centre, 0.395f, 0.085f, 0f, 45f));
            return Sdf.Union(d, Sdf.Arc(p, centre, 0.565f, 0.085f, 0f, 45f));
        }, White);
    }
}
