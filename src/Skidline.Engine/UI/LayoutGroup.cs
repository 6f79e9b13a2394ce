using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
[Serializable]
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float all) { left = right = top = bottom = all; }

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

/// <summary>
/// Places the active children of its rectangle (a row, a column or a grid), in sibling order. It lays them out
/// when enabled and before every frame's interface events; call <see cref="Apply"/> after adding children when
/// their places are needed sooner.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding { get; set; }

    /// <summary>Where the block of children sits inside the padded rectangle.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public override void OnEnable() => Apply();

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var self = gameObject.GetComponent<RectTransform>();
        if (self is null) return;
        var children = new List<RectTransform>();
        foreach (var t in transform.Children)
            if (t.gameObject.activeSelf && t.gameObject.GetComponent<RectTransform>() is { } rt) children.Add(rt);
        Arrange(self.rect, children);
    }

    /// <summary>Puts each child where its cell says: <paramref name="places"/> are top-left corners from the parent's top left (y down).</summary>
    protected void Arrange(Rect parent, List<RectTransform> children, List<Vector2> places, List<Vector2> sizes, Vector2 block)
    {
        float innerW = parent.width - padding.left - padding.right;
        float innerH = parent.height - padding.top - padding.bottom;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float ox = padding.left + (innerW - block.X) * (col * 0.5f);
        float oy = padding.top + (innerH - block.Y) * (row * 0.5f);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var size = sizes[i];
            var pivot = c.pivot;
            c.anchorMin = c.anchorMax = new Vector2(0f, 1f);
            c.sizeDelta = size;
            var tl = new Vector2(ox, oy) + places[i];
            c.anchoredPosition = new Vector2(tl.X + pivot.X * size.X, -(tl.Y + (1f - pivot.Y) * size.Y));
        }
    }

    protected abstract void Arrange(Rect parent, List<RectTransform> children);

    /// <summary>The size a child keeps in a row or column.</summary>
    protected static Vector2 OwnSize(RectTransform c) => c.rect.size;
}

/// <summary>Children side by side, left to right, <see cref="spacing"/> apart; each keeps its size.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    protected override void Arrange(Rect parent, List<RectTransform> children)
    {
        var places = new List<Vector2>();
        var sizes = new List<Vector2>();
        float x = 0, h = 0;
        foreach (var c in children) { var s = OwnSize(c); sizes.Add(s); h = MathF.Max(h, s.Y); }
        int row = (int)childAlignment / 3;
        foreach (var s in sizes)
        {
            places.Add(new Vector2(x, (h - s.Y) * (row * 0.5f)));
            x += s.X + spacing;
        }
        Arrange(parent, children, places, sizes, new Vector2(children.Count > 0 ? x - spacing : 0, h));
    }
}

/// <summary>Children one under another, top to bottom, <see cref="spacing"/> apart; each keeps its size.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    protected override void Arrange(Rect parent, List<RectTransform> children)
    {
        var places = new List<Vector2>();
        var sizes = new List<Vector2>();
        float y = 0, w = 0;
        foreach (var c in children) { var s = OwnSize(c); sizes.Add(s); w = MathF.Max(w, s.X); }
        int col = (int)childAlignment % 3;
        foreach (var s in sizes)
        {
            places.Add(new Vector2((w - s.X) * (col * 0.5f), y));
            y += s.Y + spacing;
        }
        Arrange(parent, children, places, sizes, new Vector2(w, children.Count > 0 ? y - spacing : 0));
    }
}

/// <summary>Children in a grid of equal cells, row by row from the top left; a fixed column count, or as many as fit.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    public Vector2 spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int columns { get; set; }

    protected override void Arrange(Rect parent, List<RectTransform> children)
    {
        int cols = columns;
        if (cols <= 0)
        {
            float inner = parent.width - padding.left - padding.right;
            cols = System.Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X)));
        }
        cols = System.Math.Max(1, System.Math.Min(cols, System.Math.Max(1, children.Count)));
        int rows = (children.Count + cols - 1) / cols;
        var places = new List<Vector2>();
        var sizes = new List<Vector2>();
        for (int i = 0; i < children.Count; i++)
        {
            places.Add(new Vector2((i % cols) * (cellSize.X + spacing.X), (i / cols) * (cellSize.Y + spacing.Y)));
            sizes.Add(cellSize);
        }
        var block = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y);
        Arrange(parent, children, places, sizes, block);
    }
}
