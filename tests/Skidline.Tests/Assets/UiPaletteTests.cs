/*
 * Guards the readability of the UI palette by computing contrast ratios from its colours.
 * Luminance feeds Contrast, which the text rows and the button test compare with a minimum ratio.
 * The last test needs an engine, because it applies the feedback colours to real controls.
 */
using Skidline.Assets;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Tests.Assets;

public class UiPaletteTests
{
    /// <summary>
    /// Relative luminance from 0 for black to 1 for white. Each sRGB channel is made linear first,
    /// and the weights add up to 1, with green counting most.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    /// <summary>
    /// The order of the arguments does not matter, as the lighter colour goes on top. Equal colours
    /// give 1; white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The ratios are worked out while the rows are built, so the test receives finished numbers
    /// and the name serves the failure message.
    /// </summary>
    public static TheoryData<string, double> TextOnSurfaces => new()
    {
        { "primary on panel", Contrast(UiPalette.TextPrimary, UiPalette.Panel) },
        { "primary on backdrop", Contrast(UiPalette.TextPrimary, UiPalette.Backdrop) },
        { "primary on raised card", Contrast(UiPalette.TextPrimary, UiPalette.PanelRaised) },
        { "secondary on panel", Contrast(UiPalette.TextSecondary, UiPalette.Panel) },
    };

    [Theory]
    [MemberData(nameof(TextOnSurfaces))]
    public void Text_reads_clearly_on_every_surface(string pair, double contrast) =>
        Assert.True(contrast >= 4.5, pair + ": " + contrast.ToString("F2"));

    [Theory]
    [InlineData(ButtonKind.Primary)]
    [InlineData(ButtonKind.Secondary)]
    [InlineData(ButtonKind.Neutral)]
    [InlineData(ButtonKind.Danger)]
    public void Button_labels_stand_out_from_their_face_and_the_lip_is_darker(ButtonKind kind)
    {
        var (face, lip) = UiPalette.ButtonRole(kind);
        // Large bold labels: 3:1 is the readable floor for text this size.
        Assert.True(Contrast(UiPalette.TextOnAccent, face) >= 3.0, kind + " " + Contrast(UiPalette.TextOnAccent, face));
        Assert.True(Luminance(lip) < Luminance(face));
    }

    [Fact]
    public void Feedback_brightens_under_the_pointer_and_dips_when_pressed()
    {
        using var e = new GameTestEngine();
        var button = new Skidline.Engine.Objects.GameObject("B").AddComponent<Button>();
        var toggle = new Skidline.Engine.Objects.GameObject("T").AddComponent<Toggle>();
        UiPalette.ApplyFeedback(button);
        UiPalette.ApplyFeedback(toggle);
        // Button and Toggle are both checked through Selectable, which holds the colours and the
        // pressed scale.
        foreach (var s in new Selectable[] { button, toggle })
        {
            var c = s.colors;
            // Red stands in for brightness here; green and blue are not compared.
            Assert.True(c.highlightedColor.r > c.normalColor.r);
            Assert.True(c.pressedColor.r < c.normalColor.r);
            Assert.True(c.disabledColor.a < 1f);
            Assert.Equal(UiPalette.PressedScale, s.pressedScale);
        }
        Assert.True(UiPalette.ButtonTextSize >= 48 && UiPalette.BodySize >= 40, "text too small for the 1080-high canvas");
    }
}
