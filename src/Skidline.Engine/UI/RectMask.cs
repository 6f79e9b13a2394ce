using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (its window-pixel bounds): drawing outside is cut off and the
/// pointer does not reach the hidden parts. For scrolling lists and panels that slide in.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The window-pixel rectangle (origin top left) that clips <paramref name="t"/>, or null when nothing clips it.</summary>
    internal static Rect? ClipFor(Transform t)
    {
        Rect? clip = null;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var m = p.gameObject.GetComponent<RectMask>();
            if (m is null || !m.isActiveAndEnabled) continue;
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var r = rt.GetScreenRect();
            clip = clip is { } c
                ? Rect.MinMaxRect(MathF.Max(c.xMin, r.xMin), MathF.Max(c.yMin, r.yMin), MathF.Min(c.xMax, r.xMax), MathF.Min(c.yMax, r.yMax))
                : r;
        }
        return clip;
    }

    /// <summary>True when no mask above <paramref name="t"/> hides the window pixel.</summary>
    internal static bool Allows(Transform t, Vector2 windowPixel) => ClipFor(t) is not { } c || c.Contains(windowPixel);
}
