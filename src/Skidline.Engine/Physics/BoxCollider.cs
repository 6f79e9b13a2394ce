using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidline.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center
    {
        get => boxCenter;
        set { boxCenter = value; ShapeChanged(); }
    }

    /// <summary>Full extents of the box in the object's local space.</summary>
    public Vector3 size
    {
        get => boxSize;
        set { boxSize = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool forDynamicBody, in BodyFrame frame)
    {
        var s = Vector3.Abs(boxSize * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(ShapeFactory.Place(new BoxShape(s.X, s.Y, s.Z), frame.Apply(boxCenter * scale), frame.Rotation));
    }
}
