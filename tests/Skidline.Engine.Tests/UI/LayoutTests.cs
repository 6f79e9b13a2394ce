/*
 * Checks how canvases and rectangles get their size and place from the window, anchors, pivots and
 * offsets. Nearly all of it reads results straight after a change, with no frame stepped, so
 * layout has to be current whenever it is asked for. Two directions of y meet here: anchors,
 * offsets and transform positions count upwards, while GetScreenRect counts down from the window's
 * top.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(3840, 2160, 2f, 1920f, 1080f)]
    // A window of another shape keeps the reference's area on average: width and height weigh half each.
    [InlineData(800, 600, 0.48112522f, 1662.7735f, 1247.0801f)]
    public void Canvas_scales_from_the_reference_by_the_window(int w, int h, float scale, float cw, float ch)
    {
        using var e = new TestEngine();
        e.Context.Screen.Resize(w, h);
        var canvas = UiKit.Canvas();
        // The scale is the geometric mean of the two ratios: for 800 × 600, the root of 800/1920 ×
        // 600/1080 is about 0.4811. The canvas size is the window divided by it, 800 / 0.4811 ≈
        // 1662.8.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var r = canvas.rectTransform.rect;
        Assert.Equal(cw, r.width, 1);
        Assert.Equal(ch, r.height, 1);
        // The canvas's transform puts canvas units on window pixels (y up).
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), canvas.transform.position);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_rectangle_in_its_parent()
    {
        using var e = new TestEngine();
        e.Context.Screen.Resize(1920, 1080);
        var canvas = UiKit.Canvas();
        var panel = new GameObject("Panel", canvas.transform).AddComponent<RectTransform>();
        panel.anchorMin = new Vector2(0f, 0f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.offsetMin = new Vector2(100f, 50f);
        panel.offsetMax = new Vector2(-100f, -50f);
        // The anchors span the whole parent, so the offsets alone decide the size: 1920 - 2 × 100
        // and 1080 - 2 × 50.
        Assert.Equal(new Vector2(1720f, 980f), panel.rect.size);
        Assert.Equal(Rect.MinMaxRect(100, 50, 1820, 1030), panel.GetScreenRect());
        Assert.Equal(new Vector2(100f, 50f), panel.offsetMin);
        Assert.Equal(new Vector2(-100f, -50f), panel.offsetMax);

        // A corner-anchored child with its pivot at its own top right.
        var badge = new GameObject("Badge", panel.transform).AddComponent<RectTransform>();
        // Both anchors on one point make sizeDelta the size itself. That point is the panel's top
        // right, (1820, 50) on screen; moving 20 left and 10 down puts the badge's own top right
        // corner at (1800, 60).
        badge.anchorMin = badge.anchorMax = new Vector2(1f, 1f);
        badge.pivot = new Vector2(1f, 1f);
        badge.sizeDelta = new Vector2(200f, 100f);
        badge.anchoredPosition = new Vector2(-20f, -10f);
        Assert.Equal(Rect.MinMaxRect(1600, 60, 1800, 160), badge.GetScreenRect());
        // The local rectangle is measured from the pivot, so with the pivot at the top right it
        // lies wholly on the negative side.
        Assert.Equal(new Rect(-200, -100, 200, 100), badge.rect);

        // The window shrinks: layout follows at once.
        e.Context.Screen.Resize(1280, 720);
        var s = 2f / 3f;
        var r = badge.GetScreenRect();
        // Gives 1200 and 40: the reference positions 1800 and 60 times two thirds.
        Assert.Equal((1920 - 100 - 20) * s, r.xMax, 2);
        Assert.Equal((50 + 10) * s, r.yMin, 2);
    }

    [Fact]
    public void Inset_from_the_left_edge_keeps_the_width()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var store = new GameObject("Store", canvas.transform).AddComponent<RectTransform>();
        store.anchorMin = new Vector2(0.5f, 0.5f);
        store.anchorMax = new Vector2(0.5f, 0.5f);
        store.sizeDelta = new Vector2(1080f, 900f);

        // The second call reads the height after the first has run, so setting the left inset must
        // leave the vertical size alone.
        store.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 3000f, store.rect.width);
        store.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0f, store.rect.height);

        Assert.Equal(1080f, store.rect.width);
        Assert.Equal(900f, store.rect.height);
        var parent = canvas.rectTransform.rect;
        var corners = new Vector3[4];
        // The corners used below are 0 at the bottom left, 1 at the top left and 2 at the top
        // right, in window pixels with y up; the parent's top edge is therefore at its full
        // height.
        store.GetWorldCorners(corners);
        float s = canvas.scaleFactor;
        // Left side 3000 units in from the parent's left edge, top side on the parent's top edge.
        Assert.Equal(3000f * s, corners[0].X, 2);
        Assert.Equal((3000f + 1080f) * s, corners[2].X, 2);
        Assert.Equal(parent.height * s, corners[1].Y, 2);
        // Offsets are measured from the anchors. The value 3000 shows that the anchors have moved
        // from the centre to the left and top edges, or half the parent's size would be missing
        // from it.
        Assert.Equal(new Vector2(3000f, 0f), new Vector2(store.offsetMin.X, store.offsetMax.Y));
    }

    [Fact]
    public void Rect_is_known_in_awake_and_code_moves_follow_the_transform()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var holder = new GameObject("Holder", canvas.transform);
        var rt = holder.AddComponent<RectTransform>();
        // Set before the probe is added, because AddComponent runs Awake at once and the probe
        // reads the size there.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(0.5f, 1f);
        var probe = holder.AddComponent<RectInAwake>();
        // Half the canvas width and its full height, each plus the 100 units of the sizeDelta that
        // a new rectangle starts with.
        Assert.Equal(new Vector2(960f + 100f, 1080f + 100f), probe.SeenInAwake);

        // The knob of a switch: centred in its track, moved through its local position.
        var knob = new GameObject("Knob", canvas.transform).AddComponent<RectTransform>();
        knob.sizeDelta = new Vector2(60, 60);
        knob.transform.localPosition = new Vector3(120f, 0f, 0f);
        // The anchors are at the parent's centre, where its pivot is too, so local and anchored
        // positions are the same numbers; the two writes check both directions.
        Assert.Equal(new Vector2(120f, 0f), knob.anchoredPosition);
        knob.anchoredPosition = new Vector2(-40f, 10f);
        Assert.Equal(new Vector3(-40f, 10f, 0f), knob.transform.localPosition);
        // Its world position is its pivot in window pixels (y up).
        float s = canvas.scaleFactor;
        var p = knob.transform.position;
        // Canvas units become pixels through the scale, counted from the window's centre.
        Assert.Equal(e.Context.Screen.Width / 2f - 40f * s, p.X, 3);
        Assert.Equal(e.Context.Screen.Height / 2f + 10f * s, p.Y, 3);

        // A label moved up through its Transform, then put back by world position.
        var start = knob.transform.position;
        // Translate moves by window pixels here, so 50 of them are 50 / s canvas units in the
        // anchored position.
        knob.transform.Translate(new Vector3(0, 50, 0));
        Assert.Equal(-40f, knob.anchoredPosition.X, 3);
        Assert.Equal(10f + 50f / s, knob.anchoredPosition.Y, 3);
        knob.transform.position = start;
        Assert.Equal(-40f, knob.anchoredPosition.X, 3);
        Assert.Equal(10f, knob.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Keeps the size seen during Awake, so the test can tell it from one worked out later.
    /// </summary>
    public sealed class RectInAwake : Behaviour
    {
        public Vector2 SeenInAwake;
        public override void Awake() => SeenInAwake = GetComponent<RectTransform>()!.rect.size;
    }
}
