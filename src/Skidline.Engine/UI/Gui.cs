using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>
/// The immediate-mode overlay, used inside <c>Behaviour.OnGUI</c>: each call lays out one control under the
/// previous one from the top left of the window, draws it (when there is a window) and returns what the player
/// set. Interaction reads the same pointer as the interface (so scripted input drives it headless). Sizes are
/// overlay units: pixels at 1920×1080 and below, scaled up with larger windows.
/// </summary>
public static class Gui
{
    public const int DefaultFontSize = 16;

    /// <summary>The default style: <see cref="DefaultFontSize"/>, white text.</summary>
    public static GUIStyle defaultStyle { get; } = new();

    /// <summary>Draws a line of text.</summary>
    public static void Label(string text) => Label(text, defaultStyle);

    public static void Label(string text, GUIStyle style)
    {
        var st = GuiState.For(EngineContext.Current);
        float k = st.Scale;
        float size = (style.fontSize > 0 ? style.fontSize : DefaultFontSize) * k;
        bool bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        text ??= "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, UiFonts.MeasureWidth(l, size, bold));
        float h = UiFonts.LineHeight(size) * (lines.Length - 1) + size;
        var r = st.Next(w, h);
        st.Labels.Add(text);
        var p = st.Painter;
        if (p is null) return;
        float y = r.y;
        foreach (var l in lines)
        {
            p.DrawText(l, new Vector2(r.x + k, y + k), size, bold, new Color(0, 0, 0, 0.6f * style.normal.textColor.a));
            p.DrawText(l, new Vector2(r.x, y), size, bold, style.normal.textColor);
            y += UiFonts.LineHeight(size);
        }
    }

    /// <summary>
    /// A horizontal scroll bar whose thumb covers <paramref name="size"/> of the range from <paramref name="leftValue"/>
    /// to <paramref name="rightValue"/>; returns the value the player set, kept between leftValue and rightValue − size
    /// (the thumb's left edge). Pressing or dragging on the bar puts the thumb's middle under the pointer.
    /// </summary>
    public static float HorizontalScrollbar(float value, float size, float leftValue, float rightValue, float width)
    {
        var st = GuiState.For(EngineContext.Current);
        float k = st.Scale;
        var r = st.Next(width * k, 18f * k);
        int id = st.NextId();
        float span = rightValue - leftValue;
        float lo = MathF.Min(leftValue, rightValue - size), hi = MathF.Max(leftValue, rightValue - size);
        float v = System.Math.Clamp(float.IsNaN(value) ? leftValue : value, lo, hi);
        var ptr = st.Pointer;
        if (ptr.pressed && r.Contains(ptr.position)) st.Hot = id;
        if (st.Hot == id && (ptr.held || ptr.pressed))
        {
            float thumbW = span != 0 ? r.width * MathF.Abs(size / span) : r.width;
            float free = r.width - thumbW;
            float t = free > 0 ? (ptr.position.X - r.x - thumbW * 0.5f) / free : 0f;
            v = System.Math.Clamp(leftValue + System.Math.Clamp(t, 0f, 1f) * (span - size), lo, hi);
        }
        if (st.Hot == id && ptr.released) st.Hot = -1;
        var p = st.Painter;
        if (p is not null)
        {
            p.FillRoundedRect(r, r.height * 0.5f, new Color(0.08f, 0.1f, 0.14f, 0.75f));
            float thumbW = span != 0 ? r.width * MathF.Abs(size / span) : r.width;
            float at = span - size != 0 ? (v - leftValue) / (span - size) : 0f;
            var thumb = new Rect(r.x + at * (r.width - thumbW), r.y + 2 * k, MathF.Max(thumbW, r.height), r.height - 4 * k);
            p.FillRoundedRect(thumb, thumb.height * 0.5f, st.Hot == id ? new Color(1f, 0.8f, 0.3f) : new Color(0.85f, 0.88f, 0.95f));
        }
        return v;
    }

    /// <summary>A check box with a label; returns the new state (flipped by a press released on it).</summary>
    public static bool Toggle(bool value, string text) => Toggle(value, text, defaultStyle);

    public static bool Toggle(bool value, string text, GUIStyle style)
    {
        var st = GuiState.For(EngineContext.Current);
        float k = st.Scale;
        float size = (style.fontSize > 0 ? style.fontSize : DefaultFontSize) * k;
        float box = MathF.Max(20f * k, size);
        var r = st.Next(box + 6 * k + UiFonts.MeasureWidth(text ?? "", size, false), box);
        bool now = Pressable(st, r) ? !value : value;
        var p = st.Painter;
        if (p is not null)
        {
            var b = new Rect(r.x, r.y, box, box);
            p.FillRoundedRect(b, 4 * k, new Color(0.08f, 0.1f, 0.14f, 0.75f));
            if (now) SpritePainter.PaintIcon(p, SpriteIcon.Check, b, new Color(0.45f, 0.9f, 0.5f), 0.16f);
            p.DrawText(text ?? "", new Vector2(r.x + box + 6 * k, r.y + (box - size) * 0.5f), size, false, style.normal.textColor);
        }
        return now;
    }

