using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Services;

namespace Skidline.Menus;

/// <summary>
/// The main menu's buttons. Leaving for another screen plays the click, puts the overlay up, asks for an
/// interstitial a second later and switches a second after that; the outward buttons open store and privacy
/// pages outside the game.
/// </summary>
public class MainMenuButtonsHandler : Behaviour
{
    /// <summary>The settings dialog.</summary>
    public GameObject? settings;

    /// <summary>The mode-selection panel; the scene's modes button shows it.</summary>
    public GameObject? modeSelection;

    public override void Start()
    {
        Time.timeScale = 1f;
        if (LoadingManager.Instance != null) LoadingManager.Instance.RemoveLoading();
        if (Prefs.GetInt(GameConstants.Music, 1) == 1) MenuAudio.StartMenuMusic();
        if (AdrovaAdsController.Instance != null) AdrovaAdsController.Instance.RequestBanner();
    }

    public void PlayButtonPressed()
    {
        MenuAudio.Click();
        gameObject.SetActive(false);
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
        Invoke(ShowAd, 1f);
        Invoke(LoadLevelSelectionScene, 2f);
        Post(GameEvent.PlayBtn);
    }

    /// <summary>The panel stays visible under the overlay.</summary>
    public void GarageButtonPressed()
    {
        MenuAudio.Click();
        Prefs.SetString(GameConstants.PreviousScene, GameConstants.MainMenu);
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
        Invoke(ShowAd, 1f);
        Invoke(LoadVehicleSelecionScene, 2f);
        Post(GameEvent.GarageButton);
    }

    public void ShowAd()
    {
        if (AdrovaAdsController.Instance != null) AdrovaAdsController.Instance.ShowInterstitial();
    }

    public void LoadLevelSelectionScene()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.LevelSelection);
    }

    public void LoadVehicleSelecionScene()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.VehicleSelection);
    }

    public void RateUs()
    {
        MenuAudio.Click();
        Application.OpenURL(StoreLinks.OwnGamePage);
        Post(GameEvent.RateUsBtn);
    }

    public void MoreApps()
    {
        MenuAudio.Click();
        Application.OpenURL(StoreLinks.DeveloperPage);
        Post(GameEvent.MoreGameBtn);
    }

    public void PrivacyPolicy()
    {
        MenuAudio.Click();
        Application.OpenURL(StoreLinks.PrivacyPolicy);
        Post(GameEvent.PrivacyBtn);
    }

    /// <summary>1 shows the settings dialog, 0 hides it, anything else does nothing. No click.</summary>
    public void SettingsPanel(int enable)
    {
        if (settings == null) return;
        if (enable == 1) settings.SetActive(true);
        else if (enable == 0) settings.SetActive(false);
    }

    private static void Post(GameEvent e)
    {
        if (TallyoEventsHandler.Instance != null) TallyoEventsHandler.Instance.PostEvent(e);
    }
}
