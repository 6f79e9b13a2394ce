/*
 * Turns the interface's local-space drawing calls into raylib calls on the open window.
 * SetTransform only stores a matrix; a drawing method pushes it onto raylib's matrix stack in
 * Begin, draws in local coordinates and pops it in End. Segment counts, triangle winding and clip
 * bounds are worked out from the same matrix, because they depend on window pixels. Textures are
 * uploaded on first use and cached until their Revision changes or ReleaseDead drops them.
 * Transform, clips and cache persist between frames, so every PushClip needs its PopClip.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Skidline.Engine.Rendering;
using RL = Raylib_cs;

namespace Skidline.Engine.UI;

/// <summary>Draws interface graphics with raylib's 2D calls into the open window.</summary>
public sealed class RaylibUiPainter : IUiPainter
{
    /// <summary>The window's painter (raylib has one window per process).</summary>
    public static readonly RaylibUiPainter Shared = new();

    private Matrix3x2 transform = Matrix3x2.Identity;
    /// <summary>
    /// Window-pixel rectangles, each already cut down to the one beneath it, so the top alone is
    /// the region in force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// Keyed by object identity; Revision records which state of the pixels the upload holds.
    /// </summary>
    private readonly Dictionary<Texture2D, (RL.Texture2D Tex, int Revision)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>True once a raylib window is open (false when the native library cannot load).</summary>
    public static bool WindowReady()
    {
        // Only failures to load or bind the native library become false; other exceptions pass
        // through.
        try { return RL.Raylib.IsWindowReady(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return false; }
    }

    /// <summary>
    /// An active clip does not move with this: PushClip has already turned it into window pixels.
    /// </summary>
    public void SetTransform(Matrix3x2 localToWindow) => transform = localToWindow;

    /// <summary>
    /// Clamps before the byte cast, which would otherwise wrap: 0.5 gives 128, and 1.5 gives 382,
    /// held to 255 instead of wrapping to 126.
    /// </summary>
    private static RL.Color C(Color c) => new(
        (byte)System.Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    private static RL.Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    // Curves get as few segments as keep each chord within a third of a pixel of the true curve: every triangle
    // costs a software renderer its set-up, and a fixed 12 a corner and 36 a dot was most of the interface's cost.
    private float PixelScale() => MathF.Sqrt(MathF.Abs(transform.M11 * transform.M22 - transform.M12 * transform.M21));

    private const float CurveTolerance = 1f / 3f;

    /// <summary>
    /// A chord spanning angle s strays r(1 - cos(s/2)) from its arc; solving that for the tolerance
    /// gives the step. At 10 pixels the step is about 0.518 radians, so a 90 degree corner gets 4
    /// segments and a full circle 13. The maximum wins over the tolerance: a full circle reaches
    /// its 64 at a radius of about 277 pixels.
    /// </summary>
    private int Segments(float radius, float degrees, int min, int max)
    {
        float r = radius * PixelScale();
        // For radii this small the Acos argument falls to zero or below, and under -1 it would
        // yield NaN.
        if (r <= CurveTolerance) return min;
        float step = 2f * MathF.Acos(1f - CurveTolerance / r);
        return System.Math.Clamp((int)MathF.Ceiling(MathF.Abs(degrees) * (MathF.PI / 180f) / step), min, max);
    }

    private int CornerSegments(float radius) => Segments(radius, 90f, 2, 12);

    private int CircleSegments(float radius, float degrees) => Segments(radius, degrees, 8, 64);

    /// <summary>
    /// Pair with End on every path, or the matrix stays on raylib's stack and shifts later drawing.
    /// A point lands at x * M11 + y * M21 + M31, and likewise for y, matching Vector2.Transform.
    /// </summary>
    private void Begin()
    {
        RL.Rlgl.PushMatrix();
        var m = transform;
        // raylib's layout: row r, column c of the column-vector matrix.
        var gl = new Matrix4x4(
            m.M11, m.M21, 0f, m.M31,
            m.M12, m.M22, 0f, m.M32,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        RL.Rlgl.MultMatrixf(gl);
    }

    private static void End() => RL.Rlgl.PopMatrix();

    public void FillRect(Rect r, Color color)
    {
        Begin();
        RL.Raylib.DrawRectangleRec(R(r), C(color));
        End();
    }

    public void FillRoundedRect(Rect r, float radius, Color color)
    {
        float shorter = MathF.Min(r.width, r.height);
        // Also keeps a zero-sized rectangle out of the division below.
        if (radius <= 0f || shorter <= 0f) { FillRect(r, color); return; }
        Begin();
        // raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
        // rectangle is 0.5. A radius over 20 there clamps to 1, giving half-circle ends.
        RL.Raylib.DrawRectangleRounded(R(r), System.Math.Clamp(2f * radius / shorter, 0f, 1f), CornerSegments(radius), C(color));
        End();
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color)
    {
        // raylib strokes outside the rectangle; keep the outline inside its bounds.
        var inner = new Rect(r.x + thickness, r.y + thickness, r.width - 2 * thickness, r.height - 2 * thickness);
        float shorter = MathF.Min(inner.width, inner.height);
        // The stroke meets itself in the middle, as with thickness 5 on a 20 by 10 rectangle, so
        // the whole shape is filled.
        if (shorter <= 0f) { FillRoundedRect(r, radius, color); return; }
        Begin();
        // The inner corner radius is reduced by the thickness so the outer edge keeps the
        // requested one: radius 10 with thickness 2 is 8 inside and 10 outside.
        RL.Raylib.DrawRectangleRoundedLinesEx(R(inner), System.Math.Clamp(2f * MathF.Max(0f, radius - thickness) / shorter, 0f, 1f), CornerSegments(radius), thickness, C(color));
        End();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Begin();
        RL.Raylib.DrawCircleSector(center, radius, 0f, 360f, CircleSegments(radius, 360f), C(color));
        End();
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        Begin();
        // Segments are sized for the outer edge, where a chord strays furthest. An inner radius of
        // 0 draws a pie.
        RL.Raylib.DrawRing(center, MathF.Max(0f, innerRadius), outerRadius, startAngle, endAngle, CircleSegments(outerRadius, endAngle - startAngle), C(color));
        End();
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib culls triangles wound the other way on screen.
        var wa = Vector2.Transform(a, transform);
        var wb = Vector2.Transform(b, transform);
        var wc = Vector2.Transform(c, transform);
        // Measured after the transform, since a mirroring one reverses the winding. With y down,
        // positive means clockwise on screen: (0,0), (10,0), (0,10) gives 100, so b and c are
        // swapped.
        float cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
        Begin();
        if (cross > 0) RL.Raylib.DrawTriangle(a, c, b, C(color));
        else RL.Raylib.DrawTriangle(a, b, c, C(color));
        End();
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Fewer than three points draw nothing; n points make n - 2 triangles, each with its
        // winding corrected, so either point order works.
        for (int i = 1; i + 1 < points.Length; i++) FillTriangle(points[0], points[i], points[i + 1], color);
    }

    /// <summary>
    /// The caps reach half the thickness past each end, so a line of zero length still shows as a
    /// dot.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Begin();
        RL.Raylib.DrawLineEx(a, b, thickness, C(color));
        // Round caps keep joined strokes (icons) closed.
        int caps = CircleSegments(thickness * 0.5f, 360f);
        RL.Raylib.DrawCircleSector(a, thickness * 0.5f, 0f, 360f, caps, C(color));
        RL.Raylib.DrawCircleSector(b, thickness * 0.5f, 0f, 360f, caps, C(color));
        End();
    }

    private RL.Texture2D Upload(Texture2D texture)
    {
        // On a miss, have is left at its default with Id 0, so the unload below runs only for an
        // outdated upload.
        if (textures.TryGetValue(texture, out var have) && have.Revision == texture.Revision) return have.Tex;
        if (have.Tex.Id != 0) RL.Raylib.UnloadTexture(have.Tex);
        var px = texture.Pixels;
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = C(px[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        uint id;
        unsafe
        {
            // The array is pinned only for this call, which reads width * height * 4 bytes from
            // it.
            fixed (byte* p = bytes) id = RL.Rlgl.LoadTexture(p, texture.width, texture.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var tex = new RL.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(tex, texture.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        textures[texture] = (tex, texture.Revision);
        return tex;
    }

    /// <summary>Frees uploads of textures that have been destroyed.</summary>
    public void ReleaseDead()
    {
        // Walks a copy of the keys because entries are removed on the way. The painter does not
        // call this itself; until someone does, the cache keeps dead textures and their uploads.
        foreach (var t in textures.Keys.ToArray())
            if (!t.IsAlive())
            {
                RL.Raylib.UnloadTexture(textures[t].Tex);
                textures.Remove(t);
            }
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        var tex = Upload(texture);
        Begin();
        RL.Raylib.DrawTexturePro(tex, R(source), R(dest), Vector2.Zero, 0f, C(tint));
        End();
    }

    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // The uvs are read with the same indices as the points, so they need at least as many
        // entries.
        if (points.Length < 3) return;
        var tex = Upload(texture);
        var c = C(tint);
        Begin();
        // Quads (each triangle with its last corner repeated), as raylib draws textures: the batch's texture
        // then changes the way raylib's own texture calls change it, and nothing leaks into later shapes.
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var wa = Vector2.Transform(points[0], transform);
            var wb = Vector2.Transform(points[i], transform);
            var wc = Vector2.Transform(points[i + 1], transform);
            float cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
            // Swaps the last two corners when the triangle is clockwise on screen, as FillTriangle
            // does.
            int j = cross > 0 ? i + 1 : i, k = cross > 0 ? i : i + 1;
            Vertex(points[0], uvs[0]);
            Vertex(points[j], uvs[j]);
            Vertex(points[k], uvs[k]);
            Vertex(points[k], uvs[k]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        End();

        static void Vertex(Vector2 p, Vector2 uv)
        {
            // The coordinate must come first: Vertex2f stores the vertex with whatever texture
            // coordinate and colour are current.
            RL.Rlgl.TexCoord2f(uv.X, uv.Y);
            RL.Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void DrawText(string text, Vector2 position, float size, bool bold, Color color)
    {
        var fonts = UiFonts.DrawFonts();
        var font = bold && fonts.BoldValid ? fonts.Bold : fonts.Regular;
        // The built-in font needs a gap between letters, 2 units at size 20; text measured with
        // another spacing would not match.
        float spacing = fonts.Builtin ? size / 10f : 0f;
        Begin();
        RL.Raylib.DrawTextEx(font, text, position, size, spacing, C(color));
        // Without a bold font, a second copy shifted right by 4% of the size thickens the strokes,
        // 0.8 units at size 20.
        if (bold && !fonts.BoldValid) RL.Raylib.DrawTextEx(font, text, position + new Vector2(size * 0.04f, 0), size, spacing, C(color));
        End();
    }

    public void PushClip(Rect local)
    {
        float xmin = float.MaxValue, ymin = float.MaxValue, xmax = float.MinValue, ymax = float.MinValue;
        // All four corners are needed, since under rotation any of them can be the extreme. The
        // clip is their upright bounding box, so it is larger than a rotated rectangle.
        Span<Vector2> corners = stackalloc Vector2[] { local.min, local.max, new Vector2(local.xMin, local.yMax), new Vector2(local.xMax, local.yMin) };
        foreach (var p in corners)
        {
            var w = Vector2.Transform(p, transform);
            xmin = MathF.Min(xmin, w.X); ymin = MathF.Min(ymin, w.Y);
            xmax = MathF.Max(xmax, w.X); ymax = MathF.Max(ymax, w.Y);
        }
        var r = Rect.MinMaxRect(xmin, ymin, xmax, ymax);
        if (clips.Count > 0)
        {
            var o = clips.Peek();
            // raylib holds a single scissor rectangle, so nesting is done here by intersecting
            // with the enclosing clip.
            r = Rect.MinMaxRect(MathF.Max(r.xMin, o.xMin), MathF.Max(r.yMin, o.yMin), MathF.Min(r.xMax, o.xMax), MathF.Min(r.yMax, o.yMax));
        }
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // Restores the enclosing clip; scissoring ends only when the outermost one is popped.
        if (clips.Count > 0) Scissor(clips.Peek());
        else RL.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Clips that do not overlap can yield a negative size, which becomes 0 and hides everything.
    /// raylib flushes its batch here, so shapes already drawn keep their earlier clip.
    /// </summary>
    private static void Scissor(Rect r) =>
        RL.Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y),
            System.Math.Max(0, (int)MathF.Ceiling(r.width)), System.Math.Max(0, (int)MathF.Ceiling(r.height)));
}
