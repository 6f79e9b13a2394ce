/*
 * Runs the garage from a template vehicle and a copy of it. Start places the copy, then LoadPref
 * sends the saved indexes through SelectColor, ChangeTint and SelectWheel, which also serve new
 * choices. These change the template's shared materials, so the copy shows the result, and save
 * the choice under currentIndex. ChangePanel keeps panel, back button and camera together. Both
 * ways out show the loading screen and finish through timed calls. MaterialCustomization.Instance
 * must be set before Start runs.
 */
using Skidline.Cameras;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Menus;
using Skidline.Services;
using Time = Skidline.Engine.Loop.Time;

namespace Skidline.Garage;

/// <summary>
/// The garage screen: puts the vehicle on show with its saved paint, tint and wheels, switches the panels with a
/// matching camera viewpoint, forwards the customisation buttons, and leaves to the menu or the level selection.
/// </summary>
public class VehicleSelection : Behaviour
{
    public List<GameObject> vehicles = new();
    public GameObject? customizeButton;
    public GameObject? screenBackBtn;
    public Camera? mainCamera;
    public List<GameObject> Panels = new();
    public int currentIndex;

    /// <summary>The copy of the vehicle the player looks at.</summary>
    [NonSerialized] public GameObject? displayedVehicle;

    public override void Awake() => SceneFlow.RemoveLoading();

    public override void Start()
    {
        Time.timeScale = 1f;
        currentIndex = 0;
        Prefs.SetInt(GameConstants.SelectedVehicle, currentIndex);
        // The list must hold at least one vehicle: the first is both the source of the copy and
        // the object the paint methods work on.
        var template = vehicles[0];
        displayedVehicle = Instantiate(template, template.transform.position, template.transform.rotation);
        // The template's materials are shared with the copy, so dressing the template dresses what is shown.
        LoadPref();
    }

    /// <summary>
    /// Shows the one panel whose index equals next; an index outside the list, such as -1, hides
    /// them all. The back button is hidden too, and ChangePanel brings it back for panel 0.
    /// </summary>
    public void DisablePanels(int next)
    {
        if (screenBackBtn != null) screenBackBtn.SetActive(false);
        for (int i = 0; i < Panels.Count; i++)
            if (Panels[i] != null) Panels[i].SetActive(i == next);
    }

    public void ChangePanel(int panel)
    {
        // Viewpoint for each panel, and whether the orbit is switched on (true), off (false) or left alone.
        (int View, bool? Orbit) step;
        // Panel 4, for instance, moves the camera to viewpoint 2 and leaves the orbit as it was.
        // An unknown number returns before any panel, button or camera has changed.
        switch (panel)
        {
            case 0: step = (1, true); break;
            case 1: step = (1, false); break;
            case 2: step = (0, null); break;
            case 3: step = (1, null); break;
            case 4: step = (2, null); break;
            case 5: step = (3, null); break;
            default: return;
        }
        DisablePanels(panel);
        // Has to follow DisablePanels, which has just hidden this button.
        if (panel == 0 && screenBackBtn != null) screenBackBtn.SetActive(true);
        if (mainCamera == null) return;
        mainCamera.GetComponent<VeloraCameraLerping>()?.CameraLerp(step.View);
        var orbit = mainCamera.GetComponent<DragMouseOrbitDefault>();
        // The pattern matches only a non-null value, so panels 2 to 5 keep the orbit's last state.
        if (orbit != null && step.Orbit is { } on) orbit.enabled = on;
    }

    public void ShowCustomizationPanel() => ChangePanel(1);

    public void SelectColor(int index)
    {
        // An index outside the palette is neither applied nor saved.
        if (index < 0 || index >= GameConstants.Colors.Length) return;
        MaterialCustomization.Instance!.ApplyColor("Body", vehicles[currentIndex], GameConstants.Colors[index]);
        Prefs.SetInt(GameConstants.ColorSelection[currentIndex], index);
    }

    public void ChangeTint(int index)
    {
        if (index < 0 || index >= GameConstants.Colors.Length) return;
        // For "Window" ApplyColor replaces the alpha with TintAlpha, so tints can share the paint
        // palette and only the red, green and blue of the entry count.
        MaterialCustomization.Instance!.ApplyColor("Window", vehicles[currentIndex], GameConstants.Colors[index]);
        Prefs.SetInt(GameConstants.TintSelection[currentIndex], index);
    }

    public void SelectWheel(int index)
    {
        var mc = MaterialCustomization.Instance!;
        if (index < 0 || index >= mc.Wheels.Count) return;
        mc.ChangeTire(index, vehicles[currentIndex]);
        Prefs.SetInt(GameConstants.WheelSelection[currentIndex], index);
    }

    /// <summary>
    /// A choice never saved counts as 0, and the method that applies it then saves it. An index out
    /// of range is skipped, which leaves that material as it stands.
    /// </summary>
    public void LoadPref()
    {
        int color = Prefs.GetInt(GameConstants.ColorSelection[currentIndex], 0);
        int tint = Prefs.GetInt(GameConstants.TintSelection[currentIndex], 0);
        int wheel = Prefs.GetInt(GameConstants.WheelSelection[currentIndex], 0);
        SelectColor(color);
        ChangeTint(tint);
        SelectWheel(wheel);
    }

    public void BackButtonPressed()
    {
        PlayClick();
        SceneFlow.ShowLoading();
        // The ad is requested one second after the loading screen appears, and the scene change is
        // set for a second later without waiting on the ad's outcome.
        Invoke(ShowAd, 1f);
        Invoke(LoadBackScene, 2f);
        TallyoEventsHandler.Instance.Alive()?.PostEvent("GarageBackButton");
    }

    public void PlayButtonPressed()
    {
        PlayClick();
        // Only the way forward records this screen as the previous scene; the back button leaves
        // the saved name alone.
        Prefs.SetString(GameConstants.PreviousScene, GameConstants.VehicleSelection);
        SceneFlow.ShowLoading();
        Invoke(ShowAd, 1f);
        Invoke(LoadNextScene, 2f);
        TallyoEventsHandler.Instance.Alive()?.PostEvent("GarageNextButton");
    }

    public void ShowAd() => AdrovaAdsController.Instance.Alive()?.ShowInterstitial();

    public void LoadNextScene() => SceneFlow.LoadScene(GameConstants.LevelSelection);

    public void LoadBackScene() => SceneFlow.LoadScene(GameConstants.MainMenu);

    private static void PlayClick() => SoundAndMusicController.Instance.Alive()?.PlayButtonPressedSound();
}
