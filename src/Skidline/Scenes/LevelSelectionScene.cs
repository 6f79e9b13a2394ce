using System.Globalization;
using System.Numerics;
using Skidline.Assets;
using Skidline.Content;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Menus;
using Skidline.Scenes.Ui;

namespace Skidline.Scenes;

/// <summary>
/// "LevelSelection": the catalogue's numbered level buttons in a grid laid out by the engine's grid layout (five
/// across, two rows a page, paged when there are more), each with its padlock; a Custom page with the player's
/// own level files; the back button low on the left, the page switch in the middle and the next button,
/// hidden until a level is chosen, low on the right.
/// </summary>
public static class LevelSelectionScene
{
    public const string Grid = "LevelGrid";
    public const string CustomGrid = "CustomLevelGrid";
    public const string LockName = "Lock";
    public const string RingName = "ChosenRing";
    public const string CustomButton = "LevelCustomButton", NumberedButton = "LevelNumberedButton";
    public const string PreviousPageButton = "LevelPreviousPage", NextPageButton = "LevelNextPage";
    public const string CustomPreviousPageButton = "CustomPreviousPage", CustomNextPageButton = "CustomNextPage";
    public const string CustomEmptyText = "CustomLevelsEmpty";

    /// <summary>The name of the Custom page's button for the level file <paramref name="key"/>.</summary>
    public static string CustomLevelButton(string key) => "CustomLevel " + key;

    public static readonly Vector2 LevelButtonSize = new(230f, 230f);
    public static readonly Vector2 CustomButtonSize = new(420f, 150f);

    /// <summary>The area the grids take, centred a little below the middle of the reference screen.</summary>
    public static readonly Vector2 GridArea = new(1400f, 560f);

    /// <summary>Level buttons a page: five across, two rows.</summary>
    public const int LevelsPerPage = 10, CustomPerPage = 9;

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
        var pages = screen.gameObject.AddComponent<LevelSelectionPages>();
        var records = screen.gameObject.AddComponent<LevelRecordsView>();
        records.pages = pages;
        yield return 0.3f;

        pages.title = UiKit.Label("LevelSelectionTitle", screen.transform, UiKit.Top, new Vector2(0f, -230f), new Vector2(1300f, 120f),
            "SELECT A LEVEL", UiPalette.HeadingSize + 16, UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        // The numbered levels: as many buttons as the catalogue has levels.
        int count = LevelCatalogue.Count;
        buttons.TotalLevels = count;
        var numbered = UiKit.Stretched("NumberedLevels", screen.transform);
        UiKit.Label("LevelSelectionHint", numbered.transform, UiKit.Top, new Vector2(0f, -315f), new Vector2(1300f, 60f),
            "Finish a level to unlock the next one.", UiPalette.BodySize, UiPalette.TextSecondary);
        var grid = MakeGrid(Grid, numbered.transform, LevelButtonSize, new Vector2(50f, 50f), 5);
        var levelButtons = new Button[count];
        var rings = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            (levelButtons[i], rings[i]) = LevelButton(grid.transform, i, buttons);
            LevelRecordsUi.Decorate(levelButtons[i], LevelButtonSize, records);
        }
        Pager(grid, numbered.transform, LevelsPerPage, PreviousPageButton, NextPageButton);
        buttons.LevelButtonStyleParents = [grid.gameObject];
        buttons.SelectedLevelButtonStyle = 0;
        yield return 0.6f;

