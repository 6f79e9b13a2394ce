/*
 * Creates the materials and meshes that LevelKit and LevelCourse put on the objects they build.
 * All the work happens in the constructor, where a local helper makes the lit materials, a few
 * then get a draw queue, transparency or emission, and the shared meshes come last. The properties
 * have no setters, but the materials behind them are shared instances, so changing one at run time
 * changes every object drawn with it. Texture repeat is left to the meshes from LevelMeshes, while
 * the meshes made here are small shapes that callers mostly stretch through the object's scale.
 */
using System.Numerics;
using Skidline.Assets;
using Skidline.Engine;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>The materials and meshes every level shares, made once when the gameplay scene is built.</summary>
public sealed class LevelPalette
{
    public Material Grass { get; }
    public Material Sand { get; }
    public Material Snow { get; }
    public Material Dirt { get; }
    /// <summary>
    /// LevelKit.Ground compares its material with this one and Concrete by reference: any other
    /// instance, even an identical copy, makes the ground loose.
    /// </summary>
    public Material Asphalt { get; }
    public Material Concrete { get; }
    public Material Barrier { get; }
    public Material Water { get; }
    public Material Wood { get; }
    public Material Crate { get; }
    public Material Metal { get; }
    public Material Rock { get; }
    public Material Container { get; }
    public Material GateGlow { get; }
    public Material GatePost { get; }
    public Material GoalGlow { get; }
    public Material Marker { get; }
    public Material Leaves { get; }
    public Material Brick { get; }
    /// <summary>
    /// LevelKit.Goal picks from this by index modulo length, so it must not be empty; with 5
    /// colours, its 40 bits per side give 8 of each.
    /// </summary>
    public Material[] ConfettiColors { get; }

    /// <summary>A cube of side 1, scaled by each object that uses it.</summary>
    public Mesh Cube { get; }
    /// <summary>
    /// Stretched by scale into gate posts and tree trunks: a scale of (0.5, 4.2, 0.5) gives a gate
    /// post 4.2 high and 0.5 across.
    /// </summary>
    public Mesh Post { get; }
    public Mesh Diamond { get; }
    public Mesh ConfettiBit { get; }

    /// <summary>The draw queue of the ground's materials: after the rest of the opaque scene (2000), roads one before.</summary>
    public const int GroundQueue = 2002;

