/*
 * Checks that SkyProjection gives a view-projection whose sky rays point the right way even when
 * the camera's near plane has been tilted. SkyDirection turns a pixel into a world ray under a
 * given matrix. The first test compares the rays of the plain lens, the oblique lens and
 * SkyProjection; the second expects an ordinary camera's matrix back unchanged.
 */
using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class SkyProjectionTests : RenderingTestBase
{
    /// <summary>
    /// Takes the pixel's points at clip depth -1 and 1 back to world space. Each must be divided by
    /// its own W before they are subtracted, or the difference is no longer the ray.
    /// </summary>
    private static Vector3 SkyDirection(Matrix4x4 viewProjection, float x, float y)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var f = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        return Vector3.Normalize(new Vector3(f.X, f.Y, f.Z) / f.W - new Vector3(n.X, n.Y, n.Z) / n.W);
    }

    [Fact]
    public void An_oblique_near_plane_leaves_every_sky_direction_pointing_away_from_the_eye()
    {
        var cam = MakeCamera("Mirror", new Vector3(0f, -4f, -45f), new Vector3(0f, -1f, 0f));
        var lens = cam.projectionMatrix;
        // Near plane on a tilted plane in front of the eye, as a mirror's reflection camera has it.
        var plane = new Vector4(Vector3.Normalize(new Vector3(0f, -0.99f, -0.09f)), 3.9f);
        Matrix4x4.Invert(lens, out var inverse);
        // The clip-space corner lying on the plane's side, taken back to camera space. X is 0
        // because the plane has no X tilt.
        var q = Vector4.Transform(new Vector4(0f, MathF.Sign(plane.Y), 1f, 1f), inverse);
        var c = plane * (2f / Vector4.Dot(plane, q));
        var oblique = lens;
        // Clip z becomes dot(c, p) - w. On the plane the dot is 0, so z = -w, which is the near
        // limit; at q it is 2 with w = 1, so z = 1, the far limit.
        oblique.M13 = c.X - oblique.M14; oblique.M23 = c.Y - oblique.M24; oblique.M33 = c.Z - oblique.M34; oblique.M43 = c.W - oblique.M44;
        cam.projectionMatrix = oblique;

        bool flippedBefore = false;
        foreach (var (x, y) in new[] { (0f, -0.9f), (0f, 0f), (0.5f, 0.3f), (-0.8f, 0.9f) })
        {
            var expected = SkyDirection(cam.worldToCameraMatrix * lens, x, y);
            var naive = SkyDirection(cam.worldToCameraMatrix * oblique, x, y);
            // Shows that the chosen plane really upsets some rays; without that, the check on the
            // sky matrix could pass without proving anything.
            if (Vector3.Dot(naive, expected) < 0.99f) flippedBefore = true;
            var sky = SkyDirection(SkyProjection.ViewProjection(cam), x, y);
            Assert.True(Vector3.Dot(sky, expected) > 0.9999f, "pixel (" + x + ", " + y + "): sky " + sky + ", ray " + expected);
        }
        Assert.True(flippedBefore, "the oblique matrix itself should turn some directions around");
    }

    [Fact]
    public void An_ordinary_camera_keeps_its_own_view_projection()
    {
        var cam = MakeCamera("Main", new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 10f));
        Assert.Equal(cam.worldToCameraMatrix * cam.projectionMatrix, SkyProjection.ViewProjection(cam));
    }
}
