/*
 * Checks how shader text becomes variants and how one of them is chosen for drawing. The tests
 * register small sources or find built-in ones, set detail limits or material textures, then look
 * at the chosen variant's level, defines and generated source. Shaders and the global limit belong
 * to the current engine, so a limit set in one test does not reach the next.
 */
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class ShaderTests : RenderingTestBase
{
    /// <summary>
    /// Four levels of detail with a different set of defines each, so a test can tell from the
    /// level or the defines which one was picked.
    /// </summary>
    private const string Surface = """
        #shader Test/Surface
        #property _ReflectionTex texture black
        #property _ProjMatrix matrix
        #property _Alpha float 1
        #variant 250 REFLECT BLEND
        #variant 200 REFLECT
        #variant 150 BLEND
        #variant 100
        #vertex
        void main() {}
        #fragment
        void main() {}
        """;

    [Theory]
    [InlineData(-1, 250)]   // no limit of its own: the most detailed
    [InlineData(250, 250)]
    [InlineData(249, 200)]
    [InlineData(200, 200)]
    [InlineData(150, 150)]
    [InlineData(100, 100)]
    [InlineData(50, 100)]   // nothing fits: the least detailed rather than nothing
    public void The_variant_drawn_is_the_most_detailed_under_the_shaders_limit(int maximumLod, int expected)
    {
        var shader = Shader.Register(Surface);
        // The highest level not above the limit wins: 249 rules out 250 and gives 200. A limit of
        // 50 rules out all four, and the lowest, 100, is used.
        shader.maximumLOD = maximumLod;
        Assert.Equal(expected, shader.ActiveVariant.Lod);
    }

    [Fact]
    public void The_global_limit_caps_every_shader_and_the_lower_limit_wins()
    {
        var shader = Shader.Register(Surface);
        Shader.globalMaximumLOD = 150;
        Assert.Equal(150, shader.ActiveVariant.Lod);
        shader.maximumLOD = 100;
        Assert.Equal(100, shader.ActiveVariant.Lod);
        // The effective limit is the smaller of the two: a shader limit of 250 cannot lift the
        // global 150.
        shader.maximumLOD = 250;
        Assert.Equal(150, shader.ActiveVariant.Lod);
    }

    [Fact]
    public void Variants_carry_their_defines_and_the_glsl_version()
    {
        var shader = Shader.Register(Surface);
        shader.maximumLOD = 200;
        var v = shader.ActiveVariant;
        // GLSL wants the version directive ahead of any other code, so it has to come before the
        // defines.
        Assert.StartsWith("#version 330\n", v.FragmentSource);
        Assert.Contains("#define REFLECT\n", v.FragmentSource);
        Assert.DoesNotContain("#define BLEND", v.FragmentSource);
    }

    [Fact]
    public void Find_returns_one_shader_per_engine_so_a_limit_set_through_one_material_holds_for_all()
    {
        var a = new Material(Shader.Find("Standard")!);
        var b = new Material(Shader.Find("Standard")!);
        Assert.Same(a.shader, b.shader);
        // Both materials hold the same shader object, so the limit set through a is read back
        // through b.
        a.shader.maximumLOD = 200;
        Assert.Equal(200, b.shader.ActiveVariant.Lod);
        // An unknown name gives null and does not throw, so callers have to check the result.
        Assert.Null(Shader.Find("No Such Shader"));
    }

    [Theory]
    [InlineData("Standard", new[] { "_Color", "_MainTex", "_EmissionMap", "_EmissionColor", "_Glossiness" })]
    [InlineData("Unlit", new[] { "_Color", "_MainTex" })]
    [InlineData("Skybox/Procedural", new[] { "_SkyTint", "_HorizonColor", "_GroundColor", "_SunColor", "_SunSize" })]
    public void Built_in_shaders_declare_their_properties(string name, string[] properties)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        foreach (var p in properties) Assert.NotNull(shader!.FindProperty(p));
        Assert.All(shader!.Variants, v => Assert.Contains("void main()", v.VertexSource));
    }

    [Fact]
    public void A_material_draws_the_program_that_looks_up_just_the_optional_maps_it_sets()
    {
        // Each #map line ties a texture property to a define, which is added only while a material
        // has that texture set.
        var shader = Shader.Register("#shader Test/Maps\n#property _MainTex texture white\n#property _Detail texture white\n#map _MainTex MAIN_TEX\n" +
                                     "#map _Detail DETAIL\n#variant 200 LIT\n#variant 100\n#vertex\nvoid main() {}\n#fragment\nvoid main() {}\n");
        var material = new Material(shader);
        var texture = new Texture2D(2, 2);
        // The cases run in order on one material, each building on the one before. _Detail is set
        // first, yet MAIN_TEX comes before DETAIL: the defines follow the order of the #map lines,
        // after the variant's own.
        var cases = new (Action Set, string[] Defines)[]
        {
            (() => { }, new[] { "LIT" }),
            (() => material.SetTexture("_Detail", texture), new[] { "LIT", "DETAIL" }),
            (() => material.mainTexture = texture, new[] { "LIT", "MAIN_TEX", "DETAIL" }),
            (() => material.SetTexture("_Detail", null), new[] { "LIT", "MAIN_TEX" }),
        };
        foreach (var (set, defines) in cases)
        {
            set();
            var v = shader.VariantFor(material);
            Assert.Equal(defines, v.Defines);
            Assert.Equal(200, v.Lod);
            Assert.All(defines, d => Assert.Contains("#define " + d + "\n", v.FragmentSource));
        }
        // The detail limit still picks the level; the maps pick within it.
        shader.maximumLOD = 100;
        // Level 100 has no LIT of its own, and the main texture is still set, so only its define
        // is left.
        Assert.Equal(new[] { "MAIN_TEX" }, shader.VariantFor(material).Defines);
        // A texture that has gone draws as its unset default.
        Object.DestroyImmediate(texture);
        material.SetFloat("_Touch", 1f);
        Assert.Empty(shader.VariantFor(material).Defines);
    }

    /// <summary>
    /// Each text breaks one rule. Faults in a given line are reported with its number, counted from
    /// 1, while a missing section or a #map to a non-texture property is named in words.
    /// </summary>
    [Theory]
    [InlineData("#shader X\n#property _A colour\n#vertex\nv\n#fragment\nf\n", "line 2")]
    [InlineData("#shader X\n#variant high\n#vertex\nv\n#fragment\nf\n", "line 2")]
    [InlineData("#property _A float\n#vertex\nv\n#fragment\nf\n", "no #shader")]
    [InlineData("#shader X\n#vertex\nv\n", "#fragment")]
    [InlineData("#shader X\n#property _A float\n#map _A A_MAP\n#vertex\nv\n#fragment\nf\n", "#map _A names no texture")]
    [InlineData("#shader X\n#map _B\n#vertex\nv\n#fragment\nf\n", "line 2")]
    public void A_malformed_shader_file_is_refused_naming_the_fault(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Shader.Register(text, "test.glsl"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Each_engine_has_its_own_shaders_and_limits()
    {
        var mine = Shader.Find("Standard")!;
        mine.maximumLOD = 200;
        Shader.globalMaximumLOD = 100;
        // The new host becomes current on construction, so the next Find looks in its shaders and
        // not in this test's.
        using var other = new Hosts.HeadlessHost(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "skidline-other-" + Guid.NewGuid().ToString("N")), LogToConsole = false });
        var theirs = Shader.Find("Standard")!;
        Assert.NotSame(mine, theirs);
        // A limit of −1 means the shader sets none of its own, and int.MaxValue below leaves the
        // global limit open.
        Assert.Equal(-1, theirs.maximumLOD);
        Assert.Equal(int.MaxValue, Shader.globalMaximumLOD);
        // Makes this test's engine current again before the method ends and the other host is
        // disposed.
        Host.Context.MakeCurrent();
    }
}

