using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>
/// Something an interface object shows: an image or a text. Graphics are drawn in hierarchy order (later on top)
/// within their canvas, and the topmost one with <see cref="raycastTarget"/> under the pointer receives it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>True: the pointer hits this graphic (and what it covers does not get the pointer).</summary>
    public bool raycastTarget { get; set; } = true;

    [NonSerialized] private Color tintFrom = Color.white;
    [NonSerialized] private Color tintTo = Color.white;
    [NonSerialized] private double tintStart;
    [NonSerialized] private float tintDuration;
    [NonSerialized] private float visualScaleValue = 1f;

    /// <summary>This graphic's rectangle (added when missing).</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas? canvas => rectTransform.canvas;

    public override void Awake() => _ = rectTransform;

    /// <summary>Fades the tint (a multiplier on <see cref="color"/>) to <paramref name="target"/> over real time.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        var now = Now();
        tintFrom = CurrentTint(now);
        tintTo = target;
        tintStart = now;
        tintDuration = System.Math.Max(0f, duration);
    }

    /// <summary>The tint now (fades run on real time, so they work behind a slowed game).</summary>
    public Color tint => CurrentTint(Now());

    /// <summary>A drawing-only scale around the pivot (press feedback); layout and hits ignore it.</summary>
    public float visualScale
    {
        get => visualScaleValue;
        set => visualScaleValue = value;
    }

    private Color CurrentTint(double now)
    {
        if (tintDuration <= 0f) return tintTo;
        float k = (float)((now - tintStart) / tintDuration);
        return k >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, k);
    }

    private static double Now() => EngineContext.CurrentOrNull?.Clock.realtimeSinceStartup ?? 0;

    /// <summary>The colour drawn: colour × tint × the alpha of enclosing canvas groups.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            c.a *= CanvasGroup.AlphaOf(transform);
            return c;
        }
    }

    /// <summary>True when a window pixel (origin top left) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 windowPixel) => rectTransform.ContainsScreenPoint(windowPixel);

    /// <summary>Draws into the local rectangle (y down, pivot at the origin).</summary>
    protected internal abstract void Paint(IUiPainter painter, Rect local, Color color);
}
