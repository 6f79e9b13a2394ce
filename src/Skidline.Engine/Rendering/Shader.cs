using System.Reflection;

namespace Skidline.Engine.Rendering;

/// <summary>
/// A GLSL 330 program family read from one of our shader files. Its variants need detail levels; the one drawn is
/// the most detailed whose level fits under both <see cref="maximumLOD"/> and <see cref="globalMaximumLOD"/> (the
/// least detailed when none fits). Material property names are the uniforms' names.
/// </summary>
public sealed class Shader : Object
{
    private readonly ShaderProperty[] properties;
    private readonly ShaderVariant[] variants;
    private readonly string[] optionalMaps;
    private int maxLod = -1;

    private Shader(ShaderSource.Definition definition)
    {
        name = definition.Name;
        renderQueue = definition.Queue;
        properties = definition.Properties.ToArray();
        variants = definition.Variants.ToArray();
        optionalMaps = definition.OptionalMaps.ToArray();
    }

    // For copies; the copier fills the fields.
    private Shader() { properties = Array.Empty<ShaderProperty>(); variants = Array.Empty<ShaderVariant>(); optionalMaps = Array.Empty<string>(); }

    /// <summary>This shader's own detail limit; -1 (the default) means only the global limit applies.</summary>
    public int maximumLOD
    {
        get => maxLod;
        set => maxLod = value;
    }

    /// <summary>The detail limit of every shader in the running engine (unlimited by default).</summary>
    public static int globalMaximumLOD
    {
        get => RenderingState.Current.GlobalMaximumLod;
        set => RenderingState.Current.GlobalMaximumLod = value;
    }

    /// <summary>The queue materials with this shader draw in unless they set their own (2000 opaque, 3000 transparent).</summary>
    public int renderQueue { get; }

    /// <summary>False once the window renderer failed to compile every variant (a fallback draws instead).</summary>
    public bool isSupported => variants.Any(v => v.Compiled != false);

    public IReadOnlyList<ShaderProperty> Properties => properties;

    /// <summary>The variants, most detailed first.</summary>
    public IReadOnlyList<ShaderVariant> Variants => variants;

    /// <summary>The variant the current detail limits select.</summary>
    public ShaderVariant ActiveVariant
    {
        get
        {
            int global = RenderingState.CurrentOrNull?.GlobalMaximumLod ?? int.MaxValue;
            int limit = maxLod < 0 ? global : System.Math.Min(maxLod, global);
            foreach (var v in variants)
                if (v.Lod <= limit) return v;
            return variants[^1];
        }
    }

    /// <summary>Texture properties the shader looks up only for materials that set them (see <see cref="ShaderVariant.ByMaps"/>).</summary>
    public IReadOnlyList<string> OptionalMaps => optionalMaps;

    /// <summary>The active variant for a material: the one that looks up just the optional maps it sets.</summary>
    public ShaderVariant VariantFor(Material material)
    {
        var v = ActiveVariant;
        return v.ByMaps.Count == 1 ? v : v.ByMaps[material.OptionalMapsSet(this)];
    }

    public ShaderProperty? FindProperty(string propertyName)
    {
        foreach (var p in properties)
            if (p.Name == propertyName) return p;
        return null;
    }

    /// <summary>The shader of that name in the running engine (built-in or registered), or null.</summary>
    public static Shader? Find(string name) => RenderingState.Current.FindShader(name);

    /// <summary>Makes a shader from shader-file text and registers it under its name (replacing one of the same name).</summary>
    public static Shader Register(string text, string origin = "shader")
    {
        var shader = new Shader(ShaderSource.Parse(text, origin));
        RenderingState.Current.AddShader(shader);
        return shader;
    }

    /// <summary>Registers every shader file embedded in an assembly (resources ending in ".glsl"); returns how many.</summary>
    public static int RegisterEmbedded(Assembly assembly)
    {
        int n = 0;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.EndsWith(".glsl", StringComparison.OrdinalIgnoreCase)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            Register(reader.ReadToEnd(), resource);
            n++;
        }
        return n;
    }

    internal static Shader FromDefinition(ShaderSource.Definition d) => new(d);

    /// <summary>The names of the shaders shipped with the engine.</summary>
    public static readonly string[] BuiltInNames = { "Standard", "Unlit", "Skybox/Procedural" };

    internal static string? BuiltInText(string name)
    {
        string file = name switch
        {
            "Standard" => "Standard.glsl",
            "Unlit" => "Unlit.glsl",
            "Skybox/Procedural" => "Sky.glsl",
            "Hidden/Fallback" => "Fallback.glsl",
            "Hidden/ShadowCaster" => "ShadowCaster.glsl",
            "Hidden/Fxaa" => "Fxaa.glsl",
            _ => "",
        };
        if (file.Length == 0) return null;
        using var stream = typeof(Shader).Assembly.GetManifestResourceStream("Skidline.Engine.Rendering.Shaders." + file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
