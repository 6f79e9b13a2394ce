using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.VehicleKit;

/// <summary>
/// Builds cars from a <see cref="CarSpec"/>: a chassis collider on the root and a cabin collider on a child, the
/// rigid body, four wheels (front steered, rear driven unless the CarSpec says otherwise) and the controller with
/// the CarSpec's tuning. The game dresses the result with its own meshes and tags.
/// </summary>
public static class CarBuilder
{
    /// <summary>Name of the cabin's object, for scenes that dress the car.</summary>
    public const string CabinName = "Cabin";

    /// <summary>The standard chassis box on the root: centre and size in the root's space.</summary>
    public static Vector3 ChassisCenter => CarSpec.Standard.ChassisCenter;
    public static Vector3 ChassisSize => CarSpec.Standard.ChassisSize;

    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>The layer a car's colliders are on.</summary>
    public const int CarLayer = 8;

    /// <summary>
    /// The layer of loose debris (a burst crate's chunks): it never meets a car and the wheels never stand on
    /// it, so a chunk cannot wedge under the nose and lift the steered wheels off the road.
    /// </summary>
    public const int DebrisLayer = 9;

    /// <summary>Puts <paramref name="root"/> and everything under it on the car's layer.</summary>
    public static void PutOnCarLayer(GameObject root)
    {
        Physics.IgnoreLayerCollision(CarLayer, DebrisLayer);
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true)) t.gameObject.layer = CarLayer;
    }

    /// <summary>Makes a car whose root stands at <paramref name="position"/> (ground level under it).</summary>
    public static CarController Build(string name, Vector3 position, Quaternion rotation, Transform? parent = null, CarSpec? spec = null)
    {
        var root = new GameObject(name, parent);
        root.transform.SetPositionAndRotation(position, rotation);
        return Assemble(root, spec ?? CarSpec.Standard);
    }

    /// <summary>Gives <paramref name="root"/> (a new object or a template) the CarSpec's colliders, body, wheels and controller.</summary>
    public static CarController Assemble(GameObject root, CarSpec spec)
    {
        // The chassis collider sits on the root itself, so whatever the root is tagged, the car's main
        // collider is tagged too (what a hit prop or a volume sees).
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = spec.ChassisCenter;
        chassis.size = spec.ChassisSize;

        var cabin = new GameObject(CabinName, root.transform);
        cabin.transform.localPosition = spec.CabinPosition;
        cabin.AddComponent<BoxCollider>().size = spec.CabinSize;

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = spec.Mass;
        rb.drag = 0f;
        rb.angularDrag = spec.AngularDrag;
        rb.centerOfMass = spec.CenterOfMass;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;

        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var wheelObject = new GameObject(WheelNames[i], root.transform);
            wheelObject.transform.localPosition = spec.WheelMount(i);
            var wheel = wheelObject.AddComponent<CarWheel>();
            wheel.radius = spec.WheelRadius;
            wheel.suspensionLength = spec.SuspensionLength;
            wheel.steer = front;
            wheel.drive = spec.FrontWheelDrive ? front : !front;
            var model = new GameObject(WheelNames[i] + "Model", wheelObject.transform);
            wheel.model = model.transform;
        }
        var controller = root.AddComponent<CarController>();
        controller.tuning = spec.Tuning.Clone();
        PutOnCarLayer(root);
        return controller;
    }
}
