using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// The layout rectangle of an interface object, kept beside its Transform. Anchors are fractions of the parent's
/// rectangle; <see cref="anchoredPosition"/> places the pivot relative to the anchors' reference point and
/// <see cref="sizeDelta"/> adds to the anchors' span. Layout is a function of the hierarchy and the screen size,
/// computed whenever it is asked for (also in Awake, and for templates). The Transform's local position is kept
/// in step: writing <c>transform.localPosition</c> moves the rectangle, and layout writes it back, so
/// <c>transform.position</c> of an interface object is its pivot in screen pixels (y up, origin bottom left).
/// Local rotation about Z and local scale are honoured when drawing and hit-testing.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    // The local position layout last wrote; a different value means code moved the Transform. Copied with the
    // object, so a copy agrees with its copied Transform.
    private Vector3 syncedLocal;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { Absorb(); anchorMinValue = value; Push(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { Absorb(); anchorMaxValue = value; Push(); }
    }

    /// <summary>The point (as fractions of the rectangle) that the position names and rotation and scale turn around.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set { Absorb(); pivotValue = value; Push(); }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get { Absorb(); return anchoredValue; }
        set { Absorb(); anchoredValue = value; Push(); }
    }

    /// <summary>Anchored position with the Transform's local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, transform.localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            if (lp.Z != value.Z) { transform.localPosition = new Vector3(lp.X, lp.Y, value.Z); syncedLocal = transform.localPosition; }
        }
    }

    /// <summary>The size beyond the span of the anchors (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => IsRootCanvas ? RootSize() : sizeDeltaValue;
        set { Absorb(); sizeDeltaValue = value; Push(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return a - sizeDeltaValue * pivotValue; }
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPosition = anchoredValue + offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return a + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPosition = anchoredValue + offset * pivotValue;
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>Places the rectangle <paramref name="inset"/> in from one edge of its parent with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Absorb();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromEnd = edge is Edge.Top or Edge.Right;
        float anchor = fromEnd ? 1f : 0f;
        SetAxis(ref anchorMinValue, axis, anchor);
        SetAxis(ref anchorMaxValue, axis, anchor);
        SetAxis(ref sizeDeltaValue, axis, size);
        float p = axis == 0 ? pivotValue.X : pivotValue.Y;
        SetAxis(ref anchoredValue, axis, fromEnd ? -inset - size * (1f - p) : inset + size * p);
        Push();
    }

    /// <summary>Makes the rectangle this size along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Absorb();
        var parent = ParentRect().size;
        int a = (int)axis;
        float span = a == 0 ? (anchorMaxValue.X - anchorMinValue.X) * parent.X : (anchorMaxValue.Y - anchorMinValue.Y) * parent.Y;
        SetAxis(ref sizeDeltaValue, a, size - span);
        Push();
    }

    /// <summary>Stretches the rectangle over its whole parent (anchors 0–1, no offsets).</summary>
    public void Stretch(float inset = 0f)
    {
        Absorb();
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = new Vector2(-2f * inset, -2f * inset);
        anchoredValue = Vector2.Zero;
        Push();
    }

    /// <summary>The four corners in screen pixels (y up, origin bottom left): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = LocalToScreen();
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0);
    }

    /// <summary>The rectangle's bounds in window pixels as a desktop sees them (origin top left, y down).</summary>
    public Rect GetScreenRect()
    {
        var r = rect;
        var m = LocalToScreen();
        float h = EngineContext.Current.Screen.Height;
        float xmin = float.MaxValue, ymin = float.MaxValue, xmax = float.MinValue, ymax = float.MinValue;
        foreach (var c in new[] { r.min, r.max, new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMin) })
        {
            var p = Vector2.Transform(c, m);
            float y = h - p.Y;
            xmin = MathF.Min(xmin, p.X); xmax = MathF.Max(xmax, p.X);
            ymin = MathF.Min(ymin, y); ymax = MathF.Max(ymax, y);
        }
        return Rect.MinMaxRect(xmin, ymin, xmax, ymax);
    }

    /// <summary>The centre of the rectangle in window pixels (origin top left, y down).</summary>
    public Vector2 GetScreenCenter()
    {
        var p = Vector2.Transform(rect.center, LocalToScreen());
        return new Vector2(p.X, EngineContext.Current.Screen.Height - p.Y);
    }

    /// <summary>True when a window pixel (origin top left, y down) falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 windowPixel) =>
        ScreenPointToLocal(windowPixel, out var local) && rect.Contains(local);

    /// <summary>A window pixel (origin top left, y down) in this rectangle's local space (pivot at the origin, y up).</summary>
    public bool ScreenPointToLocal(Vector2 windowPixel, out Vector2 local)
    {
        var m = LocalToScreen();
        if (!Matrix3x2.Invert(m, out var inv))
        {
            local = default;
            return false;
        }
        var up = new Vector2(windowPixel.X, EngineContext.Current.Screen.Height - windowPixel.Y);
        local = Vector2.Transform(up, inv);
        return true;
    }

    // ---------- layout ----------

    /// <summary>The canvas this rectangle is laid out in (the nearest root canvas above it), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    internal bool IsRootCanvas
    {
        get
        {
            if (gameObject.GetComponent<Canvas>() is null) return false;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    private static Vector2 RootSize()
    {
        var screen = EngineContext.Current.Screen;
        float s = Canvas.ScaleFor(screen.Width, screen.Height);
        return new Vector2(screen.Width / s, screen.Height / s);
    }

    private RectTransform? ParentRectTransform => transform.parent?.gameObject.GetComponent<RectTransform>();

    private Vector2 Size()
    {
        if (IsRootCanvas) return RootSize();
        var pr = ParentRect();
        return (anchorMaxValue - anchorMinValue) * pr.size + sizeDeltaValue;
    }

    /// <summary>The parent's rectangle in the parent's local space; the screen for a rectangle outside any canvas.</summary>
    private Rect ParentRect()
    {
        var p = ParentRectTransform;
        if (p is not null) return p.rect;
        var screen = EngineContext.Current.Screen;
        return new Rect(-screen.Width * 0.5f, -screen.Height * 0.5f, screen.Width, screen.Height);
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var aMin = pr.min + anchorMinValue * pr.size;
        var aMax = pr.min + anchorMaxValue * pr.size;
        return aMin + (aMax - aMin) * pivotValue;
    }

    /// <summary>Takes a local position that code wrote to the Transform as the new anchored position.</summary>
    private void Absorb()
    {
        if (IsRootCanvas) return;
        var lp = transform.localPosition;
        if (lp.X == syncedLocal.X && lp.Y == syncedLocal.Y) return;
        var aref = AnchorReference();
        anchoredValue = new Vector2(lp.X - aref.X, lp.Y - aref.Y);
        syncedLocal = lp;
    }

    /// <summary>Writes the laid-out pivot position to the Transform.</summary>
    private void Push()
    {
        var t = transform;
        if (IsRootCanvas)
        {
            var screen = EngineContext.Current.Screen;
            float s = Canvas.ScaleFor(screen.Width, screen.Height);
            var want = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
            if (t.parent is null)
            {
                if (t.localPosition != want) t.localPosition = want;
            }
            else if (t.position != want) t.position = want;
            var ps = t.parent?.lossyScale ?? Vector3.One;
            var scale = new Vector3(s / Nz(ps.X), s / Nz(ps.Y), 1f / Nz(ps.Z));
            if (t.localScale != scale) t.localScale = scale;
            syncedLocal = t.localPosition;
            return;
        }
        // Parents first, so Transform positions read through the hierarchy are current.
        ParentRectTransform?.Refresh();
        var aref = AnchorReference();
        var lp = t.localPosition;
        var local = new Vector3(aref + anchoredValue, lp.Z);
        if (local != lp) t.localPosition = local;
        syncedLocal = local;
    }

    private static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>Brings the Transform in line with the layout (after a resize or a code move).</summary>
    internal void Refresh()
    {
        Absorb();
        Push();
    }

    /// <summary>The map from this rectangle's local space (y up) to screen pixels (y up, origin bottom left).</summary>
    internal Matrix3x2 LocalToScreen()
    {
        if (IsRootCanvas)
        {
            var screen = EngineContext.Current.Screen;
            float s = Canvas.ScaleFor(screen.Width, screen.Height);
            Push();
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f);
        }
        Refresh();
        var t = transform;
        var lp = t.localPosition;
        var ls = t.localScale;
        var q = t.localRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y);
        if (MathF.Abs(angle) > 1e-6f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(lp.X, lp.Y);
        var parent = ParentRectTransform;
        if (parent is not null) return local * parent.LocalToScreen();
        var screenState = EngineContext.Current.Screen;
        return local * Matrix3x2.CreateTranslation(screenState.Width * 0.5f, screenState.Height * 0.5f);
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
