using Skidline.Engine.Scenes;

namespace Skidline.Gameplay;

/// <summary>
/// Where the gameplay screens reach the loading overlay and the audio controller. Neither is in this build
/// yet: scenes load straight away and sounds are skipped, as for an absent audio controller.
/// </summary>
internal static class SceneFlow
{
    public static void LoadScene(string name) => SceneManager.LoadSceneAsync(name);

    public static void ShowLoading() { }

    public static void RemoveLoading() { }

    public static void PlayButtonPressedSound() { }

    public static void PlayMissionFailSound() { }

    public static void MuteMusic() { }

    public static void PlayMusic() { }
}
