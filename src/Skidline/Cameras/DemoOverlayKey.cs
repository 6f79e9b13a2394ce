using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Cameras;

/// <summary>Shows and hides a demo overlay's object with a key (F3), the way desktop games toggle their frame readouts.</summary>
public sealed class DemoOverlayKey : Behaviour
{
    /// <summary>The object holding the overlay (its <see cref="FrameCount"/>).</summary>
    public GameObject? overlay;

    public KeyCode key = KeyCode.F3;

    public override void Update()
    {
        if (overlay is not null && overlay && Input.GetKeyDown(key)) overlay.SetActive(!overlay.activeSelf);
    }
}
