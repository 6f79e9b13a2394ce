/*
 * Turns a sprite description into drawing calls on the painter it is given. Paint rejects
 * invisible input, then picks a call by the sprite's shape and hands icons to PaintIcon. PaintIcon
 * lays each icon out in a unit square, x right and y down, and maps it onto the target rectangle.
 * Nothing is kept between calls, so the result depends on the arguments alone. Within an icon, the
 * order of calls decides which piece covers another.
 */
using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>Draws a sprite (texture region, shape or icon) into a local rectangle (y down).</summary>
public static class SpritePainter
{
    public static void Paint(IUiPainter p, Sprite? sprite, Rect r, Color c)
    {
        // This guard runs before the shape is looked at, so a custom painter is not called either
        // for an empty rectangle or a fully transparent tint.
        if (r.width <= 0 || r.height <= 0 || c.a <= 0f) return;
        if (sprite is null)
        {
            // Without a sprite the whole rectangle is filled with the tint, so an image with none
            // set shows as a plain block.
            p.FillRect(r, c);
            return;
        }
        switch (sprite.shape)
        {
            case SpriteShape.Texture:
                // A texture that is missing or destroyed falls back to the same solid fill, so a
                // dead texture never reaches DrawTexture.
                if (sprite.texture is not null && sprite.texture.IsAlive()) p.DrawTexture(sprite.texture, sprite.textureRect, r, c);
                else p.FillRect(r, c);
                break;
            case SpriteShape.RoundedRect:
            {
                // A radius of 20 in a 100 by 24 rectangle becomes 12, so opposite corners meet but
                // don't overlap.
                float radius = MathF.Min(sprite.cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
                if (sprite.outlineWidth > 0) p.StrokeRoundedRect(r, radius, sprite.outlineWidth, c);
                else p.FillRoundedRect(r, radius, c);
                break;
            }
            case SpriteShape.Circle:
            {
                float radius = MathF.Min(r.width, r.height) * 0.5f;
                // The outline grows inward from the outer radius, which keeps the circle inside
                // the rectangle whatever its thickness.
                if (sprite.outlineWidth > 0) p.FillRing(r.center, radius - sprite.outlineWidth, radius, 0, 360, c);
                else p.FillCircle(r.center, radius, c);
                break;
            }
            case SpriteShape.Icon:
                PaintIcon(p, sprite.icon, r, c, sprite.iconStroke);
                break;
            case SpriteShape.Custom:
                sprite.painter?.Invoke(p, r, c);
                break;
        }
    }

    /// <summary>Draws a built-in icon centred in the rectangle, in a square of its shorter side.</summary>
    public static void PaintIcon(IUiPainter p, SpriteIcon icon, Rect r, Color c, float stroke = 0.11f)
    {
        float s = MathF.Min(r.width, r.height);
        // Centres the square: a 200 by 100 rectangle at the origin gives s = 100 and o = (50, 0),
        // so P(0.5, 0.5) lands on (100, 50).
        var o = r.center - new Vector2(s, s) * 0.5f;
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        float t = s * stroke;
        void L(float x1, float y1, float x2, float y2) => p.Line(P(x1, y1), P(x2, y2), t, c);
        void Tri(float x1, float y1, float x2, float y2, float x3, float y3) => p.FillTriangle(P(x1, y1), P(x2, y2), P(x3, y3), c);
        void Box(float x, float y, float w, float h) => p.FillRect(new Rect(o.X + x * s, o.Y + y * s, w * s, h * s), c);
        switch (icon)
        {
            case SpriteIcon.Check: L(0.18f, 0.52f, 0.42f, 0.76f); L(0.42f, 0.76f, 0.84f, 0.26f); break;
            case SpriteIcon.Cross: L(0.22f, 0.22f, 0.78f, 0.78f); L(0.78f, 0.22f, 0.22f, 0.78f); break;
            case SpriteIcon.Plus: L(0.5f, 0.18f, 0.5f, 0.82f); L(0.18f, 0.5f, 0.82f, 0.5f); break;
            case SpriteIcon.Minus: L(0.18f, 0.5f, 0.82f, 0.5f); break;
            case SpriteIcon.ArrowLeft: L(0.3f, 0.5f, 0.84f, 0.5f); Tri(0.12f, 0.5f, 0.42f, 0.22f, 0.42f, 0.78f); break;
            case SpriteIcon.ArrowRight: L(0.16f, 0.5f, 0.7f, 0.5f); Tri(0.88f, 0.5f, 0.58f, 0.78f, 0.58f, 0.22f); break;
            case SpriteIcon.ArrowUp: L(0.5f, 0.3f, 0.5f, 0.84f); Tri(0.5f, 0.12f, 0.78f, 0.42f, 0.22f, 0.42f); break;
            case SpriteIcon.ArrowDown: L(0.5f, 0.16f, 0.5f, 0.7f); Tri(0.5f, 0.88f, 0.22f, 0.58f, 0.78f, 0.58f); break;
            case SpriteIcon.ChevronLeft: L(0.62f, 0.18f, 0.32f, 0.5f); L(0.32f, 0.5f, 0.62f, 0.82f); break;
            case SpriteIcon.ChevronRight: L(0.38f, 0.18f, 0.68f, 0.5f); L(0.68f, 0.5f, 0.38f, 0.82f); break;
            case SpriteIcon.Play: Tri(0.28f, 0.16f, 0.28f, 0.84f, 0.84f, 0.5f); break;
            case SpriteIcon.Pause: Box(0.24f, 0.18f, 0.18f, 0.64f); Box(0.58f, 0.18f, 0.18f, 0.64f); break;
            case SpriteIcon.Home:
                Tri(0.5f, 0.12f, 0.12f, 0.48f, 0.88f, 0.48f);
                Box(0.22f, 0.46f, 0.56f, 0.4f);
                // The door is translucent black drawn over the finished body. Its alpha is scaled
                // by the tint's, so it fades with the icon: 0.5 gives 0.175.
                p.FillRect(new Rect(o.X + 0.42f * s, o.Y + 0.6f * s, 0.16f * s, 0.26f * s), new Color(0, 0, 0, 0.35f * c.a));
                break;
            case SpriteIcon.Restart:
                // The ring sweeps 280 of 360 degrees, leaving a gap beside the arrow head.
                p.FillRing(P(0.5f, 0.52f), s * 0.26f, s * 0.26f + t, -60f, 220f, c);
                Tri(0.62f, 0.1f, 0.9f, 0.3f, 0.6f, 0.42f);
                break;
            case SpriteIcon.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Each tooth runs from 0.22 to 0.44 of the size. The ring drawn next covers
                    // 0.13 to 0.32, hiding the inner ends and leaving the centre hole open.
                    p.Line(P(0.5f, 0.5f) + d * s * 0.22f, P(0.5f, 0.5f) + d * s * 0.44f, s * 0.14f, c);
                }
                p.FillRing(P(0.5f, 0.5f), s * 0.13f, s * 0.32f, 0, 360, c);
                break;
            case SpriteIcon.Lock:
                p.FillRing(P(0.5f, 0.42f), s * 0.15f, s * 0.15f + t, 180f, 360f, c);
                // The legs continue the middle of the arc's band: 0.5 - 0.15 - stroke / 2 is 0.295
                // for a stroke of 0.11. They end at 0.5, under the body that starts at 0.48.
                L(0.35f - stroke * 0.5f + 0.0f, 0.42f, 0.35f - stroke * 0.5f, 0.5f);
                L(0.65f + stroke * 0.5f, 0.42f, 0.65f + stroke * 0.5f, 0.5f);
                p.FillRoundedRect(new Rect(o.X + 0.22f * s, o.Y + 0.48f * s, 0.56f * s, 0.4f * s), s * 0.06f, c);
                break;
            case SpriteIcon.Star:
            {
                Span<Vector2> pts = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Points are 36 degrees apart starting straight up, with even ones on the
                    // outer radius and odd ones on the inner.
                    float a = -MathF.PI / 2f + i * MathF.PI / 5f;
                    float rr = (i % 2 == 0 ? 0.46f : 0.19f) * s;
                    pts[i] = P(0.5f, 0.54f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                }
                // The star is concave, so it is filled as a fan of triangles around its centre;
                // the modulo joins point 9 back to point 0.
                for (int i = 0; i < 10; i++) p.FillTriangle(P(0.5f, 0.54f), pts[i], pts[(i + 1) % 10], c);
                break;
            }
            case SpriteIcon.Menu: L(0.2f, 0.28f, 0.8f, 0.28f); L(0.2f, 0.5f, 0.8f, 0.5f); L(0.2f, 0.72f, 0.8f, 0.72f); break;
            case SpriteIcon.SoundOn:
            case SpriteIcon.SoundOff:
                Box(0.14f, 0.38f, 0.16f, 0.24f);
                p.FillPolygon(stackalloc[] { P(0.3f, 0.38f), P(0.5f, 0.2f), P(0.5f, 0.8f), P(0.3f, 0.62f) }, c);
                if (icon == SpriteIcon.SoundOn)
                {
                    // With a stroke of 0.11 the two waves span 0.16 to 0.248 and 0.3 to 0.388; a
                    // stroke of 0.175 or more closes the gap between them.
                    p.FillRing(P(0.5f, 0.5f), s * 0.16f, s * 0.16f + t * 0.8f, -45f, 45f, c);
                    p.FillRing(P(0.5f, 0.5f), s * 0.3f, s * 0.3f + t * 0.8f, -50f, 50f, c);
                }
                else
                {
                    L(0.62f, 0.36f, 0.86f, 0.64f);
                    L(0.86f, 0.36f, 0.62f, 0.64f);
                }
                break;
            case SpriteIcon.Music:
                p.FillCircle(P(0.32f, 0.74f), s * 0.12f, c);
                p.FillCircle(P(0.74f, 0.66f), s * 0.12f, c);
                // Each stem stands 0.02 inside the right edge of its note head, so the two join.
                L(0.42f, 0.74f, 0.42f, 0.2f);
                L(0.84f, 0.66f, 0.84f, 0.14f);
                L(0.42f, 0.22f, 0.84f, 0.14f);
                break;
            case SpriteIcon.Cart:
                L(0.1f, 0.2f, 0.24f, 0.2f);
                p.FillPolygon(stackalloc[] { P(0.24f, 0.3f), P(0.88f, 0.3f), P(0.78f, 0.62f), P(0.32f, 0.62f) }, c);
                p.FillCircle(P(0.36f, 0.78f), s * 0.07f, c);
                p.FillCircle(P(0.74f, 0.78f), s * 0.07f, c);
                break;
        }
    }
}
