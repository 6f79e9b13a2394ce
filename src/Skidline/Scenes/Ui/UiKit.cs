using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Scenes.Ui;

/// <summary>
/// The pieces every screen is made of, in the game's one look (<see cref="UiPalette"/>): canvases, rounded
/// panels, screens and dialogs over a scrim, buttons with a lip and hover and press feedback, choice toggles,
/// switches and labels. Positions and sizes are units of the 1920×1080 reference canvas.
/// <para>
/// Keys come with the pieces: a <see cref="Screen"/> or <see cref="Dialog"/> is a navigation scope, so while it
/// is up the arrows and Tab move between its widgets, Enter (and Space, unless the screen keeps it) presses,
/// and it opens with its primary widget (<see cref="Focus"/>) focused; the back key presses its close or back
/// button (<see cref="BackKey"/>); when a screen on top of it goes, the widget that was focused on it gets the
/// focus back; every button, toggle and switch wears a focus ring while focused. The actions come from the event system's input (<see cref="EventSystem.input"/>),
/// the back key too (<see cref="BackPressed"/>), so a pad is plugged in there once for every screen.
/// </para>
/// </summary>
public static class UiKit
{
    /// <summary>Canvas order of a scene's screens; the loading overlay and the ad layer sort above.</summary>
    public const int ScreenOrder = 0;

    /// <summary>Canvas order of the loading overlay: above every screen, below the ad layer.</summary>
    public const int OverlayOrder = 10000;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The colour and width of the ring a focused widget wears, and how far outside its edge it sits.</summary>
    public static readonly Color FocusColor = UiPalette.TextPrimary;
    public const float FocusRingWidth = 9f, FocusRingGap = 10f;

    /// <summary>A root object with a screen canvas.</summary>
    public static GameObject Canvas(string name, int order = ScreenOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>A new interface object under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Places a rectangle by one anchor point: its centre sits <paramref name="position"/> from the anchor.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle covering its parent, <paramref name="inset"/> in from every edge.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f)
    {
        var rt = Node(name, parent);
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>An image on the object; a plain rectangle when no sprite is given.</summary>
    public static Image Paint(RectTransform rt, Color color, Sprite? sprite = null, bool catchesPointer = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = catchesPointer;
        return image;
    }

    /// <summary>The screen's background: the backdrop colour over the whole canvas.</summary>
    public static Image Backdrop(Transform canvas, string name = "Backdrop") =>
        Paint(Stretched(name, canvas), UiPalette.Backdrop);

    /// <summary>A text label filling <paramref name="rt"/>.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>A label on its own object placed by an anchor.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false) =>
        Label(Place(Node(name, parent), anchor, position, size), text, fontSize, color, alignment, bold);

    /// <summary>A rounded panel with its edge line; content goes under the returned rectangle.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Place(Node(name, parent), anchor, position, size);
        Paint(rt, UiPalette.Panel, UiPalette.PanelShape());
        Paint(Stretched(name + "Edge", rt.transform), UiPalette.PanelEdge, UiPalette.PanelEdgeShape(), catchesPointer: false);
        return rt;
    }

