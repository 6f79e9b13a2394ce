using Skidline.Engine.Objects;

namespace Skidline.Core;

/// <summary>The first scene's only logic: after <see cref="videoTime"/> seconds it asks for the main menu.</summary>
public class SplashController : Behaviour
{
    /// <summary>How long the splash stays, in seconds of game time.</summary>
    public float videoTime;

    public override void Start()
    {
        Invoke(LoadMainMenu, videoTime);
    }

    public void LoadMainMenu()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.MainMenu);
    }
}
