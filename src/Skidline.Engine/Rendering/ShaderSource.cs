using System.Globalization;
using System.Numerics;
using System.Text;

namespace Skidline.Engine.Rendering;

/// <summary>
/// Reads our shader text files. Directives, one a line: <c>#shader NAME</c>, <c>#queue N</c>,
/// <c>#property NAME color|vector|float|texture|matrix [DEFAULT…]</c>, <c>#variant LOD [DEFINE…]</c> (one line per
/// variant; the first listed is the most detailed), then <c>#vertex</c> and <c>#fragment</c> sections of GLSL 330
/// shared by every variant; inside a section <c>#include NAME</c> pulls in a shared piece (<see cref="IncludeNames"/>).
/// <c>#map PROPERTY DEFINE</c> names a texture the shader looks up only when a material sets it: a material that
/// leaves it unset draws as the texture's default would make it look, without the lookup, and the programs for
/// materials that set it have DEFINE. Lines starting with <c>//</c> before the first section are comments.
/// A shader that pulls in <c>Lighting</c> is drawn with one program per pass's <see cref="LitScene"/> key.
/// </summary>
public static class ShaderSource
{
    public sealed record Definition(string Name, int Queue, IReadOnlyList<ShaderProperty> Properties, IReadOnlyList<ShaderVariant> Variants)
    {
        /// <summary>The optional maps' texture properties, in the order of their bits in <see cref="ShaderVariant.ByMaps"/>.</summary>
        public IReadOnlyList<string> OptionalMaps { get; init; } = Array.Empty<string>();
    }

    // Each optional map doubles the programs a variant may need.
    private const int MaxOptionalMaps = 3;

    /// <summary>Parses a shader file; throws <see cref="FormatException"/> naming the line at fault.</summary>
    public static Definition Parse(string text, string origin = "shader")
    {
        string? name = null;
        int queue = 2000;
        var props = new List<ShaderProperty>();
        var variants = new List<(int Lod, string[] Defines)>();
        var maps = new List<(string Property, string Define)>();
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder? section = null;
        int lineNo = 0, vertexLine = 0, fragmentLine = 0;
        bool lit = false;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line == "#vertex") { section = vertex; vertexLine = lineNo; continue; }
            if (line == "#fragment") { section = fragment; fragmentLine = lineNo; continue; }
            if (section is not null)
            {
                if (line.StartsWith("#include", StringComparison.Ordinal))
                {
                    var include = line["#include".Length..].Trim().Trim('"');
                    var body = Include(include)
                        ?? throw new FormatException(origin + " line " + lineNo + ": no shader include named \"" + include + "\"");
                    lit |= include == "Lighting";
                    // Line numbers in compiler messages count from the include, then go on from this file's next line.
                    section.Append("#line 1\n").Append(body).Append('\n').Append("#line ").Append(lineNo + 1 - SectionStart(section, vertex, vertexLine, fragmentLine)).Append('\n');
                    continue;
                }
                section.Append(raw).Append('\n');
                continue;
            }
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "#shader": name = line["#shader".Length..].Trim(); break;
                    case "#queue": queue = int.Parse(parts[1], CultureInfo.InvariantCulture); break;
                    case "#variant":
                        variants.Add((int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2..]));
                        break;
                    case "#property": props.Add(ParseProperty(parts)); break;
                    case "#map":
                        if (parts.Length != 3) throw new FormatException("#map takes a texture property and a define");
                        if (maps.Count == MaxOptionalMaps) throw new FormatException("at most " + MaxOptionalMaps + " optional maps");
                        maps.Add((parts[1], parts[2]));
                        break;
                    default: throw new FormatException("unknown directive " + parts[0]);
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
            {
                throw new FormatException(origin + " line " + lineNo + ": " + e.Message + " in \"" + line + "\"");
            }
        }
        if (name is null) throw new FormatException(origin + ": no #shader line");
        if (vertex.Length == 0 || fragment.Length == 0) throw new FormatException(origin + ": needs #vertex and #fragment sections");
        foreach (var (property, _) in maps)
            if (!props.Any(p => p.Name == property && p.Type == ShaderPropertyType.Texture))
                throw new FormatException(origin + ": #map " + property + " names no texture property");
        if (variants.Count == 0) variants.Add((100, Array.Empty<string>()));
        ShaderVariant Variant(int lod, string[] defines) => new(lod, defines, Header(lod, defines) + vertex, Header(lod, defines) + fragment) { SceneKeyed = lit };
        var built = variants
            .OrderByDescending(v => v.Lod)
            .Select(v =>
            {
                var plain = Variant(v.Lod, v.Defines);
                if (maps.Count == 0) return plain;
                var byMaps = new ShaderVariant[1 << maps.Count];
                byMaps[0] = plain;
                for (int mask = 1; mask < byMaps.Length; mask++)
                    byMaps[mask] = Variant(v.Lod, v.Defines.Concat(maps.Where((_, i) => (mask & (1 << i)) != 0).Select(m => m.Define)).ToArray());
                plain.ByMaps = byMaps;
                return plain;
            })
            .ToArray();
        return new Definition(name, queue, props, built) { OptionalMaps = maps.Select(m => m.Property).ToArray() };
    }

    private static int SectionStart(StringBuilder section, StringBuilder vertex, int vertexLine, int fragmentLine) =>
        ReferenceEquals(section, vertex) ? vertexLine : fragmentLine;

    /// <summary>Names of the shared pieces a section can pull in with <c>#include NAME</c>.</summary>
    public static readonly string[] IncludeNames = { "Lighting" };

    /// <summary>The text of a shared piece (embedded beside the engine's shaders as NAME.glslinc), or null.</summary>
    public static string? Include(string name)
    {
        if (Array.IndexOf(IncludeNames, name) < 0) return null;
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream("Skidline.Engine.Rendering.Shaders." + name + ".glslinc");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string Header(int lod, string[] defines)
    {
        var sb = new StringBuilder("#version 330\n");
        sb.Append("#define SHADER_LOD ").Append(lod.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        sb.Append("#line 1\n");
        return sb.ToString();
    }

    private static ShaderProperty ParseProperty(string[] p)
    {
        string name = p[1];
        var type = p[2] switch
        {
            "color" => ShaderPropertyType.Color,
            "vector" => ShaderPropertyType.Vector,
            "float" => ShaderPropertyType.Float,
            "texture" => ShaderPropertyType.Texture,
            "matrix" => ShaderPropertyType.Matrix,
            _ => throw new FormatException("unknown property type " + p[2]),
        };
        if (type == ShaderPropertyType.Texture)
            return new ShaderProperty(name, type, default, p.Length > 3 ? p[3] : "white");
        var v = new float[4];
        if (type == ShaderPropertyType.Color) v[3] = 1;
        for (int i = 3; i < p.Length && i < 7; i++) v[i - 3] = float.Parse(p[i], CultureInfo.InvariantCulture);
        return new ShaderProperty(name, type, new Vector4(v[0], v[1], v[2], v[3]));
    }
}
