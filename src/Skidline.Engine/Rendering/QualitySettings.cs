namespace Skidline.Engine.Rendering;

/// <summary>
/// What one graphics-quality level turns on; each level looks better than the one below and costs more.
/// <see cref="AntiAliasing"/>: 0 none, 1 the edge-smoothing pass, 2 or more samples of multisampling.
/// Shadows: <see cref="LightShadows.Hard"/> takes one filtered lookup, <see cref="LightShadows.Soft"/> four.
/// <see cref="OffscreenDetail"/> caps the shader detail of pictures made for surfaces (the mirror): below 300
/// they draw without shadows and highlights. <see cref="OffscreenMinSize"/> leaves out of them whatever is
/// smaller than that share of its distance (0 keeps everything). <see cref="SoftwareRenderScale"/>: on a software
/// renderer, the share of the window's width and height the 3D picture is drawn at before the smoothing pass
/// scales it up (a software renderer's cost is the pixels it shades); 1 draws every pixel.
/// <see cref="SoftwareEdgeFilter"/>: whether that pass also runs its edge filter on a software renderer (seven
/// lookups a window pixel, a fifth of a software frame) or only scales the picture up, its bilinear blend
/// softening the steps. <see cref="SoftwareReflectionInterval"/>: on a software renderer, a picture for a surface
/// (the mirror) is drawn every that many frames; between them the surface reads the last one, placed by the
/// view it was drawn from.
/// </summary>
public sealed record QualityLevel(
    string Name,
    int AntiAliasing,
    int AnisotropicFiltering,
    float DrawDistance,
    bool SpecularHighlights,
    LightShadows Shadows,
    float ShadowDistance,
    int ShadowResolution,
    int OffscreenDetail,
    float OffscreenMinSize,
    float SoftwareRenderScale = 1f,
    bool SoftwareEdgeFilter = true,
    int SoftwareReflectionInterval = 1);

/// <summary>The running engine's quality level and the table of levels.</summary>
public sealed class QualityState
{
    private readonly RenderingState owner;

    internal QualityState(RenderingState owner) { this.owner = owner; }

    /// <summary>Levels 0–5, least to most demanding.</summary>
    /// <remarks>
    /// Level 0, what a first run starts with, is the best look that holds 60 frames a second on a software
    /// renderer at 1280×720: filtered shadows, reflections and highlights, the picture drawn at 70 % and scaled up
    /// (4× multisampling in its place on a graphics card), the lake's reflection redrawn every other frame.
    /// </remarks>
    public static readonly IReadOnlyList<QualityLevel> Levels = new QualityLevel[]
    {
        new("Low", 1, 2, 500f, true, LightShadows.Hard, 45f, 1024, 200, 0.03f, 0.7f, SoftwareEdgeFilter: false, SoftwareReflectionInterval: 2),
        new("Low Plus", 1, 4, 650f, true, LightShadows.Soft, 55f, 2048, 200, 0.02f, 0.875f),
        new("Medium", 2, 4, 800f, true, LightShadows.Soft, 65f, 2048, 200, 0.012f),
        new("Medium Plus", 4, 8, 1200f, true, LightShadows.Soft, 80f, 2048, 300, 0.008f),
        new("High", 4, 16, 1600f, true, LightShadows.Soft, 100f, 4096, 300, 0.004f),
        new("Ultra", 8, 16, 2500f, true, LightShadows.Soft, 120f, 4096, 300, 0f),
    };

    public int Level { get; private set; } = 3;

    public QualityLevel Current => Trial ?? Levels[Level];

    /// <summary>Settings tried in place of the level's (the bench's ablations); null in the game.</summary>
    internal QualityLevel? Trial { get; set; }

    /// <summary>Raised after the level changes (the window renderer re-applies texture filtering).</summary>
    public event Action<QualityLevel>? Changed;

    /// <summary>Sets the level; values outside 0–5 are clamped to the nearest level.</summary>
    public void Set(int level)
    {
        level = System.Math.Clamp(level, 0, Levels.Count - 1);
        if (level == Level) return;
        Level = level;
        Changed?.Invoke(Current);
    }

    internal RenderingState Owner => owner;
}

/// <summary>Facade: the running engine's graphics-quality level.</summary>
public static class QualitySettings
{
    /// <summary>The level names, index = level.</summary>
    public static string[] names => QualityState.Levels.Select(l => l.Name).ToArray();

    public static int GetQualityLevel() => RenderingState.Current.Quality.Level;

    /// <summary>Applies a level (clamped to 0–5). <paramref name="applyExpensiveChanges"/> is accepted for familiarity; every change applies at once.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => RenderingState.Current.Quality.Set(index);

    /// <summary>The settings of the current level.</summary>
    public static QualityLevel current => RenderingState.Current.Quality.Current;

    /// <summary>The level's edge smoothing: 0 none, 1 the smoothing pass, 2 or more multisampling samples.</summary>
    public static int antiAliasing => current.AntiAliasing;

    public static int anisotropicFiltering => current.AnisotropicFiltering;

    public static LightShadows shadows => current.Shadows;
}
