using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Menus;

namespace Skidline.Scenes.Ui;

/// <summary>
/// The no-connection notice: a template with its own canvas, copied onto the screen by the connection watch
/// while the machine is offline. A card in the top-left corner with the animated signal icon, clear of the
/// banner and of every screen's buttons; it lets the pointer through.
/// </summary>
public static class NoInternetNotice
{
    public const string Name = "NoInternetNotice";
    public const string Signal = "WifiSignal";

    /// <summary>Builds the template and a connection watch that uses it.</summary>
    public static InternetCheck Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = UiKit.OverlayOrder - 100;
        var size = new Vector2(500f, 130f);
        var strip = UiKit.Place(UiKit.Node("NoInternetStrip", root.transform), UiKit.TopLeft,
            new Vector2(UiPalette.Gap + size.X / 2f, -UiPalette.Gap - size.Y / 2f), size);
        UiKit.Paint(strip, UiPalette.Danger, UiPalette.ButtonShape(), catchesPointer: false);
        var signal = UiKit.Paint(UiKit.Place(UiKit.Node(Signal, strip.transform), new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(80f, 80f)),
            UiPalette.TextOnAccent, UiIcons.Get(UiIcon.Signal), catchesPointer: false);
        signal.type = Image.Type.Filled;
        signal.fillMethod = Image.FillMethod.Vertical;
        signal.fillOrigin = (int)Image.Origin.Bottom;
        signal.gameObject.AddComponent<WifiSignalAnimation>().wifiSprite = signal;
        UiKit.Label("NoInternetTitle", strip.transform, UiKit.Center, new Vector2(65f, 22f), new Vector2(340f, 50f),
            "No connection", UiPalette.CaptionSize + 4, UiPalette.TextOnAccent, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label("NoInternetText", strip.transform, UiKit.Center, new Vector2(65f, -26f), new Vector2(340f, 44f),
            "The game plays on offline.", UiPalette.CaptionSize - 6, UiPalette.TextOnAccent, TextAnchor.MiddleLeft);

        var watch = new GameObject("InternetCheck").AddComponent<InternetCheck>();
        watch.isToCheckInternetConnection = true;
        watch.noInternetDialog = root;
        return watch;
    }
}
