using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

/// <summary>On a camera's object: the sky material that camera draws instead of <see cref="RenderSettings.skybox"/>.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material { get; set; }
}
