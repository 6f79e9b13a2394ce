using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Gameplay;

/// <summary>A prop frozen in place until the car hits it; then it falls.</summary>
public class Shatter : Behaviour
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player")) return;
        Debug.LogError("On collision with car");
        var rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.isKinematic = false;
        rb.useGravity = true;
    }
}
