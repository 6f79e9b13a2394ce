using System.Globalization;
using Skidline.Engine.App;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Cameras;

/// <summary>Steps the camera glide on this object through its viewpoints: D next, A previous, Space logs the index.</summary>
// The scene component is named in lower case, as the scenes know it.
#pragma warning disable CS8981
public sealed class keys : Behaviour
#pragma warning restore CS8981
{
    public override void Update()
    {
        var lerping = GetComponent<VeloraCameraLerping>();
        if (lerping is null) return;
        if (Input.GetKeyDown(KeyCode.D)) lerping.CameraLerpNext();
        if (Input.GetKeyDown(KeyCode.A)) lerping.CameraLerpPrev();
        if (Input.GetKeyDown(KeyCode.Space)) Debug.Log(((float)lerping.CurrentIndex).ToString(CultureInfo.InvariantCulture));
    }
}
