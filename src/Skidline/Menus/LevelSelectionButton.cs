using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>One level button: locked it shows its padlock and takes no press.</summary>
public class LevelSelectionButton : Behaviour
{
    /// <summary>The padlock shown on a locked level.</summary>
    public GameObject? Lock;

    /// <summary>The button's number label; nothing changes it.</summary>
    public Text? t;

    public void LockButton() => SetPlayable(false);

    public void UnlockButton() => SetPlayable(true);

    private void SetPlayable(bool playable)
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = playable;
        var toggle = GetComponent<Toggle>();
        if (toggle != null) toggle.interactable = playable;
        if (Lock != null) Lock.SetActive(!playable);
    }
}
