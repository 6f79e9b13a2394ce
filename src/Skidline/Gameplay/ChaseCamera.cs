using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>Follows the spawned car from behind and above, swinging round smoothly as it turns.</summary>
public class ChaseCamera : Behaviour
{
    public float distance = 7.5f;
    public float height = 3.6f;
    public float lookHeight = 1.1f;
    public float followRate = 4f;
    public float turnRate = 3f;
    [NonSerialized] private float yaw;
    [NonSerialized] private bool placed;

    public override void LateUpdate()
    {
        var car = GameplayController.Instance.Alive()?.selectedCar;
        if (car is null) return;
        var t = car.transform;
        var f = t.forward;
        float carYaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float dt = Time.deltaTime;
        if (!placed) yaw = carYaw;
        yaw = Mathf.LerpAngle(yaw, carYaw, Mathf.Clamp01(turnRate * dt));
        var back = Vector3.Transform(-Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        var want = t.position + back * distance + new Vector3(0f, height, 0f);
        transform.position = placed ? Vector3.Lerp(transform.position, want, Mathf.Clamp01(followRate * dt)) : want;
        placed = true;
        transform.LookAt(t.position + new Vector3(0f, lookHeight, 0f), Vector3.UnitY);
    }
}
