/*
 * Checks what the interface draws by swapping the draw system's painter for one that records calls
 * instead of painting. A test builds its widgets, installs the recorder, steps a frame and then
 * reads the calls in the order they were made. The recorder turns rectangles into window pixels
 * with the last transform it was given, so they can be compared with GetScreenRect. The mask test
 * also asks the event system for hits, to show that drawing and pointer agree.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

/// <summary>A painter that notes what would be drawn, in window pixels.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Set by SetTransform and applied to each later rectangle until the next SetTransform.
    /// </summary>
    private Matrix3x2 m = Matrix3x2.Identity;
    /// <summary>
    /// In call order, and kept from frame to frame: nothing clears it, so a test that counts calls
    /// must step just one frame after installing the painter.
    /// </summary>
    public readonly List<(string Kind, Rect Window, Color Color, string? Text)> Calls = new();

    /// <summary>
    /// Transforms two opposite corners and sorts the results, so a transform that flips y still
    /// gives a positive width and height. The box is exact for moves, scales, flips and quarter
    /// turns, where the sides stay parallel to the axes.
    /// </summary>
    private Rect ToWindow(Rect r)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public void SetTransform(Matrix3x2 localToWindow) => m = localToWindow;
    public void FillRect(Rect r, Color color) => Calls.Add(("rect", ToWindow(r), color, null));
    public void FillRoundedRect(Rect r, float radius, Color color) => Calls.Add(("rounded", ToWindow(r), color, null));
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Calls.Add(("outline", ToWindow(r), color, null));
    /// <summary>
    /// Recorded as the square around the circle: a radius of 10 at (50, 50) gives (40, 40, 20, 20)
    /// before the transform.
    /// </summary>
    public void FillCircle(Vector2 c, float radius, Color color) => Calls.Add(("circle", ToWindow(new Rect(c.X - radius, c.Y - radius, 2 * radius, 2 * radius)), color, null));
    public void FillRing(Vector2 c, float i, float o, float s, float e, Color color) => Calls.Add(("ring", ToWindow(new Rect(c.X - o, c.Y - o, 2 * o, 2 * o)), color, null));
    /// <summary>
    /// Triangles, polygons and lines are recorded with an empty rectangle, so only their kind,
    /// colour and place in the order can be checked.
    /// </summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(("triangle", default, color, null));
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(("polygon", default, color, null));
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add(("line", default, color, null));
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) => Calls.Add(("texture", ToWindow(dest), tint, null));
    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Calls.Add(("texpoly", default, tint, null));
    /// <summary>
    /// The width of 1 is nominal, as no text is measured here; only the position and the height,
    /// taken from the font size, mean anything.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, bool bold, Color color) =>
        Calls.Add(("text", ToWindow(new Rect(position.X, position.Y, 1, size)), color, text));
    public void PushClip(Rect local) => Calls.Add(("clip", ToWindow(local), default, null));
    public void PopClip() => Calls.Add(("unclip", default, default, null));
}

public class DrawTests
{
    /// <summary>
    /// Compares to two decimals, since both sides come from float scaling and may differ in the
    /// last digits.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Fact]
    public void Canvases_draw_in_order_where_they_are_laid_out()
    {
        using var e = new TestEngine();
        // The canvas with the higher order is made first, so drawing in creation order would fail
        // the test.
        var top = UiKit.Canvas("Top", order: 2);
        var bottom = UiKit.Canvas("Bottom", order: 0);
        var cover = UiKit.Panel("Cover", top.transform, 960, 540, 400, 200);
        cover.color = Color.red;
        var panel = UiKit.Panel("Panel", bottom.transform, 300, 200, 400, 100);
        panel.sprite = Sprite.RoundedRect(20);
        var label = UiKit.Rect("Label", panel.transform, 0, 0, 400, 100).gameObject.AddComponent<Text>();
        var lr = label.rectTransform;
        lr.Stretch();
        label.text = "PLAY";
        label.alignment = TextAnchor.MiddleCenter;
        var hidden = UiKit.Panel("Hidden", bottom.transform, 100, 100, 50, 50);
        hidden.gameObject.SetActive(false);
        var bar = UiKit.Panel("Bar", bottom.transform, 960, 900, 1000, 40);
        bar.type = Image.Type.Filled;
        // A quarter of 1000 units: the drawn part should be 250 wide and start at the bar's own
        // left edge.
        bar.fillAmount = 0.25f;

        var painter = new RecordingPainter();
        // Installed before the only step, so the list holds exactly one frame.
        e.Context.GetSystem<UiDrawSystem>()!.painter = painter;
        e.Step();

        // Order 0 comes first with the panel, its label and the bar, then the cover from order 2.
        // The hidden panel leaves no entry; if it did, there would be a fifth call.
        Assert.Equal(new[] { "rounded", "text", "rect", "rect" }, painter.Calls.Select(c => c.Kind));
        Near(panel.rectTransform.GetScreenRect(), painter.Calls[0].Window);
        Near(cover.rectTransform.GetScreenRect(), painter.Calls[3].Window);
        Assert.Equal(Color.red, painter.Calls[3].Color);
        Assert.Equal("PLAY", painter.Calls[1].Text);
        // The label sits inside its panel; the bar shows its left quarter.
        var p = painter.Calls[0].Window;
        var t = painter.Calls[1].Window;
        Assert.InRange(t.y, p.yMin, p.yMax);
        var full = bar.rectTransform.GetScreenRect();
        Near(new Rect(full.x, full.y, full.width * 0.25f, full.height), painter.Calls[2].Window);
    }

    [Fact]
    public void Groups_fade_and_the_press_tint_reaches_the_drawing()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var b = UiKit.Button("B", canvas.transform, 400, 300);
        var cb = b.colors;
        // Without a fade the pressed colour is fully there in the frame of the press; otherwise
        // the recorded colour would depend on the frame time.
        cb.fadeDuration = 0;
        cb.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        b.colors = cb;
        b.pressedScale = 0.9f;
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var painter = new RecordingPainter();
        e.Context.GetSystem<UiDrawSystem>()!.painter = painter;
        UiKit.Press(e, 400, 300);
        // Press steps one frame and does not release, so the last call is the button drawn while
        // held down.
        var call = painter.Calls[^1];
        // The pressed colour's alpha of 1 is multiplied by the group's 0.5, while red, green and
        // blue stay as the tint gives them.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), call.Color);
        // The button is 200 units wide and drawn at 180. GetScreenRect still reports the full
        // width, so the pressed scale affects the drawing and not the layout.
        Assert.Equal(b.GetComponent<RectTransform>()!.GetScreenRect().width * 0.9f, call.Window.width, 2);
    }

    [Fact]
    public void A_mask_clips_drawing_and_the_pointer()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var list = UiKit.Panel("List", canvas.transform, 500, 500, 400, 200);
        list.gameObject.AddComponent<RectMask>();
        // A row half outside the list, below it.
        var row = UiKit.Button("Row", list.transform, 0, 0, 300, 100);
        var rr = row.GetComponent<RectTransform>()!;
        // Moves the anchors from the top left, where UiKit puts them, to the middle of the list's
        // bottom edge. The list spans y 400 to 600, so the row is centred on 600 and spans 550 to
        // 650.
        rr.anchorMin = rr.anchorMax = new Vector2(0.5f, 0f);
        rr.anchoredPosition = Vector2.Zero;
        var painter = new RecordingPainter();
        e.Context.GetSystem<UiDrawSystem>()!.painter = painter;
        e.Step();
        // Single also fails on a second clip, so the mask must push one clip in the frame and no
        // more.
        var clip = painter.Calls.Single(c => c.Kind == "clip");
        Near(list.rectTransform.GetScreenRect(), clip.Window);
        var es = EventSystem.current!;
        // Both points lie on the row; only y 580 is also above the list's bottom edge at 600.
        Assert.Same(row, es.Raycast(UiKit.Px(500, 580))?.GetComponent<Button>());     // inside the list
        Assert.Null(es.Raycast(UiKit.Px(500, 630)));                                  // the hidden half
    }
}
