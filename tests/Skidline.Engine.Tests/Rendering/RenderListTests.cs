/*
 * Checks which renderers a camera draws, and in what order, by building the draw list directly
 * without rendering a frame. Each test sets up a camera and boxes, and most then call Drawn, which
 * turns the list into renderer names. Where order is not the point of a test, the names are sorted
 * first so that it does not depend on it.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class RenderListTests : RenderingTestBase
{
    /// <summary>
    /// One list serves each call within a test. Later calls expect just their own result, so Build
    /// has to replace what the list held before.
    /// </summary>
    private readonly List<DrawItem> items = new();

    private string[] Drawn(Camera cam)
    {
        RenderList.Build(cam, RenderingState.Current, items);
        return items.Select(i => i.Renderer.name).ToArray();
    }

    [Fact]
    public void Only_renderers_on_the_cameras_layers_are_drawn()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 0, -10), Vector3.Zero);
        var m = Standard();
        MakeBox("Default", Vector3.Zero, m);
        MakeBox("Water", new Vector3(1, 0, 0), m, layer: 4);
        Assert.Equal(new[] { "Default", "Water" }, Drawn(cam).OrderBy(n => n));
        // A layer is a bit in the mask: layer 4 is 1 << 4, and clearing that bit hides Water while
        // Default on layer 0 stays.
        cam.cullingMask = ~(1 << 4);
        Assert.Equal(new[] { "Default" }, Drawn(cam));
        cam.cullingMask = 0;
        Assert.Empty(Drawn(cam));
    }

    [Fact]
    public void Renderers_outside_the_view_disabled_or_hidden_are_not_drawn()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, new Vector3(0, 0, 10));
        var m = Standard();
        MakeBox("Ahead", new Vector3(0, 0, 10), m);
        MakeBox("Behind", new Vector3(0, 0, -10), m);
        MakeBox("Far Left", new Vector3(-100, 0, 10), m);
        MakeBox("Beyond Far", new Vector3(0, 0, 2000), m);
        // This box and the next stand well inside the view, so only their disabled or inactive
        // state can keep them out.
        MakeBox("Disabled", new Vector3(0, 1, 10), m).enabled = false;
        MakeBox("Hidden", new Vector3(0, -1, 10), m).gameObject.SetActive(false);
        // The template has a mesh and a material like the others, yet it must not be listed, since
        // it is no live object of the scene.
        var template = GameObject.CreateTemplate("Template");
        template.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        template.AddComponent<MeshRenderer>().sharedMaterial = m;
        Assert.Equal(new[] { "Ahead" }, Drawn(cam));
    }

    [Fact]
    public void Opaque_slots_come_first_then_transparent_ones_from_far_to_near()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, new Vector3(0, 0, 10));
        var glass = Standard("Glass");
        glass.transparent = true;
        var paint = Standard("Paint");
        // The glass boxes are made in the order near, far, mid, so creation order cannot pass for
        // the sorted one: distances 30, 15, 5.
        MakeBox("Near Glass", new Vector3(0, 0, 5), glass);
        MakeBox("Far Glass", new Vector3(0, 0, 30), glass);
        MakeBox("Mid Glass", new Vector3(0, 0, 15), glass);
        MakeBox("Far Box", new Vector3(1, 0, 40), paint);
        MakeBox("Near Box", new Vector3(-1, 0, 6), paint);
        var names = Drawn(cam);
        Assert.Equal(new[] { "Far Glass", "Mid Glass", "Near Glass" }, names[2..]);
        Assert.Equal(new[] { "Far Box", "Near Box" }, names[..2].OrderBy(n => n));
    }

    [Fact]
    public void Opaque_slots_draw_near_to_far_whatever_their_material()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 3, 0), new Vector3(0, 0, 10));
        var grass = Standard("Grass");
        var paint = Standard("Paint");
        // A wide ground reaching under the camera (its centre far ahead), a car ahead, a wall behind it: what
        // stands on the ground comes first, so the ground it hides is not shaded.
        var ground = MakeBox("Ground", new Vector3(0, -0.5f, 150), grass);
        // Scaled to 400, the ground spans z from −50 to 350 with its top at y = 0, just 3 below
        // the camera. Sorting by nearest point would put it first; by its centre at z = 150 it
        // comes after the car at 8 and the wall at 40.
        ground.transform.localScale = new Vector3(400, 1, 400);
        MakeBox("Wall", new Vector3(0, 1, 40), grass);
        MakeBox("Car", new Vector3(0, 1, 8), paint);
        Assert.Equal(new[] { "Car", "Wall", "Ground" }, Drawn(cam));
    }

    [Fact]
    public void Every_material_slot_draws_its_sub_mesh_and_extra_slots_repeat_the_last()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 0, -10), Vector3.Zero);
        var go = new GameObject("Car");
        var mesh = Mesh.CreateBox(Vector3.One);
        var all = mesh.triangles;
        // The first six indices, two triangles, become sub-mesh 0 and the rest sub-mesh 1. The
        // full array is read beforehand because these calls replace the mesh's triangles.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..], 1);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Four slots meet two sub-meshes: the null slot draws nothing, and the fourth falls back
        // to sub-mesh 1, which leaves three items.
        go.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Standard("Body"), Standard("Window"), null, Standard("Extra") };
        RenderList.Build(cam, RenderingState.Current, items);
        Assert.Equal(new[] { ("Body", 0), ("Extra", 1), ("Window", 1) },
            items.Select(i => (i.Material.name, i.SubMesh)).OrderBy(x => x.name));
    }

    [Fact]
    public void The_quality_levels_draw_distance_limits_what_is_drawn()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, new Vector3(0, 0, 10));
        // The far plane is moved well past the box at 900, so only the quality level's draw
        // distance can decide.
        cam.farClipPlane = 5000f;
        MakeBox("Far", new Vector3(0, 0, 900), Standard());
        QualitySettings.SetQualityLevel(5);
        Assert.Single(Drawn(cam));
        QualitySettings.SetQualityLevel(0);
        Assert.Empty(Drawn(cam));
    }
}
