using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JJoint = Jitter2.Dynamics.Constraints.Joint;

namespace Skidline.Engine.Physics;

/// <summary>Turning limits of a hinge, in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, with optional limits.</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>When true, the hinge turns only within <see cref="limits"/>.</summary>
    public bool useLimits { get; set; }

    public JointLimits limits { get; set; } = new() { min = -90f, max = 90f };

    private protected override JJoint Create(PhysicsWorld w, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 centre, Vector3 worldAxis)
    {
        var limit = useLimits ? AngularLimit.FromDegree(limits.min, limits.max) : AngularLimit.Full;
        return new Jitter2.Dynamics.Constraints.HingeJoint(w.World, b1, b2, centre.ToJ(), worldAxis.ToJ(), limit);
    }
}
