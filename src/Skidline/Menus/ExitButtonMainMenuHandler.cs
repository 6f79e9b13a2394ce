/*
 * Answers the exit dialog: both choices click and set the time scale to 1, then No hides the
 * dialog and Yes quits.
 */
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Menus;

/// <summary>The exit dialog's two buttons.</summary>
public class ExitButtonMainMenuHandler : Behaviour
{
    public override void Start()
    {
        Debug.Log("Exit Dialogue");
    }

    /// <summary>
    /// Only deactivates the object, so the same dialog can be shown again.
    /// </summary>
    public void ExitGameplayNoPressed()
    {
        MenuAudio.Click();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public void ExitGameplayYesPressed()
    {
        MenuAudio.Click();
        Time.timeScale = 1f;
        Debug.Log("Quting Application");
        Application.Quit();
    }
}
