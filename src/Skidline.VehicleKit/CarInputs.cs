namespace Skidline.VehicleKit;

/// <summary>What the driver asks of the car this step.</summary>
public struct CarInputs
{
    /// <summary>Forward pedal, 0–1.</summary>
    public float throttle;

    /// <summary>Back pedal, 0–1: brakes while rolling forward, reverses once stopped.</summary>
    public float brake;

    /// <summary>Steering, −1 (full left) to 1 (full right).</summary>
    public float steer;

    /// <summary>Locks the rear wheels and loosens their grip.</summary>
    public bool handbrake;

    /// <summary>Asks for the car to be put back on its wheels on the road (the R key).</summary>
    public bool reset;

    public CarInputs(float throttle, float brake, float steer, bool handbrake = false)
    {
        this.throttle = throttle;
        this.brake = brake;
        this.steer = steer;
        this.handbrake = handbrake;
        reset = false;
    }

    /// <summary>Each value limited to its range; anything not a number reads as 0.</summary>
    public CarInputs Clamped() => new()
    {
        throttle = Clamp(throttle, 0f, 1f),
        brake = Clamp(brake, 0f, 1f),
        steer = Clamp(steer, -1f, 1f),
        handbrake = handbrake,
        reset = reset,
    };

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}

/// <summary>Where a car's inputs come from each fixed step (the player's devices, a script, the autopilot).</summary>
public interface ICarInputSource
{
    CarInputs Read(CarController car, float dt);
}
