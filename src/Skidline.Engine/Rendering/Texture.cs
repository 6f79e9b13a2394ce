using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

/// <summary>Anything a material can sample: a code-made <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture : Object
{
    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Anisotropic filtering wanted for this texture (1 = off); the quality level can raise it.</summary>
    public int anisoLevel { get; set; } = 1;

    /// <summary>The window renderer's own record of the uploaded copy.</summary>
    [NonSerialized] internal object? Gpu;
}
