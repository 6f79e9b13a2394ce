/*
 * Checks which renderers StaticBatching.Combine folds into merged meshes and what the merged
 * meshes look like. Box builds the test props, and Spinner and Grip stand for behaviours that do
 * and do not hold a renderer back. Each test builds a small hierarchy, calls Combine once on its
 * root, then looks at which renderers are still enabled and at the meshes added below it. The last
 * test is separate and checks how a software renderer is recognised by name.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : RenderingTestBase
{
    /// <summary>
    /// An ordinary behaviour: objects under it may be moved by its code, so their renderers are not
    /// merged into the level.
    /// </summary>
    private sealed class Spinner : Behaviour { }

    /// <summary>
    /// The IStillScenery mark tells batching that this behaviour does not move its object, so the
    /// renderer beside it may still be merged.
    /// </summary>
    private sealed class Grip : Behaviour, IStillScenery { }

    /// <summary>
    /// A unit box reaches 0.5 each way from its position and has 24 vertices, numbers the
    /// assertions below rely on. The position is set in world space after parenting.
    /// </summary>
    private static MeshRenderer Box(string name, Transform parent, Vector3 position, Material material, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.transform.localScale = scale ?? Vector3.One;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Still_scenery_merges_per_material_while_what_may_move_hide_or_show_through_keeps_its_renderer()
    {
        var root = new GameObject("Level");
        var stone = Standard("Stone");
        var wood = Standard("Wood");
        var glass = Standard("Glass");
        // Queue 3000 makes the material count as see-through, which Combine leaves alone unless
        // asked to include it.
        glass.renderQueue = 3000;
        var a = Box("A", root.transform, new Vector3(0, 0, 0), stone);
        var b = Box("B", root.transform, new Vector3(5, 0, 0), stone);
        a.gameObject.AddComponent<BoxCollider>();
        var c = Box("C", root.transform, new Vector3(0, 0, 5), wood);
        var pane = Box("Pane", root.transform, new Vector3(0, 2, 0), glass);
        var crate = Box("Crate", root.transform, new Vector3(2, 0, 0), stone);
        // Even a kinematic body can be moved by code, so having a Rigidbody is enough to keep the
        // crate out.
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var gate = new GameObject("Gate", root.transform);
        gate.AddComponent<Spinner>();
        // The post has no behaviour of its own; it is the Spinner on its parent that keeps it
        // apart.
        var post = Box("Post", gate.transform, new Vector3(3, 0, 3), stone);
        var far = Box("Far", root.transform, new Vector3(500, 0, 0), stone);
        var road = Box("Road", root.transform, new Vector3(0, 0, 10), wood);
        road.gameObject.AddComponent<Grip>();
        // Ground that casts no shadow stays out of the stone that does.
        var floor = Box("Floor", root.transform, new Vector3(1, 0, 0), stone);
        floor.castShadows = false;

        int merged = StaticBatching.Combine(root);

        // Counts the source renderers taken in, not the meshes made: A, B, C, Far, Road and Floor.
        Assert.Equal(6, merged);
        foreach (var r in new[] { a, b, c, far, road, floor }) Assert.False(r.enabled, r.name + " should be merged");
        // Merging switches off just the renderer; the prop's behaviours and colliders must go on
        // working.
        Assert.True(road.GetComponent<Grip>()!.enabled);
        foreach (var r in new[] { pane, crate, post }) Assert.True(r.enabled, r.name + " should keep its renderer");
        Assert.True(a.GetComponent<BoxCollider>()!.enabled);
        // Stone near the origin, stone far away (another patch), the floor's stone and wood: four merged meshes.
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith(StaticBatching.BatchName)).ToArray();
        Assert.Equal(4, batches.Length);
        // Single is the real check here: it throws unless exactly one stone batch casts no shadow.
        Assert.False(batches.Single(r => r.sharedMaterial == stone && !r.castShadows).castShadows);
        var near = batches.Single(r => r.sharedMaterial == stone && r.castShadows && r.bounds.center.X < 100);
        // A and B with 24 vertices each. A count of 72 would mean that the crate, the post or the
        // floor had slipped in.
        Assert.Equal(2 * 24, near.Filter!.sharedMesh!.vertexCount);
        // B stands at x = 5 and reaches 5.5, so the vertices were merged at their world places.
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), near.bounds.max);
    }

    [Fact]
    public void A_moving_bodys_parts_merge_into_one_piece_per_material_that_rides_with_it()
    {
        var car = new GameObject("Car");
        car.AddComponent<Spinner>();
        var body = new GameObject("Body", car.transform);
        var paint = Standard("Paint");
        var glass = Standard("Glass");
        glass.renderQueue = 3000;
        // Either side of the body's origin: one piece, not split at a patch border.
        Box("Left", body.transform, new Vector3(-0.6f, 0, 0), paint);
        Box("Right", body.transform, new Vector3(0.6f, 0, 0), paint);
        Box("Front Glass", body.transform, new Vector3(0, 1, 1), glass);
        Box("Back Glass", body.transform, new Vector3(0, 1, -1), glass);

        // An infinite patch size stops any split by position, and seeThrough lets the glass in.
        // The Spinner sits on the car, above the root passed in, so it does not hold the parts
        // back.
        Assert.Equal(4, StaticBatching.Combine(body, float.PositiveInfinity, seeThrough: true));
        var drawn = body.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToArray();
        Assert.Equal(new[] { "Glass", "Paint" }, drawn.Select(r => r.sharedMaterial!.name).Order());

        car.transform.position = new Vector3(100, 0, 0);
        var piece = drawn.Single(r => r.sharedMaterial == paint);
        // The car moves after the merge, and the two paint boxes balance around the body's origin,
        // so the piece's centre must land exactly on the car.
        Assert.Equal(new Vector3(100, 0, 0), piece.bounds.center);
    }

    [Fact]
    public void A_mirrored_prop_keeps_its_faces_turned_outwards()
    {
        var root = new GameObject("Level");
        // A negative scale on one axis reverses the winding of each triangle, so the merge has to
        // swap it back or the faces would be culled from outside.
        Box("Mirrored", root.transform, new Vector3(0, 0, 0), Standard(), new Vector3(-1, 1, 1));
        StaticBatching.Combine(root);
        var mesh = root.GetComponentsInChildren<MeshRenderer>().Single(r => r.enabled).Filter!.sharedMesh!;
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The box is centred on the origin, so a triangle's centroid is also its outward
            // direction.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, "triangle " + i / 3 + " should face away from the box's centre");
            Assert.True(Vector3.Dot(n[t[i]], centre) > 0f, "its normal should point outwards too");
        }
    }

    /// <summary>
    /// The Radeon name contains LLVM too, so that word alone must not mark a software renderer. An
    /// empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    public void A_software_renderer_is_told_by_its_name(string name, bool software) =>
        Assert.Equal(software, Skidline.Engine.Rendering.Raylib.RaylibRenderer.IsSoftware(name));
}
