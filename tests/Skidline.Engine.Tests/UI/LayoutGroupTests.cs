/*
 * Checks where the grid and row layout groups put their children. Each test sizes the window to
 * 1920 × 1080, where the canvas scale is 1, so reference units and window pixels are the same
 * numbers. It then fills a group, calls Apply and compares screen rectangles with positions worked
 * out by hand. The grid test also lets a stepped frame do the layout in place of Apply.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_grid_places_level_buttons_row_by_row_and_follows_hidden_ones()
    {
        using var e = new TestEngine();
        e.Context.Screen.Resize(1920, 1080);
        var canvas = UiKit.Canvas();
        var gridRect = UiKit.Rect("Levels", canvas.transform, 960, 540, 1200, 500);
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 150);
        grid.spacing = new Vector2(40, 30);
        grid.columns = 5;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var buttons = new List<Button>();
        // The 10 × 10 size is a throwaway: the grid must replace it with its cell size, as the
        // size check below shows.
        for (int i = 0; i < 10; i++) buttons.Add(UiKit.Button("Level" + i, gridRect.transform, 0, 0, 10, 10));
        grid.Apply();

        // The block is 5 × 200 + 4 × 40 = 1160 wide and 2 × 150 + 30 = 330 high, centred in 1200 × 500.
        float left = 960 - 600 + 20, top = 540 - 250 + 85;
        // Index 6 with five columns is row 1, column 1. One column is 200 + 40 = 240 and one row
        // is 150 + 30 = 180, so the button starts at (620, 555).
        var r6 = buttons[6].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(left + 1 * 240, r6.x, 2);
        Assert.Equal(top + 180, r6.y, 2);
        Assert.Equal(new Vector2(200, 150), r6.size);

        // Before any Apply, a frame lays the children out too.
        buttons[0].gameObject.SetActive(false);
        // Nine buttons still need two rows of five columns, so the block keeps its place and
        // button 1 moves into the first cell.
        e.Step();
        var r1 = buttons[1].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(left, r1.x, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 225f, 110f)]
    [InlineData(TextAnchor.LowerRight, 440f, 200f)]
    public void A_row_keeps_sizes_and_aligns_its_block(TextAnchor alignment, float firstX, float firstY)
    {
        using var e = new TestEngine();
        e.Context.Screen.Resize(1920, 1080);
        var canvas = UiKit.Canvas();
        var rowRect = UiKit.Rect("Row", canvas.transform, 300, 150, 600, 300);   // spans x 0–600, y 0–300
        var row = rowRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Left, right, top, bottom. The block is 50 + 10 + 90 = 150 wide and 90 high. Lower right
        // gives 600 - 10 - 150 = 440 and 300 - 10 - 90 = 200; the middle gives 10 + (580 - 150) /
        // 2 = 225 and 20 + (270 - 90) / 2 = 110.
        row.padding = new Padding(10, 10, 20, 10);
        row.spacing = 10;
        row.childAlignment = alignment;
        // The tallest child, so its top is also the top of the block and can be checked against
        // the expected y.
        var a = UiKit.Rect("A", rowRect.transform, 0, 0, 50, 90);
        UiKit.Rect("B", rowRect.transform, 0, 0, 90, 50);
        row.Apply();
        var ra = a.GetScreenRect();
        Assert.Equal(firstX, ra.x, 2);
        Assert.Equal(firstY, ra.y, 2);
        Assert.Equal(new Vector2(50, 90), ra.size);
    }
}
