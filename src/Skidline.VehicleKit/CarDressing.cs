/*
 * Hangs box and cylinder meshes under the transforms of a car whose wheels already exist. Dress
 * makes one set of materials per call, then has Part build each piece. Tyres and rims go under
 * each wheel's model, which CarController.LateUpdate moves, steers and spins.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.VehicleKit;

/// <summary>
/// Plain drawn parts for the kit's standard car (a body, a glasshouse and four tyres), for test tracks and
/// previews; the game's car template brings its own.
/// </summary>
public static class CarDressing
{
    /// <summary>
    /// Call once per car: each call adds a new set of parts and removes none.
    /// </summary>
    public static void Dress(CarController car, Color paint)
    {
        var standard = Shader.Find("Standard")!;
        Material Paint(string name, Color c, float gloss)
        {
            var m = new Material(standard);
            m.name = name;
            m.color = c;
            m.SetFloat("_Glossiness", gloss);
            return m;
        }
        var body = Paint("Body Paint", paint, 0.7f);
        var glass = Paint("Window Glass", new Color(0.12f, 0.16f, 0.22f), 0.9f);
        var tyre = Paint("Tyre Rubber", new Color(0.08f, 0.08f, 0.09f), 0.1f);
        var rim = Paint("Rim", new Color(0.75f, 0.76f, 0.78f), 0.8f);

        var root = car.transform;
        Part(root, "Body Mesh", Mesh.CreateBox(CarBuilder.ChassisSize), body, CarBuilder.ChassisCenter);
        Part(root.Find(CarBuilder.CabinName), "Cabin Mesh", Mesh.CreateBox(new Vector3(1.5f, 0.5f, 2.1f)), glass, Vector3.Zero);
        foreach (var w in car.GetComponentsInChildren<CarWheel>())
        {
            if (w.model is null) continue;
            // A cylinder lies along Y: turn it onto the axle.
            var t = Part(w.model, "Tyre Mesh", Mesh.CreateCylinder(w.radius, 0.26f, 20), tyre, Vector3.Zero);
            t.transform.localRotation = Quat.Euler(0f, 0f, 90f);
            var hub = Part(w.model, "Rim Mesh", Mesh.CreateBox(new Vector3(0.28f, w.radius * 1.1f, 0.12f)), rim, Vector3.Zero);
            // Shifted outwards by 0.02, the 0.28 wide rim reaches 0.14 + 0.02 = 0.16 from the
            // wheel's centre, past the tyre's 0.13, while its inner end at 0.12 stays inside the
            // tyre.
            hub.transform.localPosition = new Vector3(w.transform.localPosition.X < 0 ? -0.02f : 0.02f, 0f, 0f);
        }
    }

    private static GameObject Part(Transform? parent, string name, Mesh mesh, Material material, Vector3 offset)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = offset;
        // Only a mesh and a renderer are added, with no collider, so the wheels' ground rays
        // cannot hit these parts.
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
