using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Platform;

/// <summary>
/// The house-ad SDK's own persistent layer, above every scene's interface and the loading overlay: the
/// full-window card with its countdown and <c>AdCloseButton</c>, and the banner strip at the top centre.
/// It only shows the SDK's state; the SDK decides what is up.
/// </summary>
public sealed class HouseAdLayer : Behaviour
{
    /// <summary>Canvas order of the layer; every screen and the loading overlay sort below it.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The banner's place at the top centre of the 1920×1080 reference canvas; screens keep it free.</summary>
    public static readonly Vector2 BannerSize = new(800f, 110f);

    private static readonly Color Scrim = new(0.02f, 0.03f, 0.06f, 0.86f);
    private static readonly Color Panel = new(0.11f, 0.14f, 0.22f, 1f);
    private static readonly Color Accent = new(1f, 0.58f, 0.16f, 1f);
    private static readonly Color Muted = new(0.70f, 0.75f, 0.85f, 1f);

    [NonSerialized] private HouseAdSdk? sdk;
    [NonSerialized] private GameObject? card;
    [NonSerialized] private Text? title, body, countdown, closeLabel, bannerText;
    [NonSerialized] private Image? art, bannerArt, closeIcon;
    [NonSerialized] private Button? closeButton;
    [NonSerialized] private GameObject? banner;
    [NonSerialized] private readonly Dictionary<SpriteIcon, Sprite> icons = new();

    /// <summary>The card's object (active while a card is up).</summary>
    public GameObject? CardObject => card;

    /// <summary>The banner strip's object (active while a banner is on screen).</summary>
    public GameObject? BannerObject => banner;

    public Button? CloseButton => closeButton;

    /// <summary>Builds the layer for <paramref name="sdk"/> on a persistent object.</summary>
    public static HouseAdLayer Create(HouseAdSdk sdk)
    {
        var root = new GameObject("HouseAdLayer");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var layer = root.AddComponent<HouseAdLayer>();
        layer.sdk = sdk;
        layer.Build(root.transform);
        DontDestroyOnLoad(root);
        layer.Sync();
        return layer;
    }

    private void Build(Transform root)
    {
        // Card: a scrim over the whole window that catches every pointer, a panel in the middle.
        card = Node("HouseAdCard", root);
        card.GetComponent<RectTransform>()!.Stretch();
        card.AddComponent<Image>().color = Scrim;
        var scope = card.AddComponent<NavigationScope>();

        var panel = Place(Node("HouseAdPanel", card.transform), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 600f));
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.sprite = Sprite.RoundedRect(36f);
        panelImage.color = Panel;

        var badge = Place(Node("HouseAdBadge", panel.transform), new Vector2(0f, 1f), new Vector2(90f, -52f), new Vector2(120f, 52f));
        var badgeImage = badge.gameObject.AddComponent<Image>();
        badgeImage.sprite = Sprite.RoundedRect(14f);
        badgeImage.color = Accent;
        var badgeText = Label(badge, "Ad", 30, TextAnchor.MiddleCenter, Panel);
        badgeText.bold = true;

        var artRect = Place(Node("HouseAdArt", panel.transform), new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(280f, 280f));
        art = artRect.gameObject.AddComponent<Image>();
        art.color = Accent;
        art.raycastTarget = false;

        // The headline grows upwards from its baseline and the text below it downwards, so neither runs into the other.
        var titleRect = Place(Node("HouseAdTitle", panel.transform), new Vector2(0f, 0.5f), new Vector2(780f, 100f), new Vector2(680f, 160f));
        title = Label(titleRect, "", 60, TextAnchor.LowerLeft, Color.white);
        title.bold = true;
        var bodyRect = Place(Node("HouseAdBody", panel.transform), new Vector2(0f, 0.5f), new Vector2(780f, -95f), new Vector2(680f, 180f));
        body = Label(bodyRect, "", 38, TextAnchor.UpperLeft, Muted);

        var footerRect = Place(Node("HouseAdFooter", panel.transform), new Vector2(0f, 0f), new Vector2(590f, 56f), new Vector2(1100f, 50f));
        var footer = Label(footerRect, "Skidline  ·  a house ad for this game", 28, TextAnchor.MiddleLeft, Accent);
        footer.bold = true;

        var countdownRect = Place(Node("HouseAdCountdown", panel.transform), new Vector2(1f, 1f), new Vector2(-250f, -60f), new Vector2(260f, 60f));
        countdown = Label(countdownRect, "", 32, TextAnchor.MiddleRight, Muted);

