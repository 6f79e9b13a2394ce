using Skidline.Content;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>One sky per level: the procedural sky in that level's colours.</summary>
public static class LevelSkies
{
    public static readonly (Color Top, Color Horizon, Color Ground, Color Sun)[] Looks =
    {
        (new Color(0.25f, 0.48f, 0.86f), new Color(0.78f, 0.86f, 0.95f), new Color(0.74f, 0.82f, 0.91f), new Color(1f, 0.95f, 0.82f)),
        (new Color(0.18f, 0.42f, 0.78f), new Color(0.72f, 0.84f, 0.93f), new Color(0.7f, 0.8f, 0.9f), new Color(1f, 0.96f, 0.86f)),
        (new Color(0.32f, 0.52f, 0.8f), new Color(0.9f, 0.84f, 0.72f), new Color(0.86f, 0.8f, 0.7f), new Color(1f, 0.9f, 0.7f)),
        (new Color(0.42f, 0.56f, 0.74f), new Color(0.86f, 0.9f, 0.95f), new Color(0.85f, 0.88f, 0.92f), new Color(1f, 1f, 0.95f)),
        (new Color(0.2f, 0.36f, 0.7f), new Color(0.95f, 0.72f, 0.55f), new Color(0.8f, 0.66f, 0.55f), new Color(1f, 0.8f, 0.6f)),
        (new Color(0.3f, 0.4f, 0.55f), new Color(0.7f, 0.74f, 0.78f), new Color(0.66f, 0.7f, 0.74f), new Color(0.95f, 0.95f, 0.9f)),
        (new Color(0.15f, 0.45f, 0.85f), new Color(0.7f, 0.88f, 0.98f), new Color(0.68f, 0.84f, 0.94f), new Color(1f, 0.97f, 0.88f)),
        (new Color(0.35f, 0.3f, 0.6f), new Color(0.95f, 0.62f, 0.5f), new Color(0.7f, 0.5f, 0.45f), new Color(1f, 0.75f, 0.5f)),
        (new Color(0.22f, 0.5f, 0.8f), new Color(0.82f, 0.9f, 0.85f), new Color(0.78f, 0.86f, 0.8f), new Color(1f, 0.95f, 0.85f)),
        (new Color(0.12f, 0.2f, 0.45f), new Color(0.6f, 0.55f, 0.7f), new Color(0.5f, 0.45f, 0.55f), new Color(1f, 0.85f, 0.7f)),
    };

    /// <summary>
    /// The skies of the catalogue's levels at the index the level controller reads for each: level index i
    /// up to 9 at i, later ones at i + 10 (the entries between are never read and repeat the last sky before them).
    /// </summary>
    public static List<Material> ForLevels(IReadOnlyList<SkyLook> looks)
    {
        var list = new List<Material>();
        for (int i = 0; i < looks.Count; i++)
        {
            int at = i <= 9 ? i : i + 10;
            var sky = Create(looks[i], "Sky " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            while (list.Count < at) list.Add(list[^1]);
            list.Add(sky);
        }
        return list;
    }

    /// <summary>The procedural sky in these colours.</summary>
    public static Material Create(SkyLook look, string name)
    {
        var m = new Material(Shader.Find("Skybox/Procedural")!) { name = name };
        m.SetColor("_SkyTint", look.Top);
        m.SetColor("_HorizonColor", look.Horizon);
        m.SetColor("_GroundColor", look.Ground);
        m.SetColor("_SunColor", look.Sun);
        return m;
    }

    /// <summary>The ten skies, level 1 first.</summary>
    public static List<Material> CreateAll()
    {
        var shader = Shader.Find("Skybox/Procedural")!;
        var list = new List<Material>();
        for (int i = 0; i < Looks.Length; i++)
        {
            var (top, horizon, ground, sun) = Looks[i];
            var m = new Material(shader) { name = "Sky " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            m.SetColor("_SkyTint", top);
            m.SetColor("_HorizonColor", horizon);
            m.SetColor("_GroundColor", ground);
            m.SetColor("_SunColor", sun);
            list.Add(m);
        }
        return list;
    }
}