    /// <summary>
    /// A dialog: a scrim over the whole screen that takes every pointer, a panel in the middle with a title.
    /// Keys move only between its own widgets while it is up. Returns the dialog's object and its panel.
    /// </summary>
    public static (GameObject Dialog, RectTransform Panel) Dialog(string name, Transform parent, string title, Vector2 size, Vector2? offset = null,
        Color? titleColor = null)
    {
        var root = Screen(name, parent);
        Paint(root, UiPalette.Scrim);
        var panel = Panel(name + "Panel", root.transform, Center, offset ?? Vector2.Zero, size);
        panel.gameObject.AddComponent<FitToCanvas>();
        Label(name + "Title", panel.transform, Top, new Vector2(0f, -90f), new Vector2(size.X - 2 * UiPalette.Gap, 110f),
            title, UiPalette.HeadingSize, titleColor ?? UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        return (root.gameObject, panel);
    }

    /// <summary>
    /// A screen: a rectangle covering its parent that takes the navigation keys while it is up (the topmost
    /// screen or dialog on the window takes them). Nothing is drawn; paint it or put a dialog in it.
    /// </summary>
    public static RectTransform Screen(string name, Transform parent, float inset = 0f)
    {
        var rt = Stretched(name, parent, inset);
        rt.gameObject.AddComponent<NavigationScope>();
        return rt;
    }

    /// <summary>
    /// The widget a screen or dialog focuses when it comes up (its primary button); <paramref name="then"/> are
    /// tried in order when it cannot take the focus (hidden, locked).
    /// </summary>
    public static void Focus(GameObject screen, Selectable primary, params Selectable[] then)
    {
        var scope = screen.GetComponent<NavigationScope>() ?? screen.AddComponent<NavigationScope>();
        scope.firstSelected = primary;
        scope.alternates.Clear();
        scope.alternates.AddRange(then);
    }

    /// <summary>
    /// The buttons the back key presses on a screen or dialog (its close or back button), the first of them that
    /// is shown; the key then goes no further that frame, so nothing behind the screen acts on it too.
    /// </summary>
    public static void BackKey(GameObject screen, params Selectable[] buttons)
    {
        var scope = screen.GetComponent<NavigationScope>() ?? screen.AddComponent<NavigationScope>();
        scope.backButtons.Clear();
        scope.backButtons.AddRange(buttons);
    }

    /// <summary>True when the back key went down this frame (Escape, or what the event system's input maps to it).</summary>
    public static bool BackPressed() => EventSystem.current?.BackPressed() ?? false;

    /// <summary>Gives a widget the focus ring: a bright outline just outside its edge, shown while it is focused.</summary>
    public static void FocusRing(Selectable widget, float radius = UiPalette.ButtonRadius)
    {
        var ring = Stretched(widget.gameObject.name + "Focus", widget.transform, -FocusRingGap);
        Paint(ring, FocusColor, Sprite.RoundedRect(radius + FocusRingGap, FocusRingWidth), catchesPointer: false);
        ring.gameObject.SetActive(false);
        widget.gameObject.AddComponent<FocusMarker>().ring = ring.gameObject;
    }

    /// <summary>
    /// A button: a rounded face over a darker lip, a label (and an icon when given), tinted brighter under the
    /// pointer and dipped while pressed.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? label,
        ButtonKind kind = ButtonKind.Primary, SpriteIcon? icon = null, int? fontSize = null) =>
        Button(name, parent, anchor, position, size, label, kind, icon is { } i ? Sprite.Icon(i) : null, fontSize);

