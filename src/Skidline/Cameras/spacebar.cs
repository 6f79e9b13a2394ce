using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Cameras;

/// <summary>Space glides the camera on this object to its viewpoint 2.</summary>
// The scene component is named in lower case, as the scenes know it.
#pragma warning disable CS8981
public sealed class spacebar : Behaviour
#pragma warning restore CS8981
{
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) GetComponent<VeloraCameraLerping>()?.CameraLerp(2);
    }
}
