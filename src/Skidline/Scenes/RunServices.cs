using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Scenes;
using Skidline.Engine.Storage;
using Skidline.Garage;
using Skidline.Gameplay;
using Skidline.Menus;
using Skidline.Scenes.Ui;
using Skidline.Services;

namespace Skidline.Scenes;

/// <summary>
/// The run-long objects the splash makes (loading manager and overlay, ad controller, analytics handler, audio
/// controller, customisation), for a run that starts on another scene: without them its menus are dead ends.
/// </summary>
public static class RunServices
{
    /// <summary>
    /// Makes whichever of the run-long objects is missing, and applies the saved quality level (or
    /// <paramref name="quality"/>, a level the command line chose).
    /// </summary>
    public static void Ensure(int? quality = null)
    {
        // Made outside any scene's build, so each is kept across the first switch here: some only mark
        // themselves persistent in Start, which comes after that switch.
        if (LoadingManager.Instance.Alive() is null) Object.DontDestroyOnLoad(LoadingOverlay.Build().gameObject);
        if (AdrovaAdsController.Instance.Alive() is null) Object.DontDestroyOnLoad(new GameObject("AdrovaAdsController").AddComponent<AdrovaAdsController>().gameObject);
        if (TallyoEventsHandler.Instance.Alive() is null) Object.DontDestroyOnLoad(new GameObject("TallyoEventsHandler").AddComponent<TallyoEventsHandler>().gameObject);
        if (SoundAndMusicController.Instance.Alive() is null) Object.DontDestroyOnLoad(GameAudio.CreateController());
        if (MaterialCustomization.Instance.Alive() is null) Object.DontDestroyOnLoad(CustomizationObject.Build().gameObject);
        // The menu's settings dialog applies it on the way from the splash; a run that skips the menu gets it here.
        QualitySettings.SetQualityLevel(quality ?? Prefs.GetInt(GameConstants.QualityLevel, 0));
    }

    /// <summary>
    /// Opens the run's first scene: a game scene other than the splash gets the run-long objects first, as it
    /// would have had them from the splash; the splash and the developer scenes make their own.
    /// </summary>
    public static Scene? StartFirst(SceneRegistry scenes, string name, int? quality = null)
    {
        if (name is GameConstants.MainMenu or GameConstants.VehicleSelection or GameConstants.LevelSelection or GameConstants.Gameplay)
            Ensure(quality);
        return scenes.LoadSceneImmediately(name);
    }
}
