/*
 * Funnels press, release, slide-off and disable into one pressed flag, which Set passes to the car
 * control chosen by kind.
 */
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>An on-screen pedal or arrow: held while the pointer presses it, let go when released or slid off.</summary>
public class OnScreenPedal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public enum Kind { Gas, Brake, Left, Right, Handbrake }

    public OnScreenCarControls? controls;
    public Kind kind;

    public void OnPointerDown(PointerEventData eventData) => Set(true);

    public void OnPointerUp(PointerEventData eventData) => Set(false);

    /// <summary>
    /// Sliding back on does not press again, since only a new pointer-down does.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => Set(false);

    /// <summary>
    /// Hiding the arrows mid-press may bring no pointer-up, so this keeps the input from staying
    /// held.
    /// </summary>
    public override void OnDisable() => Set(false);

    private void Set(bool pressed)
    {
        // Without controls, events are dropped.
        if (controls is null) return;
        switch (kind)
        {
            case Kind.Gas: controls.SetGas(pressed); break;
            case Kind.Brake: controls.SetBrake(pressed); break;
            case Kind.Left: controls.SetLeft(pressed); break;
            case Kind.Right: controls.SetRight(pressed); break;
            case Kind.Handbrake: controls.SetHandbrake(pressed); break;
        }
    }
}
