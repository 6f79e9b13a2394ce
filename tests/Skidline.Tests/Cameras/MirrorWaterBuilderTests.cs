/*
 * Checks the water meshes and objects that the builder makes, without stepping the engine. Sheets
 * and round ponds go through one shared helper that tests their facing and the shore value stored
 * in the red vertex colour. The last test covers the built objects: layer, parent, heading and the
 * material shared between a mirror and a plain sheet.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;

namespace Skidline.Tests.Cameras;

public sealed class MirrorWaterBuilderTests : IDisposable
{
    private readonly GameTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The caller supplies toRim, the distance from a vertex to the nearest edge. Red is that
    /// distance in shore widths, held to 0..1: with a width of 2.5, a vertex 1.25 from the rim has
    /// 0.5.
    /// </summary>
    private static void AssertFacesUpWithShoreAtTheRim(Mesh mesh, Func<Vector3, float> toRim, float shoreWidth)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges follows the vertex order, so a triangle wound the
            // wrong way gives a negative Y. Zero is let through, which allows triangles without
            // area.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y >= 0f && MathF.Abs(n.X) < 1e-4f && MathF.Abs(n.Z) < 1e-4f, "triangle " + i / 3 + " should face up, normal " + n);
        }
        var colours = mesh.colors;
        for (int i = 0; i < v.Length; i++)
            Assert.Equal(System.Math.Clamp(toRim(v[i]) / shoreWidth, 0f, 1f), colours[i].r, 3);
    }

    [Theory]
    [InlineData(20f, 12f, 2.5f)]
    [InlineData(400f, 60f, 5f)]
    [InlineData(3f, 3f, 0.7f)]
    public void A_sheet_faces_up_and_holds_its_distance_to_the_rim_in_shore_widths(float w, float d, float shore)
    {
        var mesh = Water.SheetMesh(new Vector2(w, d), shore);
        var b = mesh.bounds;
        Assert.Equal(w, b.size.X, 3);
        Assert.Equal(d, b.size.Z, 3);
        Assert.Equal(0f, b.size.Y);
        AssertFacesUpWithShoreAtTheRim(mesh, p => MathF.Min(MathF.Min(p.X + w / 2, w / 2 - p.X), MathF.Min(p.Z + d / 2, d / 2 - p.Z)), shore);
        Assert.Contains(mesh.colors, c => c.r == 0f);
        // The middle lies half the short side from the rim, so red reaches 1 only if that exceeds
        // the shore width, as with 12 against 2 × 2.5.
        if (MathF.Min(w, d) > 2 * shore) Assert.Contains(mesh.colors, c => c.r == 1f);
    }

    [Fact]
    public void A_large_sheet_is_fine_only_across_its_shore_band()
    {
        var mesh = Water.SheetMesh(new Vector2(400f, 300f), 5f);
        var v = mesh.vertices;
        // Gives the widest gap between neighbouring vertex columns or rows, by sorting the
        // distinct coordinates and subtracting each from the next.
        float Step(Func<Vector3, float> axis) => v.Select(axis).Distinct().Order().Zip(v.Select(axis).Distinct().Order().Skip(1), (a, b) => b - a).Max();
        Assert.True(Step(p => p.X) > 8f && Step(p => p.Z) > 8f, "open water should take wide cells");
        Assert.True(mesh.triangles.Length / 3 < 2500, "triangles: " + mesh.triangles.Length / 3);
    }

    [Fact]
    public void A_pond_faces_up_with_its_shore_along_the_circle()
    {
        var mesh = Water.PondMesh(12f, 2.5f);
        AssertFacesUpWithShoreAtTheRim(mesh, p => 12f - new Vector2(p.X, p.Z).Length(), 2.5f);
        Assert.Equal(24f, mesh.bounds.size.X, 1);
    }

    [Fact]
    public void Built_water_lies_on_the_water_layer_and_a_sheet_without_a_mirror_shares_the_reflecting_material()
    {
        var root = new GameObject("Level Root");
        var lake = Water.Build("Lake", new Vector3(5f, -1.2f, 40f), new Vector2(60f, 30f), yaw: 30f, parent: root.transform);
        var river = Water.Sheet("River", new Vector3(-50f, -1.2f, 0f), new Vector2(8f, 100f), lake.oceanMaterial!, parent: root.transform);
        Assert.Equal((4, 4), (lake.gameObject.layer, river.layer));
        Assert.Same(root.transform, lake.transform.parent);
        Assert.Equal(30f, lake.transform.eulerAngles.Y, 3);
        Assert.Null(river.GetComponent<MirrorReflection>());
        // The mirror sets its texture on this one material, so the river shows the reflection
        // without a mirror of its own.
        Assert.Same(lake.oceanMaterial, river.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(lake.GetComponent<MeshRenderer>()!.sharedMaterial, lake.oceanMaterial);
    }
}
