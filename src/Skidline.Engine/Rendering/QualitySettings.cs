namespace Skidline.Engine.Rendering;

/// <summary>What one graphics-quality level turns on. Every level keeps the same look; higher ones add polish and reach.</summary>
public sealed record QualityLevel(
    string Name,
    int AntiAliasing,
    int AnisotropicFiltering,
    float DrawDistance,
    bool SpecularHighlights,
    LightShadows Shadows,
    float ShadowDistance,
    int ShadowResolution);

/// <summary>The running engine's quality level and the table of levels.</summary>
public sealed class QualityState
{
    private readonly RenderingState owner;

    internal QualityState(RenderingState owner) { this.owner = owner; }

    /// <summary>Levels 0–5, least to most demanding.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new QualityLevel[]
    {
        new("Very Low", 0, 1, 400f, false, LightShadows.None, 0f, 0),
        new("Low", 2, 2, 600f, false, LightShadows.None, 0f, 0),
        new("Medium", 4, 4, 800f, true, LightShadows.Hard, 40f, 1024),
        new("High", 4, 8, 1200f, true, LightShadows.Soft, 60f, 2048),
        new("Very High", 8, 16, 1600f, true, LightShadows.Soft, 80f, 2048),
        new("Ultra", 8, 16, 2500f, true, LightShadows.Soft, 110f, 4096),
    };

    public int Level { get; private set; } = 3;

    public QualityLevel Current => Levels[Level];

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

    /// <summary>Multisample count the level asks for (the window's own buffer is fixed when it opens).</summary>
    public static int antiAliasing => current.AntiAliasing;

    public static int anisotropicFiltering => current.AnisotropicFiltering;

    public static LightShadows shadows => current.Shadows;
}
