using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.VehicleKit;

/// <summary>
/// A small proving ground for the car: a wide flat field, an oval of road posts, a ramp on the back straight
/// and a wall at the far end. Drawn and solid; used by the testbed and the kit's own drive-through pictures.
/// </summary>
public static class TestTrackBuilder
{
    /// <summary>Centre of the oval's straights, and their half-length and half-width (m).</summary>
    public const float StraightHalfLength = 60f, OvalHalfWidth = 30f;

    /// <summary>Where the car starts: the near straight, heading along +Z.</summary>
    public static readonly Vector3 Start = new(-OvalHalfWidth, 0f, -20f);

    public static GameObject Build(Vector3 origin)
    {
        var root = new GameObject("Test Track");
        root.transform.position = origin;
        var standard = Shader.Find("Standard")!;
        Material Paint(string name, Color c)
        {
            var m = new Material(standard);
            m.name = name;
            m.color = c;
            m.SetFloat("_Glossiness", 0.15f);
            return m;
        }

        var tarmac = Paint("Track Tarmac", new Color(0.2f, 0.21f, 0.23f));
        var ground = Solid(root.transform, "Track Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), tarmac);
        ground.transform.localRotation = Quaternion.Identity;

        // The oval: posts along its edges, red and white.
        var red = Paint("Post Red", new Color(0.85f, 0.15f, 0.12f));
        var white = Paint("Post White", new Color(0.92f, 0.92f, 0.9f));
        int n = 0;
        for (float z = -StraightHalfLength; z <= StraightHalfLength; z += 8f)
        {
            foreach (float x in new[] { -OvalHalfWidth - 7f, -OvalHalfWidth + 7f, OvalHalfWidth - 7f, OvalHalfWidth + 7f })
                Solid(root.transform, "Post " + n, new Vector3(x, 0.5f, z), new Vector3(0.35f, 1f, 0.35f), n++ % 2 == 0 ? red : white);
        }
        for (int i = 0; i <= 12; i++)
        {
            float a = i / 12f * MathF.PI;
            foreach (float r in new[] { OvalHalfWidth - 7f, OvalHalfWidth + 7f })
            {
                Solid(root.transform, "Post " + n, new Vector3(MathF.Cos(a) * r, 0.5f, StraightHalfLength + MathF.Sin(a) * r), new Vector3(0.35f, 1f, 0.35f), n++ % 2 == 0 ? red : white);
                Solid(root.transform, "Post " + n, new Vector3(MathF.Cos(a) * r, 0.5f, -StraightHalfLength - MathF.Sin(a) * r), new Vector3(0.35f, 1f, 0.35f), n++ % 2 == 0 ? red : white);
            }
        }

        // A ramp on the far straight (the car meets it heading along −Z).
        var yellow = Paint("Ramp Yellow", new Color(0.95f, 0.75f, 0.15f));
        var ramp = Solid(root.transform, "Ramp", new Vector3(OvalHalfWidth, 0.55f, 0f), new Vector3(6f, 0.5f, 7f), yellow);
        ramp.transform.localRotation = Quat.Euler(12f, 0f, 0f);

        // A wall beyond the oval's far end.
        var concrete = Paint("Wall Concrete", new Color(0.6f, 0.6f, 0.58f));
        Solid(root.transform, "Wall", new Vector3(0f, 1.5f, StraightHalfLength + 55f), new Vector3(60f, 3f, 0.5f), concrete);
        return root;
    }

    /// <summary>
    /// The kit's car, dressed, at the track's start (offset by <paramref name="origin"/>), with its sounds and
    /// on-screen controls, followed by <paramref name="camera"/> (the main camera when none is given).
    /// Drivable with the keyboard, a gamepad or the on-screen controls.
    /// </summary>
    public static CarController AddDrivableCar(Vector3 origin, Camera? camera = null)
    {
        var car = CarBuilder.Build("Test Car", origin + Start, Quaternion.Identity);
        CarDressing.Dress(car, new Color(0.1f, 0.35f, 0.85f));
        car.gameObject.AddComponent<CarAudio>();
        OnScreenControlsView.Build(car);
        var cam = camera ?? Camera.main;
        if (cam is not null)
        {
            var chase = cam.GetComponent<CarChaseCamera>() ?? cam.gameObject.AddComponent<CarChaseCamera>();
            chase.target = car;
        }
        return car;
    }

    private static GameObject Solid(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
