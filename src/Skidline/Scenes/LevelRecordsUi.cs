using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Menus;
using Skidline.Scenes.Ui;

namespace Skidline.Scenes;

/// <summary>The level selection's records: a medal badge and best time on each level button, and the records card.</summary>
public static class LevelRecordsUi
{
    public const string RecordsButton = "LevelRecordsButton", RecordsCard = "Level Records", RecordsCloseButton = "RecordsCloseButton";
    public const string BestTimeName = "BestTime", BadgeName = "MedalBadge";

    /// <summary>The button that watches row <paramref name="row"/> (0-based) of the records card.</summary>
    public static string WatchButton(int row) => "RecordWatch" + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The best time along the bottom of a level button's face and the medal badge in its corner.</summary>
    public static void Decorate(Button level, Vector2 size, LevelRecordsView view)
    {
        var face = level.transform.GetChild(0);
        var best = UiKit.Label(UiKit.Place(UiKit.Node(BestTimeName, face), UiKit.Bottom, new Vector2(0f, 30f), new Vector2(size.X - 20f, 44f)),
            "", UiPalette.CaptionSize - 2, UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        best.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        var badge = UiKit.Place(UiKit.Node(BadgeName, face), UiKit.TopRight, new Vector2(-38f, -38f), new Vector2(54f, 54f));
        var disc = UiKit.Paint(badge, UiPalette.Star, Sprite.RoundedRect(27f), catchesPointer: false);
        var letter = UiKit.Label(UiKit.Stretched("Letter", badge.transform), "", UiPalette.CaptionSize - 4, UiPalette.Backdrop, TextAnchor.MiddleCenter, bold: true);
        badge.gameObject.SetActive(false);
        view.bestTimes.Add(best);
        view.badges.Add(disc);
        view.badgeLetters.Add(letter);
    }

    /// <summary>The RECORDS button (shown once a level is chosen, beside NEXT) and the card it opens.</summary>
    public static Button Build(Transform screen, Transform canvas, LevelRecordsView view)
    {
        // Between CUSTOM in the middle and NEXT on the right.
        var open = UiKit.Button(RecordsButton, screen, UiKit.BottomRight, new Vector2(-596f, 100f),
            new Vector2(300f, 120f), "RECORDS", ButtonKind.Neutral, SpriteIcon.Star, UiPalette.CaptionSize);
        open.onClick.Bind(view.OpenCard);
        open.gameObject.SetActive(false);

        var (card, panel) = UiKit.Dialog(RecordsCard, canvas, "RECORDS", new Vector2(1200f, 820f), new Vector2(0f, -40f), UiPalette.Star);
        view.card = card;
        view.cardTitle = panel.transform.Find(RecordsCard + "Title")?.GetComponent<Text>();
        for (int i = 0; i < 5; i++)
        {
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = UiKit.Label("RecordRow" + n, panel.transform, UiKit.Top,
                new Vector2(-110f, -200f - i * 72f), new Vector2(860f, 64f), "", UiPalette.BodySize, UiPalette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            view.rows.Add(row);
            var watch = UiKit.Button(WatchButton(i), panel.transform, UiKit.Top, new Vector2(430f, -200f - i * 72f), new Vector2(220f, 62f), "WATCH",
                ButtonKind.Secondary, (SpriteIcon?)null, UiPalette.CaptionSize - 4);
            watch.onClick.Bind(view.Watch, i);
            watch.gameObject.SetActive(false);
            view.watchButtons.Add(watch);
        }
        view.medalLine = UiKit.Label("MedalTimes", panel.transform, UiKit.Top, new Vector2(0f, -600f), new Vector2(1000f, 110f), "",
            UiPalette.CaptionSize, UiPalette.TextSecondary);
        var close = UiKit.Button(RecordsCloseButton, panel.transform, UiKit.Bottom, new Vector2(0f, 90f), new Vector2(360f, 110f), "CLOSE", ButtonKind.Primary);
        close.onClick.Bind(view.CloseCard);
        UiKit.Focus(card, close);
        view.closeButton = close;
        card.SetActive(false);
        return open;
    }
}
