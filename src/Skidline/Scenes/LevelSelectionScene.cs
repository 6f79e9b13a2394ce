using System.Globalization;
using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Menus;
using Skidline.Scenes.Ui;

namespace Skidline.Scenes;

/// <summary>
/// "LevelSelection": ten numbered level buttons in a five-by-two grid, each with its padlock; the back button
/// low on the left and the next button, hidden until a level is chosen, low on the right.
/// </summary>
public static class LevelSelectionScene
{
    public const int LevelCount = 10;
    public const string Grid = "LevelGrid";
    public const string LockName = "Lock";
    public const string RingName = "ChosenRing";

    public static readonly Vector2 LevelButtonSize = new(230f, 230f);

    /// <summary>Tints of a level button: the chosen one glows warm, a locked one is dimmed.</summary>
    private static ColorBlock LevelColors
    {
        get
        {
            var c = UiPalette.ButtonColors;
            c.selectedColor = new Color(1.3f, 1.05f, 0.62f, 1f);
            c.disabledColor = new Color(0.5f, 0.52f, 0.6f, 1f);
            return c;
        }
    }

    public static IEnumerable<float> Build()
    {
        var canvas = UiKit.Canvas("LevelSelectionCanvas");
        UiKit.Backdrop(canvas.transform);
        Decor.RoadStripes(canvas.transform, "LevelSelectionStripes");
        var screen = UiKit.Screen("LevelSelection", canvas.transform);
        var buttons = screen.gameObject.AddComponent<SelectionSceneButtons>();
        yield return 0.3f;

        UiKit.Label("LevelSelectionTitle", screen.transform, UiKit.Top, new Vector2(0f, -230f), new Vector2(1300f, 120f),
            "SELECT A LEVEL", UiPalette.HeadingSize + 16, UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label("LevelSelectionHint", screen.transform, UiKit.Top, new Vector2(0f, -315f), new Vector2(1300f, 60f),
            "Finish a level to unlock the next one.", UiPalette.BodySize, UiPalette.TextSecondary);

        var grid = UiKit.Place(UiKit.Node(Grid, screen.transform), UiKit.Center, new Vector2(0f, -115f), new Vector2(1400f, 560f));
        var levelButtons = new Button[LevelCount];
        var rings = new GameObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            int row = i / 5, col = i % 5;
            var pos = new Vector2((col - 2) * (LevelButtonSize.X + 50f), (0.5f - row) * (LevelButtonSize.Y + 50f));
            (levelButtons[i], rings[i]) = LevelButton(grid.transform, i, pos, buttons);
        }
        // The chosen level wears the accent ring, and only that one.
        for (int i = 0; i < LevelCount; i++)
            for (int j = 0; j < LevelCount; j++)
                levelButtons[i].onClick.AddSetActive(rings[j], i == j);
        buttons.LevelButtonStyleParents = [grid.gameObject];
        UiKit.Focus(screen.gameObject, levelButtons[0]);
        buttons.SelectedLevelButtonStyle = 0;
        yield return 0.7f;

        var back = UiKit.Button("LevelBackButton", screen.transform, UiKit.BottomLeft, new Vector2(UiPalette.Gap + 200f, 100f),
            new Vector2(400f, 120f), "BACK", ButtonKind.Neutral, SpriteIcon.ArrowLeft);
        back.onClick.Bind(buttons.BackButtonPress);
        var next = UiKit.Button("LevelNextButton", screen.transform, UiKit.BottomRight, new Vector2(-UiPalette.Gap - 200f, 100f),
            new Vector2(400f, 120f), "NEXT", ButtonKind.Primary, SpriteIcon.ArrowRight);
        next.onClick.Bind(buttons.NextButtonPressed);
        next.gameObject.SetActive(false);
        // Choosing a level hands the focus to NEXT, so Enter, Enter plays it.
        foreach (var level in levelButtons) level.onClick.Bind(next.Select);
        buttons.nextButton = next.gameObject;

        new GameObject("SelectionScreenBackHandler").AddComponent<SelectionScreenBackHandler>();
        NoInternetNotice.Build();
        yield return 0.9f;
    }

    private static (Button Button, GameObject Ring) LevelButton(Transform grid, int index, Vector2 position, SelectionSceneButtons screen)
    {
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var button = UiKit.Button("LevelButton" + number, grid, UiKit.Center, position, LevelButtonSize, "", ButtonKind.Secondary);
        button.colors = LevelColors;
        var face = button.transform.GetChild(0);
        var label = UiKit.Label(UiKit.Stretched("LevelNumber", face), number, 110, UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        label.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        label.shadowOffset = new Vector2(4f, 4f);

        // The padlock covers the number while the level is locked.
        var lockRect = UiKit.Stretched(LockName, button.transform);
        UiKit.Paint(lockRect, UiPalette.PanelRaised, UiPalette.ButtonShape(), catchesPointer: false);
        UiKit.Paint(UiKit.Place(UiKit.Node("Padlock", lockRect.transform), UiKit.Center, new Vector2(0f, 6f), new Vector2(120f, 120f)),
            UiPalette.Locked, UiIcons.Get(UiIcon.Padlock), catchesPointer: false);

        var level = button.gameObject.AddComponent<LevelSelectionButton>();
        level.Lock = lockRect.gameObject;
        level.t = label;
        button.onClick.Bind(screen.LevelDidSelected, index);

        var ring = UiKit.Stretched(RingName, button.transform, -12f);
        UiKit.Paint(ring, UiPalette.Accent, Sprite.RoundedRect(UiPalette.ButtonRadius + 12f, 10f), catchesPointer: false);
        ring.gameObject.SetActive(false);
        return (button, ring.gameObject);
    }
}
