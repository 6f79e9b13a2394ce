using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>
/// Where interface graphics draw. Coordinates are an element's local space with y pointing down (so text and
/// textures read upright); <see cref="SetTransform"/> maps them to window pixels. The window host's painter
/// draws with raylib; headless runs have none, so they lay out and route events without drawing.
/// </summary>
public interface IUiPainter
{
    /// <summary>Sets the map from local (y down) coordinates to window pixels for the calls that follow.</summary>
    void SetTransform(Matrix3x2 localToWindow);

    void FillRect(Rect r, Color color);

    void FillRoundedRect(Rect r, float radius, Color color);

    void StrokeRoundedRect(Rect r, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring or arc; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A convex polygon fanned from its first point.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    void Line(Vector2 a, Vector2 b, float thickness, Color color);

    /// <summary>Draws a region of a texture (pixels, origin top left) into a local rectangle.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint);

    /// <summary>A textured convex polygon: each point with its texture coordinate (0–1, origin top left).</summary>
    void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>One line of text with its top left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, bool bold, Color color);

    /// <summary>Limits drawing to the window-pixel bounds of a local rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect local);

    void PopClip();
}
