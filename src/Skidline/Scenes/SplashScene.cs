/*
 * Creates the objects that outlive this scene, then lays out the title card and hands it to two
 * components on the canvas. SplashTitleAnimation receives the card and the skid stroke, and
 * SplashController receives the display time. Build only prepares the starting state; what follows
 * over time belongs to those components.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Scenes.Ui;
using Skidline.Services;

namespace Skidline.Scenes;

/// <summary>
/// "Splash": the game's title for <see cref="VideoTime"/> seconds, and the run's persistent objects — the
/// loading manager with its overlay, the audio controller, the ad controller and the analytics handler.
/// </summary>
public static class SplashScene
{
    /// <summary>How long the splash stays.</summary>
    public const float VideoTime = 2.5f;

    public const string Title = "SplashTitle";

    public static void Build()
    {
        // RunServices.Ensure makes the same five objects for a run that starts on another scene,
        // so an object added here needs adding there as well.
        LoadingOverlay.Build();
        new GameObject("AdrovaAdsController").AddComponent<AdrovaAdsController>();
        new GameObject("TallyoEventsHandler").AddComponent<TallyoEventsHandler>();
        GameAudio.CreateController();
        CustomizationObject.Build();

        var canvas = UiKit.Canvas("SplashCanvas");
        UiKit.Backdrop(canvas.transform);
        Decor.RoadStripes(canvas.transform, "SplashStripes");

        var card = UiKit.Place(UiKit.Node("SplashCard", canvas.transform), UiKit.Center, new Vector2(0f, 60f), new Vector2(1400f, 420f));
        // One group over the whole card lets the title, stroke and tagline be faded together
        // through a single alpha.
        var group = card.gameObject.AddComponent<CanvasGroup>();
        UiKit.Label(Title, card.transform, UiKit.Center, new Vector2(0f, 60f), new Vector2(1400f, 240f),
            "SKIDLINE", 200, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        var skidRect = UiKit.Place(UiKit.Node("SplashSkid", card.transform), UiKit.Center, new Vector2(0f, -80f), new Vector2(900f, 18f));
        var skid = UiKit.Paint(skidRect, UiPalette.TextPrimary, UiPalette.PillShape(), catchesPointer: false);
        skid.type = Image.Type.Filled;
        skid.fillMethod = Image.FillMethod.Horizontal;
        // The stroke starts empty; as a horizontally filled image it can be drawn across by
        // raising this from 0 to 1.
        skid.fillAmount = 0f;
        UiKit.Label("SplashTagline", card.transform, UiKit.Center, new Vector2(0f, -160f), new Vector2(1400f, 80f),
            "Ten roads. One car. Every checkpoint counts.", UiPalette.BodySize, UiPalette.TextSecondary);

        // The animation gets the card twice, as a group for its opacity and as a rectangle for its
        // placement.
        var animation = canvas.AddComponent<SplashTitleAnimation>();
        animation.title = group;
        animation.titleRect = card;
        animation.skid = skid;

        canvas.AddComponent<SplashController>().videoTime = VideoTime;
    }
}
