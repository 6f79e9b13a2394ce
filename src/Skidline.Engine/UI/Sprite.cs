using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>How a sprite is drawn.</summary>
public enum SpriteShape
{
    /// <summary>A region of a texture.</summary>
    Texture,
    /// <summary>A rectangle with rounded corners of <see cref="Sprite.cornerRadius"/> canvas units.</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle (a circle when square).</summary>
    Circle,
    /// <summary>One of the built-in icons drawn with lines and shapes.</summary>
    Icon,
    /// <summary>Drawn by <see cref="Sprite.painter"/>.</summary>
    Custom,
}

/// <summary>Built-in icons, drawn in code so they stay sharp at any size.</summary>
public enum SpriteIcon
{
    Check, Cross, Plus, Minus, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, ChevronLeft, ChevronRight,
    Play, Pause, Home, Restart, Gear, Lock, Star, Menu, SoundOn, SoundOff, Music, Cart,
}

/// <summary>
/// What an image shows: a region of a texture, or a shape drawn in code (rounded rectangle, circle, icon, or a
/// custom painter). Sprites are assets: copies of objects share them.
/// </summary>
public sealed class Sprite : Object
{
    public SpriteShape shape { get; set; }

    /// <summary>The texture, for <see cref="SpriteShape.Texture"/>.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>The region of <see cref="texture"/> in pixels, origin top left.</summary>
    public Rect textureRect { get; set; }

    /// <summary>Corner radius in canvas units for rounded rectangles (clamped to half the shorter side).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Outline thickness in canvas units; 0 fills the shape.</summary>
    public float outlineWidth { get; set; }

    public SpriteIcon icon { get; set; }

    /// <summary>Line thickness of icons as a fraction of the icon's size.</summary>
    public float iconStroke { get; set; } = 0.11f;

    /// <summary>Draws a custom sprite into the local rectangle (y down) with the tint.</summary>
    public Action<IUiPainter, Rect, Color>? painter { get; set; }

    /// <summary>Width over height of what the sprite shows (1 for shapes).</summary>
    public float aspect => shape == SpriteShape.Texture && textureRect.height > 0 ? textureRect.width / textureRect.height : 1f;

    /// <summary>A sprite showing a region of a texture (the whole texture when no region is given).</summary>
    public static Sprite Create(Texture2D texture, Rect? region = null, string name = "Sprite") => new()
    {
        name = name,
        shape = SpriteShape.Texture,
        texture = texture,
        textureRect = region ?? new Rect(0, 0, texture.width, texture.height),
    };

    public static Sprite RoundedRect(float radius, float outline = 0f, string name = "RoundedRect") =>
        new() { name = name, shape = SpriteShape.RoundedRect, cornerRadius = radius, outlineWidth = outline };

    public static Sprite Circle(float outline = 0f, string name = "Circle") =>
        new() { name = name, shape = SpriteShape.Circle, outlineWidth = outline };

    public static Sprite Icon(SpriteIcon icon, string? name = null) =>
        new() { name = name ?? icon.ToString(), shape = SpriteShape.Icon, icon = icon };

    public static Sprite Custom(Action<IUiPainter, Rect, Color> painter, string name = "Custom") =>
        new() { name = name, shape = SpriteShape.Custom, painter = painter };
}