    /// <summary>A push button; true in the frame a press is released on it.</summary>
    public static bool Button(string text)
    {
        var st = GuiState.For(EngineContext.Current);
        float k = st.Scale;
        float size = DefaultFontSize * k;
        var r = st.Next(UiFonts.MeasureWidth(text ?? "", size, false) + 20 * k, size + 12 * k);
        int id = st.PeekId();
        bool clicked = Pressable(st, r);
        var p = st.Painter;
        if (p is not null)
        {
            var hot = st.Hot == id && r.Contains(st.Pointer.position);
            p.FillRoundedRect(r, 6 * k, hot ? new Color(0.3f, 0.36f, 0.48f, 0.9f) : new Color(0.16f, 0.2f, 0.28f, 0.85f));
            p.DrawText(text ?? "", new Vector2(r.x + 10 * k, r.y + 6 * k), size, false, Color.white);
        }
        return clicked;
    }

    /// <summary>Empty room between controls, in overlay units.</summary>
    public static void Space(float pixels)
    {
        var st = GuiState.For(EngineContext.Current);
        st.Next(0, pixels * st.Scale - st.Gap);
    }

    /// <summary>The labels drawn so far this frame (tests read the overlay through it).</summary>
    public static IReadOnlyList<string> LabelsThisFrame => GuiState.For(EngineContext.Current).Labels;

    /// <summary>The rectangles (window pixels, origin top left) of this frame's controls, in order.</summary>
    public static IReadOnlyList<Rect> ControlsThisFrame => GuiState.For(EngineContext.Current).Controls;

    private static bool Pressable(GuiState st, Rect r)
    {
        int id = st.NextId();
        var ptr = st.Pointer;
        if (ptr.pressed && r.Contains(ptr.position)) st.Hot = id;
        if (st.Hot != id || !ptr.released) return false;
        st.Hot = -1;
        return r.Contains(ptr.position);
    }
}

/// <summary>The overlay's per-engine state: the layout cursor, the control that holds the pointer, the painter.</summary>
internal sealed class GuiState : IEngineSystem
{
    private readonly EngineContext context;
    private int frame = -1;
    private float cursorY;
    private int nextId;

    private GuiState(EngineContext context) { this.context = context; }

    public static GuiState For(EngineContext context)
    {
        var st = context.GetSystem<GuiState>() ?? context.AddSystem(new GuiState(context));
        st.EnsureFrame();
        return st;
    }

    public int Hot = -1;
    public readonly List<string> Labels = new();
    public readonly List<Rect> Controls = new();
    public IUiPainter? Painter { get; private set; }
    public UiPointerState Pointer { get; private set; }
    public float Scale { get; private set; } = 1f;
    public float Gap => 4f * Scale;

    public void BeginGui() => EnsureFrame();

    private void EnsureFrame()
    {
        if (frame == context.Clock.frameCount) return;
        frame = context.Clock.frameCount;
        var es = EventSystem.For(context);
        Pointer = es.pointer;
        Painter = context.GetSystem<UiDrawSystem>()?.Painter();
        Painter?.SetTransform(Matrix3x2.Identity);
        Scale = MathF.Max(1f, Canvas.ScaleFor(context.Screen.Width, context.Screen.Height));
        cursorY = 8f * Scale;
        nextId = 0;
        Labels.Clear();
        Controls.Clear();
        if (!Pointer.held && !Pointer.pressed && !Pointer.released) Hot = -1;
    }

    public Rect Next(float w, float h)
    {
        var r = new Rect(8f * Scale, cursorY, w, h);
        cursorY += h + Gap;
        Controls.Add(r);
        return r;
    }

    public int NextId() => nextId++;

    /// <summary>
    /// True when the overlay holds the pointer: it is over something the overlay drew last frame (the overlay
    /// draws after the interface, so it is on top), or a press that began on one of its controls is still held.
    /// </summary>
    internal bool TakesPointer(Vector2 position, UiPointerState pointer)
    {
        // Only a frame that has just drawn the overlay counts: hidden, it takes nothing.
        if (context.Clock.frameCount - frame > 1) return false;
        if (Hot != -1 && (pointer.held || pointer.released)) return true;
        foreach (var r in Controls)
            if (r.Contains(position)) return true;
        return false;
    }

    /// <summary>The overlay's state when one exists.</summary>
    internal static GuiState? Existing(EngineContext context) => context.GetSystem<GuiState>();

    public int PeekId() => nextId;
}
