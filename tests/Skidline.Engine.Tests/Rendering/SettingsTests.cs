/*
 * Checks the quality levels, the life of a render texture without a GPU, and who owns the render
 * settings. RenderSettings and GL are static, but they read and write the state of the current
 * engine, and RenderSettings also depends on the scene. The later tests therefore switch engines
 * or scenes and look at what the same static members return.
 */
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class SettingsTests : RenderingTestBase
{
    [Fact]
    public void There_are_six_named_quality_levels_and_setting_one_clamps_to_them()
    {
        Assert.Equal(new[] { "Low", "Low Plus", "Medium", "Medium Plus", "High", "Ultra" }, QualitySettings.names);
        // Values outside 0 to 5 land on the nearest end: 9 gives 5 and −3 gives 0.
        foreach (var (set, expected) in new[] { (0, 0), (2, 2), (4, 4), (5, 5), (9, 5), (-3, 0) })
        {
            QualitySettings.SetQualityLevel(set);
            Assert.Equal(expected, QualitySettings.GetQualityLevel());
        }
    }

    [Fact]
    public void Higher_levels_never_ask_for_less_and_each_adds_something()
    {
        var levels = QualityState.Levels;
        // The first-run level keeps shadows, highlights, smoothing and the mirror's picture.
        Assert.NotEqual(LightShadows.None, levels[0].Shadows);
        Assert.True(levels[0].SpecularHighlights);
        Assert.True(levels[0].AntiAliasing >= 1);
        for (int i = 1; i < levels.Count; i++)
        {
            // Each level is compared with the one just below it. Most values may stay equal, but
            // draw and shadow distance must grow at every step, which is how each level adds
            // something.
            var (a, b) = (levels[i - 1], levels[i]);
            Assert.True(b.AntiAliasing >= a.AntiAliasing);
            Assert.True(b.AnisotropicFiltering >= a.AnisotropicFiltering);
            Assert.True(b.DrawDistance > a.DrawDistance);
            Assert.True(b.ShadowDistance > a.ShadowDistance);
            Assert.True(b.ShadowResolution >= a.ShadowResolution);
            Assert.True(b.Shadows >= a.Shadows);
            Assert.True(b.OffscreenDetail >= a.OffscreenDetail);
            // The minimum size has to shrink from level to level until it reaches 0, where it may
            // stay.
            Assert.True(b.OffscreenMinSize < a.OffscreenMinSize || b.OffscreenMinSize == 0f);
            Assert.True(b.SoftwareRenderScale >= a.SoftwareRenderScale && b.SoftwareRenderScale <= 1f);
            // The interval runs the other way: a smaller number means more frequent updates, and 1
            // is the lowest allowed.
            Assert.True(b.SoftwareReflectionInterval <= a.SoftwareReflectionInterval && b.SoftwareReflectionInterval >= 1);
        }
        // The first-run level's reflection still moves at least 30 times a second at 60 frames a second.
        Assert.InRange(levels[0].SoftwareReflectionInterval, 1, 2);
        // A software renderer draws the first-run level's 3D picture smaller and scales it up with the smoothing pass.
        Assert.InRange(levels[0].SoftwareRenderScale, 0.5f, 0.99f);
    }

    [Fact]
    public void A_render_texture_is_created_and_released_headless_without_a_gpu()
    {
        var rt = new RenderTexture(512, 512, 16) { name = "__MirrorReflection7", isPowerOfTwo = true, hideFlags = Skidline.Engine.Objects.HideFlags.DontSave };
        // Constructing the texture only describes it; Create and Release switch the created state.
        Assert.False(rt.IsCreated());
        Assert.True(rt.Create());
        Assert.True(rt.IsCreated());
        Assert.Equal((512, 512, 16, true), (rt.width, rt.height, rt.depth, rt.isPowerOfTwo));
        rt.Release();
        Assert.False(rt.IsCreated());
        // Pins the number behind DontSave, so renumbering the enum would fail here.
        Assert.Equal(52, (int)rt.hideFlags);
    }

    [Fact]
    public void Sky_ambient_fog_and_culling_switch_belong_to_the_engine()
    {
        var sky = new Material(Shader.Find("Skybox/Procedural")!);
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.02f;
        GL.invertCulling = true;
        Assert.Same(sky, RenderSettings.skybox);
        Assert.True(GL.invertCulling);
        // Constructing a second host makes it the current engine, so the static members below show
        // its untouched defaults and not the values set above.
        using var other = new Hosts.HeadlessHost(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "skidline-other-" + Guid.NewGuid().ToString("N")), LogToConsole = false });
        Assert.Null(RenderSettings.skybox);
        Assert.False(RenderSettings.fog);
        Assert.False(GL.invertCulling);
        // Hands the static members back to this test's engine. The other host is disposed only
        // when the method ends, after this line.
        Host.Context.MakeCurrent();
    }

    [Fact]
    public void Each_scene_keeps_its_own_sky_and_fog_and_a_scene_being_built_does_not_change_the_one_on_screen()
    {
        var scenes = Host.Context.Scenes;
        var sky = new Material(Shader.Find("Skybox/Procedural")!);
        // Starts as null so that the assertion below also fails if the builder never ran.
        bool? fogSeenWhileBuilding = null;
        scenes.Register("Foggy", () => { RenderSettings.fog = true; RenderSettings.skybox = sky; });
        scenes.Register("Clear", Steps);
        // Building stops at the yield with the red ambient light already set, which leaves Clear
        // half built while Foggy is still on screen.
        IEnumerable<float> Steps()
        {
            RenderSettings.ambientLight = Color.red;
            // Inside a builder, RenderSettings addresses the scene being built, whereas
            // ActiveSettings still belongs to the scene on screen, whose fog is on.
            fogSeenWhileBuilding = RenderingState.Current.ActiveSettings.Fog;
            yield return 0.5f;
        }

        scenes.LoadSceneImmediately("Foggy");
        Assert.True(RenderSettings.fog);
        Assert.Same(sky, RenderSettings.skybox);

        scenes.LoadSceneAsync("Clear");
        // One step runs the builder up to its yield without switching scenes, so the settings read
        // outside it are still Foggy's.
        Host.Step();
        Assert.True(fogSeenWhileBuilding);
        Assert.True(RenderSettings.fog);
        Assert.NotEqual(Color.red, RenderSettings.ambientLight);
        Host.Step(2);
        Assert.Equal("Clear", scenes.Active.name);
        // Clear set neither fog nor sky, so it shows the defaults and inherits nothing from Foggy.
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(Color.red, RenderSettings.ambientLight);
    }
}
