namespace Skidline.Engine.Hosts;

/// <summary>How the window host opens its window and paces its frames.</summary>
public sealed class WindowHostOptions
{
    /// <summary>The window's title; the product's name when not given.</summary>
    public string? Title { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>
    /// 4× multisampling of the window's own buffer, fixed once the window is open. Off by default: the renderer
    /// smooths edges in an off-screen picture as the quality level asks, so the choice can change at run time.
    /// </summary>
    public bool Multisample { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most when vsync does not pace the frames (raised to the display's refresh rate when that is higher); 0 runs uncapped (benchmarks).</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>When set, every frame advances the game by this many seconds instead of the measured time.</summary>
    public float? FixedDelta { get; set; }

    /// <summary>Called once the window and its GL context exist, before the first frame: input and audio devices plug in here.</summary>
    public Action<WindowHost>? WindowOpened { get; set; }

    /// <summary>Called when the window's close button is pressed; the default is <c>Application.Quit</c>.</summary>
    public Action<WindowHost>? CloseRequested { get; set; }
}
