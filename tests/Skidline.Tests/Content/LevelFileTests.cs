/*
 * Checks that the reader, the writer, the schema and the shipped level files agree with one
 * another. Levels are compared by the text LevelFileWriter gives for them, which makes the writer
 * the common yardstick for both round trips and reordered input. The schema test can also rewrite
 * the repository's schema file when its environment variable is set, and finds that file through
 * RepoFolder.
 */
using System.Text.Json;
using Skidline.Content;

namespace Skidline.Tests.Content;

/// <summary>The level format: the shipped files, the schema beside them, and how broken files are told apart.</summary>
public class LevelFileTests
{
    [Fact]
    public void The_shipped_levels_read_cleanly_in_file_name_order_and_write_back_the_same()
    {
        var shipped = LevelCatalogue.Shipped;
        Assert.Equal(10, shipped.Count);
        // The order is ordinal, so it does not shift with the machine's culture.
        Assert.Equal(shipped.Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal), shipped.Select(e => e.Key));
        foreach (var entry in shipped)
        {
            Assert.True(entry.Playable, LevelCatalogue.Describe(entry));
            var text = LevelFileWriter.Write(entry.Level!);
            var again = LevelFileReader.Read(text);
            Assert.True(again.Ok, string.Join(" ", again.Problems));
            // The writer's two outputs are compared, not the file on disk, so the layout of a
            // hand-edited file does not matter.
            Assert.Equal(text, LevelFileWriter.Write(again.Level!));
        }
    }

    [Fact]
    public void The_schema_beside_the_levels_is_the_one_the_reader_checks_against()
    {
        var path = Path.Combine(LevelCatalogue.ShippedFolder, LevelSchema.FileName);
        // After a change to the format's tables: SKIDLINE_WRITE_SCHEMA=1 writes the repository's copy afresh.
        if (Environment.GetEnvironmentVariable("SKIDLINE_WRITE_SCHEMA") == "1")
            File.WriteAllText(Path.Combine(RepoFolder(), "src", "Skidline", "Levels", LevelSchema.FileName), LevelSchema.Write());
        Assert.True(File.Exists(path), path);
        // Line ends are evened out first, as a checkout may have turned them into CRLF.
        Assert.Equal(LevelSchema.Write(), File.ReadAllText(path).Replace("\r\n", "\n"));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var defs = doc.RootElement.GetProperty("$defs");
        foreach (var piece in LevelFormat.Pieces) Assert.True(defs.TryGetProperty(piece.Kind, out _), piece.Kind);
    }

    [Fact]
    public void Member_order_does_not_change_what_is_read()
    {
        var text = File.ReadAllText(LevelCatalogue.Shipped[0].Path);
        using var doc = JsonDocument.Parse(text);
        // The same members, written in reverse order at every level of nesting.
        var reversed = Reverse(doc.RootElement);
        var a = LevelFileReader.Read(text);
        var b = LevelFileReader.Read(reversed);
        Assert.True(b.Ok, string.Join(" ", b.Problems));
        Assert.Equal(LevelFileWriter.Write(a.Level!), LevelFileWriter.Write(b.Level!));
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding Skidline.slnx. Run outside the
    /// repository, it reaches the root and throws on the null.
    /// </summary>
    public static string RepoFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Skidline.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }

    /// <summary>
    /// Only object members are reversed. Array order carries meaning, so {"a":1,"b":[2,3]} becomes
    /// {"b":[2,3],"a":1}. Raw text keeps numbers exactly as written.
    /// </summary>
    private static string Reverse(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Reverse().Select(p => JsonSerializer.Serialize(p.Name) + ":" + Reverse(p.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Reverse)) + "]",
        _ => e.GetRawText(),
    };
}
