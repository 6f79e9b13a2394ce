/*
 * Keeps a sphere's local centre and radius, signals each change through ShapeChanged, and turns
 * them into one placed Jitter2 sphere in BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidline.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 sphereCenter;
    private float sphereRadius = 0.5f;

    public Vector3 center
    {
        get => sphereCenter;
        set { sphereCenter = value; ShapeChanged(); }
    }

    public float radius
    {
        get => sphereRadius;
        set { sphereRadius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool forDynamicBody, in BodyFrame frame)
    {
        var a = Vector3.Abs(scale);
        // Absolute scale keeps a mirrored object's radius positive: 0.5 at scale (1, -3, 2) gives
        // 1.5. The floor stops zero scale giving a zero radius.
        float r = MathF.Max(1e-3f, sphereRadius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(ShapeFactory.Place(new SphereShape(r), frame.Apply(sphereCenter * scale), frame.Rotation));
    }
}
