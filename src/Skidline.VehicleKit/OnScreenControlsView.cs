/*
 * Builds the touch controls for a car and turns pointer events on them into calls on an
 * OnScreenCarControls. Build creates the canvas, that component and the widgets, and stores the
 * component on the car, where PlayerCarInput reads its pedals, handbrake and steering while it is
 * active and enabled. HoldButton reports press and release through a callback, while
 * SteeringWheelHandle passes drags on and takes back the angle to draw.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.VehicleKit;

/// <summary>A button held down for as long as the pointer presses it (a pedal, an arrow, the handbrake).</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Told true when pressed and false when let go.</summary>
    public Action<bool>? changed;

    /// <summary>Pressed right now.</summary>
    [NonSerialized] public bool held;

    public void OnPointerDown(PointerEventData eventData) => Set(true);

    public void OnPointerUp(PointerEventData eventData) => Set(false);

    /// <summary>
    /// Sliding off the button releases it even with the pointer still down; coming back does not
    /// press it again until a new pointer down.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => Set(false);

    /// <summary>
    /// A button hidden while pressed must still report its release, or its listener would be left
    /// on true.
    /// </summary>
    public override void OnDisable() => Set(false);

    private void Set(bool value)
    {
        // Up, exit and disable can all follow one press; only the first gets past this test, so
        // listeners hear one false for one true.
        if (held == value) return;
        // Set before the callback, so a listener that reads held sees the new state.
        held = value;
        changed?.Invoke(value);
    }
}

/// <summary>The on-screen steering wheel: turns under the dragging pointer, drawn at the controls' wheel angle.</summary>
public sealed class SteeringWheelHandle : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public OnScreenCarControls? controls;

    public void OnPointerDown(PointerEventData eventData) =>
        controls?.BeginWheelDrag(Rect().GetScreenCenter(), eventData.position);

    public void OnDrag(PointerEventData eventData) =>
        controls?.DragWheel(Rect().GetScreenCenter(), eventData.position);

    public void OnPointerUp(PointerEventData eventData) => controls?.EndWheelDrag();

    /// <summary>
    /// May come with no drag under way, so EndWheelDrag can be called without a BeginWheelDrag
    /// before it.
    /// </summary>
    public override void OnDisable() => controls?.EndWheelDrag();

    public override void LateUpdate()
    {
        // Clockwise on screen is a negative turn about the interface's Z.
        if (controls is not null) transform.localRotation = Quat.Euler(0f, 0f, -controls.wheelRotation);
    }

    /// <summary>
    /// Needs a RectTransform on the same object; Build adds it before this component.
    /// </summary>
    private RectTransform Rect() => GetComponent<RectTransform>()!;
}

/// <summary>
/// Builds the on-screen controls on their own canvas: gas and brake pedals and a handbrake at the bottom right,
/// arrow buttons or a steering wheel at the bottom left (which one follows the kit's switches; tilt shows
/// neither). The buttons drive an <see cref="OnScreenCarControls"/>, which the car's player input reads.
/// </summary>
public static class OnScreenControlsView
{
    public const string GasName = "Gas Pedal", BrakeName = "Brake Pedal", HandbrakeName = "Handbrake Button",
        LeftName = "Steer Left", RightName = "Steer Right", WheelName = "Steering Wheel";

    /// <summary>
    /// Makes a new canvas at every call and points the car at the newest controls, so call it once
    /// per car.
    /// </summary>
    public static OnScreenCarControls Build(CarController car, Transform? parent = null)
    {
        var root = new GameObject("On-screen Controls", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvas.rectTransform.Stretch();
        var controls = root.AddComponent<OnScreenCarControls>();
        controls.settings = car.settings;
        car.onScreenControls = controls;

        var panel = new Color(0.08f, 0.09f, 0.11f, 0.55f);
        // Insets run from the screen edge: gas covers 60 to 250 and the brake starts at 290, a gap
        // of 40. The handbrake, at 300, clears the brake's top at 60 + 200 = 260.
        Button(root.transform, GasName, RectTransform.Edge.Right, 60f, 60f, new Vector2(190f, 260f), new Color(0.15f, 0.6f, 0.25f, 0.7f), SpriteIcon.ArrowUp).changed = controls.SetGas;
        Button(root.transform, BrakeName, RectTransform.Edge.Right, 290f, 60f, new Vector2(190f, 200f), new Color(0.7f, 0.18f, 0.15f, 0.7f), SpriteIcon.ArrowDown).changed = controls.SetBrake;
        Button(root.transform, HandbrakeName, RectTransform.Edge.Right, 290f, 300f, new Vector2(190f, 120f), panel, SpriteIcon.Pause).changed = controls.SetHandbrake;

        // One parent for both arrows, so they can be shown or hidden together.
        var arrows = new GameObject("Arrow Buttons", root.transform);
        arrows.AddComponent<RectTransform>().Stretch();
        Button(arrows.transform, LeftName, RectTransform.Edge.Left, 60f, 60f, new Vector2(200f, 200f), panel, SpriteIcon.ArrowLeft).changed = controls.SetLeft;
        Button(arrows.transform, RightName, RectTransform.Edge.Left, 300f, 60f, new Vector2(200f, 200f), panel, SpriteIcon.ArrowRight).changed = controls.SetRight;

        var wheelObject = new GameObject(WheelName, root.transform);
        var wheelRect = wheelObject.AddComponent<RectTransform>();
        // Covers 60 to 440 from the left, the same corner as the arrows, so only one of the two
        // should show.
        Place(wheelRect, RectTransform.Edge.Left, 60f, 50f, new Vector2(380f, 380f));
        var wheelImage = wheelObject.AddComponent<Image>();
        wheelImage.sprite = Sprite.Circle(outline: 34f);
        wheelImage.color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        wheelObject.AddComponent<SteeringWheelHandle>().controls = controls;
        // A plain ring looks alike at any angle; the spoke is the wheel's child and turns with it,
        // which makes the rotation visible.
        var spoke = new GameObject("Spoke", wheelObject.transform);
        var spokeRect = spoke.AddComponent<RectTransform>();
        spokeRect.anchorMin = spokeRect.anchorMax = new Vector2(0.5f, 0.5f);
        spokeRect.sizeDelta = new Vector2(300f, 30f);
        var spokeImage = spoke.AddComponent<Image>();
        spokeImage.color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        spokeImage.raycastTarget = false;

        controls.arrowButtons = arrows;
        controls.steeringWheel = wheelObject;
        // Comes after settings and both steering objects are assigned, so the layout is worked out
        // with them in place.
        controls.RefreshLayout();
        return controls;
    }

    private static HoldButton Button(Transform parent, string name, RectTransform.Edge side, float sideInset, float bottomInset, Vector2 size, Color colour, SpriteIcon icon)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        Place(rect, side, sideInset, bottomInset, size);
        var image = go.AddComponent<Image>();
        image.sprite = Sprite.RoundedRect(28f);
        image.color = colour;
        var glyph = new GameObject(name + " Icon", go.transform);
        var glyphRect = glyph.AddComponent<RectTransform>();
        // Taken from the shorter side, so the icon fits oblong buttons: 190 by 260 gives 190 *
        // 0.28 = 53.2.
        glyphRect.Stretch(MathF.Min(size.X, size.Y) * 0.28f);
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.sprite = Sprite.Icon(icon);
        glyphImage.color = new Color(1f, 1f, 1f, 0.9f);
        // Lets presses reach the button's own image beneath the icon.
        glyphImage.raycastTarget = false;
        return go.AddComponent<HoldButton>();
    }

    /// <summary>
    /// One call per axis. The side must be Left or Right: Top or Bottom would leave the horizontal
    /// placement unset.
    /// </summary>
    private static void Place(RectTransform rect, RectTransform.Edge side, float sideInset, float bottomInset, Vector2 size)
    {
        rect.SetInsetAndSizeFromParentEdge(side, sideInset, size.X);
        rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Bottom, bottomInset, size.Y);
    }
}
