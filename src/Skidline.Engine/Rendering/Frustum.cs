using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>The six planes of a view-projection (row-vector, OpenGL clip space); inside is where every plane is ≥ 0.</summary>
public readonly struct Frustum
{
    // Six fields rather than an array: a frustum is made per camera per frame and must not allocate.
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Columns of the row-vector matrix are the rows of the GL matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1; right = c4 - c1; bottom = c4 + c2; top = c4 - c2; near = c4 + c3; far = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e) && Inside(near, c, e) && Inside(far, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        return d + r >= 0;
    }
}
