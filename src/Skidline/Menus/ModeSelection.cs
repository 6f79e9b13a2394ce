using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// The mode panel: shows the saved mode switched on, saves a new choice the moment it is made, and leads on
/// to the level selection. Entry i of <see cref="modes"/> stands for mode i.
/// </summary>
public class ModeSelection : Behaviour
{
    /// <summary>One object per mode, in mode-number order, each carrying a toggle.</summary>
    public GameObject[] modes = [];

    public override void Start()
    {
        int m = Prefs.GetInt(GameConstants.SelectedMode, 0);
        for (int i = 0; i < modes.Length; i++)
        {
            var toggle = modes[i] != null ? modes[i].GetComponent<Toggle>() : null;
            if (toggle != null) toggle.isOn = i == m;
        }
    }

    public void ModeSelected(int modeNo)
    {
        MenuAudio.Click();
        Prefs.SetInt(GameConstants.SelectedMode, modeNo);
    }

    public void BackPressed()
    {
        MenuAudio.Click();
        gameObject.SetActive(false);
    }

    public void NextButtonPressed()
    {
        MenuAudio.Click();
        gameObject.SetActive(false);
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
        Invoke(LoadScene, 2.5f);
    }

    public void LoadScene()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.LevelSelection);
    }
}
