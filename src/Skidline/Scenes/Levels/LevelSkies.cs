using Skidline.Content;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>One sky per level: the procedural sky in the colours its file gives.</summary>
public static class LevelSkies
{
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
}
