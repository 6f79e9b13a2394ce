using Skidline.Content;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;

namespace Skidline.Menus;

/// <summary>
/// The level selection's time trial: every numbered level's button shows its medal and best time, and the records
/// card lists the chosen level's five best runs with their dates and the times each medal needs.
/// </summary>
public class LevelRecordsView : Behaviour
{
    /// <summary>Entry i: level i's best-time caption, medal badge and the badge's letter.</summary>
    public List<Text> bestTimes = new();
    public List<Image> badges = new();
    public List<Text> badgeLetters = new();

    /// <summary>The records card and its lines.</summary>
    public GameObject? card;
    public Text? cardTitle;
    public List<Text> rows = new();
    /// <summary>Entry i watches row i's run; shown only when its replay is kept.</summary>
    public List<Button> watchButtons = new();
    public Text? medalLine;
    public Button? closeButton;

    [NonSerialized] private readonly List<string?> rowReplays = new();

    /// <summary>The page switcher, to tell which custom level is chosen.</summary>
    public LevelSelectionPages? pages;

    public static bool CardOpen => Instance.Alive()?.card is { activeSelf: true };
    public static LevelRecordsView? Instance;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        card?.SetActive(false);
        var records = RunRecords.Open();
        var levels = LevelCatalogue.Levels;
        for (int i = 0; i < bestTimes.Count; i++)
        {
            var best = records.Best(RunRecords.LevelKey(i));
            bestTimes[i].text = best is null ? "" : RunTimeText.Format(best.TimeMs);
            var medal = best is null || i >= levels.Count ? Medal.None : Medals(levels[i]).Award(best.TimeMs);
            bool shown = medal != Medal.None;
            badges[i].gameObject.SetActive(shown);
            if (!shown) continue;
            badges[i].color = RunResults.MedalColour(medal);
            badgeLetters[i].text = RunResults.MedalName(medal)[..1];
        }
    }

    // After Update, so the screen's own back handler still sees the card up and stays on the screen.
    public override void LateUpdate()
    {
        if (CardOpen && (EventSystem.current?.BackPressed() ?? false)) CloseCard();
    }

    /// <summary>Opens the card of the level chosen on the page in view.</summary>
    public void OpenCard()
    {
        if (card is null) return;
        MenuAudio.Click();
        string? custom = pages is not null && pages.CustomShown ? pages.chosenCustom : null;
        string key;
        string title;
        MedalTimes medals;
        if (custom is not null)
        {
            key = "custom-" + custom;
            title = LevelCatalogue.DisplayName(custom).ToUpperInvariant();
            medals = new MedalTimes();
        }
        else
        {
            int level = Prefs.GetInt(GameConstants.SelectedLevel, 0);
            key = RunRecords.LevelKey(level);
            title = "LEVEL " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var levels = LevelCatalogue.Levels;
            medals = level >= 0 && level < levels.Count ? Medals(levels[level]) : new MedalTimes();
        }
        if (cardTitle is not null) cardTitle.text = title + " RECORDS";
        var top = RunRecords.Open().Top(key);
        var replays = custom is null ? ReplaysOf(Prefs.GetInt(GameConstants.SelectedLevel, 0)) : new List<(string Path, int Ms)>();
        rowReplays.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].text = i < top.Count
                ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".   " + RunTimeText.Format(top[i].TimeMs) + "   "
                  + (top[i].Medal == Medal.None ? "-" : RunResults.MedalName(top[i].Medal)) + "   " + top[i].Date
                : i == 0 ? "No finished runs yet: drive it!" : "";
            rows[i].color = i < top.Count ? RunResults.MedalColour(top[i].Medal) : Assets.UiPalette.TextSecondary;
            if (i < top.Count && top[i].Medal == Medal.None) rows[i].color = Assets.UiPalette.TextPrimary;
            // The row's own recording: the kept replay of the level with the same finish time, each used once.
            string? file = null;
            if (i < top.Count)
            {
                int at = replays.FindIndex(r => r.Ms == top[i].TimeMs);
                if (at >= 0) { file = replays[at].Path; replays.RemoveAt(at); }
            }
            rowReplays.Add(file);
            if (i < watchButtons.Count) watchButtons[i].gameObject.SetActive(file is not null);
        }
        if (medalLine is not null)
            medalLine.text = medals.IsSet
                ? "AUTHOR " + RunTimeText.Format(medals.authorMs) + "    GOLD " + RunTimeText.Format(medals.GoldMs) + "\nSILVER " +
                  RunTimeText.Format(medals.SilverMs) + "    BRONZE " + RunTimeText.Format(medals.ThresholdMs(Medal.Bronze))
                : "No medal times for this level yet.";
        card.SetActive(true);
        closeButton?.Select();
    }

    /// <summary>Opens row <paramref name="row"/>'s run in the replay viewer.</summary>
    public void Watch(int row)
    {
        MenuAudio.Click();
        if (row >= 0 && row < rowReplays.Count && rowReplays[row] is { } file) Replays.ViewerLauncher.Open(file);
    }

    // The kept completed runs of a numbered level with their finish times, fastest first.
    private static List<(string Path, int Ms)> ReplaysOf(int level)
    {
        var store = new Replays.ReplayStore(Path.Combine(Application.persistentDataPath, Replays.ReplayStore.FolderName));
        var list = new List<(string Path, int Ms)>();
        foreach (var path in store.Completed(level))
            if (Replays.ReplayStore.FinishMsOf(path) is { } ms) list.Add((path, ms));
        return list;
    }

    public void CloseCard()
    {
        MenuAudio.Click();
        card?.SetActive(false);
    }

    private static MedalTimes Medals(LevelData level) => new(level.Medals.AuthorMs ?? 0, level.Medals.BronzeMs ?? 0);
}
