using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.VehicleKit;

namespace Skidline.Scenes;

/// <summary>
/// The developer scene for the car: the kit's oval with its ramp and wall, and the kit's car followed by the
/// chase camera, drivable with the keyboard, a gamepad or the on-screen controls.
/// </summary>
public static class TestTrackScene
{
    public static void Build()
    {
        var haze = new Color(0.74f, 0.82f, 0.91f);
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "Test Track Sky" };
        sky.SetColor("_HorizonColor", haze);
        sky.SetColor("_GroundColor", haze);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.34f, 0.38f, 0.46f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = haze;
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 420f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Quat.Euler(42f, -52f, 0f);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;

        TestTrackBuilder.Build(Vector3.Zero);
        TestTrackBuilder.AddDrivableCar(Vector3.Zero, cam);
    }
}
