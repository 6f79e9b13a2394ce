using Skidline.Core;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Services;

namespace Skidline.Menus;

/// <summary>
/// The level selection: the first " UnlockedLevels" buttons are playable, the rest locked; a press saves the
/// level and reveals the next button; next and back leave behind the overlay with an interstitial at 1 s.
/// </summary>
public class SelectionSceneButtons : Behaviour
{
    /// <summary>The buttons of the layout in use, filled at start; entry i is level index i.</summary>
    public GameObject?[] LevelButtons = [];

    /// <summary>Alternative layouts; each holds one full set of level buttons as its direct children.</summary>
    public GameObject?[] LevelButtonStyleParents = [];

    /// <summary>Which layout to use.</summary>
    public int SelectedLevelButtonStyle;

    /// <summary>The level index last pressed.</summary>
    public int sLevelNo;

    public int TotalLevels = 10;

    public int UnlockedLevelsCount;

    /// <summary>The layout in use.</summary>
    public GameObject? LevelButtonsParent;

    /// <summary>Revealed when a level is pressed.</summary>
    public GameObject? nextButton;

    /// <summary>What the back button posts.</summary>
    public const string BackButtonEvent = "LevelSelectionBackButton";

    public override void Start()
    {
        Time.timeScale = 1f;
        if (LoadingManager.Instance != null) LoadingManager.Instance.RemoveLoading();

        Prefs.SetInt(GameConstants.TotalLevels, TotalLevels);
        Prefs.SetInt(GameConstants.SelectedLevel, 0);

        foreach (var layout in LevelButtonStyleParents)
            if (layout != null) layout.SetActive(false);
        // A style outside the list is a scene error: no grid is shown.
        LevelButtonsParent = SelectedLevelButtonStyle >= 0 && SelectedLevelButtonStyle < LevelButtonStyleParents.Length
            ? LevelButtonStyleParents[SelectedLevelButtonStyle]
            : null;
        if (LevelButtonsParent != null) LevelButtonsParent.SetActive(true);

        TotalLevels = Prefs.GetInt(GameConstants.TotalLevels, 10);
        UnlockedLevelsCount = Prefs.GetInt(GameConstants.UnlockedLevels, 1);

        LevelButtons = new GameObject?[Math.Max(0, TotalLevels)];
        if (LevelButtonsParent != null)
        {
            var parent = LevelButtonsParent.transform;
            for (int k = 0; k < parent.childCount && k < LevelButtons.Length; k++)
                LevelButtons[k] = parent.GetChild(k).gameObject;
        }

        for (int j = 0; j < LevelButtons.Length; j++)
        {
            var button = LevelButtons[j] != null ? LevelButtons[j]!.GetComponent<LevelSelectionButton>() : null;
            if (button == null) continue;
            if (j < UnlockedLevelsCount) button.UnlockButton();
            else button.LockButton();
        }
    }

    public void LevelDidSelected(int no)
    {
        MenuAudio.Click();
        sLevelNo = no;
        Prefs.SetInt(GameConstants.SelectedLevel, no);
        if (nextButton != null) nextButton.SetActive(true);
    }

    public void NextButtonPressed()
    {
        MenuAudio.Click();
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
        Invoke(ShowAd, 1f);
        Invoke(LoadNextScene, 2f);
        Post("LevelSelectionNextButton");
    }

    public void BackButtonPress()
    {
        MenuAudio.Click();
        if (LoadingManager.Instance != null) LoadingManager.Instance.ShowLoading();
        Invoke(ShowAd, 1f);
        Invoke(LoadBackScene, 2f);
        Post(BackButtonEvent);
    }

    public void ShowAd()
    {
        if (AdrovaAdsController.Instance != null) AdrovaAdsController.Instance.ShowInterstitial();
    }

    public void LoadNextScene()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.Gameplay);
    }

    public void LoadBackScene()
    {
        if (LoadingManager.Instance != null) LoadingManager.Instance.LoadScene(GameConstants.MainMenu);
    }

    private static void Post(string e)
    {
        if (TallyoEventsHandler.Instance != null) TallyoEventsHandler.Instance.PostEvent(e);
    }
}
