using System.Collections;
using System.Globalization;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Services;

namespace Skidline.Gameplay;

/// <summary>
/// The gameplay scene's screens and the level's outcome: objective, pause, complete, failed, time up and
/// rate-us. Completing the highest unlocked level unlocks the next; every completion pays coins.
/// </summary>
public class GameplayButtonsHandler : Behaviour
{
    public static GameplayButtonsHandler? Instance;

    /// <summary>The store page the rate-us prompt opens, followed by the application's identifier.</summary>
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    // UI Screens
    public GameObject? gameCompleteScreen;
    public GameObject? gameFailScreen;
    public GameObject? gamePauseScreen;
    public GameObject? levelObjectiveScreen;
    public GameObject? timeUpScreen;
    public GameObject? RateUsScreen;

    /// <summary>The complete screen's line that says what the level paid.</summary>
    public Text? rewardText;

    private int RateusCountCheck;

    /// <summary>How a level ended; the first ending settles it (a revive reopens a time-up).</summary>
    public enum Outcome { None, Completed, Failed, TimeUp }

    /// <summary>The level's ending so far: later notifications of another (or the same) ending change nothing.</summary>
    public Outcome outcome { get; private set; }

    // The balance when the level began: the complete screen shows what the level added to it.
    private int coinsAtStart;

    public override void Awake()
    {
        Instance = this;
        SceneFlow.RemoveLoading();
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        coinsAtStart = Prefs.GetInt(GameConstants.TotalCoins, 0);
        int n = Prefs.GetInt(GameConstants.RateUsCount, 0);
        RateusCountCheck = n;
        if (n == 2)
        {
            ShowRateUsDialogue();
            Prefs.SetInt(GameConstants.RateUsCount, 0);
        }
        else Prefs.SetInt(GameConstants.RateUsCount, n + 1);
    }

    public void ShowRateUsDialogue()
    {
        SceneFlow.PlayButtonPressedSound();
        RateUsScreen?.SetActive(true);
    }

