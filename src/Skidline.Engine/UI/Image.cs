using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>
/// A sprite (or a plain rectangle of colour when it has none), drawn whole or filled part-way: horizontally,
/// vertically or radially by <see cref="fillAmount"/>, which is kept within 0–1.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Fill origins: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public enum Origin { Left = 0, Right = 1, Bottom = 0, Top = 1 }

    private float fill = 1f;

    public Sprite? sprite { get; set; }

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public int fillOrigin { get; set; }

    /// <summary>Radial fills grow clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0–1; values outside are clamped (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    protected internal override void Paint(IUiPainter painter, Rect local, Color c)
    {
        if (preserveAspect && sprite is not null) local = Fit(local, sprite.aspect);
        if (type == Type.Simple || fill >= 1f)
        {
            SpritePainter.Paint(painter, sprite, local, c);
            return;
        }
        if (fill <= 0f) return;
        if (fillMethod == FillMethod.Radial360)
        {
            PaintRadial(painter, local, c);
            return;
        }
        var part = FilledPart(local, fillMethod, fillOrigin, fill);
        if (sprite is { shape: SpriteShape.Texture, texture: not null } s)
        {
            var src = s.textureRect;
            float fx = local.width > 0 ? (part.x - local.x) / local.width : 0, fw = local.width > 0 ? part.width / local.width : 0;
            float fy = local.height > 0 ? (part.y - local.y) / local.height : 0, fh = local.height > 0 ? part.height / local.height : 0;
            painter.DrawTexture(s.texture, new Rect(src.x + fx * src.width, src.y + fy * src.height, fw * src.width, fh * src.height), part, c);
            return;
        }
        if (sprite is null)
        {
            painter.FillRect(part, c);
            return;
        }
        // A shape is clipped to the filled part so its rounded ends stay where they are.
        painter.PushClip(part);
        SpritePainter.Paint(painter, sprite, local, c);
        painter.PopClip();
    }

    /// <summary>The filled part of a local rectangle (y down) for a horizontal or vertical fill.</summary>
    public static Rect FilledPart(Rect local, FillMethod method, int origin, float amount)
    {
        amount = System.Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = local.width * amount;
            return origin == 1 ? new Rect(local.xMax - w, local.y, w, local.height) : new Rect(local.x, local.y, w, local.height);
        }
        float h = local.height * amount;
        // y points down locally: a fill from the bottom keeps the lower part.
        return origin == 1 ? new Rect(local.x, local.y, local.width, h) : new Rect(local.x, local.yMax - h, local.width, h);
    }

    /// <summary>
    /// The outline of a radial fill over a local rectangle (y down): the centre, then points along the rectangle's
    /// edge from the origin's direction through <paramref name="amount"/> of a turn.
    /// </summary>
    public static Vector2[] RadialOutline(Rect local, int origin, bool clockwise, float amount)
    {
        amount = System.Math.Clamp(amount, 0f, 1f);
        var c = local.center;
        float hw = local.width * 0.5f, hh = local.height * 0.5f;
        // Screen angles with y down: 0 right, 90 down (bottom), 180 left, 270 up (top). Clockwise on screen grows the angle.
        float start = origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        var angles = new List<float>();
        const int steps = 48;
        for (int i = 0; i <= steps; i++) angles.Add(start + sweep * i / steps);
        // Corners of the rectangle inside the sweep keep the outline exact.
        foreach (float corner in new[] { Deg(hw, hh), 180f - Deg(hw, hh), 180f + Deg(hw, hh), 360f - Deg(hw, hh) })
            for (int k = -1; k <= 1; k++)
            {
                float a = corner + 360f * k;
                float lo = System.Math.Min(start, start + sweep), hi = System.Math.Max(start, start + sweep);
                if (a > lo && a < hi) angles.Add(a);
            }
        angles.Sort();
        if (!clockwise) angles.Reverse();
        var points = new Vector2[angles.Count + 1];
        points[0] = c;
        for (int i = 0; i < angles.Count; i++)
        {
            float r = angles[i] * MathF.PI / 180f;
            float dx = MathF.Cos(r), dy = MathF.Sin(r);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            points[i + 1] = c + new Vector2(dx, dy) * t;
        }
        return points;
    }

    private static float Deg(float hw, float hh) => MathF.Atan2(hh, hw) * 180f / MathF.PI;

    private void PaintRadial(IUiPainter painter, Rect local, Color c)
    {
        var outline = RadialOutline(local, fillOrigin, fillClockwise, fill);
        if (sprite is { shape: SpriteShape.Circle, outlineWidth: <= 0f })
        {
            // A round sprite fills as a pie of its circle.
            float r = MathF.Min(local.width, local.height) * 0.5f;
            float start = fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
            float sweep = 360f * fill * (fillClockwise ? 1f : -1f);
            painter.FillRing(local.center, 0f, r, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), c);
            return;
        }
        if (sprite is { shape: SpriteShape.Texture, texture: not null } s)
        {
            var uvs = new Vector2[outline.Length];
            var src = s.textureRect;
            for (int i = 0; i < outline.Length; i++)
            {
                float u = local.width > 0 ? (outline[i].X - local.x) / local.width : 0;
                float v = local.height > 0 ? (outline[i].Y - local.y) / local.height : 0;
                uvs[i] = new Vector2((src.x + u * src.width) / s.texture.width, (src.y + v * src.height) / s.texture.height);
            }
            painter.DrawTexturedPolygon(s.texture, outline, uvs, c);
            return;
        }
        // The fan is not convex past half a turn: draw it as one triangle per edge.
        for (int i = 1; i + 1 < outline.Length; i++)
            painter.FillTriangle(outline[0], outline[i], outline[i + 1], c);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.width <= 0 || r.height <= 0) return r;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }
}
