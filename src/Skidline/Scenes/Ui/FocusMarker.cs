using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Scenes.Ui;

/// <summary>Shows a widget's focus ring while the widget is focused (by keys, or by a press on it).</summary>
public sealed class FocusMarker : Behaviour, ISelectHandler, IDeselectHandler
{
    public GameObject? ring;

    public void OnSelect() => Show(true);

    public void OnDeselect() => Show(false);

    public override void OnEnable()
    {
        var es = EventSystem.current;
        Show(es is not null && ReferenceEquals(es.currentSelectedGameObject, gameObject));
    }

    private void Show(bool on)
    {
        if (ring is not null && ring.IsAlive() && ring.activeSelf != on) ring.SetActive(on);
    }
}
