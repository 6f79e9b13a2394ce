/*
 * Checks a camera's matrices, its screen and viewport conversions and the choice of the main
 * camera against values worked out by hand. Points are multiplied as row vectors through
 * Vector3.Transform and Vector4.Transform, and view space looks down -Z, so things ahead have
 * negative depth. Several tests set a value, change what it would otherwise follow, and then reset
 * it to see it follow again.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class CameraTests : RenderingTestBase
{
    /// <summary>
    /// Compares by distance, so one tolerance covers all three axes together; the default suits
    /// values that pass through few float operations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void A_camera_at_the_origin_looking_along_z_sees_points_ahead_at_negative_view_depth()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        Near(new Vector3(0, 0, -5), Vector3.Transform(new Vector3(0, 0, 5), cam.worldToCameraMatrix));
        // X and Y keep their sign and only Z flips, so a mirrored view would fail here although
        // the point on the axis above would pass.
        Near(new Vector3(2, 3, -5), Vector3.Transform(new Vector3(2, 3, 5), cam.worldToCameraMatrix));
    }

    [Fact]
    public void The_view_follows_the_transform_and_maps_the_eye_to_the_view_origin()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 5, -10), Vector3.Zero);
        Near(Vector3.Zero, Vector3.Transform(new Vector3(0, 5, -10), cam.worldToCameraMatrix));
        var ahead = cam.transform.position + cam.transform.forward * 7f;
        // Seven metres along the camera's own forward lands on the view axis whatever way the
        // camera is turned.
        Near(new Vector3(0, 0, -7), Vector3.Transform(ahead, cam.worldToCameraMatrix));
        Near(cam.transform.position, Vector3.Transform(Vector3.Zero, cam.cameraToWorldMatrix));
    }

    [Fact]
    public void The_perspective_projection_maps_near_and_far_to_opengl_clip_depth()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        var p = cam.projectionMatrix;
        // The inputs are view-space points, hence the negative Z. Clip depth is only meaningful
        // after dividing by W, which gives -1 at the near plane and 1 at the far one.
        var atNear = Vector4.Transform(new Vector4(0, 0, -0.5f, 1), p);
        var atFar = Vector4.Transform(new Vector4(0, 0, -200f, 1), p);
        Assert.Equal(-1f, atNear.Z / atNear.W, 4);
        Assert.Equal(1f, atFar.Z / atFar.W, 3);
        // 60° vertical field: the top of the view at depth 1 is tan(30°) up.
        var top = Vector4.Transform(new Vector4(0, MathF.Tan(MathF.PI / 6), -1, 1), p);
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void The_aspect_follows_the_screen_or_the_target_until_set()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.aspect, 5);
        cam.targetTexture = new RenderTexture(512, 256, 16);
        // The texture's 512 / 256 takes over from the screen's 1280 / 720.
        Assert.Equal(2f, cam.aspect, 5);
        cam.aspect = 1.5f;
        Assert.Equal(1.5f, cam.aspect);
        cam.ResetAspect();
        // Resetting returns to the texture's shape, since the target is still set, and not to the
        // screen's.
        Assert.Equal(2f, cam.aspect, 5);
    }

    [Fact]
    public void Set_matrices_override_the_transform_and_lens_until_reset()
    {
        var cam = MakeCamera("Cam", new Vector3(1, 2, 3), new Vector3(1, 2, 10));
        var lens = cam.projectionMatrix;
        // With row vectors the left factor acts first, so world points are mirrored before the
        // view is applied: y becomes 0.2 - y, a reflection about y = 0.1.
        var mirror = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, 0.2f, 0);
        var custom = mirror * cam.worldToCameraMatrix;
        cam.worldToCameraMatrix = custom;
        cam.projectionMatrix = Matrix4x4.Identity;
        // Moved while both overrides are in place, so the matrices must stay as set. After the
        // reset the view has to use this new position, which then maps to the view's origin.
        cam.transform.position = new Vector3(50, 50, 50);
        Assert.Equal(custom, cam.worldToCameraMatrix);
        Assert.Equal(Matrix4x4.Identity, cam.projectionMatrix);
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        Near(Vector3.Zero, Vector3.Transform(new Vector3(50, 50, 50), cam.worldToCameraMatrix));
        // Moving the camera doesn't touch the lens, so the projection returns exactly to the one
        // saved at the start.
        Assert.Equal(lens, cam.projectionMatrix);
    }

    [Fact]
    public void Screen_and_viewport_points_round_trip_through_the_world()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 3, -8), new Vector3(0, 1, 0));
        var world = new Vector3(1.5f, 0.5f, 2f);
        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);
        // A point straight ahead lands in the middle of the 1280 × 720 screen, and its third value
        // is the depth along forward in metres.
        var centre = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f);
        Near(new Vector3(640, 360, 10), centre, 1e-2f);

        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(cam.transform.position, ray.origin);
        Near(cam.transform.forward, ray.direction);
        // The point still carries its depth, but the ray's direction must depend on the pixel
        // alone and lead through the original world point.
        var toPoint = cam.ScreenPointToRay(screen);
        Near(Vector3.Normalize(world - cam.transform.position), toPoint.direction, 1e-3f);
        Near(cam.transform.position + cam.transform.forward * 4f, cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 4f)), 1e-3f);
    }

    [Fact]
    public void An_orthographic_camera_shows_its_size_above_and_below_the_centre()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        var top = cam.WorldToViewportPoint(new Vector3(0, 5, 10));
        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(10f, top.Z, 4);
        // The half width is the size times the aspect, 5 × 1280 / 720 = 8.89. The depth of 3
        // differs from the 10 above because distance has no effect on an orthographic edge.
        var right = cam.WorldToViewportPoint(new Vector3(5 * 1280f / 720f, 0, 3));
        Assert.Equal(1f, right.X, 4);
        var ray = cam.ViewportPointToRay(new Vector3(1, 1, 0));
        // Even from the corner the ray stays parallel to forward; a perspective camera's would fan
        // out.
        Near(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        var other = MakeCamera("Other", Vector3.Zero, Vector3.Zero);
        // An enabled camera without the tag is no fallback.
        Assert.Null(Camera.main);
        var main = MakeCamera("Main", Vector3.Zero, Vector3.Zero, "MainCamera");
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        main.gameObject.SetActive(true);
        Object.DestroyImmediate(main.gameObject);
        Assert.Null(Camera.main);
        // Destroying the main camera takes it out of the list at once, and the untagged one
        // remains.
        Assert.Equal(new[] { other }, Camera.allCameras);
    }

    [Fact]
    public void A_template_camera_is_never_a_live_camera()
    {
        var t = GameObject.CreateTemplate("Rig");
        t.tag = "MainCamera";
        t.AddComponent<Camera>();
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
        var copy = Object.Instantiate(t);
        // Instantiating carries the tag over and makes the copy live, so it becomes the main
        // camera while the template stays out.
        Assert.Same(copy.GetComponent<Camera>(), Camera.main);
    }
}
