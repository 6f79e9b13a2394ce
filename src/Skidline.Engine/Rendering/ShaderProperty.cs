using System.Numerics;

namespace Skidline.Engine.Rendering;

public enum ShaderPropertyType { Color, Vector, Float, Texture, Matrix }

/// <summary>A property a shader declares: its name (also its uniform's name), type and default.</summary>
public sealed class ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultVector = default, string defaultTexture = "white")
    {
        Name = name;
        Type = type;
        DefaultVector = defaultVector;
        DefaultTexture = defaultTexture;
    }

    public string Name { get; }
    public ShaderPropertyType Type { get; }

    /// <summary>Default of a colour, vector or float (in x).</summary>
    public Vector4 DefaultVector { get; }

    /// <summary>The built-in texture an unset texture property samples: "white", "black", "gray" or "bump".</summary>
    public string DefaultTexture { get; }
}

/// <summary>One program of a shader, used while the shader's detail limit allows its level.</summary>
public sealed class ShaderVariant
{
    public ShaderVariant(int lod, IReadOnlyList<string> defines, string vertexSource, string fragmentSource)
    {
        Lod = lod;
        Defines = defines;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        ByMaps = new[] { this };
    }

    /// <summary>
    /// This variant for each set of the shader's optional maps a material sets (index: bit i for
    /// <see cref="Shader.OptionalMaps"/>[i]); the first is this variant itself, which reads none of them.
    /// </summary>
    public IReadOnlyList<ShaderVariant> ByMaps { get; internal set; }

    /// <summary>The detail level this variant needs.</summary>
    public int Lod { get; }

    /// <summary>Names defined before the shared source (each as <c>#define NAME</c>).</summary>
    public IReadOnlyList<string> Defines { get; }

    /// <summary>Complete GLSL 330 vertex source, defines included.</summary>
    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>
    /// True when the source pulls in the shared lighting piece: the renderer then draws <see cref="ForScene"/> of
    /// this variant, a program with the pass's lights, shadow and fog as constants.
    /// </summary>
    public bool SceneKeyed { get; internal init; }

    private ShaderVariant?[]? byScene;

    /// <summary>This variant with a pass's <see cref="LitScene"/> key compiled in (made the first time it is asked for).</summary>
    public ShaderVariant ForScene(int key)
    {
        if (!SceneKeyed) return this;
        byScene ??= new ShaderVariant?[LitScene.Count];
        return byScene[key] ??= new ShaderVariant(Lod, Defines.Concat(LitScene.Defines(key)).ToArray(),
            LitScene.WithDefines(VertexSource, key), LitScene.WithDefines(FragmentSource, key)) { Parent = this };
    }

    /// <summary>The variant this one was made from by <see cref="ForScene"/>, or null.</summary>
    public ShaderVariant? Parent { get; private init; }

    /// <summary>The window renderer's compiled program.</summary>
    [NonSerialized] internal object? Gpu;

    /// <summary>Set once the renderer has tried to compile it; false after a failure.</summary>
    internal bool? Compiled;
}
