/*
 * Forwards to the Clock of whichever engine is current at each access, narrowing its double times
 * to float.
 */
namespace Skidline.Engine.Loop;

/// <summary>Facade: the current engine's clock.</summary>
public static class Time
{
    private static Clock C => EngineContext.Current.Clock;

    /// <summary>
    /// In a fixed step clock.time already includes the whole frame, so fixedTime is given instead,
    /// which moves on step by step.
    /// </summary>
    public static float time => C.inFixedTimeStep ? (float)C.fixedTime : (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedTime => (float)C.fixedTime;
    public static int frameCount => C.frameCount;

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value;
    }

    public static float maximumDeltaTime
    {
        get => C.maximumDeltaTime;
        set => C.maximumDeltaTime = value;
    }

    public static float timeScale
    {
        get => C.timeScale;
        // Clock ignores a negative or non-finite value, so the old scale reads back.
        set => C.timeScale = value;
    }
}
