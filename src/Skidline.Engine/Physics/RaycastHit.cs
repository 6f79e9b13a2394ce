using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

/// <summary>What a ray or line cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point;

    /// <summary>Surface normal at the hit, unit length, facing the ray.</summary>
    public Vector3 normal;

    /// <summary>Distance from the cast's start to the hit.</summary>
    public float distance;

    /// <summary>The collider hit.</summary>
    public Collider collider;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public Transform transform => collider.transform;
}
