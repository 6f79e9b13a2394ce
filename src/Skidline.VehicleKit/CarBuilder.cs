using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.VehicleKit;

/// <summary>
/// Builds the kit's standard car: a 1,200 kg body with a low centre of mass, a chassis collider on the root and
/// a cabin collider on a child, and four wheels (front steered, rear driven). The game dresses it with its own
/// meshes and tags.
/// </summary>
public static class CarBuilder
{
    /// <summary>Name of the cabin's object, for scenes that dress the car.</summary>
    public const string CabinName = "Cabin";

    /// <summary>The chassis box on the root: centre and size in the root's space.</summary>
    public static readonly Vector3 ChassisCenter = new(0f, 0.62f, 0f), ChassisSize = new(1.8f, 0.6f, 4.2f);

    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Makes a car whose root stands at <paramref name="position"/> (ground level under it).</summary>
    public static CarController Build(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.transform.SetPositionAndRotation(position, rotation);

        // The chassis collider sits on the root itself, so whatever the root is tagged, the car's main
        // collider is tagged too (what a hit prop or a volume sees).
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = ChassisCenter;
        chassis.size = ChassisSize;

        var cabin = new GameObject(CabinName, root.transform);
        cabin.transform.localPosition = new Vector3(0f, 1.15f, -0.25f);
        cabin.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.5f, 2.1f);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.drag = 0f;
        rb.angularDrag = 0.5f;
        rb.centerOfMass = new Vector3(0f, 0.42f, 0.05f);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;

        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = (i & 1) == 0;
            var wheelObject = new GameObject(WheelNames[i], root.transform);
            wheelObject.transform.localPosition = new Vector3(left ? -0.86f : 0.86f, 0.62f, front ? 1.35f : -1.35f);
            var wheel = wheelObject.AddComponent<CarWheel>();
            wheel.radius = 0.35f;
            wheel.suspensionLength = 0.3f;
            wheel.steer = front;
            wheel.drive = !front;
            var model = new GameObject(WheelNames[i] + "Model", wheelObject.transform);
            wheel.model = model.transform;
        }
        return root.AddComponent<CarController>();
    }
}