    /// <summary>A button whose icon is a sprite of the game's own (<see cref="UiIcons"/>).</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? label,
        ButtonKind kind, Sprite? icon, int? fontSize = null)
    {
        var (faceColor, lipColor) = UiPalette.ButtonRole(kind);
        var rt = Place(Node(name, parent), anchor, position, size);
        Paint(rt, lipColor, UiPalette.ButtonShape());
        var face = Node(name + "Face", rt.transform);
        face.anchorMin = Vector2.Zero;
        face.anchorMax = Vector2.One;
        face.offsetMin = new Vector2(0f, UiPalette.ButtonLip);
        face.offsetMax = Vector2.Zero;
        var faceImage = Paint(face, faceColor, UiPalette.ButtonShape(), catchesPointer: false);

        int textSize = fontSize ?? UiPalette.ButtonTextSize;
        if (icon is not null)
        {
            float iconSize = System.Math.Min(UiPalette.IconSize, size.Y - 2 * UiPalette.ButtonLip - 16f);
            bool iconOnly = string.IsNullOrEmpty(label);
            var iconRect = Place(Node(name + "Icon", face.transform), iconOnly ? Center : new Vector2(0f, 0.5f),
                iconOnly ? Vector2.Zero : new Vector2(UiPalette.Gap + iconSize / 2f, 0f), new Vector2(iconSize, iconSize));
            Paint(iconRect, UiPalette.TextOnAccent, icon, catchesPointer: false);
            if (!iconOnly)
            {
                var text = Node(name + "Label", face.transform);
                text.anchorMin = Vector2.Zero;
                text.anchorMax = Vector2.One;
                text.offsetMin = new Vector2(UiPalette.Gap + iconSize + 12f, 0f);
                text.offsetMax = new Vector2(-UiPalette.Gap * 0.5f, 0f);
                Label(text, label!, textSize, UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
            }
        }
        else if (!string.IsNullOrEmpty(label))
        {
            Label(Stretched(name + "Label", face.transform, 8f), label, textSize, UiPalette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        }

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        UiPalette.ApplyFeedback(button);
        FocusRing(button);
        return button;
    }

    /// <summary>
    /// A choice card that shows whether it is the current choice: a raised card, an accent face while on,
    /// and a label. The toggle's <c>graphic</c> is the accent face.
    /// </summary>
    public static Toggle ChoiceToggle(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label,
        string? caption = null, ToggleGroup? group = null)
    {
        var rt = Place(Node(name, parent), anchor, position, size);
        var card = Paint(rt, UiPalette.PanelRaised, UiPalette.ButtonShape());
        var on = Paint(Stretched(name + "On", rt.transform), UiPalette.Accent, UiPalette.ButtonShape(), catchesPointer: false);
        Paint(Stretched(name + "Edge", rt.transform), UiPalette.PanelEdge, Sprite.RoundedRect(UiPalette.ButtonRadius, UiPalette.PanelEdgeWidth),
            catchesPointer: false);
        if (caption is null)
        {
            Label(Stretched(name + "Label", rt.transform, 8f), label, UiPalette.ButtonTextSize, UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        }
        else
        {
            Label(name + "Label", rt.transform, Top, new Vector2(0f, -size.Y * 0.36f), new Vector2(size.X - 20f, size.Y * 0.42f),
                label, UiPalette.ButtonTextSize, UiPalette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
            Label(name + "Caption", rt.transform, Bottom, new Vector2(0f, size.Y * 0.26f), new Vector2(size.X - 24f, size.Y * 0.4f),
                caption, UiPalette.CaptionSize, UiPalette.TextPrimary, TextAnchor.MiddleCenter);
        }
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = card;
        toggle.graphic = on;
        toggle.group = group;
        UiPalette.ApplyFeedback(toggle);
        FocusRing(toggle);
        return toggle;
    }

    /// <summary>
    /// An on/off switch: a pill-shaped track (its colour shows the state) with a round knob named
    /// <c>Handle</c>; pressing the track is the switch's control.
    /// </summary>
    public static (Button Control, Image Track, RectTransform Handle) Switch(string name, Transform parent, Vector2 anchor, Vector2 position,
        Vector2? size = null)
    {
        var s = size ?? new Vector2(220f, 100f);
        var rt = Place(Node(name, parent), anchor, position, s);
        var track = Paint(rt, UiPalette.SwitchOn, UiPalette.PillShape());
        float knob = s.Y - 16f;
        var handle = Place(Node("Handle", rt.transform), Center, new Vector2(s.X / 2f - knob / 2f - 8f, 0f), new Vector2(knob, knob));
        Paint(handle, UiPalette.SwitchKnob, UiPalette.CircleShape(), catchesPointer: false);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = track;
        UiPalette.ApplyFeedback(button);
        button.pressedScale = 1f;
        FocusRing(button, s.Y / 2f);
        return (button, track, handle);
    }

    /// <summary>An icon drawn in the text colour.</summary>
    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, float size, SpriteIcon icon, Color color) =>
        Paint(Place(Node(name, parent), anchor, position, new Vector2(size, size)), color, Sprite.Icon(icon), catchesPointer: false);

    // ---------- pinned placement: the rectangle pivots where it is anchored ----------

    /// <summary>A rectangle pinned at <paramref name="anchor"/> of its parent (0,0 bottom left; 1,1 top right), pivoting there unless told.</summary>
    public static RectTransform Pin(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Node(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An image on an object (a plain rectangle without a sprite); it lets the pointer through unless told.</summary>
    public static Image Picture(GameObject go, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A label with a soft shadow, for text over the 3D view, pinned at its anchor.</summary>
    public static Text PinnedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Pin(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        return t;
    }

    /// <summary>A kit button pinned at its anchor: a label, an icon, or both.</summary>
    public static Button PinnedButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? label, ButtonKind kind,
        Sprite? icon = null)
    {
        var button = Button(name, parent, anchor, position, size, label, kind, icon);
        button.rectTransform.pivot = anchor;
        return button;
    }

    /// <summary>A dialog over the 3D view, hidden until shown: the kit's dialog with its title in <paramref name="titleColor"/>.</summary>
    public static (GameObject Screen, RectTransform Panel) HiddenDialog(string name, Transform canvas, string title, Color titleColor, Vector2 size)
    {
        var (dialog, panel) = Dialog(name, canvas, title, size, new Vector2(0f, -40f), titleColor);
        dialog.SetActive(false);
        return (dialog, panel);
    }
}
