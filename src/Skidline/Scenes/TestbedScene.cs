using System.Numerics;
using Skidline.Assets;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes;

/// <summary>
/// The developer scene: a procedural sky with a sun, a grass field with a road, lit shapes in several materials,
/// and a tinted glass pane in front of a yellow box. Window tests look for these at their screen places.
/// </summary>
public static class TestbedScene
{
    public const string RedBox = "Red Box";
    public const string YellowBox = "Yellow Box";
    public const string GlassPane = "Glass Pane";

    /// <summary>Pane tint: blue at 45 % cover, so whatever lies behind shows through.</summary>
    public static readonly Color GlassTint = new(0.15f, 0.45f, 1f, 0.45f);

    public static void Build()
    {
        var haze = new Color(0.74f, 0.82f, 0.91f);
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "Testbed Sky" };
        sky.SetColor("_HorizonColor", haze);
        // Below the horizon the sky shows where the ground ends: keep it the colour of the fog.
        sky.SetColor("_GroundColor", haze);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.34f, 0.38f, 0.46f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = haze;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 320f;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;
        camera.transform.position = new Vector3(0f, 3.4f, -10f);
        camera.transform.LookAt(new Vector3(0f, 1.1f, 0f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1.0f;
        sun.transform.rotation = Quat.Euler(42f, -52f, 0f);

        var standard = Shader.Find("Standard")!;

        var grass = new Material(standard) { name = "Grass" };
        grass.mainTexture = ProceduralTextures.Checker(128, 2, new Color(0.36f, 0.55f, 0.27f), new Color(0.33f, 0.51f, 0.25f), 0.08f);
        grass.mainTextureScale = new Vector2(150f, 150f);
        grass.SetFloat("_Glossiness", 0.05f);
        Shape("Ground", Mesh.CreatePlane(1000f, 1000f, 10), grass, Vector3.Zero);

        var road = new Material(standard) { name = "Road" };
        road.mainTexture = ProceduralTextures.Road(128, 256);
        road.mainTextureScale = new Vector2(1f, 60f);
        road.SetFloat("_Glossiness", 0.2f);
        Shape("Road", Mesh.CreatePlane(7f, 600f), road, new Vector3(0f, 0.01f, 290f));

        var red = Paint("Red Paint", new Color(0.85f, 0.12f, 0.1f), 0.6f);
        var box = Shape(RedBox, Mesh.CreateBox(new Vector3(2f, 2f, 2f)), red, new Vector3(-3.2f, 1f, 0f));
        box.transform.rotation = Quat.Euler(0f, 25f, 0f);

        var yellow = Paint("Yellow Paint", new Color(0.95f, 0.78f, 0.12f), 0.4f);
        Shape(YellowBox, Mesh.CreateBox(new Vector3(1.8f, 1.8f, 1.8f)), yellow, new Vector3(3.2f, 0.9f, 1.5f));

        var chrome = Paint("Chrome", new Color(0.8f, 0.82f, 0.86f), 0.9f);
        Shape("Sphere", Mesh.CreateSphere(0.9f, 32, 20), chrome, new Vector3(0f, 0.9f, 3f));

        var teal = Paint("Teal", new Color(0.1f, 0.6f, 0.62f), 0.5f);
        Shape("Cylinder", Mesh.CreateCylinder(0.6f, 2.4f, 28), teal, new Vector3(-6.5f, 1.2f, 5f));

        var purple = Paint("Purple", new Color(0.5f, 0.26f, 0.72f), 0.5f);
        Shape("Capsule", Mesh.CreateCapsule(0.5f, 2f, 24, 10), purple, new Vector3(6.5f, 1f, 5f));

        var tyre = Paint("Tyre", new Color(0.12f, 0.12f, 0.13f), 0.15f);
        for (int i = 0; i < 6; i++)
        {
            var post = Shape("Post " + (i + 1), Mesh.CreateBox(new Vector3(0.4f, 1.2f, 0.4f)), i % 2 == 0 ? tyre : red,
                new Vector3(i % 2 == 0 ? -4.6f : 4.6f, 0.6f, 12f + i * 6f));
            post.transform.rotation = Quat.Euler(0f, 45f, 0f);
        }

        var glass = new Material(standard) { name = "Glass Window", transparent = true };
        glass.color = GlassTint;
        glass.SetFloat("_Glossiness", 0.95f);
        Shape(GlassPane, Mesh.CreateBox(new Vector3(2.6f, 2.4f, 0.06f)), glass, new Vector3(3.2f, 1.2f, 0.2f));
    }

    private static Material Paint(string name, Color color, float gloss)
    {
        var m = new Material(Shader.Find("Standard")!) { name = name, color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        return go;
    }
}
