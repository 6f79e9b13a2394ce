using Skidline.Core;
using Skidline.Engine.Scenes;
using Skidline.Menus;

namespace Skidline.Gameplay;

/// <summary>
/// Where the gameplay screens reach the loading overlay and the audio controller. An absent audio controller
/// is skipped; without a loading manager (a level opened on its own) the scene loads straight away.
/// </summary>
internal static class SceneFlow
{
    public static void LoadScene(string name)
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(name);
        else SceneManager.LoadSceneAsync(name);
    }

    public static void ShowLoading()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
    }

    public static void RemoveLoading()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.RemoveLoading();
    }

    public static void PlayButtonPressedSound()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.PlayButtonPressedSound();
    }

    public static void PlayMissionFailSound()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.PlayMissionFailSound();
    }

    public static void MuteMusic()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.MuteMusic();
    }

    public static void PlayMusic()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.PlayMusic();
    }
}
