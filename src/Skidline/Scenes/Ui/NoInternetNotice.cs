using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Menus;

namespace Skidline.Scenes.Ui;

/// <summary>
/// The no-connection notice: a template with its own canvas, copied onto the screen by the connection watch
/// while the machine is offline. A strip low in the middle with the animated signal icon, clear of the banner.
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
        var strip = UiKit.Place(UiKit.Node("NoInternetStrip", root.transform), UiKit.Bottom, new Vector2(0f, 250f), new Vector2(1200f, 130f));
        UiKit.Paint(strip, UiPalette.Danger, UiPalette.ButtonShape(), catchesPointer: false);
        var signal = UiKit.Paint(UiKit.Place(UiKit.Node(Signal, strip.transform), new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(86f, 86f)),
            UiPalette.TextOnAccent, UiIcons.Get(UiIcon.Signal), catchesPointer: false);
        signal.type = Image.Type.Filled;
        signal.fillMethod = Image.FillMethod.Vertical;
        signal.fillOrigin = (int)Image.Origin.Bottom;
        signal.gameObject.AddComponent<WifiSignalAnimation>().wifiSprite = signal;
        UiKit.Label("NoInternetText", strip.transform, UiKit.Center, new Vector2(70f, 0f), new Vector2(1000f, 110f),
            "No connection. The game plays on; store pages need the internet.", UiPalette.CaptionSize, UiPalette.TextOnAccent,
            TextAnchor.MiddleLeft, bold: true);

        var watch = new GameObject("InternetCheck").AddComponent<InternetCheck>();
        watch.isToCheckInternetConnection = true;
        watch.noInternetDialog = root;
        return watch;
    }
}
