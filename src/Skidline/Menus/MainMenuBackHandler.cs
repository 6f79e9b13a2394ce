using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// The back key in the main menu: the first press opens the exit dialog, the next closes it. A dialog or panel
/// with a back button (settings, modes) takes the key first and closes.
/// </summary>
public class MainMenuBackHandler : Behaviour
{
    /// <summary>The exit dialog.</summary>
    public GameObject? ExitDialogue;

    public override void Update()
    {
        if (Scenes.Ui.OptionsScreen.AnyOpen || !(EventSystem.current?.BackPressed() ?? false)) return;
        if (ExitDialogue == null || !ExitDialogue.activeSelf)
        {
            GameExitButtonPressed();
        }
        else
        {
            // Closing by the back key is silent.
            Time.timeScale = 1f;
            ExitDialogue.SetActive(false);
        }
    }

    public void GameExitButtonPressed()
    {
        MenuAudio.Click();
        if (ExitDialogue != null) ExitDialogue.SetActive(true);
    }
}
