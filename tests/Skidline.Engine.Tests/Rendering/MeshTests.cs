/*
 * Checks the geometry that meshes hold on the CPU: generated shapes, recalculated normals, index
 * rules, bounds and the two change counters. Revision moves with each position update, while
 * ShapeRevision moves only when the mesh has to be uploaded afresh. The last test goes through a
 * renderer to see local bounds turned into world bounds.
 */
using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class MeshTests : RenderingTestBase
{
    /// <summary>
    /// Each row pairs a factory with the full extent it must produce. Radii count twice: the
    /// cylinder of radius 0.5 and height 3 measures (1, 3, 1). The capsule's 3 is its whole height,
    /// caps included.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => Mesh.CreateBox(new Vector3(2, 4, 6)), new Vector3(2, 4, 6) },
        { "plane", () => Mesh.CreatePlane(10, 20, 4), new Vector3(10, 0, 20) },
        { "cylinder", () => Mesh.CreateCylinder(0.5f, 3, 16), new Vector3(1, 3, 1) },
        { "sphere", () => Mesh.CreateSphere(2, 16, 12), new Vector3(4, 4, 4) },
        { "capsule", () => Mesh.CreateCapsule(0.5f, 3, 16, 8), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Procedural_shapes_face_outward_have_their_size_and_stay_on_the_cpu(string shape, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        Assert.True(mesh.vertexCount > 0, shape);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        var b = mesh.bounds;
        // Round shapes are built from flat segments, so the size is compared within a small
        // tolerance.
        Assert.True(Vector3.Distance(size, b.size) < 0.02f, shape + " size " + b.size);
        Assert.True(b.center.Length() < 1e-3f, shape + " centre " + b.center);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(0, t.Length % 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Front faces wind clockwise seen from the front: (b − a) × (c − a) points out, along the normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, shape + " triangle " + i / 3);
            // The shapes are centred on the origin, so an outward face points the same way as its
            // centroid. The plane passes through the origin, which makes that product zero, so it
            // is left out.
            if (shape != "plane") Assert.True(Vector3.Dot(face, centroid) > 0, shape + " triangle " + i / 3 + " faces in");
        }
        Assert.Null(mesh.Gpu);
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
        };
        // The indices are checked against the vertex count, so the vertices have to be set first.
        // Here (0, 1, 0) × (1, 0, 0) gives (0, 0, −1), the normal expected below.
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, nn => Assert.Equal(-Vector3.UnitZ, nn));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.bounds.center);
    }

    [Fact]
    public void Moving_positions_keeps_the_shape_and_allocates_nothing_while_changing_the_count_does_not()
    {
        var mesh = Mesh.CreatePlane(4, 4, 2);
        var moved = mesh.vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(0, 3, 0);
        int revision = mesh.Revision, shape = mesh.ShapeRevision;
        // This first call runs outside the measurement, so one-time costs are not counted. With
        // the measured call it makes two updates, hence revision + 2 below.
        mesh.SetVertices(moved);
        long before = GC.GetAllocatedBytesForCurrentThread();
        mesh.SetVertices(moved);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((revision + 2, shape), (mesh.Revision, mesh.ShapeRevision));
        Assert.Equal(3f, mesh.bounds.center.Y, 4);
        // Another count, or anything but positions, is a new shape: the renderer uploads it again.
        mesh.SetVertices(moved.AsSpan(0, 3));
        Assert.Equal(shape + 1, mesh.ShapeRevision);
        // Assigning the same values back still counts as a new shape.
        mesh.uv = mesh.uv;
        Assert.Equal(shape + 2, mesh.ShapeRevision);
    }

    [Fact]
    public void Triangles_must_name_existing_vertices_in_threes()
    {
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Three vertices allow indices 0 to 2, so 3 is out of range. Assert.Throws wants the exact
        // exception type, so the two faults must stay distinct.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1 });
    }

    [Fact]
    public void A_renderers_bounds_follow_its_transform()
    {
        var r = MakeBox("Box", new Vector3(10, 0, 0), Standard());
        r.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(10, 0, 0), r.bounds.center);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), r.bounds.size) < 1e-4f);
        r.transform.rotation = Quat.Euler(0, 45, 0);
        // Bounds stay aligned to the axes: a box 2 wide turned by 45° spans 2 × √2, about 2.83,
        // along X.
        Assert.Equal(2 * MathF.Sqrt(2), r.bounds.size.X, 3);
    }
}
