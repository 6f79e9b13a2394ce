using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and its children without bodies of their own) under physics.
/// A dynamic body's transform follows the body; a kinematic body follows its transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float bodyMass = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private RigidbodyConstraints frozen;
    private Vector3 com;
    private bool comSet;
    private RigidbodyInterpolation interp;
    private CollisionDetectionMode ccd;
    private float maxAngular = 50f;

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] private Action<Transform>? movedHandler;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => bodyMass;
        set { bodyMass = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f); body?.World.BodyMassChanged(body); }
    }

    /// <summary>Linear drag: the fraction of speed lost per second (0 = none).</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); body?.World.ApplySettings(body); }
    }

    /// <summary>Angular drag: the fraction of spin lost per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); body?.World.ApplySettings(body); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; body?.World.ApplySettings(body); }
    }

    /// <summary>A kinematic body is moved by its transform only; switch it off to let the body fall.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            body?.World.BodyMassChanged(body);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { frozen = value; body?.World.ApplySettings(body); }
    }

    /// <summary>Centre of mass in the object's local space (unscaled). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => body is not null ? body.CenterOfMass : com;
        set { com = value; comSet = true; body?.World.BodyShapesChanged(body); }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comSet = false;
        if (body is not null) body.World.BodyShapesChanged(body);
    }

    internal bool HasExplicitCenterOfMass => comSet;
    internal Vector3 ExplicitCenterOfMass => com;

    public RigidbodyInterpolation interpolation
    {
        get => interp;
        set => interp = value;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => ccd;
        set { ccd = value; body?.World.ApplySettings(body); }
    }

    /// <summary>Spin is capped at this many radians per second.</summary>
    public float maxAngularVelocity
    {
        get => maxAngular;
        set => maxAngular = MathF.Max(0f, value);
    }

    /// <summary>World velocity of the centre of mass (m/s).</summary>
    public Vector3 velocity
    {
        get => body?.GetVelocity() ?? Vector3.Zero;
        set => body?.SetVelocity(value);
    }

    /// <summary>World angular velocity (radians per second).</summary>
    public Vector3 angularVelocity
    {
        get => body?.GetAngularVelocity() ?? Vector3.Zero;
        set => body?.SetAngularVelocity(value);
    }

    /// <summary>The body's own position (the object's origin), exact at the last step (the transform may be interpolated).</summary>
    public Vector3 position
    {
        get => body?.GetAnchorPosition() ?? transform.position;
        set { if (body is null) transform.position = value; else body.World.TeleportBody(body, value, body.GetAnchorRotation(), true); }
    }

    /// <summary>The body's own rotation, exact at the last step.</summary>
    public Quaternion rotation
    {
        get => body?.GetAnchorRotation() ?? transform.rotation;
        set { if (body is null) transform.rotation = value; else body.World.TeleportBody(body, body.GetAnchorPosition(), value, true); }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => body?.GetCenterPosition() ?? transform.position;

    /// <summary>The pose drawn now: interpolated between the last two steps when <see cref="interpolation"/> is on.</summary>
    public (Vector3 position, Quaternion rotation) GetInterpolatedPose() =>
        body is null ? (transform.position, transform.rotation) : body.World.InterpolatedAnchorPose(body);

    /// <summary>Moves the body (a kinematic one carries what rests on it).</summary>
    public void MovePosition(Vector3 target) => position = target;

    public void MoveRotation(Quaternion target) => rotation = target;

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        return body.GetVelocity() + Vector3.Cross(body.GetAngularVelocity(), worldPoint - body.GetCenterPosition());
    }

    /// <summary>
    /// The mass the body shows to a push at a world point along a direction (its mass for a push through the
    /// centre, less for one that also turns it): the impulse that changes the point's speed by 1 m/s.
    /// </summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (body is null || !body.IsDynamic) return float.PositiveInfinity;
        var jb = body.Body;
        var r = worldPoint - body.GetCenterPosition();
        var rn = Vector3.Cross(r, direction).ToJ();
        var invI = jb.Data.InverseInertiaWorld;
        var w = Jitter2.LinearMath.JVector.Transform(rn, invI);
        float k = 1f / jb.Mass + Jitter2.LinearMath.JVector.Dot(rn, w);
        return k > 1e-12f ? 1f / k : float.PositiveInfinity;
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => body?.World.AddForce(body, force, null, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        body?.World.AddForce(body, force, position, mode);

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => body?.World.AddTorque(body, torque, mode);

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping() => body is not null && !body.Body.IsActive;

    public void Sleep() => body?.Body.SetActivationState(false);

    public void WakeUp() => body?.Body.SetActivationState(true);

    public override void OnEnable()
    {
        movedHandler ??= OnTransformMoved;
        transform.Moved += movedHandler;
        PhysicsWorld.For(gameObject).AddRigidbody(this);
    }

    public override void OnDisable()
    {
        if (movedHandler is not null) transform.Moved -= movedHandler;
        body?.World.RemoveRigidbody(this);
    }

    private void OnTransformMoved(Transform t)
    {
        if (body is null) return;
        if (Transform.KeepingWorldPlace) body.World.BodyReparented(body);
        else body.World.BodyMoved(body);
    }
}