/// <summary>
/// Checks the shared lighting text that a section can include, and the scene keys that depend on
/// it. A variant that includes it is compiled per combination of lights, shadow taps and fog mode:
/// LitScene packs the three into one key, and ForScene returns the program for that key.
/// </summary>
public sealed class ShaderIncludeTests : RenderingTestBase
{
    [Fact]
    public void A_section_pulls_in_the_shared_lighting_and_numbers_its_own_lines_on_after_it()
    {
        var shader = Shader.Register("""
            #shader Test/Lit
            #vertex
            void main() {}
            #fragment
            #include Lighting
            void main() { }
            """);
        var fragment = shader.Variants[0].FragmentSource;
        Assert.Contains("vec3 applyFog(vec3 color, float dist)", fragment);
        Assert.Contains("float sunShadow(vec3 worldPos, vec3 n)", fragment);
        // The line after the include is the fragment section's second line.
        Assert.Contains("#line 2\nvoid main() { }", fragment);
    }

    [Fact]
    public void A_lit_shader_is_drawn_with_its_passs_lights_shadow_and_fog_compiled_in()
    {
        var shader = Shader.Register("#shader Test/Keyed\n#variant 100 LIT\n#vertex\nvoid main() {}\n#fragment\n#include Lighting\nvoid main() { }\n");
        var plain = shader.Variants[0];
        // Including Lighting in the fragment section is enough to make the whole variant depend on
        // the scene.
        Assert.True(plain.SceneKeyed);
        var keyed = plain.ForScene(LitScene.Key(lights: 1, shadowTaps: 4, fogMode: 2));
        // Asking again with an equal key must return the same object, so a program is made once
        // per key and not once per call.
        Assert.Same(keyed, plain.ForScene(LitScene.Key(1, 4, 2)));
        Assert.Same(plain, keyed.Parent);
        // The list puts the variant's own defines before the scene's, while the generated source
        // checked below has them the other way round. Both stages receive them, though only the
        // fragment section includes the lighting.
        Assert.Equal(new[] { "LIT", "LIGHTS 1", "SHADOW_TAPS 4", "FOG_MODE 2" }, keyed.Defines);
        foreach (var source in new[] { keyed.VertexSource, keyed.FragmentSource })
            Assert.StartsWith("#version 330\n#define LIGHTS 1\n#define SHADOW_TAPS 4\n#define FOG_MODE 2\n#define SHADER_LOD 100\n#define LIT\n#line 1\n", source);
        // Compiler messages still count the section's own lines.
        Assert.Contains("#line 2\nvoid main() { }", keyed.FragmentSource);
        // A shader without the lighting piece has one program whatever the pass.
        var flat = Shader.Register("#shader Test/Flat\n#vertex\nvoid main() {}\n#fragment\nvoid main() { }\n").Variants[0];
        Assert.False(flat.SceneKeyed);
        // Without the lighting text the key makes no difference, so the variant returns itself.
        Assert.Same(flat, flat.ForScene(LitScene.Key(1, 1, 1)));
    }

