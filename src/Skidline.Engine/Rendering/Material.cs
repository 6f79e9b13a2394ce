using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>
/// A shader plus named property values (colours, vectors, floats, textures, matrices). Renderers share the
/// material they are given; <see cref="Renderer.materials"/> hands a renderer its own copies.
/// </summary>
public sealed class Material : Object
{
    [Serializable]
    internal sealed class Property
    {
        public string Name = "";
        public ShaderPropertyType Type;
        public Vector4 Vector;
        public Matrix4x4 Matrix;
        public Texture? Texture;
    }

    private Shader? shaderRef;
    private List<Property> values = new();
    private int queue = -1;

    /// <summary>A material drawn with the shader.</summary>
    public Material(Shader shader)
    {
        shaderRef = shader ?? throw new ArgumentNullException(nameof(shader));
        name = "New Material";
    }

    /// <summary>A copy of another material: its shader, values and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        queue = source.queue;
        CopyPropertiesFromMaterial(source);
    }

    // For the copier.
    private Material() { }

    /// <summary>Changes whenever a value changes (the renderer skips unchanged uploads).</summary>
    [NonSerialized] internal int Revision;

    public Shader shader
    {
        get => shaderRef ?? RenderingState.Current.FallbackShader;
        set { shaderRef = value; Revision++; }
    }

    /// <summary>The queue it draws in: below 2500 opaque, from 2500 transparent (blended, back to front).</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shader.renderQueue;
        set { queue = value; Revision++; }
    }

    /// <summary>Blended with what lies behind it by its colour's alpha; sets the queue to 3000 (or back to 2000).</summary>
    public bool transparent
    {
        get => renderQueue >= 2500;
        set => renderQueue = value ? 3000 : 2000;
    }

    /// <summary>The main colour, "_Color".</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Tiling of the main texture ("_MainTex_ST" xy).</summary>
    public Vector2 mainTextureScale
    {
        get { var st = MainSt(); return new Vector2(st.X, st.Y); }
        set { var st = MainSt(); SetVector("_MainTex_ST", new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    public Vector2 mainTextureOffset
    {
        get { var st = MainSt(); return new Vector2(st.Z, st.W); }
        set { var st = MainSt(); SetVector("_MainTex_ST", new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    private Vector4 MainSt() => Find("_MainTex_ST") is { } p ? p.Vector : new Vector4(1, 1, 0, 0);

    /// <summary>True when the shader declares the property or it has been set on this material.</summary>
    public bool HasProperty(string propertyName) => shader.FindProperty(propertyName) is not null || Find(propertyName) is not null;

    public void SetColor(string propertyName, Color value) => Set(propertyName, ShaderPropertyType.Color).Vector = value.ToVector4();

    public Color GetColor(string propertyName)
    {
        var v = GetVectorOrDefault(propertyName);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string propertyName, Vector4 value) => Set(propertyName, ShaderPropertyType.Vector).Vector = value;

    public Vector4 GetVector(string propertyName) => GetVectorOrDefault(propertyName);

    public void SetFloat(string propertyName, float value) => Set(propertyName, ShaderPropertyType.Float).Vector = new Vector4(value, 0, 0, 0);

    public float GetFloat(string propertyName) => GetVectorOrDefault(propertyName).X;

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetTexture(string propertyName, Texture? value) => Set(propertyName, ShaderPropertyType.Texture).Texture = value;

    public Texture? GetTexture(string propertyName)
    {
        var p = Find(propertyName);
        return p is null ? null : p.Texture ? p.Texture : null;
    }

    /// <summary>Sets a 4×4 matrix (row-vector, as everywhere in the engine; the shader sees it as <c>mat * vec</c>).</summary>
    public void SetMatrix(string propertyName, Matrix4x4 value) => Set(propertyName, ShaderPropertyType.Matrix).Matrix = value;

    public Matrix4x4 GetMatrix(string propertyName) => Find(propertyName)?.Matrix ?? Matrix4x4.Identity;

    // Which of a shader's optional maps this material sets, worked out again only when a value or the shader changes.
    [NonSerialized] private int mapsRevision = -1;
    [NonSerialized] private Shader? mapsShader;
    [NonSerialized] private int mapsSet;

    /// <summary>Bit i set when this material sets <paramref name="s"/>'s optional map i to a live texture.</summary>
    internal int OptionalMapsSet(Shader s)
    {
        if (mapsRevision == Revision && ReferenceEquals(mapsShader, s)) return mapsSet;
        int set = 0;
        var maps = s.OptionalMaps;
        for (int i = 0; i < maps.Count; i++)
            if (GetTexture(maps[i]) is not null) set |= 1 << i;
        mapsRevision = Revision;
        mapsShader = s;
        mapsSet = set;
        return set;
    }

    /// <summary>Takes every value of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        values = other.values.Select(p => new Property { Name = p.Name, Type = p.Type, Vector = p.Vector, Matrix = p.Matrix, Texture = p.Texture }).ToList();
        Revision++;
    }

    /// <summary>The names of the properties set on this material.</summary>
    public IEnumerable<string> SetPropertyNames => values.Select(v => v.Name);

    internal IReadOnlyList<Property> Values => values;

    private Vector4 GetVectorOrDefault(string propertyName)
    {
        var p = Find(propertyName);
        if (p is not null) return p.Vector;
        return shader.FindProperty(propertyName)?.DefaultVector ?? Vector4.Zero;
    }

    private Property? Find(string propertyName)
    {
        foreach (var p in values)
            if (p.Name == propertyName) return p;
        return null;
    }

    private Property Set(string propertyName, ShaderPropertyType type)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        Revision++;
        var p = Find(propertyName);
        if (p is null)
        {
            p = new Property { Name = propertyName };
            values.Add(p);
        }
        p.Type = type;
        return p;
    }
}
