using System.Numerics;
using Skidline.Assets;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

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
    public const string Monitor = "Monitor";
    public const string PoolWater = "Pool Water";
    public const string HalfSunkBox = "Half-Sunk Box";
    public const string Panel = "Testbed Panel";
    public const string Title = "Testbed Title";
    public const string BarBack = "Bar Back";
    public const string BarFill = "Bar Fill";

    /// <summary>How full the panel's bar is.</summary>
    public const float BarAmount = 0.7f;

    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.82f);
    public static readonly Color BarColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color BarBackColor = new(0.32f, 0.34f, 0.38f, 1f);

    /// <summary>Pane tint: blue at 45 % cover, so whatever lies behind shows through.</summary>
    public static readonly Color GlassTint = new(0.15f, 0.45f, 1f, 0.45f);

    /// <summary>The developer scenes' daylight: a procedural sky fading into a linear haze.</summary>
    public static void HazySky(string name, float fogStart, float fogEnd)
    {
        var haze = new Color(0.74f, 0.82f, 0.91f);
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = name };
        sky.SetColor("_HorizonColor", haze);
        // Below the horizon the sky shows where the ground ends: keep it the colour of the fog.
        sky.SetColor("_GroundColor", haze);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.34f, 0.38f, 0.46f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = haze;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }

    public static void Build()
    {
        HazySky("Testbed Sky", fogStart: 40f, fogEnd: 320f);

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
        light.shadows = LightShadows.Soft;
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

        BuildMonitor();
        BuildPool();
        BuildPanel();
    }

    // A raised pool in the right foreground with a box standing half in it: the water mirrors the sky, the props
    // and the box's upper half, and nothing under its surface (the box's lower half, the floor) shows in it.
    private static void BuildPool()
    {
        const float surface = 0.6f;
        var centre = new Vector3(3.0f, surface, -3.9f);
        var size = new Vector2(5.2f, 4.2f);
        var floor = Paint("Pool Floor", new Color(0.2f, 0.36f, 0.4f), 0.1f);
        Shape("Pool Floor", Mesh.CreatePlane(size.X, size.Y), floor, new Vector3(centre.X, 0.02f, centre.Z));
        var stone = Paint("Pool Stone", new Color(0.72f, 0.7f, 0.66f), 0.15f);
        const float rim = 0.3f, height = surface + 0.12f;
        Shape("Pool Kerb Near", Mesh.CreateBox(new Vector3(size.X + 2 * rim, height, rim)), stone, new Vector3(centre.X, height / 2, centre.Z - size.Y / 2 - rim / 2));
        Shape("Pool Kerb Far", Mesh.CreateBox(new Vector3(size.X + 2 * rim, height, rim)), stone, new Vector3(centre.X, height / 2, centre.Z + size.Y / 2 + rim / 2));
        Shape("Pool Kerb Left", Mesh.CreateBox(new Vector3(rim, height, size.Y)), stone, new Vector3(centre.X - size.X / 2 - rim / 2, height / 2, centre.Z));
        Shape("Pool Kerb Right", Mesh.CreateBox(new Vector3(rim, height, size.Y)), stone, new Vector3(centre.X + size.X / 2 + rim / 2, height / 2, centre.Z));

        var sky = RenderSettings.skybox;
        Water.Build(PoolWater, centre, size, shoreWidth: 0.7f,
            material: Water.CreateMaterial("Pool Water", skyColor: sky?.GetColor("_HorizonColor")));

        // Orange above the surface, deep blue below it: blue in the reflection would mean the clipping failed.
        var orange = Paint("Sunk Box Paint", new Color(0.95f, 0.45f, 0.08f), 0.4f);
        var navy = Paint("Sunk Box Footing", new Color(0.05f, 0.1f, 0.55f), 0.2f);
        var box = Shape(HalfSunkBox, Mesh.CreateBox(new Vector3(1.1f, 1.1f, 1.1f)), orange, new Vector3(3.9f, surface + 0.55f, -3.4f));
        box.transform.rotation = Quat.Euler(0f, 30f, 0f);
        var footing = Shape("Half-Sunk Box Footing", Mesh.CreateBox(new Vector3(1.1f, surface, 1.1f)), navy, new Vector3(3.9f, surface / 2, -3.4f));
        footing.transform.rotation = box.transform.rotation;
    }

    // A screen on a post showing what a second camera sees of the red box: a camera rendering into a texture.
    private static void BuildMonitor()
    {
        var feed = new RenderTexture(256, 256, 16) { name = "Monitor Feed" };
        var rig = new GameObject("Monitor Camera");
        var cam = rig.AddComponent<Camera>();
        cam.depth = -1;
        cam.targetTexture = feed;
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f, 1f);
        rig.transform.position = new Vector3(-3.2f, 5.5f, -3.5f);
        rig.transform.LookAt(new Vector3(-3.2f, 1f, 0f));

        var frame = Paint("Monitor Frame", new Color(0.16f, 0.17f, 0.2f), 0.5f);
        Shape("Monitor Post", Mesh.CreateCylinder(0.08f, 3.2f, 12), frame, new Vector3(-6.2f, 1.6f, 9f));
        Shape("Monitor Frame", Mesh.CreateBox(new Vector3(2.3f, 2.3f, 0.1f)), frame, new Vector3(-6.2f, 3.6f, 9.05f));
        var screen = new Material(Shader.Find("Unlit")!) { name = "Monitor Screen", mainTexture = feed };
        var board = Shape(Monitor, Mesh.CreatePlane(2.1f, 2.1f), screen, new Vector3(-6.2f, 3.6f, 8.98f));
        // The plane faces up; stand it on its edge facing the road.
        board.transform.rotation = Quat.Euler(-90f, 0f, 0f);
    }

    // A panel in the bottom-left corner of the 1920×1080 reference canvas: a title and a bar filled to 70 %.
    private static void BuildPanel()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Rect(Panel, canvas.transform, new Vector2(0f, 0f), new Vector2(48f, 48f), new Vector2(640f, 190f));
        var bg = panel.gameObject.AddComponent<Image>();
        bg.sprite = Sprite.RoundedRect(18f);
        bg.color = PanelColor;

        var title = Rect(Title, panel.transform, new Vector2(0f, 1f), new Vector2(32f, -26f), new Vector2(576f, 60f));
        var text = title.gameObject.AddComponent<Text>();
        text.text = "Skidline testbed";
        text.fontSize = 44;
        text.bold = true;
        text.color = new Color(0.96f, 0.97f, 1f);

        var back = Rect(BarBack, panel.transform, new Vector2(0f, 0f), new Vector2(32f, 34f), new Vector2(576f, 44f));
        var backImage = back.gameObject.AddComponent<Image>();
        backImage.sprite = Sprite.RoundedRect(10f);
        backImage.color = BarBackColor;

        var fill = Rect(BarFill, back.transform, new Vector2(0f, 0f), Vector2.Zero, new Vector2(576f, 44f));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = Sprite.RoundedRect(10f);
        fillImage.color = BarColor;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = BarAmount;
    }

    /// <summary>A rectangle pinned by its corner at <paramref name="anchor"/> of its parent (0,0 bottom left; 0,1 top left).</summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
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
