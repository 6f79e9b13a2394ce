using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// Slides a panel in from one edge of the screen each time it is shown, closing a fixed share of the remaining
/// distance every frame, and can send it off upwards. Positions are the panel's anchored position, offset by
/// the screen's size in pixels.
/// </summary>
public class UISliding : Behaviour
{
    public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

    /// <summary>The edge the panel enters from.</summary>
    public SlideType slideType;
    public RectTransform? rectObject;
    /// <summary>Where the panel comes to rest: its layout position.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Where the panel is now.</summary>
    public Vector2 startingPosition;
    /// <summary>Share of the way blended each frame, meaningful from 0 to 1.</summary>
    public float smooth;
    public Vector2 tempPosition;

    public override void Awake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject != null) startingPosition = anchoredPosition = rectObject.anchoredPosition;
    }

    public override void OnEnable() => OpenWindow();

    /// <summary>Puts the panel one screen away on its entry edge; it then slides to its target.</summary>
    public void OpenWindow()
    {
        float w = Screen.width, h = Screen.height;
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y = -h - startingPosition.Y; break;
            case SlideType.FromTop: startingPosition.Y += h; break;
            case SlideType.FromLeft: startingPosition.X = -w - startingPosition.X; break;
            case SlideType.FromRight: startingPosition.X += w; break;
        }
        Apply();
    }

    /// <summary>Raises the target above the screen: a vertical panel slides up and out (a horizontal one stays).</summary>
    public void closeWindow() => anchoredPosition.Y = 1.25f * Screen.height;

    public override void Update()
    {
        float s = Math.Clamp(smooth, 0f, 1f);
        float k = 3f * s * s - 2f * s * s * s;
        if (slideType is SlideType.FromLeft or SlideType.FromRight)
            startingPosition.X = anchoredPosition.X * k + startingPosition.X * (1f - k);
        else
            startingPosition.Y = anchoredPosition.Y * k + startingPosition.Y * (1f - k);
        Apply();
    }

    private void Apply()
    {
        if (rectObject != null) rectObject.anchoredPosition = startingPosition;
    }
}
