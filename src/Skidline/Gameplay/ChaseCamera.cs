using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Options;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// Follows the spawned car from behind and above, swinging round smoothly as it turns. The camera options set
/// its distance, height and field of view, and whether the view widens with speed and shakes a little when fast.
/// </summary>
public class ChaseCamera : Behaviour
{
    public float distance = 7.5f;
    public float height = 3.6f;
    public float lookHeight = 1.1f;
    public float followRate = 4f;
    public float turnRate = 3f;
    /// <summary>Extra field of view at 200 km/h, in degrees, while widening is on.</summary>
    public float speedWidening = 8f;
    /// <summary>Share of the distance the camera drops back by at 200 km/h.</summary>
    public float dropBack = 0.35f;
    /// <summary>Sideways and vertical shake at 200 km/h, in metres, while shake is on.</summary>
    public float shakeAtSpeed = 0.06f;
    [NonSerialized] private float yaw;
    [NonSerialized] private bool placed;
    [NonSerialized] private Vector3 steady;

    public override void LateUpdate()
    {
        var car = GameplayController.Instance.Alive()?.selectedCar;
        if (car is null) return;
        var o = OptionsRuntime.Current.Options;
        var t = car.transform;
        var f = t.forward;
        float carYaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float dt = Time.deltaTime;
        if (!placed) yaw = carYaw;
        yaw = Mathf.LerpAngle(yaw, carYaw, Mathf.Clamp01(turnRate * dt));
        var back = Vector3.Transform(-Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        float fast = Mathf.Clamp01((car.GetComponent<CarController>()?.speedKmh ?? 0f) / 200f);
        // The camera drops back as the car speeds up, so speed reads as the car pulling away.
        float reach = distance * o.ChaseDistance / 100f * (1f + dropBack * fast);
        var want = t.position + back * reach + new Vector3(0f, height * o.ChaseHeight / 100f, 0f);
        steady = placed ? Vector3.Lerp(steady, want, Mathf.Clamp01(followRate * dt)) : want;
        transform.position = steady;
        placed = true;
        transform.LookAt(t.position + new Vector3(0f, lookHeight, 0f), Vector3.UnitY);

        if (o.CameraShake && fast > 0.5f)
        {
            // Game time drives the shake, so a run replays the same picture.
            float s = shakeAtSpeed * (fast - 0.5f) * 2f, k = Time.time * 31f;
            transform.position += transform.right * (MathF.Sin(k) * s) + transform.up * (MathF.Sin(k * 1.7f + 1f) * s * 0.6f);
        }
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = o.FieldOfView + (o.SpeedWidening ? speedWidening * fast : 0f);
    }
}
