using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>The colours of an overlay style in its normal state.</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
}

/// <summary>How overlay text looks: its size (0 for the default) and normal text colour.</summary>
public sealed class GUIStyle
{
    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        normal = new GUIStyleState { textColor = other.normal.textColor };
    }

    /// <summary>Size in overlay units; 0 uses <see cref="Gui.DefaultFontSize"/>.</summary>
    public int fontSize;

    public FontStyle fontStyle = FontStyle.Normal;

    public GUIStyleState normal = new();
}
