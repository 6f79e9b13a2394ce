using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>A line of text that shows for a moment and hides itself again.</summary>
public class ShortNotice : Behaviour
{
    public Text? label;
    public float seconds = 1.6f;

    public void Show(string message)
    {
        if (label != null) label.text = message;
        gameObject.SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(Hide, seconds);
    }

    public void Hide() => gameObject.SetActive(false);
}
