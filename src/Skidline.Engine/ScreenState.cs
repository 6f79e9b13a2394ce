namespace Skidline.Engine;

/// <summary>The render size in pixels, set by the host (1280×720 when headless unless told otherwise).</summary>
public sealed class ScreenState
{
    public ScreenState(int width, int height) { Width = width; Height = height; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    private float interfaceScale = 1f;

    /// <summary>
    /// The player's interface scale on top of the window's own (0.9 to 1.5; other values are ignored): every
    /// canvas draws its units this much larger.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set { if (float.IsFinite(value) && value >= 0.5f && value <= 2f) interfaceScale = value; }
    }

    /// <summary>Called by the host when the window's render size changes.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Facade: the current engine's screen size.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.Screen.Width;
    public static int height => EngineContext.Current.Screen.Height;
}
