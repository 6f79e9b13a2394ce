/*
 * Adds the time trial's widgets to a gameplay HUD and complete screen that already exist, and
 * attaches the components that fill them. Build puts the run clock, ghost loader and instant
 * restart on the systems object, RunHud on the HUD and RunResults on the complete screen, then
 * hands the last two their labels through fields. Pinned and Line place the pieces by offsets from
 * an anchor of their parent.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using static Skidline.Scenes.Ui.UiKit;

namespace Skidline.Scenes;

/// <summary>
/// The time trial's pieces of the gameplay screen: the run clock under the countdown and checkpoint slots, the
/// split banner under the hurry banner, and a run card beside the complete screen's panel.
/// </summary>
public static class TimeTrialUi
{
    public const string RunSlot = "Run Slot", SplitBanner = "Split Banner", RunCard = "Run Card";
    /// <summary>The complete screen's instant restart: the best run, now a ghost, to beat.</summary>
    public const string RaceAgainButton = "RaceAgainButton";

    /// <summary>
    /// The complete screen must be set on the buttons handler before this call, as the run card is
    /// parented to it.
    /// </summary>
    public static void Build(GameObject systems, Transform hud, GameplayButtonsHandler buttons, GamePlaySceneBackHandler back)
    {
        var completeScreen = buttons.gameCompleteScreen!;
        systems.AddComponent<RunClock>();
        systems.AddComponent<GhostLoader>();
        var restart = systems.AddComponent<InstantRestart>();
        // Screens the scene does not have are skipped, so the list holds no nulls.
        foreach (var screen in new[] { buttons.levelObjectiveScreen, buttons.RateUsScreen, back.ExitDialogue })
            if (screen is not null) restart.blockingScreens.Add(screen);
        var view = hud.gameObject.AddComponent<RunHud>();

        // Centred 210 left of the right edge and 340 wide, the slot ends 40 short of it.
        var slot = Pinned(RunSlot, hud, TopRight, new Vector2(-210f, -350f), new Vector2(340f, 100f));
        Paint(slot, UiPalette.Hex(0x1B2A41, 0.85f), Engine.UI.Sprite.RoundedRect(30f), catchesPointer: false);
        Label("Run Caption", slot.transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(120f, 60f), "RUN", UiPalette.CaptionSize, UiPalette.TextSecondary, bold: true);
        // Seconds end at −70 (−150 + 80) and hundredths start there (−25 − 45). Aligned right and
        // left, the two labels read as one "0:00.00", and longer text grows away from the seam.
        view.runSeconds = Label("Run Seconds", slot.transform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(160f, 90f), "0:00",
            UiPalette.HeadingSize - 16, UiPalette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        view.runSeconds.horizontalOverflow = HorizontalWrapMode.Overflow;
        view.runFraction = Label("Run Hundredths", slot.transform, new Vector2(1f, 0.5f), new Vector2(-25f, 0f), new Vector2(90f, 90f), ".00",
            UiPalette.BodySize, UiPalette.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        view.runFraction.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Of the banner's 140 units, the time takes 10 to 70 from the top and the difference 72 to
        // 132, so the two never overlap.
        var banner = Pinned(SplitBanner, hud, Top, new Vector2(0f, -340f), new Vector2(760f, 140f));
        Paint(banner, UiPalette.Hex(0x0E1726, 0.82f), Engine.UI.Sprite.RoundedRect(40f), catchesPointer: false);
        view.splitTime = Label("Split Time", banner.transform, Top, new Vector2(0f, -40f), new Vector2(720f, 60f), "", UiPalette.BodySize, UiPalette.TextPrimary, bold: true);
        view.splitDifference = Label("Split Difference", banner.transform, Bottom, new Vector2(0f, 38f), new Vector2(720f, 60f), "", UiPalette.BodySize, UiPalette.Success, bold: true);
        view.splitPanel = banner.gameObject;

        // Beside the complete screen's panel, as tall as it, so the two read as one screen.
        var card = Pinned(RunCard, completeScreen.transform, new Vector2(1f, 0.5f), new Vector2(-210f, -40f), new Vector2(360f, 820f));
        Paint(card, UiPalette.Panel, UiPalette.PanelShape(), catchesPointer: false);
        Paint(Stretched("Edge", card.transform), UiPalette.PanelEdge, UiPalette.PanelEdgeShape(), catchesPointer: false);
        Label("Card Title", card.transform, Top, new Vector2(0f, -70f), new Vector2(320f, 60f), "YOUR RUN", UiPalette.CaptionSize, UiPalette.TextSecondary, bold: true);
        var results = completeScreen.AddComponent<RunResults>();
        // Rows are given by centre and height and leave 20 between them: the time spans 110 to 220
        // below the card's top, the medal 240 to 320.
        results.timeText = Line(card, -165f, 110f, UiPalette.HeadingSize);
        results.medalText = Line(card, -280f, 80f, UiPalette.BodySize);
        results.recordText = Line(card, -400f, 120f, UiPalette.CaptionSize);
        results.nextMedalText = Line(card, -530f, 100f, UiPalette.CaptionSize);
        // The typed null picks the icon overload of Button.
        Button(RaceAgainButton, card.transform, Bottom, new Vector2(0f, 80f), new Vector2(320f, 110f), "RACE YOUR GHOST", ButtonKind.Secondary, (SpriteIcon?)null, UiPalette.CaptionSize - 6)
            .onClick.Bind(restart.Restart);
    }

    /// <summary>
    /// Starts empty; the caller hands the label to RunResults.
    /// </summary>
    private static Text Line(RectTransform card, float y, float height, int size) =>
        Label("Line", card.transform, Top, new Vector2(0f, y), new Vector2(330f, height), "", size, UiPalette.TextPrimary, bold: true);

    // Placed by its centre, offset from the anchor point of the parent.
    private static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size) =>
        Place(Node(name, parent), anchor, centre, size);
}
