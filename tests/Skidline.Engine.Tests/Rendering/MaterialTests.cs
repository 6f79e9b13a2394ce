/*
 * Checks when materials are shared and when they are copied, and how their properties read back.
 * Sharing is tested by reference and property values by equality, so a test can tell one common
 * material from an equal copy. Each test makes its materials with the base class's helpers, inside
 * the engine which that class's constructor started.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class MaterialTests : RenderingTestBase
{
    [Fact]
    public void Renderers_given_one_material_share_it_so_one_change_shows_on_all()
    {
        var paint = Standard("Body Paint");
        var a = MakeBox("A", Vector3.Zero, paint);
        var b = MakeBox("B", Vector3.One, paint);
        a.sharedMaterial!.SetColor("_Color", Color.red);
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Color.red, b.sharedMaterial!.color);
    }

    [Fact]
    public void Reading_materials_gives_the_renderer_its_own_copies_once()
    {
        var paint = Standard("Body Paint");
        paint.color = Color.blue;
        var a = MakeBox("A", Vector3.Zero, paint);
        var b = MakeBox("B", Vector3.One, paint);

        // This first read of material makes the copy and puts it in the renderer's slot. The reads
        // below, even the one of sharedMaterial, therefore return the copy and no longer paint.
        var own = a.material!;
        Assert.NotSame(paint, own);
        Assert.Equal("Body Paint (Instance)", own.name);
        Assert.Equal(Color.blue, own.color);
        Assert.Same(own, a.material);
        Assert.Same(own, a.materials[0]);
        Assert.Same(own, a.sharedMaterial);

        own.color = Color.green;
        Assert.Equal(Color.blue, paint.color);
        // B still holds paint itself, so A's green must not reach it.
        Assert.Equal(Color.blue, b.sharedMaterial!.color);
    }

    [Fact]
    public void Copies_of_an_object_keep_sharing_its_materials_and_textures()
    {
        var paint = Standard("Body");
        var tex = new Texture2D(2, 2);
        paint.mainTexture = tex;
        var template = GameObject.CreateTemplate("Car");
        template.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        template.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { paint, Standard("Window") };

        var copy = Object.Instantiate(template);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(paint, r.sharedMaterials[0]);
        Assert.Same(tex, r.sharedMaterials[0]!.mainTexture);
        paint.color = Color.yellow;
        Assert.Equal(Color.yellow, r.sharedMaterials[0]!.color);
        // The copy's own copies are its own, not the template's.
        Assert.NotSame(paint, r.materials[0]);
        // Reading r.materials replaced the slots of the copy's renderer only; the template's slot
        // must still hold paint.
        Assert.Same(paint, template.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
    }

    [Fact]
    public void An_instantiated_material_has_its_own_values()
    {
        var m = Standard();
        m.SetFloat("_Glossiness", 0.2f);
        var copy = Object.Instantiate(m);
        copy.SetFloat("_Glossiness", 0.9f);
        Assert.Equal(0.2f, m.GetFloat("_Glossiness"));
        Assert.Equal(0.9f, copy.GetFloat("_Glossiness"));
        Assert.Same(m.shader, copy.shader);
    }

    [Fact]
    public void Properties_read_back_what_was_set_and_the_shaders_defaults_otherwise()
    {
        var m = Standard();
        Assert.Equal(Color.white, m.color);
        // Nothing has set _Glossiness yet, so this number comes from the shader's declared
        // default.
        Assert.Equal(0.35f, m.GetFloat("_Glossiness"));
        Assert.Null(m.mainTexture);
        Assert.True(m.HasProperty("_MainTex"));
        Assert.True(m.HasProperty("_EmissionMap"));
        Assert.False(m.HasProperty("_NoSuchThing"));

        var wheel = new Texture2D(4, 4);
        m.SetTexture("_MainTex", wheel);
        m.SetTexture("_EmissionMap", wheel);
        Assert.Same(wheel, m.mainTexture);
        Assert.Same(wheel, m.GetTexture("_EmissionMap"));

        var tint = new Color(1f, 1f, 1f, 0.29f);
        m.SetColor("_Color", tint);
        Assert.Equal(tint, m.color);

        var mat = Matrix4x4.CreateTranslation(1, 2, 3);
        m.SetMatrix("_ProjMatrix", mat);
        Assert.Equal(mat, m.GetMatrix("_ProjMatrix"));
        Assert.True(m.HasProperty("_ProjMatrix"));

        // The scale lands in x and y of _MainTex_ST, with zeros left in z and w: (4, 2) reads back
        // as (4, 2, 0, 0).
        m.mainTextureScale = new Vector2(4, 2);
        Assert.Equal(new Vector4(4, 2, 0, 0), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_destroyed_texture_reads_as_none()
    {
        var m = Standard();
        var t = new Texture2D(1, 1);
        m.mainTexture = t;
        Object.DestroyImmediate(t);
        // Assert.Null looks at the reference itself, so the getter must return a real null and not
        // the destroyed texture object.
        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void Transparent_materials_draw_in_the_transparent_queue()
    {
        var m = Standard();
        Assert.Equal(2000, m.renderQueue);
        Assert.False(m.transparent);
        // The flag and the queue are tied both ways: setting the flag moves the queue from 2000 to
        // 3000, and setting the queue to 2450 makes the flag read false.
        m.transparent = true;
        Assert.Equal(3000, m.renderQueue);
        m.renderQueue = 2450;
        Assert.False(m.transparent);
    }
}
