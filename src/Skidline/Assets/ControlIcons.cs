/*
 * Builds three button icons as sprites whose callbacks paint vector shapes into the rectangle and
 * colour they are handed. Each callback centres its drawing and scales it by the rectangle's
 * shorter side, so a non-square rectangle leaves a margin instead of stretching the icon. Shapes
 * are painted back to front, and dark details take their alpha from the passed colour so they fade
 * with the rest.
 */
using System.Numerics;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Rect = Skidline.Engine.UI.Rect;

namespace Skidline.Assets;

/// <summary>The control-mode button's three icons, drawn in code: a steering wheel, a tilted phone, arrow buttons.</summary>
public static class ControlIcons
{
    public static Sprite SteeringWheel() => Sprite.Custom((p, r, c) =>
    {
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        float radius = MathF.Min(r.width, r.height) / 2;
        p.FillRing(centre, radius * 0.72f, radius, 0f, 360f, c);
        p.FillCircle(centre, radius * 0.22f, c);
        // Three spokes, a third of a turn apart from straight down.
        for (int i = 0; i < 3; i++)
        {
            float rad = (90f + 120f * i) * MathF.PI / 180f;
            // Spokes end at 0.8 of the radius, past the rim's 0.72 inner edge, so no gap shows.
            p.Line(centre, centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius * 0.8f, radius * 0.16f, c);
        }
    }, "Steering Wheel Icon");

    public static Sprite TiltPhone() => Sprite.Custom((p, r, c) =>
    {
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        float s = MathF.Min(r.width, r.height);
        float w = s * 0.38f, h = s * 0.72f;
        float a = -25f * MathF.PI / 180f;
        // With y pointing down, the negative angle leans the phone's top to the left.
        Vector2 Rot(Vector2 v) => centre + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        Span<Vector2> outer = stackalloc Vector2[] { Rot(new(-w / 2, -h / 2)), Rot(new(w / 2, -h / 2)), Rot(new(w / 2, h / 2)), Rot(new(-w / 2, h / 2)) };
        p.FillPolygon(outer, c);
        var dark = new Color(0.1f, 0.14f, 0.2f, c.a);
        // Corners run round the outline in order, as the body's do; the margin is 0.12h above and
        // 0.14h below.
        Span<Vector2> screen = stackalloc Vector2[] { Rot(new(-w * 0.36f, -h * 0.38f)), Rot(new(w * 0.36f, -h * 0.38f)), Rot(new(w * 0.36f, h * 0.36f)), Rot(new(-w * 0.36f, h * 0.36f)) };
        p.FillPolygon(screen, dark);
        p.FillRing(centre + new Vector2(s * 0.36f, -s * 0.1f), s * 0.08f, s * 0.12f, 200f, 320f, c);
        // The first arc turned half a turn about the centre: offset negated, angles less 180.
        p.FillRing(centre + new Vector2(-s * 0.36f, s * 0.1f), s * 0.08f, s * 0.12f, 20f, 140f, c);
    }, "Tilt Icon");

    public static Sprite ArrowButtons() => Sprite.Custom((p, r, c) =>
    {
        float s = MathF.Min(r.width, r.height);
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        // Takes only -1 and 1. With s = 100 each square spans 4 to 44 from the centre, leaving a
        // gap of 8.
        for (int side = -1; side <= 1; side += 2)
        {
            var o = centre + new Vector2(side * s * 0.24f, 0f);
            p.FillRoundedRect(new Rect(o.X - s * 0.2f, o.Y - s * 0.2f, s * 0.4f, s * 0.4f), s * 0.08f, c);
            var dark = new Color(0.1f, 0.14f, 0.2f, c.a);
            // Multiplying x by side mirrors the triangle, so both tips point outwards.
            p.FillTriangle(o + new Vector2(side * s * 0.1f, 0f), o + new Vector2(-side * s * 0.07f, -s * 0.1f), o + new Vector2(-side * s * 0.07f, s * 0.1f), dark);
        }
    }, "Arrow Buttons Icon");
}
