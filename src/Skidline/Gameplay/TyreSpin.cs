using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>Turns its object at a constant rate about its own axes, every physics step.</summary>
public class TyreSpin : Behaviour
{
    public float speed = 50f;
    [NonSerialized] public float angle = 90f;
    public float x;
    public float y;
    public float z;

    public override void FixedUpdate() =>
        transform.Rotate(new Vector3(x, y, z) * (speed * Time.fixedDeltaTime), Space.Self);
}
