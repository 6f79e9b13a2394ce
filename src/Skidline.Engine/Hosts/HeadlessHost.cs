using System.Numerics;
using Skidline.Engine.Input;

namespace Skidline.Engine.Hosts;

/// <summary>
/// Drives an engine without a window: fixed frame times (1/60 s unless told otherwise), a virtual screen,
/// scripted input and no sound, as fast as the CPU allows. Tests and automation run the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        // A run without a window has no desktop to hand addresses to: they are recorded and logged, never opened.
        options ??= new EngineOptions();
        options.RecordPlatformCalls = true;
        Context = new EngineContext(options);
        FrameDelta = frameDelta;
        // The pointer rests in the middle of the screen, where a pointer-position steer reads as straight ahead.
        ScriptedInput = new ScriptedInput(new Vector2(Context.Screen.Width / 2f, Context.Screen.Height / 2f));
        Context.Input.Source = ScriptedInput;
    }

    public EngineContext Context { get; }

    /// <summary>The input this host plays into the engine; calls take effect from the next frame.</summary>
    public ScriptedInput ScriptedInput { get; }

    /// <summary>Real seconds each frame pretends to take.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Loop.RunFrame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(System.Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Context.MakeCurrent();
            if (condition()) return true;
            Context.Loop.RunFrame(FrameDelta);
        }
        Context.MakeCurrent();
        return condition();
    }

    public void Dispose() => Context.Dispose();
}
