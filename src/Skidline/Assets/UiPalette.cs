using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Assets;

/// <summary>
/// The game's one look: colours, corner radii, text sizes and widget feedback, all in units of the
/// 1920×1080 reference canvas. Screens take every colour and size from here so panels, buttons and
/// dialogs read as one game. Deep night-blue panels, warm orange for the thing to press, gold for coins;
/// every button face keeps white labels at 3:1 contrast or better.
/// </summary>
public static class UiPalette
{
    // Surfaces, darkest first.
    /// <summary>Behind everything on a menu screen.</summary>
    public static readonly Color Backdrop = Hex(0x0E1726);
    /// <summary>A panel or dialog body.</summary>
    public static readonly Color Panel = Hex(0x1B2A41);
    /// <summary>A card or row inside a panel.</summary>
    public static readonly Color PanelRaised = Hex(0x263A57);
    /// <summary>The thin edge around panels.</summary>
    public static readonly Color PanelEdge = Hex(0x3D5A80);
    /// <summary>Dims the screen behind a dialog.</summary>
    public static readonly Color Scrim = new(0.02f, 0.04f, 0.08f, 0.72f);

    // Actions.
    /// <summary>The main action on a screen (play, next, yes).</summary>
    public static readonly Color Accent = Hex(0xF06A0C);
    /// <summary>The accent's shadow edge and pressed face.</summary>
    public static readonly Color AccentDeep = Hex(0xB84A06);
    /// <summary>Secondary actions (garage, modes, settings).</summary>
    public static readonly Color Secondary = Hex(0x1FA396);
    public static readonly Color SecondaryDeep = Hex(0x147066);
    /// <summary>Quiet actions (back, close, no).</summary>
    public static readonly Color Neutral = Hex(0x4A5D78);
    public static readonly Color NeutralDeep = Hex(0x33435A);
    /// <summary>Success: level complete, switches on.</summary>
    public static readonly Color Success = Hex(0x3DDC84);
    /// <summary>Failure: mission failed, time up, no connection.</summary>
    public static readonly Color Danger = Hex(0xD93A60);

    // Switches.
    public static readonly Color SwitchOn = Hex(0x3DDC84);
    public static readonly Color SwitchOff = Hex(0x5B6B82);
    public static readonly Color SwitchKnob = Hex(0xF7F9FC);

    // Currency and rewards.
    public static readonly Color Coin = Hex(0xFFC93C);
    public static readonly Color CoinDeep = Hex(0xD69A12);
    public static readonly Color Gem = Hex(0x4CC9F0);
    public static readonly Color GemDeep = Hex(0x3A7BD5);
    public static readonly Color Star = Hex(0xFFD23F);
    /// <summary>A locked item's padlock and dimmed face.</summary>
    public static readonly Color Locked = Hex(0x8D99AE);

    // Text.
    public static readonly Color TextPrimary = Hex(0xF7F9FC);
    public static readonly Color TextSecondary = Hex(0xA9B8CF);
    /// <summary>Text on an accent or secondary face.</summary>
    public static readonly Color TextOnAccent = Hex(0xFFFFFF);
    public static readonly Color TextDisabled = Hex(0x6C7A90);

    // Sizes on the reference canvas.
    public const float PanelRadius = 40f;
    public const float ButtonRadius = 30f;
    public const float PanelEdgeWidth = 4f;
    /// <summary>Height of a full-size button; small square buttons use <see cref="IconButtonSize"/>.</summary>
    public const float ButtonHeight = 120f;
    public const float ButtonWidth = 420f;
    public const float IconButtonSize = 120f;
    /// <summary>An icon inside an icon button.</summary>
    public const float IconSize = 72f;
    /// <summary>Space between widgets and the inset of a panel's content.</summary>
    public const float Gap = 32f;
    /// <summary>How far the button's darker lip shows below its face.</summary>
    public const float ButtonLip = 10f;
    /// <summary>Height kept free at the top centre for the banner.</summary>
    public const float BannerClearance = 150f;

    // Text sizes on the reference canvas: large enough to read from a sofa.
    public const int TitleSize = 112;
    public const int HeadingSize = 72;
    public const int ButtonTextSize = 54;
    public const int BodySize = 44;
    public const int CaptionSize = 34;

    /// <summary>Drawing scale of a pressed button: a small dip that moves no layout.</summary>
    public const float PressedScale = 0.94f;

    /// <summary>Tints for buttons: a little brighter under the pointer, darker and dipped while pressed.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.14f, 1.14f, 1.14f, 1f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f),
        selectedColor = new Color(1.08f, 1.08f, 1.08f, 1f),
        disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>Tints for toggles and switches: as buttons, with a gentler press.</summary>
    public static ColorBlock ToggleColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.1f, 1.1f, 1.1f, 1f),
        pressedColor = new Color(0.86f, 0.86f, 0.86f, 1f),
        selectedColor = new Color(1.05f, 1.05f, 1.05f, 1f),
        disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>Gives a selectable the game's hover and press feedback.</summary>
    public static void ApplyFeedback(Selectable selectable)
    {
        selectable.transition = Selectable.Transition.ColorTint;
        selectable.colors = selectable is Toggle ? ToggleColors : ButtonColors;
        selectable.pressedScale = PressedScale;
    }

    /// <summary>The face and lip colours of a button by its role.</summary>
    public static (Color Face, Color Lip) ButtonRole(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => (Accent, AccentDeep),
        ButtonKind.Secondary => (Secondary, SecondaryDeep),
        ButtonKind.Danger => (Danger, Hex(0xA52447)),
        _ => (Neutral, NeutralDeep),
    };

    /// <summary>A panel's rounded body (fill it with <see cref="Panel"/>).</summary>
    public static Sprite PanelShape() => Sprite.RoundedRect(PanelRadius, 0f, "Panel");

    /// <summary>A panel's edge line, drawn over the body with <see cref="PanelEdge"/>.</summary>
    public static Sprite PanelEdgeShape() => Sprite.RoundedRect(PanelRadius, PanelEdgeWidth, "PanelEdge");

    /// <summary>A button's rounded face (and, one <see cref="ButtonLip"/> lower in the lip colour, its edge).</summary>
    public static Sprite ButtonShape() => Sprite.RoundedRect(ButtonRadius, 0f, "Button");

    /// <summary>A fully rounded track, as the on/off switches use.</summary>
    public static Sprite PillShape() => Sprite.RoundedRect(1000f, 0f, "Pill");

    /// <summary>A round knob or badge.</summary>
    public static Sprite CircleShape() => Sprite.Circle(0f, "Circle");

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

/// <summary>What a button does, which picks its colours.</summary>
public enum ButtonKind { Primary, Secondary, Neutral, Danger }
