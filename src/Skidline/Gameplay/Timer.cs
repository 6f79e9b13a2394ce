using System.Globalization;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// The countdown of a timed level, in sixtieths of a second of game time. Ticks every <c>Interval</c> units,
/// flashes the hurry warning once near eleven seconds, and tells the HUD when time runs out.
/// </summary>
public class Timer : Behaviour
{
    public static Timer? Instance;

    /// <summary>Shows the remaining time.</summary>
    public Text? TimerText;
    /// <summary>The hurry banner; optional.</summary>
    public GameObject? HurryText;

    private float MaxTime;
    private float CurrentTime;
    private float Interval = 7f;
    private bool isHurry;
    private bool isRunning;
    // Only a countdown a timed level started can be resumed, so an untimed level never times out.
    private bool wasStarted;
    // The last text built and the fields it shows, so a frame whose display is unchanged builds no new text.
    [NonSerialized] private string? shownText;
    [NonSerialized] private int shownHours = -1, shownMinutes = -1;

    // Every readout the display can show, built once: the countdown's change each second then builds no text.
    private static readonly string[] Readouts = Enumerable.Range(0, 24 * 60)
        .Select(i => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", i / 60, i % 60)).ToArray();

    /// <summary>The remaining time (sixtieths of a second).</summary>
    public float RemainingTime => CurrentTime;

    /// <summary>True while the ticks are scheduled (and after time-over, as the ticks left it).</summary>
    public bool IsRunning => isRunning;

    public override void Awake()
    {
        Instance = this;
        StopTimer();
    }

    public override void Start()
    {
        if (HurryText) HurryText!.SetActive(false);
        isHurry = true;
        Invoke(InitHurry, 5f);
    }

    public override void Update()
    {
        if (TimerText) TimerText!.text = GetTImeValueFormated();
    }

    public void StartTimer(float startTime)
    {
        if (isRunning) CancelInvoke(nameof(TimerTickMS));
        InvokeRepeating(TimerTickMS, Interval / 60f, Interval / 60f);
        if (IsInvoking(nameof(TimerTickMS))) isRunning = true;
        wasStarted = true;
        MaxTime = startTime;
        CurrentTime = startTime;
        if (TimerText) TimerText!.text = GetTImeValueFormated();
    }

    public void PauseTimer()
    {
        if (!isRunning) return;
        isRunning = false;
        CancelInvoke(nameof(TimerTickMS));
    }

    public void StopTimer() => PauseTimer();

    public void ResumeTimer()
    {
        if (isRunning || !wasStarted) return;
        InvokeRepeating(TimerTickMS, Interval / 60f, Interval / 60f);
        isRunning = true;
    }

    /// <summary>Sets the remaining time back to the value the countdown started from.</summary>
    public void ResetTimer() => CurrentTime = MaxTime;

    /// <summary>Schedules the ticks afresh from now (a revive after time-over).</summary>
    public void RestartTicks()
    {
        if (!wasStarted) return;
        CancelInvoke(nameof(TimerTickMS));
        InvokeRepeating(TimerTickMS, Interval / 60f, Interval / 60f);
        isRunning = true;
    }

    public void TimerTickMS()
    {
        CurrentTime -= Interval;
        TimeOver();
    }

    public void TimeOver()
    {
        if (CurrentTime > 0f) return;
        SceneFlow.PlayMissionFailSound();
        if (Prefs.GetInt(GameConstants.isFreeMode, 0) == 0)
            GameplayButtonsHandler.Instance?.TimesUp();
        Debug.Log("Time's Up . . . . . . . . . . .");
        CancelInvoke(nameof(TimerTickMS));
    }

    public void InitHurry() => isHurry = false;

    public void HideHurry()
    {
        if (HurryText) HurryText!.SetActive(false);
        isHurry = false;
    }

    public string GetTImeValueFormated()
    {
        var span = TimeSpan.FromMilliseconds(Math.Round((double)CurrentTime * 1000.0));
        int hours = span.Hours % 24, minutes = span.Minutes;
        if (shownText is null || hours != shownHours || minutes != shownMinutes)
        {
            int at = hours * 60 + minutes;
            shownText = at >= 0 && at < Readouts.Length ? Readouts[at] : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", hours, minutes);
            shownHours = hours;
            shownMinutes = minutes;
        }
        string text = shownText;
        float t = CurrentTime;
        if (t > 650f && t <= 700f && !isHurry)
        {
            if (TimerText) TimerText!.color = new Color(1f, 0f, 0f, 1f);
            isHurry = true;
            if (HurryText) HurryText!.SetActive(true);
            Invoke(HideHurry, 5f);
        }
        else if (t > 700f && isHurry)
        {
            HideHurry();
        }
        return text;
    }
}
