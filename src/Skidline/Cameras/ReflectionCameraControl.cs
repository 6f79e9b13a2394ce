using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Cameras;

/// <summary>
/// On a mirror's reflection camera: reverses the triangle winding while it renders (the reflection matrix turns
/// every triangle around) and, once it has rendered, points it at the shared reflection texture. So its very
/// first frame goes to the screen behind the main camera, and every later one into the texture.
/// </summary>
public sealed class ReflectionCameraControl : Behaviour
{
    public override void OnPreRender() => GL.invertCulling = true;

    public override void OnPostRender()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.targetTexture = MirrorReflection.m_ReflectionTexture;
        GL.invertCulling = false;
    }

    public override void OnDestroy()
    {
        // Never leave the renderer mirrored, even when destroyed mid-frame or as the engine shuts down.
        if (RenderingState.CurrentOrNull is { } state) state.InvertCulling = false;
    }
}
