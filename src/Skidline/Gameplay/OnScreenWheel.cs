using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// The on-screen steering wheel (dragged round its centre) and the choice of what steers: shows the arrows or
/// the wheel as the kit's settings say, and turns the drawn wheel with the kit's wheel angle.
/// </summary>
public class OnScreenWheel : Behaviour
{
    public OnScreenCarControls? controls;
    public GameObject? arrows;
    public GameObject? wheel;
    public RectTransform? wheelFace;

    public void OnPointerDown(PointerEventData eventData) => controls?.BeginWheelDrag(Centre(), eventData.position);

    public void OnDrag(PointerEventData eventData) => controls?.DragWheel(Centre(), eventData.position);

    public void OnPointerUp(PointerEventData eventData) => controls?.EndWheelDrag();

    public override void Update()
    {
        if (controls is null) return;
        bool showWheel = controls.showsSteeringWheel;
        if (arrows is not null && arrows.activeSelf != controls.showsArrows) arrows.SetActive(controls.showsArrows);
        if (wheel is not null && wheel.activeSelf != showWheel) wheel.SetActive(showWheel);
        if (wheelFace is not null) wheelFace.transform.localRotation = Quat.Euler(0f, 0f, -controls.wheelRotation);
    }

    private System.Numerics.Vector2 Centre() => (wheelFace ?? GetComponent<RectTransform>())?.GetScreenCenter() ?? default;
}
