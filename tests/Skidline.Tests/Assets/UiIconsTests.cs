/*
 * Tests the painted UI icons as pixel arrays, as engine sprites and as a picture for the eye. Most
 * checks read UiIcons.Pixels, a row-by-row square of Size by Size colours, and need no engine; the
 * sprite test opens two engines in turn to check lifetime. The contact sheet composes the icons
 * with Blit and Downsample and writes them through PngFile. All and Tinted decide which icons each
 * check covers.
 */
using Skidline.Assets;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Tests.Assets;

public class UiIconsTests
{
    private static readonly UiIcon[] All = Enum.GetValues<UiIcon>();
    /// <summary>
    /// Icons drawn in pure white so that multiplying by a tint gives exactly that tint. The white
    /// check and the sheet's colouring both read this list, so a new tintable icon has to be added
    /// here.
    /// </summary>
    private static readonly UiIcon[] Tinted = { UiIcon.Padlock, UiIcon.Music, UiIcon.MusicOff, UiIcon.Sound, UiIcon.SoundOff, UiIcon.Gear, UiIcon.Signal };

    [Fact]
    public void Every_icon_is_drawn_inside_its_square_with_soft_edges()
    {
        foreach (var icon in All)
        {
            var px = UiIcons.Pixels(icon);
            int n = UiIcons.Size;
            Assert.Equal(n * n, px.Length);
            // Share of the square that is more than half opaque; 0.08 to 0.7 is accepted.
            float covered = px.Count(c => c.a > 0.5f) / (float)px.Length;
            // Big enough to read, small enough to leave a margin.
            Assert.InRange(covered, 0.08f, 0.7f);
            for (int i = 0; i < n; i++)
            {
                // Index i walks the first row and (n - 1) * n + i the last; the next line does the
                // same for the first and last columns.
                Assert.True(px[i].a < 0.01f && px[(n - 1) * n + i].a < 0.01f, icon + " touches the top or bottom edge");
                Assert.True(px[i * n].a < 0.01f && px[i * n + n - 1].a < 0.01f, icon + " touches the left or right edge");
            }
            // Anti-aliased: some pixels are part-covered.
            Assert.Contains(px, c => c.a > 0.1f && c.a < 0.9f);
        }
    }

    [Fact]
    public void Tintable_icons_are_white_and_reward_icons_carry_their_colour()
    {
        // Pixels at or below 0.05 alpha are skipped, since the colour of a nearly invisible pixel
        // does not matter.
        foreach (var icon in Tinted)
            Assert.All(UiIcons.Pixels(icon).Where(c => c.a > 0.05f), c => Assert.True(c.r > 0.99f && c.g > 0.99f && c.b > 0.99f, icon + " is not white"));
        // One nearly opaque pixel with reduced red or blue is enough to prove that the icon has a
        // colour of its own.
        foreach (var icon in new[] { UiIcon.Star, UiIcon.Coin, UiIcon.Gem })
            Assert.Contains(UiIcons.Pixels(icon), c => c.a > 0.9f && (c.r < 0.9f || c.b < 0.9f));
    }

    [Fact]
    public void Painting_is_deterministic()
    {
        foreach (var icon in All)
            Assert.Equal(UiIcons.Paint(icon).ToColors(), UiIcons.Pixels(icon));
    }

    [Fact]
    public void Keyhole_is_cut_through_the_padlock_body()
    {
        var px = UiIcons.Pixels(UiIcon.Padlock);
        int n = UiIcons.Size;
        // Turns fractions of the square into a pixel index, with y counted by rows from the start
        // of the array. Both must stay below 1, or the index leaves its row or the array.
        Color At(float x, float y) => px[(int)(y * n) * n + (int)(x * n)];
        // The four probes pair a hole with solid paint beside it, so neither an empty icon nor a
        // filled block could pass. They are tied to the padlock's proportions and must move with
        // its shape.
        Assert.True(At(0.5f, 0.625f).a < 0.05f, "keyhole");
        Assert.True(At(0.3f, 0.66f).a > 0.95f, "body");
        Assert.True(At(0.5f, 0.3f).a < 0.05f, "inside the shackle");
        Assert.True(At(0.5f, 0.23f).a > 0.95f, "top of the shackle");
    }

