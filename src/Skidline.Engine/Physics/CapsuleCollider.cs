/*
 * Turns a centre, radius, total height and axis into one Jitter capsule placed in the body's
 * frame. Setters store the value, then call ShapeChanged, which does nothing while the collider
 * has no world; BuildShapes reads the fields at each build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidline.Engine.Physics;

/// <summary>A capsule along one of the object's axes (<see cref="direction"/>: 0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 capsuleCenter;
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private int capsuleDirection = 1;

    public Vector3 center
    {
        get => capsuleCenter;
        set { capsuleCenter = value; ShapeChanged(); }
    }

    public float radius
    {
        get => capsuleRadius;
        set { capsuleRadius = value; ShapeChanged(); }
    }

    public float height
    {
        get => capsuleHeight;
        set { capsuleHeight = value; ShapeChanged(); }
    }

    public int direction
    {
        get => capsuleDirection;
        // Out-of-range values are clamped (5 becomes 2), so BuildShapes sees only 0, 1 or 2.
        set { capsuleDirection = System.Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool forDynamicBody, in BodyFrame frame)
    {
        var a = Vector3.Abs(scale);
        float along = capsuleDirection switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        // The cross-section must stay round, so uneven scale uses the larger of the two other
        // axes.
        float across = capsuleDirection switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, capsuleRadius * across);
        // Only the part between the caps: 2 - 2 * 0.5 = 1 by default; a height below the diameter
        // gives 0, a sphere.
        float length = MathF.Max(0f, capsuleHeight * along - 2f * r);
        // Jitter's capsule runs along its local Y: turn it onto the chosen axis.
        var axisTurn = capsuleDirection switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The axis turn applies first, then the frame's rotation. The centre uses the signed
        // scale, so mirroring moves it across.
        into.Add(ShapeFactory.Place(new CapsuleShape(r, length), frame.Apply(capsuleCenter * scale), frame.Rotation * axisTurn));
    }
}
