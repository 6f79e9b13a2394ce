namespace Skidline.Menus;

/// <summary>
/// The menus' requests to the audio controller, each skipped while no controller exists, so a press goes on
/// without its sound.
/// </summary>
internal static class MenuAudio
{
    /// <summary>The click of every menu button.</summary>
    public static void Click()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.PlayButtonPressedSound();
    }

    /// <summary>Puts the menu track on and starts it from its beginning.</summary>
    public static void StartMenuMusic()
    {
        var audio = SoundAndMusicController.Instance;
        if (audio == null) return;
        audio.SetMainMenuMusic();
        audio.PlayMusic();
    }
}