        // The Custom page: the level files in the data folder's levels/.
        var custom = UiKit.Stretched("CustomLevels", screen.transform);
        var folder = LevelCatalogue.CustomFolder(CustomLevels.DataDir);
        var entries = LevelCatalogue.Custom(CustomLevels.DataDir);
        UiKit.Label("CustomLevelsHint", custom.transform, UiKit.Top, new Vector2(0f, -315f), new Vector2(1600f, 60f),
            "Your own levels, from " + folder, UiPalette.CaptionSize, UiPalette.TextSecondary);
        var customGrid = MakeGrid(CustomGrid, custom.transform, CustomButtonSize, new Vector2(40f, 30f), 3);
        var customButtons = new List<Button>();
        var customRings = new List<GameObject>();
        foreach (var entry in entries)
        {
            var (b, ring) = CustomLevelEntry(customGrid.transform, entry, pages);
            customButtons.Add(b);
            if (ring is not null) customRings.Add(ring);
        }
        if (entries.Count == 0)
            UiKit.Label(CustomEmptyText, custom.transform, UiKit.Center, new Vector2(0f, -115f), new Vector2(1400f, 200f),
                "No custom levels yet.\nPut level files (.json) in " + folder + " and come back.", UiPalette.BodySize, UiPalette.TextSecondary);
        Pager(customGrid, custom.transform, CustomPerPage, CustomPreviousPageButton, CustomNextPageButton);
        pages.numberedPage = numbered.gameObject;
        pages.customPage = custom.gameObject;

        // The chosen level wears the accent ring, and only that one, on either page.
        var allRings = rings.Concat(customRings).ToList();
        for (int i = 0; i < count; i++)
        {
            foreach (var r in allRings) levelButtons[i].onClick.AddSetActive(r, r == rings[i]);
            levelButtons[i].onClick.Bind(pages.NumberedChosen);
        }
        foreach (var b in customButtons)
        {
            var own = b.transform.Find(RingName)?.gameObject;
            foreach (var r in allRings) b.onClick.AddSetActive(r, r == own);
        }
        UiKit.Focus(screen.gameObject, levelButtons.Length > 0 ? levelButtons[0] : null!);
        pages.numberedFirst = levelButtons.Length > 0 ? levelButtons[0] : null;
        pages.customFirst = customButtons.FirstOrDefault(b => b.interactable);
        yield return 0.8f;

        var back = UiKit.Button("LevelBackButton", screen.transform, UiKit.BottomLeft, new Vector2(UiPalette.Gap + 200f, 100f),
            new Vector2(400f, 120f), "BACK", ButtonKind.Neutral, SpriteIcon.ArrowLeft);
        back.onClick.Bind(buttons.BackButtonPress);
        var next = UiKit.Button("LevelNextButton", screen.transform, UiKit.BottomRight, new Vector2(-UiPalette.Gap - 200f, 100f),
            new Vector2(400f, 120f), "NEXT", ButtonKind.Primary, SpriteIcon.ArrowRight);
        next.onClick.Bind(buttons.NextButtonPressed);
        next.gameObject.SetActive(false);
        // Choosing a level hands the focus to NEXT, so Enter, Enter plays it.
        foreach (var level in levelButtons.Concat(customButtons)) level.onClick.Bind(next.Select);
        buttons.nextButton = next.gameObject;
        pages.nextButton = next.gameObject;
        var recordsButton = LevelRecordsUi.Build(screen.transform, canvas.transform, records);
        foreach (var level in levelButtons.Concat(customButtons)) level.onClick.AddSetActive(recordsButton.gameObject, true);

        // The page switch, low in the middle: CUSTOM on the numbered page, LEVELS on the Custom page.
        var toCustom = UiKit.Button(CustomButton, numbered.transform, UiKit.Bottom, new Vector2(0f, 100f), new Vector2(400f, 120f), "CUSTOM",
            ButtonKind.Secondary, SpriteIcon.Star);
        toCustom.onClick.Bind(pages.ShowCustomPage);
        var toNumbered = UiKit.Button(NumberedButton, custom.transform, UiKit.Bottom, new Vector2(0f, 100f), new Vector2(400f, 120f), "LEVELS",
            ButtonKind.Secondary, SpriteIcon.Menu);
        toNumbered.onClick.Bind(pages.ShowNumberedPage);
        if (pages.customFirst is null) pages.customFirst = toNumbered;