    [Fact]
    public void Every_pass_key_stands_for_its_own_lights_shadow_and_fog()
    {
        // Collects the keys to show that none repeats. Together with the range check and the final
        // count, this proves that the keys fill 0 to Count − 1 without gaps, so they can serve as
        // indices.
        var seen = new HashSet<int>();
        for (int lights = 0; lights <= LitScene.MaxLights; lights++)
            foreach (int taps in new[] { 0, 1, 4 })
                for (int fog = 0; fog < 4; fog++)
                {
                    int key = LitScene.Key(lights, taps, fog);
                    Assert.InRange(key, 0, LitScene.Count - 1);
                    Assert.True(seen.Add(key));
                    Assert.Equal(new[] { "LIGHTS " + lights, "SHADOW_TAPS " + taps, "FOG_MODE " + fog }, LitScene.Defines(key));
                }
        // The loops visit (MaxLights + 1) × 3 × 4 combinations; with a maximum of 4 lights that
        // makes 60.
        Assert.Equal(LitScene.Count, seen.Count);
        // Too many lights are cut down to the maximum, so 9 gives the key of 4. Shadow taps other
        // than 0, 1 or 4 and fog modes above 3 are refused instead.
        Assert.Equal(LitScene.Key(4, 0, 0), LitScene.Key(9, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LitScene.Key(1, 2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LitScene.Key(1, 1, 4));
    }

    [Fact]
    public void An_unknown_include_is_refused_naming_its_line()
    {
        var e = Assert.Throws<FormatException>(() => Shader.Register("#shader Test/Bad\n#vertex\nvoid main() {}\n#fragment\n#include Nowhere\nvoid main() {}\n", "bad.glsl"));
        // The line is counted through the whole text: the include is its fifth line, though only
        // the first of its section.
        Assert.Contains("bad.glsl line 5", e.Message);
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void The_standard_and_unlit_shaders_take_fog_and_shadows_from_the_include_alone()
    {
        var standard = Shader.Find("Standard")!;
        foreach (var v in standard.Variants.Concat(Shader.Find("Unlit")!.Variants))
            Assert.Equal(1, Count(v.FragmentSource, "vec3 applyFog("));
        // The shadow map sampler shows that the shadow code arrived along with the fog.
        Assert.Contains("sampler2DShadow _ShadowMap", standard.Variants[0].FragmentSource);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // in "aaa" gives 2. It ends when IndexOf returns −1.
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
