using System.Numerics;

namespace Skidline.Engine.Physics;

/// <summary>One point of contact of a collision, seen from the object that hears about it.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World point of the contact.</summary>
    public Vector3 point { get; }

    /// <summary>Contact normal pointing from the other object towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces at the contact (negative when they overlap).</summary>
    public float separation { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
