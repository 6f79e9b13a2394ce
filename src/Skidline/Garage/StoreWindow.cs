using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>Brings the store panel back into view (the store's close button moves it out) with fresh balances.</summary>
public class StoreWindow : Behaviour
{
    public Shop? shop;
    public RectTransform? panel;
    /// <summary>Where the panel sits when open, as its anchors, pivot, position and size.</summary>
    public Vector2 openAnchorMin = new(0.5f, 0.5f), openAnchorMax = new(0.5f, 0.5f), openPivot = new(0.5f, 0.5f);
    public Vector2 openPosition, openSize = new(1000f, 800f);

    public void Open()
    {
        if (panel == null) return;
        panel.anchorMin = openAnchorMin;
        panel.anchorMax = openAnchorMax;
        panel.pivot = openPivot;
        panel.sizeDelta = openSize;
        panel.anchoredPosition = openPosition;
        if (shop != null) shop.UpdateMoney();
    }

    /// <summary>True while the panel is inside its parent's visible area.</summary>
    public bool IsOpen => panel != null && panel.anchoredPosition == openPosition && panel.anchorMin == openAnchorMin;
}
