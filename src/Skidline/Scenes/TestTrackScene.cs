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
        TestbedScene.HazySky("Test Track Sky", fogStart: 80f, fogEnd: 420f);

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
