namespace Skidline.Engine.App;

/// <summary>Facade: the current engine's application services (<see cref="ApplicationServices"/>).</summary>
public static class Application
{
    private static ApplicationServices Services => EngineContext.Current.App;

    /// <summary>Opens an http/https address, or a file:// document inside the game's folder, in the desktop's opener.</summary>
    public static void OpenURL(string url) => Services.OpenURL(url);

    /// <summary>Asks the host to end the run (unsaved preferences are written first).</summary>
    public static void Quit() => Services.Quit();

    /// <summary>The game's identifier, the id of its store page.</summary>
    public static string identifier => Services.Identifier;

    /// <summary>How the machine reaches the network.</summary>
    public static NetworkReachability internetReachability => Services.InternetReachability;

    /// <summary>True: the game is running (there is no editor).</summary>
    public static bool isPlaying => true;

    /// <summary>The data folder, where saves live.</summary>
    public static string persistentDataPath => Services.PersistentDataPath;
}
