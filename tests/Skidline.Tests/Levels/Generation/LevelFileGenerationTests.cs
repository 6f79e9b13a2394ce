/*
 * Keeps the level files and the level builders in step, in both directions. Write_the_level_files
 * turns the recorded builders into JSON, when asked to through an environment variable. The theory
 * builds one level twice in the same engine, from its builder and from its shipped file, and
 * compares the two object trees as text. Dump produces that text by walking objects, components
 * and fields, with Value formatting each field and floats written as raw bits, so equality is
 * exact. The builder, sky and catalogue lists are matched by index alone.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Skidline.Content;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Levels.Generation;

/// <summary>Writes the builders' levels as level files, and checks the loader builds exactly what the builders build.</summary>
public class LevelFileGenerationTests
{
    /// <summary>
    /// Position is the level's identity: index i picks the sky look and gives the file number i +
    /// 1, so keep the levels in order.
    /// </summary>
    private static readonly Func<LevelPalette, RecordingKit>[] Recorded =
    {
        RecordedLevel01.Build, RecordedLevel02.Build, RecordedLevel03.Build, RecordedLevel04.Build, RecordedLevel05.Build,
        RecordedLevel06.Build, RecordedLevel07.Build, RecordedLevel08.Build, RecordedLevel09.Build, RecordedLevel10.Build,
    };

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Skidline.slnx. With no
    /// such parent the climb ends at null and the return throws.
    /// </summary>
    public static string RepoFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Skidline.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }

    /// <summary>
    /// Replaces each other character with its own hyphen, so "Lakeside Loop" becomes
    /// "lakeside-loop" and two such characters in a row give two hyphens.
    /// </summary>
    private static string Slug(string title) => string.Concat(title.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));

    [Fact]
    public void Write_the_level_files()
    {
        // In an ordinary test run this returns at once and passes, leaving the source tree
        // untouched.
        if (Environment.GetEnvironmentVariable("SKIDLINE_WRITE_LEVELS") != "1") return;
        using var engine = new GameTestEngine();
        engine.Context.MakeCurrent();
        Skidline.Scenes.GameScenes.Register(engine.Context.Scenes);
        var palette = new LevelPalette();
        var folder = Path.Combine(RepoFolder(), "src", "Skidline", "Levels");
        Directory.CreateDirectory(folder);
        for (int i = 0; i < Recorded.Length; i++)
        {
            var kit = Recorded[i](palette);
            var (top, horizon, ground, sun) = LevelSkies.Looks[i];
            var data = kit.ToData(new SkyLook(top, horizon, ground, sun));
            var text = LevelFileWriter.Write(data);
            // The text is read back before it is saved, so a level the reader rejects never
            // reaches disk; files of earlier levels have been written by then.
            var back = LevelFileReader.Read(text);
            Assert.True(back.Ok, string.Join("\n", back.Problems));
            File.WriteAllText(Path.Combine(folder, (i + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + Slug(kit.Title) + ".json"), text);
        }
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_file_builds_what_the_builder_built(int level)
    {
        using var engine = new GameTestEngine();
        engine.Context.MakeCurrent();
        Skidline.Scenes.GameScenes.Register(engine.Context.Scenes);
        var palette = new LevelPalette();
        var before = GameplayLevels.Builders[level](palette);
        var entry = LevelCatalogue.Shipped[level];
        var after = LevelBuilder.Build(entry.Level!, level + 1, palette);

        // Sibling order is part of the dump. Only the builder's tree has its start object moved to
        // the front, so the loader must create the start first for the texts to match.
        Assert.Equal(Dump(before.Root, moveStartFirst: true), Dump(after.Root, moveStartFirst: false));
        Assert.Equal(Fields(before.Info), Fields(after.Info));
        var (top, horizon, ground, sun) = LevelSkies.Looks[level];
        Assert.Equal(new SkyLook(top, horizon, ground, sun), entry.Level!.Sky);
    }

    /// <summary>
    /// Checkpoints are compared here by number only; their objects are covered by the dump where
    /// they sit under the level's root.
    /// </summary>
    private static string Fields(Skidline.Gameplay.LevelInfo info) =>
        string.Join("|", info.isTimedLevel, Bits(info.levelTime), info.isCheckpointLevel, info.totalCheckPoints, info.levelObjective,
            info.playerPos!.position, Q(info.playerPos.rotation), info.CheckPoint.Count);

    private static string Dump(GameObject root, bool moveStartFirst)
    {
        var b = new StringBuilder();
        DumpObject(b, root, 0, moveStartFirst);
        return b.ToString();
    }

    /// <summary>
    /// Writes one line per object, then one per component, indented by depth, then recurses.
    /// Transforms are local, so a moved parent shows up once and not again in its children.
    /// </summary>
    private static void DumpObject(StringBuilder b, GameObject go, int depth, bool moveStartFirst)
    {
        var t = go.transform;
        b.Append(' ', depth).Append(go.name).Append('|').Append(go.activeSelf).Append('|').Append(go.tag).Append('|').Append(go.layer)
            .Append('|').Append(V(t.localPosition)).Append('|').Append(Q(t.localRotation)).Append('|').Append(V(t.localScale)).Append('\n');
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is Transform) continue;
            b.Append(' ', depth + 1).Append(c.GetType().Name);
            // Reflection does not return a base class's private fields, so each type in the chain
            // is asked for its own. The walk stops at Behaviour or Component, whose fields are
            // left out.
            for (var type = c.GetType(); type is not null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    b.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c)));
            b.Append('\n');
        }
        var children = Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject).ToList();
        if (moveStartFirst && depth == 0)
        {
            // Single throws unless exactly one direct child of the root bears the start name.
            var start = children.Single(x => x.name == LevelKit.StartName);
            children.Remove(start);
            children.Insert(0, start);
        }
        foreach (var child in children) DumpObject(b, child, depth + 1, false);
    }

    /// <summary>
    /// References to objects and components are written by name and not followed, which keeps
    /// cycles from recursing forever. Meshes and materials are written by content, since the two
    /// builds may hold different instances. The string case must precede IEnumerable, and a type
    /// that no case matches contributes only its name.
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "null",
        float f => Bits(f),
        System.Numerics.Vector3 p => V(p),
        System.Numerics.Vector2 p => Bits(p.X) + "," + Bits(p.Y),
        System.Numerics.Quaternion q => Q(q),
        Color c => Bits(c.r) + "," + Bits(c.g) + "," + Bits(c.b) + "," + Bits(c.a),
        string s => s,
        GameObject g => "go:" + g.name,
        Component c => "c:" + c.GetType().Name + "@" + c.gameObject.name,
        Mesh m => "mesh:" + string.Join(";", m.vertices.Select(V)) + "/" + string.Join(";", m.uv.Select(u => Bits(u.X) + "," + Bits(u.Y))) + "/" + string.Join(",", m.triangles),
        Material m => "mat:" + m.name + ":" + Value(m.color) + ":" + (m.mainTexture?.name ?? "-") + ":" + Value(m.mainTextureScale),
        Delegate => "delegate",
        IEnumerable e and not string => "[" + string.Join(";", e.Cast<object?>().Select(Value)) + "]",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        _ => v.GetType().Name,
    };

    /// <summary>
    /// Bits tell apart values that print alike: 1 is 3f800000, while 0 and -0 give 00000000 and
    /// 80000000.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
    private static string V(System.Numerics.Vector3 v) => Bits(v.X) + "," + Bits(v.Y) + "," + Bits(v.Z);
    private static string Q(System.Numerics.Quaternion q) => Bits(q.X) + "," + Bits(q.Y) + "," + Bits(q.Z) + "," + Bits(q.W);
}
