using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// A screen-space layer of interface objects drawn over the 3D view. Its rectangle covers the window, measured in
/// units of a 1920×1080 reference screen scaled by the window size (width and height weighted half each), so a
/// screen laid out once reads the same at any window size. Canvases draw in <see cref="sortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The reference screen every canvas is laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Draw and hit order among canvases; higher is on top. Equal orders keep the order they were enabled in.</summary>
    public int sortingOrder { get; set; }

    /// <summary>For a canvas inside another: draw in its own <see cref="sortingOrder"/> instead of with its parent.</summary>
    public bool overrideSorting { get; set; }

    [NonSerialized] internal long EnableSequence;

    /// <summary>The canvas units → pixels factor for the current window.</summary>
    public float scaleFactor
    {
        get
        {
            var s = EngineContext.Current.Screen;
            return ScaleFor(s.Width, s.Height);
        }
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The smallest canvas, in units, an interface scale above 100 % may leave: full-screen layouts still fit.</summary>
    public static readonly Vector2 SmallestScaledCanvas = new(1700f, 940f);

    /// <summary>
    /// Scale of a window of this size against the reference: exp(½·ln(w/1920) + ½·ln(h/1080)), times the current
    /// engine's interface scale (<see cref="ScreenState.InterfaceScale"/>) — above 100 % only as far as leaves
    /// the canvas at least <see cref="SmallestScaledCanvas"/>.
    /// </summary>
    public static float ScaleFor(int width, int height)
    {
        float w = System.Math.Max(1, width), h = System.Math.Max(1, height);
        float fit = MathF.Exp(0.5f * MathF.Log(w / ReferenceResolution.X) + 0.5f * MathF.Log(h / ReferenceResolution.Y));
        float user = EngineContext.CurrentOrNull?.Screen.InterfaceScale ?? 1f;
        float s = fit * user;
        if (user > 1f) s = MathF.Min(s, MathF.Max(fit, MathF.Min(w / SmallestScaledCanvas.X, h / SmallestScaledCanvas.Y)));
        return s;
    }

    /// <summary>The interface scale in force in a window of this size (the chosen one, or less where it would not fit).</summary>
    public static float EffectiveInterfaceScale(int width, int height)
    {
        float w = System.Math.Max(1, width), h = System.Math.Max(1, height);
        float fit = MathF.Exp(0.5f * MathF.Log(w / ReferenceResolution.X) + 0.5f * MathF.Log(h / ReferenceResolution.Y));
        return ScaleFor(width, height) / fit;
    }

    public override void Awake()
    {
        rectTransform.Refresh();
        EventSystem.For(EngineContext.Current);
    }

    public override void OnEnable() => EventSystem.For(EngineContext.Current).AddCanvas(this);

    public override void OnDisable() => EngineContext.CurrentOrNull?.GetSystem<EventSystem>()?.RemoveCanvas(this);
}