    public LevelPalette()
    {
        var standard = Shader.Find("Standard")!;
        // With no texture the material shows its plain colour and tile is ignored. Textured ones
        // mostly pass white, so the texture's own colours come through untinted.
        Material Lit(string name, Color color, float gloss, Texture2D? tex = null, float tile = 1f)
        {
            var m = new Material(standard) { name = name, color = color };
            m.SetFloat("_Glossiness", gloss);
            if (tex is not null)
            {
                m.mainTexture = tex;
                // Multiplies the repeat already in a mesh's UVs, so at 1 the metres per repeat are
                // those the mesh was built with.
                m.mainTextureScale = new Vector2(tile, tile);
            }
            return m;
        }
        Grass = Lit("Grass", Color.white, 0.05f,
            ProceduralTextures.Checker(128, 2, new Color(0.36f, 0.55f, 0.27f), new Color(0.33f, 0.51f, 0.25f), 0.08f));
        Sand = Lit("Sand", Color.white, 0.05f, LevelTextures.Noise(64, new Color(0.86f, 0.76f, 0.55f), 0.08f, 3, "Sand"));
        Snow = Lit("Snow", Color.white, 0.25f, LevelTextures.Noise(64, new Color(0.93f, 0.95f, 0.98f), 0.04f, 4, "Snow"));
        Dirt = Lit("Dirt", Color.white, 0.05f, LevelTextures.Noise(64, new Color(0.5f, 0.38f, 0.26f), 0.12f, 5, "Dirt"));
        Asphalt = Lit("Road", Color.white, 0.2f, ProceduralTextures.Road(128, 256));
        // The ground draws after what stands on it and a road before the ground it lies on: the pixels they hide are
        // then never shaded (a software renderer's cost is its pixels). Opaque order changes nothing else.
        foreach (var ground in new[] { Grass, Sand, Snow, Dirt }) ground.renderQueue = GroundQueue;
        // Gives 2001, between the 2000 of other opaque objects and the ground's 2002.
        Asphalt.renderQueue = GroundQueue - 1;
        Concrete = Lit("Concrete", Color.white, 0.15f, LevelTextures.Slabs(128, new Color(0.7f, 0.7f, 0.68f), 6), 1f);
        Barrier = Lit("Barrier", Color.white, 0.3f, LevelTextures.Stripes(64, new Color(0.95f, 0.8f, 0.1f), new Color(0.12f, 0.12f, 0.12f)));
        // Reflecting water: the mirror on each level's lake hands it the reflection.
        Water = Scenes.Water.CreateMaterial("Water");
        Wood = Lit("Wood", new Color(0.55f, 0.38f, 0.22f), 0.1f);
        Crate = Lit("Crate", Color.white, 0.1f, LevelTextures.Slabs(64, new Color(0.72f, 0.52f, 0.3f), 8));
        Metal = Lit("Metal", new Color(0.6f, 0.63f, 0.67f), 0.7f);
        Rock = Lit("Rock", Color.white, 0.1f, LevelTextures.Noise(64, new Color(0.45f, 0.44f, 0.43f), 0.18f, 9, "Rock"));
        Container = Lit("Container", new Color(0.15f, 0.45f, 0.75f), 0.4f);
        GateGlow = Lit("Checkpoint Glow", new Color(0.2f, 0.9f, 1f, 0.28f), 0.8f);
        // Needed for the 0.28 alpha to blend: this material fills the whole gate opening as a
        // curtain, and the road beyond must show through.
        GateGlow.transparent = true;
        GateGlow.SetColor("_EmissionColor", new Color(0.1f, 0.5f, 0.6f));
        GatePost = Lit("Checkpoint Post", new Color(0.1f, 0.75f, 0.85f), 0.6f);
        GatePost.SetColor("_EmissionColor", new Color(0.05f, 0.3f, 0.35f));
        GoalGlow = Lit("Goal Glow", new Color(1f, 0.75f, 0.1f, 0.3f), 0.8f);
        GoalGlow.transparent = true;
        GoalGlow.SetColor("_EmissionColor", new Color(0.6f, 0.4f, 0.05f));
        Marker = Lit("Marker", new Color(1f, 0.55f, 0.1f), 0.6f);
        Marker.SetColor("_EmissionColor", new Color(0.7f, 0.3f, 0.02f));
        Leaves = Lit("Leaves", new Color(0.22f, 0.48f, 0.2f), 0.05f);
        Brick = Lit("Brick", Color.white, 0.1f, LevelTextures.Slabs(64, new Color(0.66f, 0.36f, 0.28f), 12));
        var confetti = new[]
        {
            new Color(1f, 0.25f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.4f),
            new Color(0.25f, 0.6f, 1f), new Color(0.85f, 0.35f, 1f),
        };
        ConfettiColors = confetti.Select((c, i) =>
        {
            var m = Lit("Confetti " + i, c, 0.3f);
            // Emission is half the bit's own colour, so red 1, 0.25, 0.3 glows at 0.5, 0.125,
            // 0.15.
            m.SetColor("_EmissionColor", c * 0.5f);
            return m;
        }).ToArray();

        Cube = Mesh.CreateBox(Vector3.One);
        Post = Mesh.CreateCylinder(0.5f, 1f, 16);
        Diamond = Mesh.CreateSphere(0.5f, 8, 6);
        // Already at its final size, since the goal places its bits at scale one.
        ConfettiBit = Mesh.CreateBox(new Vector3(0.22f, 0.02f, 0.14f));
    }
}
