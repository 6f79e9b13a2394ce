using System.Numerics;
using Skidline.Engine.Objects;
using JJoint = Jitter2.Dynamics.Constraints.Joint;
using Jitter2.Dynamics.Constraints;

namespace Skidline.Engine.Physics;

/// <summary>
/// Holds this object's rigid body to <see cref="connectedBody"/> (or to the world when none). It breaks when the
/// force or torque it needed in a step exceeds <see cref="breakForce"/> or <see cref="breakTorque"/>: the object
/// hears <c>OnJointBreak(force)</c> and the joint is removed.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? connected;
    private Vector3 jointAnchor;
    private Vector3 jointAxis = Vector3.UnitX;

    [NonSerialized] private JJoint? jitterJoint;
    [NonSerialized] private PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? OwnBody;
    [NonSerialized] private PhysicsBody? otherBody;
    [NonSerialized] internal bool broken;
    [NonSerialized] internal float currentForce, currentTorque;

    /// <summary>The body held; null holds the object to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set { connected = value; Recreate(); }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => jointAnchor;
        set { jointAnchor = value; Recreate(); }
    }

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 axis
    {
        get => jointAxis;
        set { jointAxis = value; Recreate(); }
    }

    /// <summary>Force (N) above which the joint breaks; infinite by default.</summary>
    public float breakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque (N·m) above which the joint breaks; infinite by default.</summary>
    public float breakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two bodies still collide with each other (they do not by default).</summary>
    public bool enableCollision { get; set; }

    /// <summary>Size of the force the joint applied in the last step (N).</summary>
    public float appliedForce => currentForce;

    /// <summary>Size of the torque the joint applied in the last step (N·m).</summary>
    public float appliedTorque => currentTorque;

    internal bool HasJitterJoint => jitterJoint is not null;

    internal bool UsesBody(PhysicsBody b) => ReferenceEquals(OwnBody, b) || ReferenceEquals(otherBody, b);

    public override void OnEnable()
    {
        world = PhysicsWorld.For(gameObject);
        world.AddJoint(this);
    }

    public override void OnDisable()
    {
        world?.RemoveJoint(this);
        world = null;
    }

    private void Recreate()
    {
        if (world is null) return;
        ReleaseJitterJoint();
        world.RefreshJoints();
    }

    internal void CreateJitterJoint(PhysicsWorld w, PhysicsBody own, PhysicsBody? other)
    {
        OwnBody = own;
        otherBody = other;
        var b2 = other?.Body ?? w.World.NullBody;
        var centre = transform.TransformPoint(jointAnchor);
        var worldAxis = transform.TransformDirection(jointAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(jointAxis) : Vector3.UnitX);
        jitterJoint = Create(w, own.Body, b2, centre, worldAxis);
        own.Body.SetActivationState(true);
    }

    /// <summary>Makes the Jitter joint between the two bodies at a world point and axis.</summary>
    private protected abstract JJoint Create(PhysicsWorld w, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 centre, Vector3 worldAxis);

    internal void ReleaseJitterJoint()
    {
        var j = jitterJoint;
        jitterJoint = null;
        OwnBody = null;
        otherBody = null;
        if (j is null) return;
        bool valid = false;
        foreach (var c in j.Constraints)
            if (c.IsValid) { valid = true; break; }
        if (valid) j.Remove();
    }

    /// <summary>The linear and angular load of the last step, from the impulses of its last substep.</summary>
    internal void Measure(float substepDt, out float force, out float torque)
    {
        force = 0f;
        torque = 0f;
        if (jitterJoint is null || substepDt <= 0f) return;
        foreach (var c in jitterJoint.Constraints)
        {
            if (!c.IsValid) continue;
            switch (c)
            {
                case BallSocket bs: force = MathF.Max(force, bs.Impulse.Length() / substepDt); break;
                case HingeAngle ha: torque = MathF.Max(torque, ha.Impulse.Length() / substepDt); break;
                case FixedAngle fa: torque = MathF.Max(torque, fa.Impulse.Length() / substepDt); break;
            }
        }
    }
}