        new GameObject("SelectionScreenBackHandler").AddComponent<SelectionScreenBackHandler>();
        NoInternetNotice.Build();
        yield return 0.9f;
    }

    // A grid the engine's grid layout fills, row by row from the middle of the grid area.
    private static RectTransform MakeGrid(string name, Transform parent, Vector2 cell, Vector2 spacing, int columns)
    {
        var grid = UiKit.Place(UiKit.Node(name, parent), UiKit.Center, new Vector2(0f, -115f), GridArea);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = cell;
        layout.spacing = spacing;
        layout.columns = columns;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return grid;
    }

    // Page arrows either side of the grid and the page number under it, shown only when there is more than one page.
    private static void Pager(RectTransform grid, Transform parent, int perPage, string previousName, string nextName)
    {
        var pager = grid.gameObject.AddComponent<LevelGridPager>();
        pager.grid = grid.gameObject;
        pager.perPage = perPage;
        var prev = UiKit.Button(previousName, parent, UiKit.Center, new Vector2(-GridArea.X / 2f - 70f, -115f), new Vector2(110f, 160f), null,
            ButtonKind.Neutral, SpriteIcon.ArrowLeft);
        prev.onClick.Bind(pager.PreviousPage);
        var nextPage = UiKit.Button(nextName, parent, UiKit.Center, new Vector2(GridArea.X / 2f + 70f, -115f), new Vector2(110f, 160f), null,
            ButtonKind.Neutral, SpriteIcon.ArrowRight);
        nextPage.onClick.Bind(pager.NextPage);
        pager.previousButton = prev.gameObject;
        pager.nextButton = nextPage.gameObject;
        pager.pageText = UiKit.Label(grid.gameObject.name + "Page", parent, UiKit.Center, new Vector2(0f, -115f - GridArea.Y / 2f - 10f),
            new Vector2(300f, 50f), "1 / 1", UiPalette.CaptionSize, UiPalette.TextSecondary);
        pager.ShowPage(0);
    }

    private static (Button Button, GameObject? Ring) CustomLevelEntry(Transform grid, LevelEntry entry, LevelSelectionPages pages)
    {
        var button = UiKit.Button(CustomLevelButton(entry.Key), grid, UiKit.Center, Vector2.Zero, CustomButtonSize, "", ButtonKind.Secondary);
        button.colors = LevelColors;
        var face = button.transform.GetChild(0);
        UiKit.Label(UiKit.Place(UiKit.Node("CustomName", face), UiKit.Top, new Vector2(0f, -40f), new Vector2(CustomButtonSize.X - 30f, 56f)),
            LevelCatalogue.DisplayName(entry.Key), UiPalette.BodySize, UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        string caption = entry.Level is { } level ? level.Title + (level.TimeLimit is null ? "" : " - timed")
            : "Can't be played: " + entry.Problems[0];
        var sub = UiKit.Label(UiKit.Place(UiKit.Node("CustomCaption", face), UiKit.Bottom, new Vector2(0f, 34f), new Vector2(CustomButtonSize.X - 30f, 56f)),
            caption, UiPalette.CaptionSize - 4, entry.Playable ? UiPalette.TextOnAccent : UiPalette.Danger, TextAnchor.MiddleCenter);
        sub.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (!entry.Playable)
        {
            // A broken file is listed with its first problem and cannot be chosen.
            button.interactable = false;
            return (button, null);
        }
        button.onClick.Bind(pages.ChooseCustom, entry.Key);
        var ring = UiKit.Stretched(RingName, button.transform, -12f);
        UiKit.Paint(ring, UiPalette.Accent, Sprite.RoundedRect(UiPalette.ButtonRadius + 12f, 10f), catchesPointer: false);
        ring.gameObject.SetActive(false);
        return (button, ring.gameObject);
    }

    private static (Button Button, GameObject Ring) LevelButton(Transform grid, int index, SelectionSceneButtons screen)
    {
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var button = UiKit.Button("LevelButton" + number, grid, UiKit.Center, Vector2.Zero, LevelButtonSize, "", ButtonKind.Secondary);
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
