using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label: the string, its size in canvas units, colour, weight and alignment. Lines wrap at word
/// boundaries to the rectangle's width unless told to overflow; best fit shrinks the size until the text fits.
/// Labels let the pointer through by default (set <see cref="Graphic.raycastTarget"/> to make one catch it).
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Size in canvas units.</summary>
    public int fontSize { get; set; } = 32;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Shorthand for a bold <see cref="fontStyle"/>.</summary>
    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;

    public int resizeTextMaxSize { get; set; } = 80;

    /// <summary>Multiplier on the distance between lines.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow behind the text for legibility over the 3D view; clear for none.</summary>
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>Shadow offset in canvas units (x right, y down).</summary>
    public Vector2 shadowOffset { get; set; } = new(2f, 2f);

    /// <summary>Width the text needs on one line (wrapping aside), in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0;
            foreach (var l in value.Replace("\r\n", "\n").Split('\n')) w = MathF.Max(w, UiFonts.MeasureWidth(l, fontSize, bold));
            return w;
        }
    }

    /// <summary>Height the text needs at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => Height(Lines(rectTransform.rect.width, fontSize), fontSize);

    /// <summary>The lines as they are drawn now (wrapped to the rectangle) and the size used.</summary>
    public IReadOnlyList<string> GetLines(out float size)
    {
        var r = rectTransform.rect;
        size = FittedSize(r);
        return Lines(r.width, size);
    }

    // Wrapping splits and joins strings: a text keeps the lines of the widths and sizes it was last drawn at,
    // so an unchanged label draws without allocating.
    [NonSerialized] private readonly Dictionary<(float Width, float Size), List<string>> wrapped = new();
    [NonSerialized] private string? wrappedValue;
    [NonSerialized] private readonly List<string> oneLine = new(1) { "" };
    [NonSerialized] private bool wrappedBold;

    private List<string> Lines(float width, float size)
    {
        float w = horizontalOverflow == HorizontalWrapMode.Wrap ? width : 0f;
        if (!ReferenceEquals(wrappedValue, value) || wrappedBold != bold || wrapped.Count > 16)
        {
            wrapped.Clear();
            wrappedValue = value;
            wrappedBold = bold;
        }
        if (!wrapped.TryGetValue((w, size), out var lines))
        {
            // One line that fits is itself: counters that change every frame (a clock, a speed) then lay out
            // without allocating.
            if (value.AsSpan().IndexOfAny('\n', '\r') < 0 && (w <= 0f || UiFonts.MeasureWidth(value, size, bold) <= w))
            {
                oneLine[0] = value;
                lines = oneLine;
            }
            else lines = UiFonts.Wrap(value, w, size, bold);
            wrapped[(w, size)] = lines;
        }
        return lines;
    }

    private float Height(List<string> lines, float size) =>
        lines.Count == 0 ? 0f : UiFonts.LineHeight(size) * lineSpacing * (lines.Count - 1) + size;

    private float FittedSize(Rect r)
    {
        if (!resizeTextForBestFit) return fontSize;
        int lo = System.Math.Max(1, resizeTextMinSize), hi = System.Math.Max(lo, resizeTextMaxSize);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(r, mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(Rect r, float size)
    {
        var lines = Lines(r.width, size);
        if (Height(lines, size) > r.height) return false;
        foreach (var l in lines)
            if (UiFonts.MeasureWidth(l, size, bold) > r.width) return false;
        return true;
    }

    protected internal override void Paint(IUiPainter painter, Rect local, Color c)
    {
        if (value.Length == 0 || c.a <= 0f) return;
        float size = FittedSize(local);
        var lines = Lines(local.width, size);
        float total = Height(lines, size);
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float y = row switch { 0 => local.y, 1 => local.y + (local.height - total) * 0.5f, _ => local.yMax - total };
        float step = UiFonts.LineHeight(size) * lineSpacing;
        var shadow = shadowColor;
        shadow.a *= c.a;
        foreach (var line in lines)
        {
            float w = UiFonts.MeasureWidth(line, size, bold);
            float x = col switch { 0 => local.x, 1 => local.x + (local.width - w) * 0.5f, _ => local.xMax - w };
            if (shadow.a > 0f) painter.DrawText(line, new Vector2(x, y) + shadowOffset, size, bold, shadow);
            painter.DrawText(line, new Vector2(x, y), size, bold, c);
            y += step;
        }
    }
}