    public void RateUsYesPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Application.OpenURL(StoreDetailsAddress + Uri.EscapeDataString(Application.identifier));
        Prefs.SetInt(GameConstants.RateUsCount, 10);
        RateUsScreen?.SetActive(false);
    }

    public void RateUsNoPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        RateUsScreen?.SetActive(false);
        Prefs.SetInt(GameConstants.RateUsCount, 0);
    }

    public void LevelObjectiveOKButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        StartRun();
    }

    /// <summary>GO!: the objective goes, the countdown and the run's clock start, the car may move.</summary>
    public void StartRun()
    {
        Time.timeScale = 1f;
        Timer.Instance.Alive()?.ResumeTimer();
        levelObjectiveScreen?.SetActive(false);
        RunClock.Instance.Alive()?.Go();
    }

    public void PauseButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Time.timeScale = 0.001f;
        gamePauseScreen?.SetActive(true);
        Timer.Instance.Alive()?.PauseTimer();
        ShowInterstitial();
        Post(GameEvent.PauseBtn);
    }

    /// <summary>The window lost the focus: the pause screen, without an ad and without counting a pause press.</summary>
    public void PauseForFocusLoss()
    {
        Time.timeScale = 0.001f;
        gamePauseScreen?.SetActive(true);
        Timer.Instance.Alive()?.PauseTimer();
    }

    public void ResumeButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Time.timeScale = 1f;
        Timer.Instance.Alive()?.ResumeTimer();
        gamePauseScreen?.SetActive(false);
        Post(GameEvent.ResumeBtn);
    }

    public void RestartButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Time.timeScale = 1f;
        SceneFlow.LoadScene(GameConstants.Gameplay);
    }

    public void NextButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Time.timeScale = 1f;
        var custom = GameplayController.Instance.Alive()?.customLevel;
        if (custom is not null) Content.CustomLevels.ChooseNextAfter(custom);
        else
        {
            int s = Prefs.GetInt(GameConstants.SelectedLevel, 0);
            Prefs.SetInt(GameConstants.SelectedLevel, s < Content.LevelCatalogue.Count - 1 ? s + 1 : 0);
        }
        SceneFlow.LoadScene(GameConstants.Gameplay);
        Post(GameEvent.NextBtn);
    }

    public void HomeButtonPressed()
    {
        SceneFlow.PlayButtonPressedSound();
        Time.timeScale = 1f;
        SceneFlow.LoadScene(GameConstants.MainMenu);
        Post(GameEvent.HomeBtn);
    }

    public void BackToGarage()
    {
        SceneFlow.PlayButtonPressedSound();
        Prefs.SetString(GameConstants.PreviousScene, GameConstants.MainMenu);
        SceneFlow.ShowLoading();
        // Real time, so a slowed screen behind the button does not stretch the wait a hundredfold.
        StartCoroutine(LoadSceneAfter(2.5f));
        ShowInterstitial();
    }

    private IEnumerator LoadSceneAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        LoadScene();
    }

    public void LoadScene() => SceneFlow.LoadScene(GameConstants.VehicleSelection);

    public void GameCompleted()
    {
        if (outcome != Outcome.None)
        {
            Debug.Log(outcome == Outcome.Completed ? "Level already completed: nothing more paid."
                : "Level completion after the level was lost: nothing paid or unlocked.");
            return;
        }
        outcome = Outcome.Completed;
        // The countdown ends with the level, so it cannot run out behind the complete screen.
        Timer.Instance.Alive()?.PauseTimer();
        Time.timeScale = 0.01f;
        int u = Prefs.GetInt(GameConstants.UnlockedLevels, 1);
        int s = Prefs.GetInt(GameConstants.SelectedLevel, 0);
        // A custom level is played for its own sake: it pays nothing and unlocks nothing.
        bool custom = GameplayController.Instance.Alive()?.IsCustomLevel ?? false;
        if (!custom && s == u - 1) Prefs.SetInt(GameConstants.UnlockedLevels, u + 1);
        if (!custom) Balance.AddTo(GameConstants.TotalCoins, 500);
        if (rewardText is not null)
            rewardText.text = custom ? "Custom levels pay no coins" : RewardLine(Prefs.GetInt(GameConstants.TotalCoins, 0) - coinsAtStart);
        gameCompleteScreen?.SetActive(true);
        ShowInterstitial();
        Post(GameEvent.LevelComplete, s);
    }

    public void GameFailed()
    {
        if (outcome != Outcome.None) return;
        outcome = Outcome.Failed;
        Time.timeScale = 0.001f;
        int s = Prefs.GetInt(GameConstants.SelectedLevel);
        Timer.Instance.Alive()?.PauseTimer();
        gameFailScreen?.SetActive(true);
        ShowInterstitial();
        Post(GameEvent.LevelFail, s);
    }

    public void TimesUp()
    {
        if (outcome != Outcome.None) return;
        outcome = Outcome.TimeUp;
        Time.timeScale = 0.001f;
        timeUpScreen?.SetActive(true);
        int s = Prefs.GetInt(GameConstants.SelectedLevel);
        ShowInterstitial();
        Post(GameEvent.Time_Up, s);
    }

    /// <summary>Continues after time-up: the countdown starts again from the level's time.</summary>
    public void ReviveCar()
    {
        Time.timeScale = 1f;
        var timer = Timer.Instance.Alive();
        timer?.ResetTimer();
        timer?.RestartTicks();
        timeUpScreen?.SetActive(false);
        if (outcome == Outcome.TimeUp) outcome = Outcome.None;
        var controller = GameplayController.Instance.Alive();
        if (controller is not null && !controller.alreadyRevived) controller.alreadyRevived = true;
    }

    // Revive targets of a fuller revive flow; they do nothing.
    public void WatchVideo() { }
    public void ConfirmRevive() { }
    public void ShowGemsScreen() { }

    /// <summary>True once the level has been revived (the time-up screen hides its revive button then).</summary>
    public bool CanRevive => !(GameplayController.Instance.Alive()?.alreadyRevived ?? false);

    /// <summary>"+2,500 coins": what a completion added to the balance.</summary>
    public static string RewardLine(int paid) =>
        (paid >= 0 ? "+" : "") + paid.ToString("N0", CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// True while a screen with buttons is over the level — objective, pause, an outcome, rate-us or the exit
    /// dialog: the keys work that screen then, and the car takes no driving input.
    /// </summary>
    public bool ScreenUp =>
        Up(levelObjectiveScreen) || Up(gamePauseScreen) || Up(gameCompleteScreen) || Up(gameFailScreen) || Up(timeUpScreen) || Up(RateUsScreen) ||
        Up(GetComponent<GamePlaySceneBackHandler>()?.ExitDialogue);

    private static bool Up(GameObject? screen) => screen is not null && screen.IsAlive() && screen.activeInHierarchy;

    private static void ShowInterstitial() => AdrovaAdsController.Instance.Alive()?.ShowInterstitial();

    private static void Post(GameEvent e) => TallyoEventsHandler.Instance.Alive()?.PostEvent(e);

    // A custom level has no level number: its outcome goes out as a text event of its own ("Custom LevelComplete").
    private static void Post(GameEvent e, int level)
    {
        if (GameplayController.Instance.Alive()?.IsCustomLevel ?? false)
        {
            TallyoEventsHandler.Instance.Alive()?.PostEvent("Custom " + e);
            return;
        }
        TallyoEventsHandler.Instance.Alive()?.PostEvent(e, new[] { new Parameter(EventParameter.Level, level.ToString(CultureInfo.InvariantCulture)) });
    }
}
