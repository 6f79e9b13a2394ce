namespace Skidline.Engine.Loop;

/// <summary>
/// Game time and real time of one engine. Game time follows <see cref="timeScale"/>; the unscaled values and
/// real time ignore it. Real time is the sum of the host's frame deltas, so a headless run is repeatable.
/// </summary>
public sealed class Clock
{
    private float scale = 1f;

    /// <summary>Seconds of game time since start (the fixed-step time inside a fixed step).</summary>
    public double time { get; internal set; }

    public double unscaledTime { get; internal set; }

    public double realtimeSinceStartup { get; internal set; }

    /// <summary>Game seconds this frame (the fixed step inside a fixed step).</summary>
    public float deltaTime { get; internal set; }

    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds per fixed step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the current or last fixed step.</summary>
    public double fixedTime { get; internal set; }

    /// <summary>The longest frame the game time will take in one go; longer frames are cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>True while fixed steps run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    internal double fixedAccumulator;

    /// <summary>How fast game time runs against real time; 0 stops it. Negative or non-finite values are refused.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                EngineContext.CurrentOrNull?.Log.Warning("Time scale must be a finite, non-negative number; kept " + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
                return;
            }
            scale = value;
        }
    }

    /// <summary>Every value of the clock, so a recorded run can start again from the same moment.</summary>
    public ClockState Capture() => new(time, unscaledTime, realtimeSinceStartup, fixedTime, fixedAccumulator, frameCount, scale, fixedDeltaTime, maximumDeltaTime);

    /// <summary>Puts the clock back to a captured moment (between frames).</summary>
    public void Restore(in ClockState s)
    {
        time = s.Time;
        unscaledTime = s.UnscaledTime;
        realtimeSinceStartup = s.RealtimeSinceStartup;
        fixedTime = s.FixedTime;
        fixedAccumulator = s.FixedAccumulator;
        frameCount = s.FrameCount;
        scale = s.TimeScale;
        fixedDeltaTime = s.FixedDeltaTime;
        maximumDeltaTime = s.MaximumDeltaTime;
    }
}

/// <summary>A clock's values at one moment between frames.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, double RealtimeSinceStartup, double FixedTime,
    double FixedAccumulator, int FrameCount, float TimeScale, float FixedDeltaTime, float MaximumDeltaTime);
