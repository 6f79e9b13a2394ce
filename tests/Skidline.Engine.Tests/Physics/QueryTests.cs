/*
 * Checks ray and line queries, pointer clicks and collider shapes by comparing hits with distances
 * worked out from the geometry. Most tests place colliders, cast along an axis and expect the
 * distance to the nearest face, so an error in size, offset, scale or rotation shows up as a wrong
 * number. The click tests go one stage further: a pointer position becomes a ray, and the Recorder
 * on the object it hits logs the press.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// The wall is 1 m thick, so its near face lies half a metre before z: a wall at 5 is hit at
    /// 4.5.
    /// </summary>
    private static GameObject Wall(string name, float z, int layer)
    {
        var w = new GameObject(name) { layer = layer };
        w.transform.position = new Vector3(0, 0, z);
        w.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        return w;
    }

    [Fact]
    public void Linecast_returns_the_first_hit_along_the_line_and_honours_the_mask()
    {
        var near = Wall("Near", 5f, 9);
        var far = Wall("Far", 10f, 10);
        // The zone stands in front of both walls and AllLayers covers it, so reaching Near at 4.5
        // also shows that the linecast passes through triggers.
        Trigger("Zone", new Vector3(0, 0, 2), new Vector3(4, 4, 1));
        Steps(1);

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out var hit, Physics.AllLayers));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(near.transform, hit.transform);

        // Only bit 10 is set, so the line passes through Near on layer 9 and stops at Far's face,
        // 10 - 0.5.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out hit, 1 << 10));
        Assert.Same(far, hit.collider.gameObject);
        Assert.Equal(9.5f, hit.distance, 3);

        // The line ends before the wall; a mask with neither layer sees nothing.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4), out _, Physics.AllLayers));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out _, 1 << 3));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out _, 0));
    }

    [Fact]
    public void Raycast_meets_static_meshes_from_above_and_moves_with_a_moved_static_collider()
    {
        var ground = new GameObject("Terrain");
        var mesh = ground.AddComponent<MeshCollider>();
        // Four corners make a 20 m square at y = 0, split into two triangles, and each becomes a
        // shape of its own. Corners 0, 1, 2 are ordered so that the cross product of their edges
        // points up, which matches the upward normal checked below.
        mesh.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.Equal(2, ground.GetComponent<MeshCollider>()!.shapes.Count);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 3), -Vector3.UnitY, out var hit, 10f), "bbox " + ground.GetComponent<MeshCollider>()!.shapes[0].WorldBoundingBox);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        var wall = Wall("Wall", 5f, 0);
        wall.transform.position = new Vector3(0, 0, 8);
        // The wall was made at z = 5 and moved to 8 with no step since, so 7.5 proves the query
        // sees the move. Starting at y = 1 keeps the ray above the terrain's plane.
        Assert.True(Physics.Raycast(Vector3.UnitY, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(7.5f, hit.distance, 3);
        wall.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.UnitY, Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void Dynamic_bodies_rest_on_a_static_mesh()
    {
        var ground = new GameObject("Terrain");
        ground.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { 0, 1, 2, 0, 2, 3 });
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0.3f, 3, 0.2f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        // Three seconds cover the 2.5 m drop and the settling; at rest the centre is one radius
        // above the mesh.
        Steps(150);
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void OnMouseDown_reaches_the_collider_under_the_pointer()
    {
        var left = Box("Left", new Vector3(-3, 0, 10), Vector3.One);
        var right = Box("Right", new Vector3(3, 0, 10), Vector3.One);
        // Kinematic boxes don't fall, so they stay on the pointer's rays while the steps run.
        foreach (var go in new[] { left, right }) go.GetComponent<Rigidbody>()!.isKinematic = true;
        var lr = left.AddComponent<Recorder>();
        var rr = right.AddComponent<Recorder>();
        var system = PhysicsSystem.For(EngineContext.Current);
        // A camera at the origin looking along +Z: one pixel is 1 cm at 10 m.
        system.ScreenPointToRay = p => new Ray(Vector3.Zero, new Vector3((p.X - 640) / 1000f, (p.Y - 360) / 1000f, 1f));
        Vector2? press = null;
        // The delegate reads the local variable each time it is called, so assigning press changes
        // what the next step sees. It has to be set back to null after a step, or the same press
        // would be reported again.
        system.PointerPressedThisFrame = () => press;

        // Pixel 940 gives the direction (0.3, 0, 1), which meets the box's face at z = 9.5 with x
        // = 2.85, inside its 2.5 to 3.5.
        press = new Vector2(640 + 300, 360);
        Steps(1);
        press = null;
        Steps(1);
        Assert.Equal(new[] { "mouse" }, rr.Log);
        Assert.Empty(lr.Log);

        // This ray runs straight along Z through the gap from x = -2.5 to 2.5. The right box's log
        // must still hold only the earlier press.
        press = new Vector2(640, 360); // between the two: nothing
        Steps(1);
        Assert.Empty(lr.Log);
        Assert.Single(rr.Log);
    }

    [Fact]
    public void A_click_reaches_the_collider_under_the_pointer_through_the_main_camera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var left = Box("Left", new Vector3(-3, 0, 10), Vector3.One, kinematic: true);
        var right = Box("Right", new Vector3(3, 0, 10), Vector3.One, kinematic: true);
        var lr = left.AddComponent<Recorder>();
        var rr = right.AddComponent<Recorder>();
        Steps(1);
        // Half the screen's width spans about 10.3 m at 10 m with a 60-degree vertical view at 16:9.
        Host.ScriptedInput.Click(new Vector2(640 - 187, 360));
        // 187 of 640 pixels is 0.29 of the half width, about 3 m to the left at 10 m. Several
        // steps run, yet the one click must be logged once.
        Steps(3);
        Assert.Equal(new[] { "mouse" }, lr.Log);
        Assert.Empty(rr.Log);
    }

    [Theory]
    [InlineData(0, 10f, 0f, 0f, 8f)]   // a capsule along X, 4 m long: its cap at x = 2
    [InlineData(1, 0f, 10f, 0f, 8f)]   // along Y
    [InlineData(2, 0f, 0f, 10f, 8f)]   // along Z
    [InlineData(1, 10f, 0f, 0f, 9.5f)] // along Y, met from the side: radius 0.5
    public void Capsules_lie_along_their_chosen_axis(int direction, float x, float y, float z, float expected)
    {
        var go = new GameObject("Capsule");
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 4f;
        c.direction = direction;
        var from = new Vector3(x, y, z);
        // The ray runs from the point back to the origin, so the point must not be the origin
        // itself. Height counts the caps: 10 - 4 / 2 = 8 from an end, 10 - 0.5 = 9.5 from the
        // side.
        Assert.True(Physics.Raycast(from, -Vector3.Normalize(from), out var hit, 20f));
        Assert.Equal(expected, hit.distance, 2);
    }

    [Fact]
    public void Scaled_and_offset_spheres_and_boxes_are_where_their_objects_put_them()
    {
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 0, 10);
        ball.transform.localScale = new Vector3(2, 2, 2);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.center = new Vector3(0, 0, 1); // 2 m further once scaled
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        // Scaling doubles the radius to 1 and the offset to 2, so the centre is at z = 12 and the
        // near surface at 11.
        Assert.Equal(11f, hit.distance, 2);

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(5, 0, 0);
        crate.transform.rotation = Quat.Euler(0, 90, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(1, 1, 3); // long side now along X
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit, 50f));
        // The turned crate reaches 1.5 m towards the ray: 5 - 1.5. Unturned it would be hit at
        // 4.5.
        Assert.Equal(3.5f, hit.distance, 2);
    }
}
