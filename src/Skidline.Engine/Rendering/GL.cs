namespace Skidline.Engine.Rendering;

/// <summary>Facade: low-level switches of the running engine's renderer.</summary>
public static class GL
{
    /// <summary>
    /// Reverses which triangle winding counts as the front while true. A mirrored view (a reflection matrix in
    /// the camera) turns every triangle's winding around; this puts it back.
    /// </summary>
    public static bool invertCulling
    {
        get => RenderingState.Current.InvertCulling;
        set => RenderingState.Current.InvertCulling = value;
    }
}
