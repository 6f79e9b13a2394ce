using Skidline.Core;
using Skidline.Menus;

namespace Skidline.Gameplay;

/// <summary>
/// Where the gameplay screens reach the loading overlay and the audio controller: through their singletons,
/// skipping an absent audio controller (and, outside the full game, an absent overlay).
/// </summary>
internal static class SceneFlow
{
    public static void LoadScene(string name)
    {
        var loading = LoadingManager.Instance.Alive();
        if (loading is not null) loading.LoadScene(name);
        else Engine.Scenes.SceneManager.LoadSceneAsync(name);
    }

    public static void ShowLoading() => LoadingManager.Instance.Alive()?.ShowLoading();

    public static void RemoveLoading() => LoadingManager.Instance.Alive()?.RemoveLoading();

    public static void PlayButtonPressedSound() => SoundAndMusicController.Instance.Alive()?.PlayButtonPressedSound();

    public static void PlayMissionFailSound() => SoundAndMusicController.Instance.Alive()?.PlayMissionFailSound();

    public static void MuteMusic() => SoundAndMusicController.Instance.Alive()?.MuteMusic();

    public static void PlayMusic() => SoundAndMusicController.Instance.Alive()?.PlayMusic();
}
