using System.Numerics;
using Jitter2.Dynamics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with the colliders that belong to it, or a
/// static collider on its own. Its origin is the centre of mass; <see cref="Anchor"/> is the object it moves.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform anchor, Rigidbody? owner, Collider? staticOwner)
    {
        World = world;
        Body = body;
        Anchor = anchor;
        Owner = owner;
        StaticOwner = staticOwner;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }
    public Transform Anchor { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The collider this static body was made for.</summary>
    public Collider? StaticOwner { get; }

    public readonly List<Collider> Colliders = new();

    /// <summary>Centre of mass in the anchor's local (unscaled) frame.</summary>
    public Vector3 CenterOfMass;

    public bool PoseDirty, ShapesDirty, Queued, Removed, Built;

    /// <summary>True when some shape is not a trigger (mass and inertia come from the shapes).</summary>
    public bool hasSolidShapes;

    /// <summary>Poses of the centre of mass after the last two steps, for drawing in between.</summary>
    public Vector3 PrevPos, CurrPos;
    public Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity;

    /// <summary>Depth of the anchor in its hierarchy: parents' poses are written before their children's.</summary>
    public int Depth;

    public Action<Arbiter>? BeginHandler, EndHandler;

    /// <summary>A body the physics moves (not static, not kinematic).</summary>
    public bool IsDynamic => Owner is not null && !Owner.isKinematic;

    public Vector3 GetVelocity() => Body.Velocity.ToV();

    // A kinematic body goes where its transform says: a velocity would carry it away from it.
    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType != MotionType.Dynamic || !JitterConvert.IsFinite(v)) return;
        Body.Velocity = v.ToJ();
        if (v.LengthSquared() > 0f) Body.SetActivationState(true);
    }

    public Vector3 GetAngularVelocity() => Body.AngularVelocity.ToV();

    public void SetAngularVelocity(Vector3 w)
    {
        if (Body.MotionType != MotionType.Dynamic || !JitterConvert.IsFinite(w)) return;
        Body.AngularVelocity = w.ToJ();
        if (w.LengthSquared() > 0f) Body.SetActivationState(true);
    }

    public Vector3 GetCenterPosition() => Body.Position.ToV();

    public Quaternion GetAnchorRotation() => Body.Orientation.ToQ();

    public Vector3 GetAnchorPosition()
    {
        var rot = Body.Orientation.ToQ();
        return Body.Position.ToV() - Vector3.Transform(CenterOfMass, rot);
    }
}