        var closeRect = Place(Node("AdCloseButton", panel.transform), new Vector2(1f, 1f), new Vector2(-62f, -62f), new Vector2(84f, 84f));
        var closeImage = closeRect.gameObject.AddComponent<Image>();
        closeImage.sprite = Sprite.Circle();
        closeImage.color = Color.white;
        closeButton = closeRect.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = closeImage;
        closeButton.pressedScale = 0.92f;
        closeButton.onClick.Bind(CloseButtonPressed);
        var iconRect = Place(Node("AdCloseIcon", closeRect.transform), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        closeIcon = iconRect.gameObject.AddComponent<Image>();
        closeIcon.sprite = Sprite.Icon(SpriteIcon.Cross);
        closeIcon.color = Panel;
        closeIcon.raycastTarget = false;
        closeLabel = Label(closeRect, "", 40, TextAnchor.MiddleCenter, Panel);
        closeLabel.bold = true;
        scope.firstSelected = closeButton;
        // The close button wears the interface's focus ring once it can be pressed.
        Skidline.Scenes.Ui.UiKit.FocusRing(closeButton, 42f);

        // Banner: a strip at the top centre, clickable.
        var bannerRect = Place(Node("HouseAdBanner", root), new Vector2(0.5f, 1f), new Vector2(0f, -BannerSize.Y / 2f), BannerSize);
        banner = bannerRect.gameObject;
        var bannerImage = banner.AddComponent<Image>();
        bannerImage.sprite = Sprite.RoundedRect(0f);
        bannerImage.color = Panel;
        var bannerButton = banner.AddComponent<Button>();
        bannerButton.targetGraphic = bannerImage;
        bannerButton.onClick.Bind(BannerPressed);
        var bannerArtRect = Place(Node("HouseAdBannerArt", bannerRect.transform), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(70f, 70f));
        bannerArt = bannerArtRect.gameObject.AddComponent<Image>();
        bannerArt.color = Accent;
        bannerArt.raycastTarget = false;
        var bannerTextRect = Place(Node("HouseAdBannerText", bannerRect.transform), new Vector2(0f, 0.5f), new Vector2(445f, 0f), new Vector2(630f, 90f));
        bannerText = Label(bannerTextRect, "", 36, TextAnchor.MiddleLeft, Color.white);
        bannerText.bold = true;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A rectangle of the given size whose centre sits at <paramref name="offset"/> from the anchor point.</summary>
    private static RectTransform Place(GameObject go, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    private static Text Label(RectTransform parent, string text, int size, TextAnchor anchor, Color colour)
    {
        var go = Node(parent.gameObject.name + "Label", parent.transform);
        go.GetComponent<RectTransform>()!.Stretch();
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = anchor;
        label.color = colour;
        return label;
    }

    private Sprite IconFor(HouseAdPromotion p)
    {
        // The car is the game's own icon; the others are the engine's.
        if (p == HouseAdPromotion.Garage) return Assets.UiIcons.Get(Assets.UiIcon.Car);
        var icon = p switch
        {
            HouseAdPromotion.Levels => SpriteIcon.Star,
            _ => SpriteIcon.Cart,
        };
        if (!icons.TryGetValue(icon, out var sprite)) icons[icon] = sprite = Sprite.Icon(icon);
        return sprite;
    }

    public override void LateUpdate() => Sync();

    /// <summary>Brings the card and the banner in line with the SDK.</summary>
    public void Sync()
    {
        if (sdk is null || card is null || banner is null) return;
        var shown = sdk.Card;
        if (card.activeSelf != (shown is not null)) card.SetActive(shown is not null);
        if (shown is not null)
        {
            title!.text = shown.Title;
            body!.text = shown.Body;
            art!.sprite = IconFor(shown.Promotion);
            bool open = shown.CanClose;
            closeButton!.interactable = open;
            closeIcon!.gameObject.SetActive(open);
            closeLabel!.text = open ? "" : shown.Countdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
            countdown!.text = open ? "" : "Close in " + shown.Countdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var strip = sdk.VisibleBanner;
        if (banner.activeSelf != (strip is not null)) banner.SetActive(strip is not null);
        if (strip is not null)
        {
            bannerText!.text = strip.Text;
            bannerArt!.sprite = IconFor(strip.Promotion);
        }
    }

    /// <summary>The card's close button: closes the card once its countdown has run out.</summary>
    public void CloseButtonPressed()
    {
        sdk?.CloseCard();
        Sync();
    }

    /// <summary>The banner strip was clicked.</summary>
    public void BannerPressed()
    {
        sdk?.ClickBanner();
        Sync();
    }
}
