using System.Numerics;

namespace Skidline.VehicleKit;

/// <summary>
/// Everything that makes a car drive the way it does: its body (chassis and cabin boxes, mass, centre of mass),
/// its wheel layout and the controller's tuning. The kit's builder makes cars from one, and the game's car is
/// built from <see cref="Standard"/> too, so what the kit's tests measure is what the player drives.
/// </summary>
public sealed record CarSpec
{
    /// <summary>The car every level spawns and the kit's tests drive.</summary>
    public static CarSpec Standard { get; } = new();

    /// <summary>The chassis box on the root: centre and size in the root's space.</summary>
    public Vector3 ChassisCenter { get; init; } = new(0f, 0.62f, 0f);
    public Vector3 ChassisSize { get; init; } = new(1.8f, 0.6f, 4.2f);

    /// <summary>The cabin box, on a child of the root.</summary>
    public Vector3 CabinPosition { get; init; } = new(0f, 1.15f, -0.25f);
    public Vector3 CabinSize { get; init; } = new(1.5f, 0.5f, 2.1f);

    public float Mass { get; init; } = 1200f;
    /// <summary>Low and a touch forward: the car neither tips in a bend nor swaps ends easily.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.42f, 0.05f);
    public float AngularDrag { get; init; } = 0.5f;

    /// <summary>Distance of each wheel's mount from the centre line (half the track).</summary>
    public float HalfTrack { get; init; } = 0.8f;
    /// <summary>Front and rear axles along the car (z of the mounts).</summary>
    public float FrontAxle { get; init; } = 1.35f;
    public float RearAxle { get; init; } = -1.35f;
    /// <summary>Height of the suspension mounts above the root.</summary>
    public float MountHeight { get; init; } = 0.62f;
    public float WheelRadius { get; init; } = 0.35f;
    public float SuspensionLength { get; init; } = 0.3f;
    public bool FrontWheelDrive { get; init; }

    /// <summary>The controller's engine, brakes, steering, suspension and tyre settings.</summary>
    public CarTuning Tuning { get; init; } = new();

    public float Wheelbase => FrontAxle - RearAxle;

    /// <summary>Where wheel <paramref name="index"/> (front left, front right, rear left, rear right) is mounted.</summary>
    public Vector3 WheelMount(int index)
    {
        bool front = index < 2, left = (index & 1) == 0;
        return new Vector3(left ? -HalfTrack : HalfTrack, MountHeight, front ? FrontAxle : RearAxle);
    }
}

/// <summary>How a car's controller drives: the figures a handling change touches.</summary>
[Serializable]
public sealed class CarTuning
{
    // Engine and gearbox.
    public float maxEngineTorque = 340f;
    public float idleRpm = 900f;
    public float peakTorqueRpm = 4400f;
    public float maxRpm = 7000f;
    public float[] gearRatios = { 3.4f, 2.25f, 1.65f, 1.3f, 1.06f, 0.88f };
    public float reverseRatio = 3.3f;
    public float finalDrive = 3.7f;
    public float drivetrainEfficiency = 0.85f;
    public float upshiftRpm = 6300f;
    public float downshiftRpm = 2800f;
    public float shiftTime = 0.2f;

    /// <summary>Top speed forwards and backwards (km/h): the engine gives no more beyond these.</summary>
    public float maxSpeed = 190f;
    public float maxReverseSpeed = 35f;

    // Brakes.
    /// <summary>Total brake force at full pedal (N).</summary>
    public float brakeForce = 13000f;
    /// <summary>Share of the brake force on the front wheels (an even split spins the car).</summary>
    public float frontBrakeBias = 0.68f;
    public float handbrakeForce = 7000f;

    // Steering.
    /// <summary>Full lock at a standstill (degrees).</summary>
    public float maxSteerAngle = 34f;
    /// <summary>The narrowest lock, however fast the car goes.</summary>
    public float highSpeedSteerAngle = 5f;
    /// <summary>Speed (km/h) at which the lock has narrowed to half of <see cref="maxSteerAngle"/>: at speed a
    /// keyboard's all-or-nothing steering asks only for what the tyres can give.</summary>
    public float steerReferenceSpeed = 50f;
    /// <summary>How fast the front wheels turn (degrees per second).</summary>
    public float steerRate = 160f;

    // Suspension.
    /// <summary>Natural frequency of each corner's spring (Hz).</summary>
    public float springFrequency = 1.8f;
    public float compressionDamping = 0.35f;
    public float reboundDamping = 0.5f;
    /// <summary>Anti-roll bar stiffness per axle (N/m of compression difference).</summary>
    public float antiRollStiffness = 6000f;

    // Tyres and air.
    public float frontGrip = 1.05f;
    public float rearGrip = 1.15f;
    /// <summary>Share of the sideways sliding speed the tyres take away each step.</summary>
    public float lateralStiffness = 0.8f;
    public float handbrakeGripScale = 0.45f;
    /// <summary>Most of a driven tyre's grip the engine may use in a bend (the rest stays for cornering).</summary>
    public float tractionLimit = 0.7f;
    /// <summary>Tyre forces act this far from the contact towards the centre of mass' height (less roll).</summary>
    public float tyreForceHeight = 0.3f;
    /// <summary>Downforce per (m/s)² (N).</summary>
    public float downforce = 0.6f;
    /// <summary>Air drag per (m/s)² (N).</summary>
    public float aeroDrag = 0.42f;
    public float rollingResistance = 0.012f;

    /// <summary>Above this speed (m/s) the body is swept each step so it cannot pass through thin walls.</summary>
    public float continuousCollisionSpeed = 20f;

    // Assists.
    /// <summary>How fast (per second) the stability assist takes away a spin beyond what the steering asks for,
    /// on the road and on loose ground; 0 is off. The handbrake switches it off.</summary>
    public float stabilityAssist = 4f;
    public float looseStabilityAssist = 12f;
    /// <summary>Spin (rad/s) the assist lets through beyond the steering's before it acts.</summary>
    public float stabilityMargin = 0.12f;
    /// <summary>How fast (per second) a car sliding sideways is pulled back in line with its nose, beyond the tyres.</summary>
    public float slideRecovery = 1.5f;

    /// <summary>Seconds on its side or roof, nearly still, before the car is put back on its wheels.</summary>
    public float selfRightDelay = 3f;

    public CarTuning Clone()
    {
        var copy = (CarTuning)MemberwiseClone();
        copy.gearRatios = (float[])gearRatios.Clone();
        return copy;
    }
}
