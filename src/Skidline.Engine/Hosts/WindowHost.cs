using System.Diagnostics;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Rendering.Raylib;
using RL = Raylib_cs;

namespace Skidline.Engine.Hosts;

/// <summary>
/// Runs an engine in a desktop window (raylib): real frame times (or a fixed step), the window's render size as
/// the screen, F11 for borderless fullscreen, the close button to quit (Escape never closes: it is the game's
/// back key), and the frame presented after the whole loop has drawn. One per process: raylib keeps a single
/// window and GL context.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowHostOptions options;
    private readonly Control control;
    private string? pendingScreenshot;
    private bool open;

    private sealed class Control : IHostControl, IDisplayControl, IEngineSystem
    {
        public WindowHost Host = null!;
        public bool HasWindow => true;
        public bool QuitRequested { get; set; }
        public void Quit() => QuitRequested = true;
        public bool RequestScreenshot(string path) => Host.RequestScreenshot(path);

        private static int Monitor => RL.Raylib.GetCurrentMonitor();
        public int MonitorWidth => RL.Raylib.GetMonitorWidth(Monitor);
        public int MonitorHeight => RL.Raylib.GetMonitorHeight(Monitor);
        public int MonitorRefreshRate => RL.Raylib.GetMonitorRefreshRate(Monitor) is > 0 and var r ? r : 60;
        public bool Focused => RL.Raylib.IsWindowFocused();
        public DisplaySettings Current { get; set; }
        public void Apply(DisplaySettings settings) => Host.ApplyDisplay(settings);
    }

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public WindowHost(EngineOptions? engineOptions = null, WindowHostOptions? windowOptions = null)
    {
        options = windowOptions ?? new WindowHostOptions();
        var identity = engineOptions?.Identity ?? new ProductIdentity();
        bool x11 = !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        string refusal = DisplayCheck.NoDisplayMessage(identity.Name);
        var held = x11 ? DisplayCheck.ConnectWithin(DisplayCheck.AnswerTimeout, out refusal, identity.Name) : 0;
        if (x11 && held == 0) throw new NoDisplayException(refusal);
        try
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            var flags = RL.ConfigFlags.ResizableWindow;
            if (options.Multisample) flags |= RL.ConfigFlags.Msaa4xHint;
            if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
            RL.Raylib.SetConfigFlags(flags);
            RL.Raylib.InitWindow(options.Width, options.Height, options.Title ?? identity.Name);
        }
        finally
        {
            DisplayCheck.Disconnect(held);
        }
        if (!RL.Raylib.IsWindowReady()) throw new NoDisplayException(DisplayCheck.NoDisplayMessage(identity.Name));
        open = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(320, 240);
        // Without vsync (or when the driver ignores it) the cap keeps the game from spinning a core; at the
        // display's own rate (when it reports one above the cap) it never holds back a working vsync.
        int refresh = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        RL.Raylib.SetTargetFPS(options.FrameCap <= 0 ? 0 : System.Math.Max(options.FrameCap, refresh));

        var engine = engineOptions ?? new EngineOptions();
        engine.ScreenWidth = RL.Raylib.GetRenderWidth();
        engine.ScreenHeight = RL.Raylib.GetRenderHeight();
        Context = new EngineContext(engine);
        control = new Control { Host = this };
        Context.AddSystem(control);
        control.Current = new DisplaySettings(WindowMode.Windowed, options.Width, options.Height, options.VSync, options.FrameCap);
        Renderer = Context.AddSystem(new RaylibRenderer(Context));
        Context.Input.Source = new RaylibInputSource();
        // Application.Quit ends the run after the frame that asked.
        Context.App.QuitRequested += Quit;
        options.WindowOpened?.Invoke(this);
    }

    public EngineContext Context { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>The control the engine reaches through <see cref="IHostControl"/>.</summary>
    public IHostControl HostControl => control;

    /// <summary>Real seconds the last frame took, start to start.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Saves the presented frame to a PNG at the end of the current frame (or the next one).</summary>
    public bool RequestScreenshot(string path)
    {
        pendingScreenshot = path;
        return true;
    }

    /// <summary>
    /// Gives the window its icon for the taskbar and window switcher: square RGBA pictures, rows from the top,
    /// of which the desktop picks the size it shows. macOS takes the icon from the app bundle instead.
    /// </summary>
    public unsafe void SetIcons(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        if (icons.Count == 0) return;
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new RL.Image[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                var (size, rgba) = icons[i];
                if (size <= 0 || rgba.Length != size * size * 4) throw new ArgumentException("an icon's pixels do not fill its square", nameof(icons));
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new RL.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The windowing layer copies the pixels, so they need to stay put only for the call.
            fixed (RL.Image* p = images) RL.Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    public void Quit() => control.QuitRequested = true;

    public bool QuitRequested => control.QuitRequested;

    /// <summary>Runs frames until the game quits, the window is closed, or <paramref name="stop"/> says so (checked before each frame).</summary>
    public void Run(Func<WindowHost, bool>? stop = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool first = true;
        while (!control.QuitRequested)
        {
            if (stop is not null && stop(this)) break;
            if (RL.Raylib.WindowShouldClose())
            {
                if (options.CloseRequested is not null) options.CloseRequested(this);
                else Context.App.Quit();
                if (control.QuitRequested) break;
            }
            double now = clock.Elapsed.TotalSeconds;
            float measured = first ? 1f / 60f : (float)(now - last);
            last = now;
            first = false;
            LastFrameSeconds = measured;
            Step(options.FixedDelta ?? measured);
        }
    }

    /// <summary>Runs one frame: window events, the engine's frame drawn between BeginDrawing and EndDrawing, a pending screenshot.</summary>
    public void Step(float delta)
    {
        Context.MakeCurrent();
        // The queue of pressed keys keeps a tap that went down and up between two frames.
        bool toggle = false;
        var source = Context.Input.Source as RaylibInputSource;
        for (int key = RL.Raylib.GetKeyPressed(); key != 0; key = RL.Raylib.GetKeyPressed())
        {
            if (key == (int)RL.KeyboardKey.F11) toggle = true;
            source?.NoteTapped(key);
        }
        if (toggle) ToggleBorderless();
        // Layout follows the framebuffer: after a fullscreen switch the window size can lag behind it.
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        if (w > 0 && h > 0 && (w != Context.Screen.Width || h != Context.Screen.Height)) Context.Screen.Resize(w, h);

        RL.Raylib.BeginDrawing();
        try
        {
            Context.Loop.RunFrame(delta);
            if (pendingScreenshot is { } path)
            {
                pendingScreenshot = null;
                SaveScreenshot(path);
            }
        }
        finally
        {
            RL.Raylib.EndDrawing();
        }
        Frames++;
    }

    // F11 flips between the window and borderless fullscreen, whatever the options chose.
    private void ToggleBorderless()
    {
        var c = control.Current;
        ApplyDisplay(c with { Mode = c.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed });
    }

    /// <summary>
    /// Puts display settings into force: leaves the old mode first (raylib toggles), sizes the window while it is
    /// windowed, then enters the new mode; vsync and the frame cap follow at once.
    /// </summary>
    internal void ApplyDisplay(DisplaySettings s)
    {
        var old = control.Current;
        if (old.Mode == WindowMode.Borderless && RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) RL.Raylib.ToggleBorderlessWindowed();
        if (old.Mode == WindowMode.Exclusive && RL.Raylib.IsWindowFullscreen()) RL.Raylib.ToggleFullscreen();
        if (s.Width > 0 && s.Height > 0 && (s.Mode != WindowMode.Borderless))
            RL.Raylib.SetWindowSize(s.Width, s.Height);
        if (s.Mode == WindowMode.Borderless) RL.Raylib.ToggleBorderlessWindowed();
        else if (s.Mode == WindowMode.Exclusive) RL.Raylib.ToggleFullscreen();
        if (s.VSync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
        else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
        RL.Raylib.SetTargetFPS(System.Math.Max(0, s.FrameCap));
        control.Current = s;
    }

    private void SaveScreenshot(string path)
    {
        // The batch holds the last UI shapes: draw them before reading the back buffer.
        RL.Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
            if (ok)
            {
                ScreenshotFailure = null;
                Context.Log.Info("Screenshot saved: " + path);
            }
            else ScreenshotFailed(path, "the image could not be written there");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed(path, e.Message);
        }
    }

    /// <summary>Why the last screenshot could not be saved, or null when it was (or none was asked for).</summary>
    public string? ScreenshotFailure { get; private set; }

    private void ScreenshotFailed(string path, string reason)
    {
        ScreenshotFailure = "the screenshot could not be saved to " + path + " (" + reason + ")";
        Context.Log.Error("Screenshot could not be saved: " + path + " (" + reason + ")");
    }

    public void Dispose()
    {
        Context.Dispose();
        if (open)
        {
            open = false;
            RL.Raylib.CloseWindow();
        }
    }
}

/// <summary>There is no display to open a window on.</summary>
public sealed class NoDisplayException : Exception
{

    public NoDisplayException(string message) : base(message) { }
}
