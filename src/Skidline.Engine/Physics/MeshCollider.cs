using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space. On a static collider it is the exact mesh, one-sided: each
/// triangle's front, whose normal is (v1 − v0) × (v2 − v0) as for drawn meshes, must face outwards or up (or set
/// <see cref="flipWinding"/>). On a rigid body it becomes the convex hull of its vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] meshVertices = Array.Empty<Vector3>();
    private int[] meshIndices = Array.Empty<int>();
    private bool isConvex;
    private bool flip;

    private Mesh? mesh;

    /// <summary>The mesh whose triangles make the collider (read when set; set it again after changing the mesh).</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.vertices, value.triangles);
        }
    }

    /// <summary>The mesh's vertices (local space).</summary>
    public IReadOnlyList<Vector3> vertices => meshVertices;

    /// <summary>Triangle corner indices into <see cref="vertices"/>, three per triangle.</summary>
    public IReadOnlyList<int> triangles => meshIndices;

    /// <summary>Use the convex hull of the vertices even on a static collider.</summary>
    public bool convex
    {
        get => isConvex;
        set { isConvex = value; ShapeChanged(); }
    }

    /// <summary>Reads each triangle the other way round (for meshes wound with their normals inwards).</summary>
    public bool flipWinding
    {
        get => flip;
        set { flip = value; ShapeChanged(); }
    }

    /// <summary>Sets the mesh: vertices and three indices per triangle (copied).</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if (i < 0 || i >= vertices.Count) throw new ArgumentOutOfRangeException(nameof(triangles), "Index " + i + " is outside the vertex list.");
        meshVertices = vertices.ToArray();
        meshIndices = triangles.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool forDynamicBody, in BodyFrame frame)
    {
        if (meshIndices.Length < 3) return;
        if (forDynamicBody || isConvex)
        {
            var points = new JVector[meshVertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = frame.Apply(meshVertices[i] * scale).ToJ();
            into.Add(new PointCloudShape(points));
            return;
        }
        var soup = new List<JTriangle>(meshIndices.Length / 3);
        for (int t = 0; t + 2 < meshIndices.Length; t += 3)
        {
            var a = frame.Apply(meshVertices[meshIndices[t]] * scale).ToJ();
            var b = frame.Apply(meshVertices[meshIndices[t + 1]] * scale).ToJ();
            var c = frame.Apply(meshVertices[meshIndices[t + 2]] * scale).ToJ();
            soup.Add(flip ? new JTriangle(a, c, b) : new JTriangle(a, b, c));
        }
        var mesh = new TriangleMesh(soup, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
