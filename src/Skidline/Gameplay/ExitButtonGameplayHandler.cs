using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>The exit dialog's buttons: No closes it, Yes leaves for <see cref="GameplayExitSceneName"/>.</summary>
public class ExitButtonGameplayHandler : Behaviour
{
    public string GameplayExitSceneName = "MainMenu";

    public void NoButtonPressed()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public void YesButtonPressed()
    {
        Time.timeScale = 1f;
        SceneFlow.LoadScene(GameplayExitSceneName);
    }
}
