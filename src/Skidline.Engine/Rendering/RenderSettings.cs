namespace Skidline.Engine.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Facade: the sky, ambient light and fog of the scene being built, or else of the active scene.</summary>
public static class RenderSettings
{
    private static SceneRenderSettings S => RenderingState.Current.Settings;

    /// <summary>The material cameras that clear to the sky draw behind everything (a camera's <see cref="Skybox"/> wins).</summary>
    public static Material? skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public static Color ambientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    public static bool fog { get => S.Fog; set => S.Fog = value; }
    public static FogMode fogMode { get => S.FogMode; set => S.FogMode = value; }
    public static Color fogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float fogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static float fogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float fogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }

    /// <summary>The light whose direction places the procedural sky's sun.</summary>
    public static Light? sun { get => S.Sun; set => S.Sun = value; }
}
