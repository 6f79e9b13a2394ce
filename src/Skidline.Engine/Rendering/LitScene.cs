using System.Globalization;

namespace Skidline.Engine.Rendering;

/// <summary>
/// A pass's lights, sun shadow and fog as one small key, compiled into the programs of lit shaders as constants
/// (LIGHTS, SHADOW_TAPS, FOG_MODE; see the shared lighting piece). A software renderer shades every pixel through
/// both sides of a branch on a uniform, so a program that knows them leaves out the lights that are not there and
/// the shadow and fog forms not in use.
/// </summary>
public static class LitScene
{
    public const int MaxLights = 4;
    private static readonly int[] Taps = { 0, 1, 4 };
    private const int FogModes = 4;

    /// <summary>How many keys there are (0 … Count − 1).</summary>
    public const int Count = (MaxLights + 1) * 3 * FogModes;

    /// <summary>
    /// The key for <paramref name="lights"/> directional lights (clamped to 0–4), a sun shadow of
    /// <paramref name="shadowTaps"/> lookups (0 none, 1 hard, 4 soft) and <paramref name="fogMode"/> (0 off,
    /// 1 linear, 2 exponential, 3 exponential squared).
    /// </summary>
    public static int Key(int lights, int shadowTaps, int fogMode)
    {
        int taps = Array.IndexOf(Taps, shadowTaps);
        if (taps < 0) throw new ArgumentOutOfRangeException(nameof(shadowTaps), shadowTaps, "a sun shadow takes 0, 1 or 4 lookups");
        if (fogMode is < 0 or >= FogModes) throw new ArgumentOutOfRangeException(nameof(fogMode), fogMode, "fog modes are 0–3");
        return (System.Math.Clamp(lights, 0, MaxLights) * Taps.Length + taps) * FogModes + fogMode;
    }

    /// <summary>The defines a key stands for, as <c>NAME VALUE</c>.</summary>
    public static string[] Defines(int key)
    {
        if (key is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(key), key, "no such key");
        int fog = key % FogModes, taps = Taps[key / FogModes % Taps.Length], lights = key / FogModes / Taps.Length;
        return new[] { "LIGHTS " + Str(lights), "SHADOW_TAPS " + Str(taps), "FOG_MODE " + Str(fog) };
    }

    /// <summary>A variant's complete source with a key's defines added under its version line.</summary>
    internal static string WithDefines(string source, int key)
    {
        int afterVersion = source.IndexOf('\n') + 1;
        var defines = string.Concat(Defines(key).Select(d => "#define " + d + "\n"));
        return source.Insert(afterVersion, defines);
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
