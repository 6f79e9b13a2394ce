using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>Passes the pointer's presses and drags on the drawn steering wheel to the wheel view.</summary>
public class WheelGrip : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public OnScreenWheel? view;

    public void OnPointerDown(PointerEventData eventData) => view?.OnPointerDown(eventData);

    public void OnDrag(PointerEventData eventData) => view?.OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => view?.OnPointerUp(eventData);
}
