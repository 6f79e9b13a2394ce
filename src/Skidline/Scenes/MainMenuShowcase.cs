/*
 * Sets up the 3D scene that shows through the half-transparent menu: light, floor, turntable,
 * pool, car and camera, made in one pass by Build. The floor pieces are stacked by small height
 * differences, so their positions and thicknesses depend on one another. The car is a copy of a
 * template adjusted beforehand, and the camera is aimed at a separate target object above it. From
 * then on CameraRotate works from the target and limits given to it here.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Garage;
using Skidline.VehicleKit;

namespace Skidline.Scenes;

/// <summary>
/// Behind the main menu: the player's car parked on the showroom's turntable, slowly orbited by a
/// <see cref="CameraRotate"/> camera that spins by itself when idle and follows a drag.
/// </summary>
public static class MainMenuShowcase
{
    public const string CameraName = "Menu Camera", CarName = "Showcase Car", TargetName = "Showcase Target", PoolName = "Showcase Pool";

    public static void Build()
    {
        // These render settings are global and not tied to an object, so they are set outright
        // here. With no skybox, the camera further down clears to a plain colour.
        RenderSettings.skybox = null;
        RenderSettings.ambientLight = new Color(0.34f, 0.36f, 0.42f);
        RenderSettings.fog = false;
        var key = new GameObject("Showcase Light");
        var light = key.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.9f);
        light.intensity = 1.05f;
        light.shadows = LightShadows.Soft;
        key.transform.rotation = Quat.Euler(55f, 30f, 0f);

        var floor = new Material(Shader.Find("Standard")!) { name = "Showcase Floor", color = Color.white };
        floor.mainTexture = ProceduralTextures.Checker(128, 2, new Color(0.22f, 0.23f, 0.26f), new Color(0.18f, 0.19f, 0.22f), 0.04f);
        floor.mainTextureScale = new Vector2(12f, 12f);
        var ground = Shape("Showcase Floor", Mesh.CreatePlane(60f, 60f, 4), floor, Vector3.Zero);
        // Shape adds only what is drawn, so pieces that need a collider get one from the caller;
        // the rim goes without.
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 0.02f, 60f);
        var plate = new Material(Shader.Find("Standard")!) { name = "Showcase Turntable", color = new Color(0.42f, 0.44f, 0.48f) };
        plate.SetFloat("_Glossiness", 0.75f);
        // Centred at 0.06 with a thickness of 0.12, the table reaches from 0 up to 0.12. That
        // leaves 0.03 below the pool's surface at 0.15, so changing one height means checking the
        // other.
        var table = Shape("Showcase Turntable", Mesh.CreateCylinder(3.4f, 0.12f, 64), plate, new Vector3(0f, 0.06f, 0f));
        // The box's corners lie 2.4 × √2, about 3.39, from the centre, just within the 3.4 given
        // to the cylinder.
        table.AddComponent<BoxCollider>().size = new Vector3(4.8f, 0.12f, 4.8f);
        var rim = new Material(Shader.Find("Standard")!) { name = "Showcase Rim", color = UiPalette.Accent };
        rim.SetColor("_EmissionColor", UiPalette.Accent);
        // Slightly wider than the table (3.55 against 3.4) and lower, so it shows as a ring around
        // the foot.
        Shape("Showcase Rim", Mesh.CreateCylinder(3.55f, 0.05f, 64), rim, new Vector3(0f, 0.025f, 0f));

        // A shallow, still pool over the turntable: the car stands in it and is mirrored; the table shows through.
        var pool = Water.CreateMaterial("Showcase Water", skyColor: new Color(0.1f, 0.13f, 0.19f), deepColor: new Color(0.04f, 0.12f, 0.16f));
        pool.SetFloat("_WaveScale", 0.3f);
        pool.SetFloat("_ReflectionIntensity", 0.6f);
        Water.BuildPond(PoolName, new Vector3(0f, 0.15f, 0f), 9f, pool, shoreWidth: 1.2f).alpha = 0.6f;

        // The level's car, parked: its controller drives from code inputs that stay at rest.
        var template = CarTemplate.Build(null, out _);
        // The arrow may be absent, hence the null check; the controller in the next step is
        // required. These changes are made before Instantiate so that the copy carries them.
        template.transform.Find(CarTemplate.ArrowName)?.gameObject.SetActive(false);
        template.GetComponent<CarController>()!.useExternalInputs = true;
        template.AddComponent<ShowcaseCar>();
        var car = Object.Instantiate(template, VehicleSelectionScene.CarPosition, Quaternion.Identity);
        car.name = CarName;

        var target = new GameObject(TargetName);
        // The orbit centres one unit above the car's position, so the view turns about the body
        // and not the ground.
        target.transform.position = VehicleSelectionScene.CarPosition + new Vector3(0f, 1.0f, 0f);
        var camObject = new GameObject(CameraName) { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 150f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.07f, 0.11f, 1f);
        var rotation = Quat.Euler(8f, 140f, 0f);
        const float distance = 6.2f;
        // Steps back from the target along the view direction, so the camera faces it from the
        // start. With a pitch of 8 degrees and a distance of 6.2 it stands about 6.2 × sin 8° =
        // 0.86 above the target.
        camObject.transform.SetPositionAndRotation(target.transform.position - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
        var orbit = camObject.AddComponent<CameraRotate>();
        orbit.targetObject = target.transform;
        // The same distance as the starting pose, so the orbit begins where the camera was placed.
        // Keep it between the minimum and maximum, and the starting pitch of 8 between the y
        // limits of 2 and 40.
        orbit.averageDistance = distance;
        orbit.minDistance = 4.5f;
        orbit.maxDistance = 14f;
        orbit.yMinLimit = 2;
        orbit.yMaxLimit = 40;
        // A slow turn when idle (a tenth of a degree a frame at most) and a gentle drag.
        orbit.xSpeed = 60f;
        orbit.ySpeed = 40f;
        orbit.rotateOnOff = 0.5f;
    }

    /// <summary>
    /// Makes a drawn object that refers to the given mesh and material directly, so a later change
    /// to that material shows on the object too.
    /// </summary>
    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
