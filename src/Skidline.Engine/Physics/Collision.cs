using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

/// <summary>A contact that has just begun between this object's collider and another.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        this.thisCollider = thisCollider;
        collider = other;
        this.relativeVelocity = relativeVelocity;
        points = contacts;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    /// <summary>This object's collider that was hit.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>
    /// Velocity of this side relative to the other at the first contact, taken as the contact began (before the
    /// solver took any speed away): its magnitude is the impact speed, the closing speed of a head-on hit.
    /// </summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The contact points, at most four.</summary>
    public ContactPoint[] contacts => points;

    public int contactCount => points.Length;

    public ContactPoint GetContact(int index) => points[index];
}
