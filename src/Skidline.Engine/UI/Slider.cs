/*
 * Turns presses, drags, navigation keys and writes from code into one number and shows it by
 * moving anchors. Value changes go through Set, which limits and rounds the input, stores it, lays
 * out the fill and handle, and then notifies if asked. A pointer position first becomes a fraction
 * of the track, which normalizedValue maps onto the range. Assigning the fill, handle or direction
 * moves nothing by itself; the layout follows at the next Set, enable or UpdateVisuals call.
 */
using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle and set by
/// pressing or dragging along it. Changing the value (by the player or code) notifies <see cref="onValueChanged"/>;
/// <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Serializable]
    public sealed class SliderEvent : UiEvent<float> { }

    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public SliderEvent onValueChanged { get; set; } = new();

    /// <summary>Stretched along the slider up to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Moved along the slider to the value.</summary>
    public RectTransform? handleRect { get; set; }

    public Direction direction { get; set; } = Direction.LeftToRight;

    public float minValue
    {
        get => min;
        set { min = value; Set(current, true); }
    }

    public float maxValue
    {
        get => max;
        // Applies the stored value again because the new limit may exclude it: with 5 stored, a
        // maximum of 3 stores 3 and notifies, and raising the maximum later does not bring 5 back.
        set { max = value; Set(current, true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(current, true); }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0–1.</summary>
    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0. Here value is the property;
        // in the setter it is the incoming fraction, hence this.value.
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        // Clamp throws when its lower bound exceeds the upper, so the limits are sorted first. It
        // would also pass NaN through, which equals nothing, so NaN becomes the lower limit.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = float.IsNaN(input) ? lo : System.Math.Clamp(input, lo, hi);
        if (whole) v = MathF.Round(v);
        // An unchanged value notifies nobody but is still laid out, as its fraction may have
        // moved: 5 drops from 0.5 to 0.25 when the range 0–10 becomes 0–20.
        if (current == v) { UpdateVisuals(); return; }
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Lays the fill and handle out for the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is not null && fillRect.IsAlive())
        {
            var aMin = fillRect.anchorMin;
            var aMax = fillRect.anchorMax;
            // At a fraction of 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; anchors
            // across the slider stay as they were.
            if (axis == 0) { aMin.X = Reversed ? 1f - n : 0f; aMax.X = Reversed ? 1f : n; }
            else { aMin.Y = Reversed ? 1f - n : 0f; aMax.Y = Reversed ? 1f : n; }
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null && handleRect.IsAlive())
        {
            var aMin = handleRect.anchorMin;
            var aMax = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            if (axis == 0) { aMin.X = aMax.X = at; }
            else { aMin.Y = aMax.Y = at; }
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    /// <summary>The rectangle the pointer is measured along: the handle's or the fill's container, else the slider's own.</summary>
    private RectTransform Track()
    {
        // The handle's anchors are fractions of its parent, so the pointer is measured along that
        // same parent.
        var container = handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
                        ?? fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>();
        return container is not null && container.IsAlive() ? container : rectTransform;
    }

    private void UpdateDrag(Vector2 windowPixel)
    {
        var track = Track();
        if (!track.ScreenPointToLocal(windowPixel, out var local)) return;
        var r = track.rect;
        // With a track 200 wide and a central pivot, xMin is -100, so local X 50 gives 0.75. A
        // track without length gives 0 instead of dividing by zero.
        float t = Axis == 0
            ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0f)
            : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0f);
        t = System.Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnMove(MoveDirection direction)
    {
        bool horizontal = Axis == 0;
        float step = whole ? 1f : (max - min) * 0.1f;
        int sign = 0;
        if (horizontal && direction == MoveDirection.Right) sign = 1;
        else if (horizontal && direction == MoveDirection.Left) sign = -1;
        else if (!horizontal && direction == MoveDirection.Up) sign = 1;
        else if (!horizontal && direction == MoveDirection.Down) sign = -1;
        // Keys across the slider navigate to another widget; keys along it are used up here, even
        // at a limit.
        if (sign == 0)
        {
            base.OnMove(direction);
            return;
        }
        // A reversed slider has its maximum at the left or bottom, so Right or Up must lower the
        // value.
        if (Reversed) sign = -sign;
        if (IsInteractable()) value = current + sign * step;
    }
}
