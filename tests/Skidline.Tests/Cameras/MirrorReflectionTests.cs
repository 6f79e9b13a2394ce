/*
 * Tests the planar water mirror by stepping a headless game engine and reading back the second
 * camera, shared texture and material values that the mirror produces. The first group checks the
 * reflection arithmetic, both through the static matrix helpers and through a built pond, and the
 * rest cover detail levels, the life of the camera and texture, render order and scene changes.
 * Most tests place a main camera, build water, step at least one frame and only then read results,
 * because the mirror does its work during a frame. The shared texture, the instance accessor and
 * the culling switch are static, so they outlive any single mirror object.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;

namespace Skidline.Tests.Cameras;

public sealed class MirrorReflectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own engine. Some
    /// tests rely on that clean start, since they expect the static SharedTexture or instance to be
    /// null before a mirror has worked.
    /// </summary>
    private readonly GameTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The position is set before LookAt because the heading is worked out from where the object
    /// stands at that moment; in the other order the camera would aim from the origin.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        // The tag is what makes this the camera that Camera.main returns, and the mirror reflects
        // nothing without one.
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>A water sheet at the origin through the real builder: layer 4, the water material, a mirror.</summary>
    private static MirrorReflection Pond(Vector3? position = null) =>
        Water.Build("Pond", position ?? Vector3.Zero, new Vector2(20f, 20f));

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the combined error of the three
    /// axes and not each axis alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", was " + actual);

    /// <summary>
    /// Compares element by element so that a failure names the row and column that differ, then
    /// prints both matrices.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance,
                    "element [" + r + "," + c + "]: expected " + expected[r, c] + ", was " + actual[r, c] + "\n" + expected + "\n" + actual);
    }

    // ---------- the numbers of the reflection ----------

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 2f, -7f)]
    [InlineData(-1.5f, -4f, 2.25f)]
    [InlineData(10f, 0.1f, 0f)]
    public void A_mirror_at_the_origin_facing_up_reflects_about_a_plane_a_tenth_above_it(float x, float y, float z)
    {
        // The plane is stored as a normal and an offset d, with points on it giving n·p + d = 0.
        // The surface is raised by 0.1 along the normal, so a mirror at the origin has d = -0.1
        // and the plane y = 0.1.
        var plane = MirrorReflection.ReflectionPlane(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(new Vector4(0f, 1f, 0f, -0.1f), plane);
        var r = Matrix4x4.Identity;
        MirrorReflection.CalculateReflectionMatrix(ref r, plane);
        // Reflecting about y = 0.1 sends y to 0.2 - y and leaves x and z alone: the point (3, 2,
        // -7) lands on (3, -1.8, -7).
        AssertNear(new Vector3(x, 0.2f - y, z), Vector3.Transform(new Vector3(x, y, z), r));
    }

    [Fact]
    public void The_reflection_camera_sees_from_the_mirrored_eye_with_the_view_times_the_reflection()
    {
        // The camera looks down by about 18 degrees (5 down over 15 along), so a copied pitch
        // could not pass for the zero pitch expected below.
        var cam = MainCamera(new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 5f));
        var mirror = Pond();
        engine.Step();

        var rc = mirror.ReflectionCamera!;
        Assert.NotNull(rc);
        var r = Matrix4x4.Identity;
        MirrorReflection.CalculateReflectionMatrix(ref r, new Vector4(0f, 1f, 0f, -0.1f));
        // System.Numerics multiplies row vectors from the left, so in r * view the world point is
        // reflected first and then taken into view space. Swapping the factors would reflect in
        // camera space instead.
        AssertNear(r * cam.worldToCameraMatrix, rc.worldToCameraMatrix);
        // The eye the reflection camera's view puts at its origin.
        AssertNear(new Vector3(0f, -4.8f, -10f), Vector3.Transform(Vector3.Zero, rc.cameraToWorldMatrix));
        // Its own placement ends at the real eye with the camera's heading and roll, pitch zero.
        AssertNear(new Vector3(0f, 5f, -10f), rc.transform.position);
        var e = rc.transform.eulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(cam.transform.eulerAngles.Y, e.Y, 3);
        Assert.Equal(cam.transform.eulerAngles.Z, e.Z, 3);
        // Cameras with a lower depth render earlier, so one less than the main camera has the
        // reflection ready before the water is drawn with it.
        Assert.Equal(cam.depth - 1, rc.depth);
    }

    [Fact]
    public void The_oblique_near_plane_keeps_what_is_above_the_surface_and_drops_what_is_below()
    {
        MainCamera(new Vector3(0f, 5f, -10f), new Vector3(0f, 0f, 5f));
        var mirror = Pond();
        engine.Step();
        var rc = mirror.ReflectionCamera!;
        // Row-vector order again: world to view first, then the projection, whose near plane has
        // been tilted onto the water surface.
        var viewProj = rc.worldToCameraMatrix * rc.projectionMatrix;
        // Returns the depth after the perspective divide, where -1 is the near plane and 1 the far
        // plane. The checks on the way make sure that a point can only be rejected for its depth,
        // not for lying behind the eye or off to the side.
        float NdcDepth(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
            // With a negative w the divide would flip the signs, and the depth comparison would
            // say nothing about clipping.
            Assert.True(clip.W > 0, "point " + p + " should lie in front of the mirrored eye");
            Assert.True(MathF.Abs(clip.X / clip.W) < 1 && MathF.Abs(clip.Y / clip.W) < 1, "point " + p + " should be in view");
            return clip.Z / clip.W;
        }
        // Above the surface (and its tenth of a metre): in the reflection.
        foreach (var above in new[] { new Vector3(0f, 1f, 5f), new Vector3(2f, 3f, 8f), new Vector3(-1f, 0.3f, 2f) })
        {
            float z = NdcDepth(above);
            Assert.True(z > -1f && z < 1f, above + " should be drawn, depth " + z);
        }
        // Under the surface: in front of the near plane, never drawn.
        foreach (var below in new[] { new Vector3(0f, -1f, 5f), new Vector3(1f, -0.5f, 3f), new Vector3(0f, -0.05f, 4f) })
        {
            float z = NdcDepth(below);
            Assert.True(z < -1f, below + " should be clipped, depth " + z);
        }
    }

    [Fact]
    public void The_camera_space_plane_is_the_surface_in_view_space_and_a_vanishing_normal_gives_the_zero_plane()
    {
        var go = new GameObject("Probe Camera");
        var probe = go.AddComponent<Camera>();
        // A view that only shifts z leaves the normal and the height untouched, so the expected
        // plane can be read straight off the world values: 2 + 0.1 = 2.1, stored as d = -2.1.
        probe.worldToCameraMatrix = Matrix4x4.CreateTranslation(0f, 0f, -3f);
        // Normal up, through (0, 2, 0) pushed a tenth: y = 2.1 in view space too (the view only shifts z).
        Assert.Equal(new Vector4(0f, 1f, 0f, -2.1f), MirrorReflection.CameraSpacePlane(probe, new Vector3(0f, 2f, 0f), Vector3.UnitY, 1f));
        // A side sign of -1 negates the normal and the offset together, which describes the same
        // surface with its kept side turned round.
        Assert.Equal(new Vector4(0f, -1f, 0f, 2.1f), MirrorReflection.CameraSpacePlane(probe, new Vector3(0f, 2f, 0f), Vector3.UnitY, -1f));

        // The scale shrinks the unit normal to that same length. At 1e-5 or less it normalises to
        // zero, and the offset, a dot product with the normal, becomes zero with it.
        foreach (float shrink in new[] { 1e-5f, 5e-6f, 0f })
        {
            probe.worldToCameraMatrix = Matrix4x4.CreateScale(shrink);
            Assert.Equal(Vector4.Zero, MirrorReflection.CameraSpacePlane(probe, new Vector3(1f, 2f, 3f), Vector3.UnitY, 1f));
        }
        // Twice the limit is enough for the normal to survive, which pins the cut-off between 1e-5
        // and 2e-5.
        probe.worldToCameraMatrix = Matrix4x4.CreateScale(2e-5f);
        Assert.NotEqual(Vector4.Zero, MirrorReflection.CameraSpacePlane(probe, new Vector3(1f, 2f, 3f), Vector3.UnitY, 1f));
    }

    [Fact]
    public void The_oblique_matrix_changes_only_the_depth_row_and_puts_the_near_plane_on_the_clip_plane()
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        // Normalising scales all four parts by the same factor, so the plane still holds the same
        // points even though its normal alone is no longer of length one.
        var clip = Vector4.Normalize(new Vector4(0f, 0.8f, -0.6f, -2f));
        var oblique = p;
        MirrorReflection.CalculateObliqueMatrix(ref oblique, clip);
        // With row vectors, the terms that make up clip depth sit in column 2. Columns 0, 1 and 3
        // produce x, y and w, and must match exactly, or the reflection would shift on screen as
        // well as in depth.
        for (int row = 0; row < 4; row++)
        {
            Assert.Equal(p[row, 0], oblique[row, 0]);
            Assert.Equal(p[row, 1], oblique[row, 1]);
            Assert.Equal(p[row, 3], oblique[row, 3]);
        }
        // A view-space point on the clip plane lands on the near plane (depth −1).
        var onPlane = new Vector4(0.5f, 0f, 0f, 1f);
        // Solves clip·p = 0 for y at x = 0.5 and z = -5, which is in front of the camera because
        // view space looks down negative z. Before normalising this is (2 - 3) / 0.8 = -1.25, and
        // 0.8·(-1.25) + 3 - 2 is indeed 0.
        onPlane.Y = (-clip.W - clip.X * onPlane.X - clip.Z * -5f) / clip.Y;
        onPlane.Z = -5f;
        var c = Vector4.Transform(onPlane, oblique);
        Assert.Equal(-1f, c.Z / c.W, 3);
        // Zero has its own result here, unlike sign functions that count it as positive.
        Assert.Equal(new[] { 1f, -1f, 0f }, new[] { MirrorReflection.sgn(0.2f), MirrorReflection.sgn(-3f), MirrorReflection.sgn(0f) });
    }

    [Fact]
    public void The_texture_matrix_of_a_scaled_mirror_maps_scaled_world_points_to_the_cameras_viewport()
    {
        var cam = MainCamera(new Vector3(1f, 6f, -12f), new Vector3(0f, 0f, 4f));
        var mirror = Pond(new Vector3(0f, 0.5f, 0f));
        var scale = new Vector3(2f, 1f, 4f);
        // A different factor on each axis shows up a mix-up between axes, which a uniform scale
        // would hide.
        mirror.transform.localScale = scale;
        engine.Step();

        var t = mirror.oceanMaterial!.GetMatrix("_ProjMatrix");
        // Moves clip coordinates from -1..1 to 0..1: each axis is halved and gains half of w, so
        // after the divide -1 becomes 0 and 1 becomes 1. The offsets stand in the last row because
        // vectors are rows.
        var so = new Matrix4x4(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 0.5f, 0, 0.5f, 0.5f, 0.5f, 1);
        // The inverse of the mirror's scale (1/2, 1, 1/4). Only the scale enters the expected
        // matrix; the pond's height of 0.5 does not.
        var s = Matrix4x4.CreateScale(0.5f, 1f, 0.25f);
        AssertNear(s * cam.worldToCameraMatrix * cam.projectionMatrix * so, t);
        foreach (var world in new[] { new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.5f, 6f), new Vector3(-4f, 0.5f, -2f) })
        {
            // The input is a world point already multiplied by the scale, which the matrix divides
            // out again: (3, 0.5, 6) goes in as (6, 0.5, 24) and comes back before the camera's
            // view is applied.
            var uv = Vector4.Transform(new Vector4(world * scale, 1f), t);
            var viewport = cam.WorldToViewportPoint(world);
            Assert.Equal(viewport.X, uv.X / uv.W, 3);
            Assert.Equal(viewport.Y, uv.Y / uv.W, 3);
        }
    }

    // ---------- transparency and detail level ----------

    [Theory]
    [InlineData(1.5f, true, 1f, 200, new[] { "REFLECTION" })]
    [InlineData(-0.2f, true, 0f, 250, new[] { "REFLECTION", "TRANSPARENT" })]
    [InlineData(1.5f, false, 1f, 100, new string[0])]
    [InlineData(-0.2f, false, 0f, 150, new[] { "TRANSPARENT" })]
    [InlineData(0.7f, true, 0.7f, 250, new[] { "REFLECTION", "TRANSPARENT" })]
    [InlineData(1f, true, 1f, 200, new[] { "REFLECTION" })]
    public void Alpha_is_kept_within_0_and_1_and_picks_the_detail_level_with_the_reflection_switch(
        float alpha, bool reflection, float stored, int lod, string[] defines)
    {
        MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        mirror.alpha = alpha;
        mirror.enableMirrorReflection = reflection;
        engine.Step();

        // The clamped value is written back to the public field, so a caller who sets 1.5 reads 1
        // after the frame.
        Assert.Equal(stored, mirror.alpha);
        var material = mirror.oceanMaterial!;
        Assert.Equal(stored, material.GetFloat("_Alpha"));
        // The level is 200 with the reflection and 100 without, plus 50 when the clamped alpha is
        // below 1. So 0.7 with the reflection gives 250, while exactly 1 counts as opaque and
        // gives 200.
        Assert.Equal(lod, material.shader.maximumLOD);
        Assert.Equal(lod, material.shader.ActiveVariant.Lod);
        Assert.Equal(defines, material.shader.ActiveVariant.Defines);
    }

    [Fact]
    public void Switching_the_reflection_off_freezes_its_camera_but_still_passes_alpha_and_the_detail_level()
    {
        var cam = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        // Two frames let the texture be bound to the camera, which happens only after its first
        // render, before the state is recorded.
        engine.Step(2);
        var rc = mirror.ReflectionCamera!;
        // Matrices and vectors are value types, so these are snapshots that later frames cannot
        // change.
        var view = rc.worldToCameraMatrix;
        var projection = rc.projectionMatrix;
        var placed = rc.transform.position;
        var texture = MirrorReflection.SharedTexture;

        mirror.enableMirrorReflection = false;
        mirror.alpha = 0.4f;
        // Position, heading and lens all change, so any part of the reflection camera still
        // following the main one would show up in the comparisons below.
        cam.transform.position = new Vector3(6f, 9f, -20f);
        cam.transform.LookAt(Vector3.Zero);
        cam.fieldOfView = 30f;
        engine.Step(3);

        Assert.Same(rc, mirror.ReflectionCamera);
        Assert.True(rc.isActiveAndEnabled, "the reflection camera stays and keeps rendering");
        Assert.Equal(view, rc.worldToCameraMatrix);
        Assert.Equal(projection, rc.projectionMatrix);
        Assert.Equal(placed, rc.transform.position);
        Assert.Same(texture, MirrorReflection.SharedTexture);
        Assert.Equal(0.4f, mirror.oceanMaterial!.GetFloat("_Alpha"));
        Assert.Equal(150, mirror.oceanMaterial.shader.maximumLOD);

        mirror.enableMirrorReflection = true;
        engine.Step();
        AssertNear(new Vector3(6f, 9f, -20f), rc.transform.position);
        Assert.Equal(250, mirror.oceanMaterial.shader.maximumLOD);
    }

    [Fact]
    public void Without_a_material_only_alpha_is_clamped_and_without_a_camera_nothing_is_made()
    {
        MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        // A camera exists at this point, so it is the missing material alone that keeps the mirror
        // from making its own camera and texture.
        var bare = new GameObject("Bare Mirror").AddComponent<MirrorReflection>();
        bare.alpha = 3f;
        engine.Step();
        Assert.Equal(1f, bare.alpha);
        Assert.Null(bare.ReflectionCamera);
        Assert.Null(MirrorReflection.SharedTexture);

        // Now the opposite case: Build supplies a material but Camera.main has gone. It must be
        // destroyed at once, as a delayed destroy could leave it there for the coming frame.
        Object.DestroyImmediate(Camera.main!.gameObject);
        var pond = Pond();
        pond.alpha = 0.5f;
        engine.Step();
        Assert.Null(pond.ReflectionCamera);
        Assert.Null(MirrorReflection.SharedTexture);
        // The level follows the switch and the alpha, not whether a reflection was really made:
        // the switch is on and alpha is 0.5, hence 250.
        Assert.Equal(250, pond.oceanMaterial!.shader.maximumLOD);
        Assert.Equal(0.5f, pond.oceanMaterial.GetFloat("_Alpha"));
        Assert.Null(pond.oceanMaterial.GetTexture("_ReflectionTex"));
    }

    // ---------- the camera and the texture ----------

    [Fact]
    public void The_reflection_camera_and_texture_are_named_flagged_and_sized_as_made()
    {
        var cam = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        engine.Step();

        var rc = mirror.ReflectionCamera!;
        // Both instance ids are in the name, which keeps the cameras of several mirrors apart.
        Assert.Equal("Mirror Refl Camera id" + mirror.GetInstanceID() + " for " + cam.GetInstanceID(), rc.gameObject.name);
        Assert.Equal((HideFlags)52, rc.gameObject.hideFlags);
        Assert.NotNull(rc.GetComponent<Skybox>());
        Assert.NotNull(rc.GetComponent<ReflectionCameraControl>());
        Assert.True(rc.enabled);

        var texture = MirrorReflection.SharedTexture!;
        Assert.Equal("__MirrorReflection" + mirror.GetInstanceID(), texture.name);
        Assert.Equal((512, 512, 16), (texture.width, texture.height, texture.depth));
        Assert.True(texture.isPowerOfTwo);
        Assert.Equal((HideFlags)52, texture.hideFlags);
        Assert.Same(texture, mirror.oceanMaterial!.GetTexture("_ReflectionTex"));
        Assert.Equal(Water.Layer, mirror.gameObject.layer);
        Assert.Equal(GameShaders.WaterName, mirror.oceanMaterial.shader.name);
    }

    [Fact]
    public void Disabling_and_enabling_gives_a_new_camera_and_a_new_texture_under_the_same_names()
    {
        MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        engine.Step(2);
        var oldCamera = mirror.ReflectionCamera!;
        var oldTexture = MirrorReflection.SharedTexture!;
        // The names are kept now because the objects are about to be destroyed.
        string cameraName = oldCamera.gameObject.name, textureName = oldTexture.name;

        // Cleanup runs inside this assignment, so the checks that follow need no frame in between.
        // The C# references stay non-null, which is why IsAlive is asked instead.
        mirror.enabled = false;
        Assert.False(oldCamera.gameObject.IsAlive());
        Assert.False(oldTexture.IsAlive());
        Assert.False(oldTexture.IsCreated());
        Assert.Null(MirrorReflection.SharedTexture);
        Assert.Null(GameObject.Find(cameraName));
        engine.Step();

        mirror.enabled = true;
        engine.Step();
        var newCamera = mirror.ReflectionCamera!;
        var newTexture = MirrorReflection.SharedTexture!;
        Assert.NotSame(oldCamera, newCamera);
        Assert.NotSame(oldTexture, newTexture);
        // The names match because they are built from the ids of the mirror and the main camera,
        // and both outlive the disabling.
        Assert.Equal(cameraName, newCamera.gameObject.name);
        Assert.Equal(textureName, newTexture.name);
        Assert.Single(Object.FindObjectsOfType<ReflectionCameraControl>());
    }

    [Fact]
    public void Layer_4_never_shows_in_the_reflection_whatever_the_reflect_layers_hold()
    {
        MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        // Layer 4 is bit 16. It is removed from each mask and the other bits pass through:
        // 0b110101 becomes 0b100101, and a mask of only 16 becomes 0. Without this the water would
        // appear in its own reflection.
        foreach (var (layers, expected) in new[] { (-1, ~16), (16, 0), (0b110101, 0b100101), (0, 0), (1 << 9, 1 << 9) })
        {
            mirror.m_ReflectLayers = layers;
            // The mask is taken over during a frame, so each new value needs a step before it is
            // read.
            engine.Step();
            Assert.Equal(expected, mirror.ReflectionCamera!.cullingMask);
        }
    }

    [Fact]
    public void The_reflection_camera_copies_the_cameras_lens_clearing_and_sky()
    {
        var cam = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        cam.fieldOfView = 48f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 700f;
        cam.aspect = 2f;
        cam.orthographicSize = 7f;
        cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "Own Sky" };
        var own = cam.gameObject.AddComponent<Skybox>();
        own.material = sky;
        var mirror = Pond();
        engine.Step();

        var rc = mirror.ReflectionCamera!;
        Assert.Equal((48f, 0.2f, 700f, 2f, 7f, false), (rc.fieldOfView, rc.nearClipPlane, rc.farClipPlane, rc.aspect, rc.orthographicSize, rc.orthographic));
        Assert.Equal(cam.backgroundColor, rc.backgroundColor);
        Assert.Equal(CameraClearFlags.Skybox, rc.clearFlags);
        var rcSky = rc.GetComponent<Skybox>()!;
        Assert.True(rcSky.enabled);
        Assert.Same(sky, rcSky.material);

        // A Skybox without a material switches the copy off but does not remove it, so the same
        // component can be used again later.
        own.material = null;
        engine.Step();
        Assert.False(rcSky.enabled);

        cam.clearFlags = CameraClearFlags.SolidColor;
        engine.Step();
        Assert.Equal(CameraClearFlags.SolidColor, rc.clearFlags);
    }

    /// <summary>Records, on the reflection camera, what its render sees.</summary>
    private sealed class RenderSpy : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Culling and target are read while the camera is rendering, because the culling switch is
        /// back to false once the frame is over.
        /// </summary>
        public override void OnPreRender() => Seen.Add("pre " + Camera.current!.name + " inverted=" + GL.invertCulling + " target=" + (Camera.current.targetTexture?.name ?? "screen"));
    }

    [Fact]
    public void The_reflection_renders_just_before_its_camera_mirrored_to_the_screen_first_then_into_the_texture()
    {
        var cam = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        // A depth other than the default shows that the order comes from the main camera's depth:
        // the reflection gets 2 and renders before 3.
        cam.depth = 3;
        var mirror = Pond();
        engine.Step();
        var rc = mirror.ReflectionCamera!;
        var renderer = engine.Context.GetSystem<RenderSystem>()!;
        Assert.Equal(new[] { rc, cam }, renderer.LastFrameCameras);
        var texture = MirrorReflection.SharedTexture!;
        // Bound only after its first render, which went to the screen.
        Assert.Same(texture, rc.targetTexture);

        // The spies join after the first frame, so each records exactly one render, the one that
        // goes into the bound texture.
        var spy = rc.gameObject.AddComponent<RenderSpy>();
        var mainSpy = cam.gameObject.AddComponent<RenderSpy>();
        engine.Step();
        // A reflection reverses the winding of triangles, so culling has to be inverted for this
        // camera or the visible faces would be dropped. The main camera must not inherit that.
        Assert.Equal(new[] { "pre " + rc.name + " inverted=True target=" + texture.name }, spy.Seen);
        Assert.Equal(new[] { "pre Main Camera inverted=False target=screen" }, mainSpy.Seen);
        Assert.False(GL.invertCulling);

        Object.DestroyImmediate(spy);
        // Sets the switch by hand as if a render had been cut short, to show that destroying the
        // reflection camera's object resets it.
        GL.invertCulling = true;
        Object.DestroyImmediate(rc.gameObject);
        Assert.False(GL.invertCulling);
    }

    [Fact]
    public void Mirrors_share_one_texture_and_the_next_mirror_makes_a_fresh_one_when_another_is_disabled()
    {
        MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var a = Pond();
        var b = Water.Build("Second Pond", new Vector3(30f, 0f, 0f), new Vector2(10f, 10f));
        engine.Step(2);
        var shared = MirrorReflection.SharedTexture!;
        Assert.Same(shared, a.oceanMaterial!.GetTexture("_ReflectionTex"));
        Assert.Same(shared, b.oceanMaterial!.GetTexture("_ReflectionTex"));
        Assert.NotSame(a.ReflectionCamera, b.ReflectionCamera);
        Assert.Same(shared, b.ReflectionCamera!.targetTexture);

        // Disabling one mirror destroys the texture that both were using, so the remaining mirror
        // has to notice and make another in its next frame.
        a.enabled = false;
        engine.Step();
        var fresh = MirrorReflection.SharedTexture!;
        Assert.NotSame(shared, fresh);
        // The new name carries the second mirror's id, which proves who made it.
        Assert.Equal("__MirrorReflection" + b.GetInstanceID(), fresh.name);
        Assert.Same(fresh, b.ReflectionCamera.targetTexture);
    }

    [Fact]
    public void The_instance_accessor_finds_a_live_mirror_and_moves_on_when_it_dies()
    {
        Assert.Null(MirrorReflection.instance);
        var a = Pond();
        var b = Water.Build("Second Pond", new Vector3(30f, 0f, 0f), new Vector2(10f, 10f));
        Assert.Same(a, MirrorReflection.instance);
        // The accessor must not go on returning the destroyed mirror, although its C# reference
        // would still be non-null.
        Object.DestroyImmediate(a.gameObject);
        Assert.Same(b, MirrorReflection.instance);
    }

    [Fact]
    public void The_mirror_follows_a_camera_that_moves_in_late_update_in_the_same_frame()
    {
        var cam = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var mirror = Pond();
        // Added after the mirror, so its LateUpdate may come later than the mirror's. If the
        // mirror took the camera's pose too early, the reflected eye would sit at x = 0 instead of
        // 1.
        var follower = cam.gameObject.AddComponent<LateFollower>();
        engine.Step();
        AssertNear(new Vector3(follower.Moves, -4.8f, -10f), Vector3.Transform(Vector3.Zero, mirror.ReflectionCamera!.cameraToWorldMatrix));
    }

    [Fact]
    public void Leaving_the_scene_takes_the_reflection_camera_and_texture_with_it_cleanly()
    {
        var scenes = engine.Context.Scenes;
        scenes.Register("Lake", () =>
        {
            MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
            Pond();
        });
        scenes.Register("Empty", () => MainCamera(Vector3.Zero, Vector3.UnitZ));
        scenes.LoadSceneImmediately("Lake");
        engine.Step(3);
        var texture = MirrorReflection.SharedTexture!;
        Assert.NotNull(MirrorReflection.instance!.ReflectionCamera);

        // Marks the log position so that only lines written during and after the scene change are
        // searched for errors.
        int from = engine.LogCount;
        scenes.LoadSceneImmediately("Empty");
        engine.Step(3);
        Assert.DoesNotContain(engine.LinesSince(from), l => l.Level == Skidline.Engine.App.LogLevel.Error);
        Assert.False(texture.IsAlive());
        Assert.Null(MirrorReflection.SharedTexture);
        Assert.Empty(Object.FindObjectsOfType<ReflectionCameraControl>());
        // The one camera left belongs to the Empty scene; a leaked reflection camera would make it
        // two.
        Assert.Single(Camera.allCameras);
        Assert.False(GL.invertCulling);
    }

    /// <summary>A follow camera: moves one metre right in every LateUpdate (made after the mirror).</summary>
    private sealed class LateFollower : Behaviour
    {
        /// <summary>
        /// Counts the moves, and since each is one metre from x = 0, it equals the camera's x
        /// position.
        /// </summary>
        public int Moves;
        public override void LateUpdate()
        {
            Moves++;
            transform.position += Vector3.UnitX;
        }
    }
}
