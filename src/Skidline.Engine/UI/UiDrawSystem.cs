using System.Numerics;
using Skidline.Engine.Loop;

namespace Skidline.Engine.UI;

/// <summary>
/// Draws the canvases after the cameras, in sorting order, each graphic in hierarchy order. It draws only when
/// there is a painter: the window's (made once a raylib window exists) or one a test sets. Headless runs draw
/// nothing; their layout and events work the same.
/// </summary>
public sealed class UiDrawSystem : IEngineSystem
{
    private readonly EngineContext context;
    private readonly EventSystem events;

    internal UiDrawSystem(EngineContext context, EventSystem events)
    {
        this.context = context;
        this.events = events;
    }

    /// <summary>Where the interface draws; null draws nothing.</summary>
    public IUiPainter? painter { get; set; }

    /// <summary>The painter in use: the one set, or the window's once a window exists.</summary>
    internal IUiPainter? Painter()
    {
        if (painter is null && RaylibUiPainter.WindowReady()) painter = RaylibUiPainter.Shared;
        return painter;
    }

    public void EndFrame()
    {
        // Uploads of destroyed textures are freed now and then, not every frame.
        if (painter is RaylibUiPainter rp && context.Clock.frameCount % 120 == 0) rp.ReleaseDead();
    }

    public void DrawUi()
    {
        var p = Painter();
        if (p is null) return;
        Draw(p);
    }

    /// <summary>Draws every canvas with the given painter.</summary>
    public void Draw(IUiPainter p)
    {
        float h = context.Screen.Height;
        foreach (var g in events.DrawList())
        {
            try
            {
                var rt = g.rectTransform;
                var r = rt.rect;
                var local = new Rect(r.x, -(r.y + r.height), r.width, r.height);
                var m = LocalDownToWindow(rt.LocalToScreen(), h);
                float vs = g.visualScale;
                if (vs != 1f) m = Matrix3x2.CreateScale(vs) * m;
                var clip = RectMask.ClipFor(g.transform);
                if (clip is { } c)
                {
                    if (c.width <= 0 || c.height <= 0) continue;
                    p.SetTransform(Matrix3x2.Identity);
                    p.PushClip(c);
                }
                p.SetTransform(m);
                g.Paint(p, local, g.drawColor);
                if (clip is not null) p.PopClip();
            }
            catch (Exception e)
            {
                context.Objects.ReportFault(g, "draw", e);
            }
        }
        p.SetTransform(Matrix3x2.Identity);
    }

    /// <summary>The map from local y-down coordinates to window pixels, given the local (y up) to screen (y up) map.</summary>
    internal static Matrix3x2 LocalDownToWindow(Matrix3x2 localUpToScreenUp, float screenHeight) =>
        Matrix3x2.CreateScale(1f, -1f) * localUpToScreenUp * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, screenHeight);
}
