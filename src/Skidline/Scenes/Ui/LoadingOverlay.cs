using System.Numerics;
using Skidline.Assets;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Scenes.Ui;

/// <summary>
/// The loading manager's object with its overlay: an opaque screen with the game's name, a progress bar and
/// the percentage, above every screen and below the ad layer. The overlay starts hidden.
/// </summary>
public static class LoadingOverlay
{
    public const string ManagerName = "LoadingManager";
    public const string ScreenName = "LoadingScreen";
    public const string BarName = "LoadingBar";
    public const string TextName = "LoadingProgressText";

    public static readonly Vector2 BarSize = new(1000f, 44f);

    public static LoadingManager Build()
    {
        var root = UiKit.Canvas(ManagerName, UiKit.OverlayOrder);
        var manager = root.AddComponent<LoadingManager>();

        var screen = UiKit.Stretched(ScreenName, root.transform);
        UiKit.Paint(screen, UiPalette.Backdrop);
        // While the overlay is up it takes the navigation keys, so nothing behind it is pressed by Enter.
        screen.gameObject.AddComponent<NavigationScope>();
        Decor.RoadStripes(screen.transform, "LoadingStripes");
        UiKit.Label("LoadingTitle", screen.transform, UiKit.Center, new Vector2(0f, 120f), new Vector2(1200f, 160f),
            "SKIDLINE", UiPalette.TitleSize, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label("LoadingCaption", screen.transform, UiKit.Center, new Vector2(0f, 20f), new Vector2(1000f, 70f),
            "Loading", UiPalette.BodySize, UiPalette.TextSecondary);

        var back = UiKit.Place(UiKit.Node("LoadingBarBack", screen.transform), UiKit.Center, new Vector2(0f, -70f), BarSize);
        UiKit.Paint(back, UiPalette.PanelRaised, UiPalette.PillShape(), catchesPointer: false);
        var bar = UiKit.Paint(UiKit.Stretched(BarName, back.transform), UiPalette.Accent, UiPalette.PillShape(), catchesPointer: false);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.Origin.Left;
        bar.fillAmount = 0.01f;

        var text = UiKit.Label(TextName, screen.transform, UiKit.Center, new Vector2(0f, -150f), new Vector2(400f, 80f),
            "1%", UiPalette.HeadingSize, UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        // The tip names the controls in force on the device in use.
        UiKit.Label("LoadingTip", screen.transform, UiKit.Bottom, new Vector2(0f, 110f), new Vector2(1500f, 70f),
            "", UiPalette.CaptionSize, UiPalette.TextSecondary).gameObject.AddComponent<Options.ControlTip>();

        manager.loadingScreen = screen.gameObject;
        manager.progressBar = bar;
        manager.progressText = text;
        screen.gameObject.SetActive(false);
        return manager;
    }
}
