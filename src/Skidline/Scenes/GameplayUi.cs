/*
 * Creates UI objects from code: each method makes GameObjects under the given parent, adds their
 * components and returns the piece a caller goes on to configure. Rect and Fill are the two ways
 * to place a node, at a fixed size on an anchor or stretched over the parent. Image and Label add
 * graphics, and Button and Dialog are composed from these helpers. No state is kept between calls,
 * so the object hierarchy is the whole result.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Scenes;

/// <summary>Small builders for the gameplay screens, on the 1920×1080 reference canvas in the game's palette.</summary>
internal static class GameplayUi
{
    /// <summary>A rectangle pinned at <paramref name="anchor"/> of its parent (0,0 bottom left; 1,1 top right), pivoting there.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the rectangle's real size and does not
        // follow the parent's.
        rt.anchorMin = rt.anchorMax = anchor;
        // Pivoting at the anchor makes position an inset: with anchor (1,1) and position
        // (-20,-20), the top right corner lies 20 left of and 20 below the parent's.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the parent, so sizeDelta counts as a difference from the parent's size;
        // zero keeps the two equal.
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Image(GameObject go, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        // Off unless asked for, so that decoration does not catch the pointer in place of the
        // control it belongs to.
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        // No pivot is passed, so the text pivots at its anchor; a caller wanting another sets it
        // through the returned text's rectTransform.
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        return t;
    }

    /// <summary>A button with a lip and a label (or an icon), in the colours of its role.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? label, ButtonKind kind, Sprite? icon = null)
    {
        var (face, lip) = UiPalette.ButtonRole(kind);
        var rt = Rect(name, parent, anchor, position, size);
        // The lip has the face's size but sits ButtonLip lower, so only a strip of that height
        // shows beneath the face.
        var lipRect = Rect("Lip", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -UiPalette.ButtonLip), size, new Vector2(0.5f, 0.5f));
        Image(lipRect.gameObject, UiPalette.ButtonShape(), lip);
        var faceRect = Rect("Face", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var image = Image(faceRect.gameObject, UiPalette.ButtonShape(), face, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        // Feedback tints the face alone; the lip keeps its colour.
        button.targetGraphic = image;
        UiPalette.ApplyFeedback(button);
        // Label and icon are both optional and both centred, so given together they share the same
        // spot.
        if (label is not null)
            Label("Label", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, UiPalette.ButtonTextSize, UiPalette.TextOnAccent, bold: true).rectTransform.pivot = new Vector2(0.5f, 0.5f);
        if (icon is not null)
        {
            var ir = Rect("Icon", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiPalette.IconSize, UiPalette.IconSize), new Vector2(0.5f, 0.5f));
            Image(ir.gameObject, icon, UiPalette.TextOnAccent);
        }
        return button;
    }

    /// <summary>A full-window screen: a scrim and a centred panel with a title; returns the screen and its panel.</summary>
    public static (GameObject Screen, RectTransform Panel) Dialog(string name, Transform canvas, string title, Color titleColor, Vector2 size)
    {
        var screen = Fill(name, canvas);
        // The scrim needs no sprite, and it takes the pointer over the full window so that
        // controls behind the dialog stay out of reach.
        Image(screen.gameObject, null, UiPalette.Scrim, raycast: true);
        var panel = Rect("Panel", screen.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), size, new Vector2(0.5f, 0.5f));
        Image(panel.gameObject, UiPalette.PanelShape(), UiPalette.Panel);
        var edge = Fill("Edge", panel.transform);
        Image(edge.gameObject, UiPalette.PanelEdgeShape(), UiPalette.PanelEdge);
        // The title leaves 40 free on either side: a panel 1200 wide gets a title 1120 wide.
        Label("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(size.X - 80f, 110f), title, UiPalette.HeadingSize, titleColor, bold: true)
            .rectTransform.pivot = new Vector2(0.5f, 1f);
        // The dialog starts hidden; the caller activates the returned screen to show it.
        screen.gameObject.SetActive(false);
        return (screen.gameObject, panel);
    }
}

