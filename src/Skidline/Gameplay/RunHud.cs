using Skidline.Assets;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// The run's clock on the HUD and, at each checkpoint, its split time with the difference to the record run's
/// split — in text as well as colour, so it reads without telling green from red.
/// </summary>
public class RunHud : Behaviour
{
    public Text? runSeconds;
    public Text? runFraction;
    public GameObject? splitPanel;
    public Text? splitTime;
    public Text? splitDifference;
    /// <summary>How long a split stays up, in seconds of game time.</summary>
    public float splitShowTime = 3f;

    [NonSerialized] private RunClock? clock;
    [NonSerialized] private RunEntry? best;
    [NonSerialized] private int shownSeconds = -1;
    [NonSerialized] private int shownFraction = -1;

    public override void Start()
    {
        splitPanel?.SetActive(false);
        clock = RunClock.Instance.Alive();
        if (clock is not null) clock.SplitTaken += ShowSplit;
        LoadBest();
        Show(0);
    }

    public override void OnDestroy()
    {
        if (clock is not null) clock.SplitTaken -= ShowSplit;
    }

    /// <summary>Reads the level's record again (after a restart in place, a new record may stand).</summary>
    public void LoadBest()
    {
        var level = GameplayController.Instance.Alive();
        best = level is null ? null : RunRecords.Open().Best(level.RecordsKey);
        HideSplit();
    }

    public override void Update()
    {
        if (clock is not null) Show(clock.ElapsedMs);
    }

    private void Show(int ms)
    {
        int s = ms / 1000, f = ms % 1000 / 10;
        if (s != shownSeconds && runSeconds is not null)
        {
            shownSeconds = s;
            runSeconds.text = RunTimeText.Seconds(ms);
        }
        if (f != shownFraction && runFraction is not null)
        {
            shownFraction = f;
            runFraction.text = RunTimeText.Fraction(ms);
        }
    }

    private void ShowSplit(int index, int ms)
    {
        if (splitPanel is null) return;
        if (splitTime is not null) splitTime.text = "CHECKPOINT " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + RunTimeText.Format(ms);
        if (splitDifference is not null)
        {
            if (best is not null && index < best.SplitsMs.Count)
            {
                int delta = ms - best.SplitsMs[index];
                splitDifference.text = RunTimeText.Difference(delta) + (delta < 0 ? "  FASTER" : delta > 0 ? "  SLOWER" : "  EVEN");
                splitDifference.color = delta <= 0 ? UiPalette.Success : UiPalette.Danger;
            }
            else
            {
                splitDifference.text = "FIRST RUN";
                splitDifference.color = UiPalette.TextSecondary;
            }
        }
        splitPanel.SetActive(true);
        CancelInvoke(nameof(HideSplit));
        Invoke(HideSplit, splitShowTime);
    }

    public void HideSplit() => splitPanel?.SetActive(false);
}
