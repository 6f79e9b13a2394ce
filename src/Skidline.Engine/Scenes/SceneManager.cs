namespace Skidline.Engine.Scenes;

/// <summary>Facade: the current engine's scenes.</summary>
public static class SceneManager
{
    /// <summary>Starts loading a scene by name; the old scene is replaced once the new one is built.</summary>
    public static SceneLoad? LoadSceneAsync(string name) => EngineContext.Current.Scenes.LoadSceneAsync(name);

    /// <summary>Loads a scene; it replaces the current one at the end of a later frame.</summary>
    public static void LoadScene(string name) => EngineContext.Current.Scenes.LoadSceneAsync(name);

    public static Scene GetActiveScene() => EngineContext.Current.Scenes.Active;

    public static Scene activeScene => EngineContext.Current.Scenes.Active;
}
