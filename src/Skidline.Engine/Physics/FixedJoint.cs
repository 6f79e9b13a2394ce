using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JJoint = Jitter2.Dynamics.Constraints.Joint;

namespace Skidline.Engine.Physics;

/// <summary>Welds this object's body to the connected body (or the world) where they are now.</summary>
public sealed class FixedJoint : Joint
{
    private protected override JJoint Create(PhysicsWorld w, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 centre, Vector3 worldAxis) =>
        new WeldJoint(w.World, b1, b2, centre.ToJ());
}
