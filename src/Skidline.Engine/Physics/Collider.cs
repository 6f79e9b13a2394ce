using System.Numerics;
using Jitter2.Collision.Shapes;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

/// <summary>
/// A shape in the physics world. It belongs to the nearest rigid body at or above its object (so a body's child
/// colliders make one compound body); without one it is static. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    /// <summary>The body this collider's shapes are on, while it is in the world.</summary>
    [NonSerialized] internal PhysicsBody? body;

    /// <summary>The world the collider is registered with.</summary>
    [NonSerialized] internal PhysicsWorld? world;

    /// <summary>Jitter shapes made for this collider (on <see cref="body"/>).</summary>
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new();

    /// <summary>The collider's placement relative to its body's anchor when its shapes were built.</summary>
    [NonSerialized] internal Vector3 builtPosition;
    [NonSerialized] internal Quaternion builtRotation;
    [NonSerialized] internal Vector3 builtScale;

    [NonSerialized] private Action<Transform>? movedHandler;
    [NonSerialized] internal bool pendingCheck;

    /// <summary>A trigger reports entries and exits and stops nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.ColliderChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body?.Owner;

    /// <summary>Makes this collider's shapes in its own object's frame, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool forDynamicBody, in BodyFrame frame);

    /// <summary>Rebuilds the collider's shapes after a change of its size or centre.</summary>
    protected void ShapeChanged() => world?.ColliderChanged(this);

    public override void OnEnable()
    {
        movedHandler ??= OnTransformMoved;
        transform.Moved += movedHandler;
        PhysicsWorld.For(gameObject).AddCollider(this);
    }

    public override void OnDisable()
    {
        if (movedHandler is not null) transform.Moved -= movedHandler;
        world?.RemoveCollider(this);
    }

    private void OnTransformMoved(Transform t) => world?.ColliderMoved(this);

    /// <summary>
    /// Casts a ray against this collider only; true with the hit when it meets it within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return world is not null && world.RaycastCollider(this, ray, maxDistance, out hitInfo);
    }
}

/// <summary>Where a collider's shapes go: the transform from its object's frame into the body's frame.</summary>
internal readonly struct BodyFrame
{
    public BodyFrame(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The collider object's origin in body coordinates (centre of mass removed).</summary>
    public Vector3 Position { get; }

    /// <summary>The collider object's rotation relative to the body.</summary>
    public Quaternion Rotation { get; }

    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local, Rotation);
}
