using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.VehicleKit;

/// <summary>
/// One wheel of a <see cref="CarController"/>'s car, placed at the top of its suspension (the mount) with
/// the wheel hanging below it. It has no collider: each fixed step the car casts a ray down from the
/// mount, springs the body off the ground and takes grip from the tyre. <see cref="model"/> is the drawn
/// tyre, moved to where the wheel is and turned as it steers and rolls.
/// </summary>
public sealed class CarWheel : Component
{
    /// <summary>Tyre radius (m).</summary>
    public float radius = 0.35f;

    /// <summary>Suspension travel (m): how far below the mount the wheel's centre hangs at full extension.</summary>
    public float suspensionLength = 0.3f;

    /// <summary>True for wheels the steering turns.</summary>
    public bool steer;

    /// <summary>True for wheels the engine drives.</summary>
    public bool drive;

    /// <summary>The drawn tyre (a child of the wheel), or null.</summary>
    public Transform? model;

    // Live state, for drawing, sound and tests.
    [NonSerialized] internal Vector3 mountLocal;
    [NonSerialized] internal bool front, left;
    [NonSerialized] internal float lastCompression;
    [NonSerialized] internal int missedSteps;
    [NonSerialized] internal Vector3 lastHitLocal;
    [NonSerialized] internal Skidline.Engine.Physics.Collider? lastCollider;
    [NonSerialized] internal GroundSurface? lastGround;

    /// <summary>What the tyre stands on, and the share of its grip that gives.</summary>
    [NonSerialized] public SurfaceKind surface;
    [NonSerialized] public float surfaceGrip = 1f;

    /// <summary>On the ground this step.</summary>
    [NonSerialized] public bool isGrounded;

    /// <summary>How far the spring is pressed in (m).</summary>
    [NonSerialized] public float compression;

    /// <summary>The spring's push this step (N): the tyre's load.</summary>
    [NonSerialized] public float load;

    /// <summary>World point where the tyre touches the ground.</summary>
    [NonSerialized] public Vector3 contactPoint;

    [NonSerialized] public Vector3 contactNormal = Vector3.UnitY;

    /// <summary>Steering angle (degrees, positive to the right).</summary>
    [NonSerialized] public float steerAngle;

    /// <summary>Rolling angle of the tyre (degrees).</summary>
    [NonSerialized] public float spinAngle;

    /// <summary>Sliding speed of the tyre over the ground (m/s): what makes it squeal.</summary>
    [NonSerialized] public float slipSpeed;
}