    [Fact]
    public void Each_engine_gets_live_sprites_shared_within_it()
    {
        Sprite first;
        using (var e = new GameTestEngine())
        {
            first = UiIcons.Get(UiIcon.Coin);
            Assert.Same(first, UiIcons.Get(UiIcon.Coin));
            Assert.Equal(SpriteShape.Texture, first.shape);
            Assert.Equal(UiIcons.Size, first.texture!.width);
        }
        // Disposing the engine ends the life of its sprites, so a cache that outlived the engine
        // would hand out a dead one; the next block checks that a new sprite is made instead.
        Assert.False(first.IsAlive());
        using (var e = new GameTestEngine())
        {
            var second = UiIcons.Get(UiIcon.Coin);
            Assert.True(second.IsAlive());
            Assert.NotSame(first, second);
        }
    }

    /// <summary>Lays every icon out on one sheet: on a panel in the text colour, tinted on a light card, and small.</summary>
    [Fact]
    public void Contact_sheet_is_written()
    {
        using var export = new AssetExport();
        int n = UiIcons.Size, pad = 24, cols = All.Length;
        int small = 64;
        // One column per icon and three rows: two at full size and one small. With the gaps
        // between them the height is 2n + 4 * pad + small, which leaves a margin of pad under the
        // last row.
        int width = cols * (n + pad) + pad, height = pad + (n + pad) * 2 + small + pad;
        var sheet = new Color[width * height];
        for (int i = 0; i < sheet.Length; i++) sheet[i] = UiPalette.Backdrop;
        for (int i = 0; i < cols; i++)
        {
            var icon = All[i];
            var px = UiIcons.Pixels(icon);
            bool tint = Tinted.Contains(icon);
            int x0 = pad + i * (n + pad);
            Blit(sheet, width, x0, pad, n, px, n, UiPalette.Panel, tint ? UiPalette.TextPrimary : Color.white);
            Blit(sheet, width, x0, pad * 2 + n, n, px, n, UiPalette.Hex(0xE8EDF5), tint ? (icon == UiIcon.Padlock ? UiPalette.Locked : UiPalette.Accent) : Color.white);
            // The small row needs Size to be a multiple of 64. With n = 128 the factor is 2 and
            // the result is 64 wide, matching the srcSize passed to Blit; an uneven size would
            // give another width and skew the rows.
            Blit(sheet, width, x0, pad * 3 + n * 2, small, Downsample(px, n, n / small), small, UiPalette.Panel, tint ? UiPalette.TextPrimary : Color.white);
        }
        var path = export.PathOf("icons.png");
        PngFile.Write(path, width, height, sheet);
        var head = File.ReadAllBytes(path).Take(8).ToArray();
        // These eight bytes are the fixed PNG signature, so the check covers the file type and not
        // the picture.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, head);
    }

    /// <summary>
    /// Copies a size by size block to (x0, y0), tinting the source and blending it over the
    /// background by its alpha. The result is written opaque. There is no clipping, so the block
    /// must fit inside dst.
    /// </summary>
    private static void Blit(Color[] dst, int dstW, int x0, int y0, int size, Color[] src, int srcSize, Color background, Color tint)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var s = src[y * srcSize + x] * tint;
                var c = Color.Lerp(background, s.WithAlpha(1f), s.a);
                dst[(y0 + y) * dstW + x0 + x] = c.WithAlpha(1f);
            }
    }

    /// <summary>
    /// Shrinks a square image by averaging f by f blocks. Colours are weighted by alpha so that
    /// transparent pixels do not darken the edges: one opaque white and three clear pixels give
    /// white at alpha 0.25, not grey.
    /// </summary>
    private static Color[] Downsample(Color[] src, int n, int f)
    {
        int m = n / f;
        var d = new Color[m * m];
        for (int y = 0; y < m; y++)
            for (int x = 0; x < m; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int yy = 0; yy < f; yy++)
                    for (int xx = 0; xx < f; xx++)
                    {
                        var c = src[(y * f + yy) * n + x * f + xx];
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                // A fully clear block has no weight to divide by, so it becomes clear directly.
                d[y * m + x] = a > 0 ? new Color(r / a, g / a, b / a, a / (f * f)) : Color.clear;
            }
        return d;
    }
}
