/*
 * Checks a panel that slides in from a screen edge towards its layout place and can be sent out
 * again. Panel builds it in a fresh scene; by the time Load returns it already stands at its start
 * position, and each Step then moves it a share of the remaining gap set by smooth. Two positions
 * matter throughout: At reads where the panel is now, while the component's own anchoredPosition
 * field is the target it heads for. Closing and showing again change these two in different ways.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class UISlidingTests
{
    // Headless screen: 1280 × 720 pixels.
    private const float W = 1280f, H = 720f;

    /// <summary>
    /// The layout place is set on the RectTransform and becomes the target. The type and smooth are
    /// filled in inside the scene builder, and the start position already reflects the type when
    /// this returns.
    /// </summary>
    private static UISliding Panel(GameTestEngine e, UISliding.SlideType type, float smooth, Vector2 layout)
    {
        UISliding? slide = null;
        Load(e, "MainMenu", () =>
        {
            var canvas = Canvas();
            var panel = new GameObject("Panel", canvas.transform);
            var rt = panel.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(800f, 600f);
            rt.anchoredPosition = layout;
            slide = panel.AddComponent<UISliding>();
            slide.slideType = type;
            slide.smooth = smooth;
        });
        return slide!;
    }

    /// <summary>
    /// Positions come from repeated float steps, so they are compared within a hundredth of a
    /// pixel.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 0.01f);

    private static Vector2 At(UISliding s) => s.GetComponent<RectTransform>()!.anchoredPosition;

    /// <summary>
    /// Top and right add a screen to the layout place: 50 + 720 = 770 and 30 + 1280 = 1310. Bottom
    /// and left are the negatives of those sums, -770 and -1310, so their gap is larger than one
    /// screen. The other axis stays at its layout value.
    /// </summary>
    public static TheoryData<UISliding.SlideType, Vector2, Vector2> Entries => new()
    {
        { UISliding.SlideType.FromBottom, new Vector2(30f, 50f), new Vector2(30f, -H - 50f) },
        { UISliding.SlideType.FromTop, new Vector2(30f, 50f), new Vector2(30f, 50f + H) },
        { UISliding.SlideType.FromLeft, new Vector2(30f, 50f), new Vector2(-W - 30f, 50f) },
        { UISliding.SlideType.FromRight, new Vector2(30f, 50f), new Vector2(30f + W, 50f) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Shown_panel_starts_a_screen_away_and_closes_a_fixed_share_of_the_gap_each_frame(UISliding.SlideType type, Vector2 layout, Vector2 start)
    {
        using var e = new GameTestEngine();
        var s = Panel(e, type, 0.2f, layout);
        Assert.Equal(start, At(s));
        Assert.Equal(layout, s.anchoredPosition);
        // The share is 3s² - 2s³ with s = 0.2, which is 0.12 - 0.016 = 0.104. From the top the gap
        // of 720 shrinks to 645.12 after one frame and about 415.8 after five.
        float k = 3f * 0.04f - 2f * 0.008f;
        bool horizontal = type is UISliding.SlideType.FromLeft or UISliding.SlideType.FromRight;
        float gap = horizontal ? start.X - layout.X : start.Y - layout.Y;
        for (int frame = 1; frame <= 5; frame++)
        {
            e.Step();
            gap *= 1f - k;
            var p = At(s);
            Near(horizontal ? layout.X + gap : layout.X, p.X);
            Near(horizontal ? layout.Y : layout.Y + gap, p.Y);
        }
        // The gap shrinks by a factor each frame and so only gets close; 200 more frames bring it
        // far below the tolerance of Near.
        e.Step(200);
        Near(layout.X, At(s).X);
        Near(layout.Y, At(s).Y);
    }

    /// <summary>
    /// Values outside 0 to 1 act like the nearest end: -1 never leaves the start at 720, and 3
    /// lands like 1 without overshooting.
    /// </summary>
    public static TheoryData<float, float> Smooths => new() { { 0f, H }, { -1f, H }, { 1f, 0f }, { 3f, 0f } };

    [Theory]
    [MemberData(nameof(Smooths))]
    public void Smooth_zero_stays_off_screen_and_one_lands_in_the_first_frame(float smooth, float after)
    {
        using var e = new GameTestEngine();
        var s = Panel(e, UISliding.SlideType.FromTop, smooth, Vector2.Zero);
        e.Step();
        Near(after, At(s).Y);
        // Ten more frames show that both results hold and are not just the first frame's.
        e.Step(10);
        Near(after, At(s).Y);
    }

    [Fact]
    public void Close_sends_a_vertical_panel_up_and_out_and_leaves_a_horizontal_one()
    {
        using var e = new GameTestEngine();
        var up = Panel(e, UISliding.SlideType.FromBottom, 1f, Vector2.Zero);
        e.Step();
        up.closeWindow();
        // The target moves at once to 1.25 × 720 = 900; the panel itself follows in the next
        // frame.
        Assert.Equal(new Vector2(0f, 1.25f * H), up.anchoredPosition);
        e.Step();
        Near(1.25f * H, At(up).Y);

        var side = Panel(e, UISliding.SlideType.FromLeft, 1f, new Vector2(40f, 0f));
        e.Step();
        side.closeWindow();
        // The target of a horizontal panel is untouched by the close, so it stays at 40 even with
        // smooth at 1, where one frame would have shown any move.
        e.Step(3);
        Assert.Equal(new Vector2(40f, 0f), At(side));
    }

    [Fact]
    public void Showing_again_before_it_settles_starts_a_screen_from_where_it_was_and_keeps_a_raised_target()
    {
        using var e = new GameTestEngine();
        var s = Panel(e, UISliding.SlideType.FromTop, 0.2f, Vector2.Zero);
        e.Step(3);
        // Three frames leave 720 × 0.896³, about 517.9. It is read before hiding, since showing
        // again moves the panel on to about 1237.9.
        float y = At(s).Y;
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        Near(y + H, At(s).Y);
        // After a close the target stays raised: shown again, it heads for it, not for its layout place.
        s.closeWindow();
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        // With smooth at 1 the next frame lands on the target, which reveals whether that is 900
        // or the layout's 0.
        s.smooth = 1f;
        e.Step();
        Near(1.25f * H, At(s).Y);
    }
}
