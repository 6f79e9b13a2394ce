using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>The exit dialog's buttons: No closes it, Yes leaves for <see cref="GameplayExitSceneName"/>.</summary>
public class ExitButtonGameplayHandler : Behaviour
{
    public string GameplayExitSceneName = "MainMenu";

    /// <summary>Closes the dialog; the time scale stays as it was when the dialog opened (it does not pause).</summary>
    public void NoButtonPressed() => gameObject.SetActive(false);

    public void YesButtonPressed()
    {
        Time.timeScale = 1f;
        SceneFlow.LoadScene(GameplayExitSceneName);
    }
}
