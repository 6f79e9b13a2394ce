using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Physics = Skidline.Engine.Physics.Physics;

namespace Skidline.VehicleKit;

/// <summary>
/// Follows a car from behind and above: it swings round smoothly after the car's heading, looks further
/// ahead and draws back a little as the speed rises, widens the view at speed, and never ends up behind a
/// wall (a line from the car to the camera pulls it in front of whatever is in the way).
/// </summary>
public sealed class CarChaseCamera : Behaviour
{
    /// <summary>The car followed.</summary>
    public CarController? target;

    public float distance = 6.2f;
    public float height = 2.1f;
    /// <summary>Extra distance per 100 km/h.</summary>
    public float distancePerSpeed = 1.2f;
    /// <summary>How far ahead of the car the camera looks per 100 km/h (m).</summary>
    public float lookAheadPerSpeed = 4f;
    /// <summary>How quickly the camera swings round after the car (per second).</summary>
    public float rotationDamping = 3.5f;
    public float heightDamping = 4f;
    public float positionDamping = 10f;
    public float baseFieldOfView = 58f;
    /// <summary>Extra field of view at 200 km/h (degrees).</summary>
    public float speedFieldOfView = 10f;
    /// <summary>Layers that block the camera's view of the car.</summary>
    public int obstacleMask = Physics.DefaultRaycastLayers;

    [NonSerialized] private float yaw;
    [NonSerialized] private float camHeight;
    [NonSerialized] private bool placed;

    /// <summary>Puts the camera straight behind the car at once (after a respawn).</summary>
    public void Snap()
    {
        placed = false;
        LateUpdate();
    }

    public override void LateUpdate()
    {
        if (target is null || !target) return;
        var car = target.transform;
        float dt = Time.deltaTime;
        var carPos = car.position;
        var fwd = car.forward;
        float kmh = target.speedKmh;

        // Head for the direction of travel when moving forwards, else the car's nose.
        var heading = new Vector3(fwd.X, 0f, fwd.Z);
        var v = target.body?.velocity ?? Vector3.Zero;
        var flatV = new Vector3(v.X, 0f, v.Z);
        if (flatV.LengthSquared() > 9f && Vector3.Dot(flatV, heading) > 0f) heading = Vector3.Normalize(Vector3.Lerp(heading, Vector3.Normalize(flatV), 0.5f));
        float wantedYaw = heading.LengthSquared() > 1e-6f ? MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg : yaw;
        float wantedHeight = carPos.Y + height;

        if (!placed)
        {
            yaw = wantedYaw;
            camHeight = wantedHeight;
        }
        else
        {
            yaw = Mathf.LerpAngle(yaw, wantedYaw, 1f - MathF.Exp(-rotationDamping * dt));
            camHeight = Mathf.Lerp(camHeight, wantedHeight, 1f - MathF.Exp(-heightDamping * dt));
        }

        var back = Quat.Euler(0f, yaw, 0f);
        float dist = distance + distancePerSpeed * kmh / 100f;
        var wanted = carPos - Vector3.Transform(Vector3.UnitZ, back) * dist;
        wanted.Y = camHeight;

        // Keep the car in sight: pull in front of anything between the car's roof and the camera.
        var focus = carPos + Vector3.UnitY * 1.2f;
        var toCam = wanted - focus;
        float len = toCam.Length();
        if (len > 1e-3f && Physics.RaycastIgnoring(target.body, focus, toCam / len, out var hit, len, obstacleMask))
            wanted = focus + toCam / len * MathF.Max(0.5f, hit.distance - 0.3f);

        var pos = placed ? Vector3.Lerp(transform.position, wanted, 1f - MathF.Exp(-positionDamping * dt)) : wanted;
        placed = true;
        var look = focus + Vector3.Transform(Vector3.UnitZ, back) * (lookAheadPerSpeed * kmh / 100f);
        transform.position = pos;
        transform.LookAt(look);

        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = baseFieldOfView + speedFieldOfView * Mathf.Clamp01(kmh / 200f);
    }
}
