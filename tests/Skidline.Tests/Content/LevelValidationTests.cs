/*
 * Runs LevelValidation.Run on level files and checks both its exit code and the report it writes.
 * Three groups of cases cover its results: shipped levels give Finished, damaged files give
 * BadFile, and a blocked road gives NotFinished. Damaged files are mostly made by Edit from
 * shipped level one, the drives from the Straight template. Each of these cases is written to its
 * own temporary file, which is deleted whether or not the check holds.
 */
using System.Text.Json.Nodes;
using Skidline.Automation;
using Skidline.Content;

namespace Skidline.Tests.Content;

/// <summary><c>--validate-level</c>: the shipped levels finish, broken files name their field, a level that cannot be finished says where.</summary>
public class LevelValidationTests
{
    /// <summary>
    /// One case per level, by its index in LevelCatalogue.Shipped, so a level that cannot be
    /// finished is reported on its own.
    /// </summary>
    public static TheoryData<int> Shipped() => new(Enumerable.Range(0, LevelCatalogue.Count));

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Each_shipped_level_is_finished_by_the_autopilot_with_its_time(int level)
    {
        var output = new StringWriter();
        int code = LevelValidation.Run(LevelCatalogue.Shipped[level].Path, output);
        // The report doubles as the failure message, so a failing case shows what the autopilot
        // ran into.
        Assert.True(code == LevelValidation.Finished, output.ToString());
        // The anchors make this line the whole report: a further warning would fail the match. The
        // optional \r allows for the platform's line end.
        Assert.Matches(@"^\d\d-[a-z-]+\.json: finished by the autopilot in \d+\.\d\d s \(author time \d+ ms\)\.\r?\n$", output.ToString());
    }

    /// <summary>
    /// Parsed afresh on each call, so one case's damage cannot leak into another.
    /// </summary>
    private static JsonNode Level1() => JsonNode.Parse(File.ReadAllText(LevelCatalogue.Shipped[0].Path))!;

    /// <summary>
    /// Applies one change to a valid level, so the problem under test is the only one put in.
    /// </summary>
    private static string Edit(Action<JsonNode> change)
    {
        var node = Level1();
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Gives the live array inside the node, so adding, removing or changing a piece alters the
    /// text Edit returns.
    /// </summary>
    private static JsonArray Pieces(JsonNode n) => n["pieces"]!.AsArray();

    /// <summary>A broken file and the field path its problem must name.</summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "not JSON", "{ \"format\": \"skidline-level\", oops", "not valid JSON" },
        { "a list, not an object", "[1, 2]", "must hold one JSON object" },
        { "foreign format", Edit(n => n["format"] = "racetrack"), "format must be \"skidline-level\"" },
        { "newer version", Edit(n => n["version"] = 2), "version is 2, newer than this game reads" },
        { "no title", Edit(n => n.AsObject().Remove("title")), "title is missing" },
        { "title given twice", "{ \"title\": \"A\", " + Edit(_ => { })[1..], "title is given twice" },
        { "sky colour as text", Edit(n => n["sky"]!["top"] = "blue"), "sky.top must be a colour" },
        { "colour out of range", Edit(n => n["sky"]!["sun"] = new JsonArray(1, 2, 1)), "sky.sun[1] is 2; it must be from 0 to 1" },
        { "a width of zero", Edit(n => Pieces(n)[2]!["width"] = 0), "pieces[2].width is 0; it must be from 0.5 to 200" },
        { "an unknown kind", Edit(n => Pieces(n)[0]!["kind"] = "lake"), "pieces[0].kind \"lake\" is not a kind of piece" },
        { "a misspelt field", Edit(n => Pieces(n)[3]!["colour"] = "red"), "pieces[3].colour is not a field for a \"road\"" },
        { "an unknown surface", Edit(n => Pieces(n)[0]!["material"] = "lava"), "pieces[0].material \"lava\" is not a surface" },
        { "a huge size", Edit(n => Pieces(n)[1]!["size"] = new JsonArray(1e9, 5)), "pieces[1].size[0] is 1000000000; it must be from 0.01 to 2000" },
        { "far away", Edit(n => Pieces(n)[2]!["from"] = new JsonArray(0, 0, 99999)), "pieces[2].from[2] is 99999" },
        { "a missing point", Edit(n => Pieces(n)[2]!.AsObject().Remove("to")), "pieces[2].to is missing" },
        { "ten thousand crates", Edit(n => Pieces(n).Add(JsonNode.Parse("{\"kind\":\"crateRow\",\"at\":[0,0,0],\"across\":[1,0,0],\"count\":10000}"))),
            "count is 10000; it must be from 1 to 40" },
        { "too many pieces", Edit(n => { for (int i = 0; i < LevelFormat.MaxPieces; i++) Pieces(n).Add(JsonNode.Parse("{\"kind\":\"tree\",\"foot\":[0,0,0]}")); }),
            "pieces has 4" },
        { "a million chunks", Edit(n => { for (int i = 0; i < 1000; i++) Pieces(n).Add(JsonNode.Parse("{\"kind\":\"breakable\",\"at\":[0,0.6,0],\"size\":[1,1,1],\"split\":4}")); }),
            "pieces would build about 6" },
        { "no way to win", Edit(n => { var p = Pieces(n); for (int i = p.Count - 1; i >= 0; i--) if ((string?)p[i]!["kind"] == "checkpoints") p.RemoveAt(i); }),
            "pieces has neither a \"checkpoints\" chain nor a \"goal\"" },
        { "a one-point route", Edit(n => n["route"]!["points"] = new JsonArray(new JsonArray(0, 0, 0))), "route.points has 1 points; it needs at least 2" },
        { "a negative time limit", Edit(n => n["timeLimit"] = -5), "timeLimit is -5; it must be from 1 to 3600" },
        { "a medal time in seconds", Edit(n => n["medals"]!["authorMs"] = 12.5), "medals.authorMs must be a whole number of milliseconds" },
        { "a path where a surface goes", Edit(n => Pieces(n)[0]!["material"] = "../../etc/passwd"), "pieces[0].material \"../../etc/passwd\" is not a surface" },
    };

    /// <summary>
    /// Some expected texts stop short because the full number depends on how many pieces level one
    /// has. "too many pieces" adds MaxPieces on top of those already there, so it passes the limit
    /// whatever their number. The duplicate title is made by cutting the opening brace off a valid
    /// file and putting a new start before it. Checkpoints are removed from the end backwards, as
    /// RemoveAt moves the later items down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_one_sentence_naming_the_field(string what, string text, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "skidline-broken-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var output = new StringWriter();
            Assert.Equal(LevelValidation.BadFile, LevelValidation.Run(path, output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A file may be reported with several problems; it is enough that one line holds the
            // expected text.
            Assert.True(lines.Any(l => l.Contains(expected, StringComparison.Ordinal)), what + ": " + output);
            // One sentence a problem: each line ends its sentence.
            Assert.All(lines, l => Assert.EndsWith(".", l.TrimEnd('\r')));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void An_oversized_or_missing_file_is_one_problem()
    {
        // One byte over the limit and nothing but spaces, so the file is not valid JSON either.
        // The report must still give its size as the problem.
        var path = Path.Combine(Path.GetTempPath(), "skidline-big-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, new string(' ', LevelFormat.MaxFileBytes + 1));
        try
        {
            var output = new StringWriter();
            Assert.Equal(LevelValidation.BadFile, LevelValidation.Run(path, output));
            // The limit is spelled out, 1024 × 1024 bytes, so changing LevelFormat.MaxFileBytes
            // means changing this text too.
            Assert.Contains("a level file may be at most 1048576 bytes", output.ToString());
        }
        finally { File.Delete(path); }
        // The path was deleted just above, so it is sure to name no file.
        var missing = new StringWriter();
        Assert.Equal(LevelValidation.BadFile, LevelValidation.Run(path, missing));
        Assert.Contains("does not exist", missing.ToString());
    }

    // A short straight road with a goal at its end; the test puts something in the way.
    private const string Straight = """
        {
          "format": "skidline-level", "version": 1, "title": "Straight", "objective": "Drive to the goal.", "timeLimit": null,
          "sky": { "top": [0.3, 0.5, 0.8], "horizon": [0.8, 0.8, 0.9], "ground": [0.7, 0.7, 0.8], "sun": [1, 1, 0.9] },
          "start": { "at": [0, 0, 0], "yaw": 0 },
          "pieces": [
            { "kind": "ground", "at": [0, 0, 60], "size": [200, 200], "material": "grass" },
            { "kind": "road", "from": [0, 0, -10], "to": [0, 0, 120] },
            BLOCKER
            { "kind": "goal", "at": [0, 0, 100] }
          ],
          "route": { "points": [[0, 0, 0], [0, 0, 100]], "cruise": 50 }
        }
        """;

    /// <summary>
    /// Each blocker goes into the pieces list right before the goal entry, so it has to end with a
    /// comma. Both obstacles are 40 wide and centred on the route, at 40 and 50 along it, between
    /// the start at 0 and the goal at 100.
    /// </summary>
    public static TheoryData<string, int, string> Drives() => new()
    {
        { "", LevelValidation.Finished, "finished by the autopilot in" },
        { "{ \"kind\": \"block\", \"name\": \"Barrier\", \"at\": [0, 2, 40], \"size\": [40, 4, 2], \"material\": \"concrete\" },",
            LevelValidation.NotFinished, "stuck at (" },
        { "{ \"kind\": \"failVolume\", \"name\": \"Sinkhole\", \"at\": [0, 1, 50], \"size\": [40, 2, 6] },", LevelValidation.NotFinished,
            "the autopilot failed the level at (" },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_autopilot_finishes_a_clear_road_and_says_where_it_stopped_on_a_blocked_one(string blocker, int code, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "skidline-drive-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, Straight.Replace("BLOCKER", blocker));
        try
        {
            var output = new StringWriter();
            Assert.True(code == LevelValidation.Run(path, output), output.ToString());
            Assert.Contains(expected, output.ToString());
            // A drive that stops short must also say how far along the route it got, whichever way
            // it ended.
            if (code == LevelValidation.NotFinished) Assert.Contains("m along the route (", output.ToString());
            // A failed drive names the volume that ended it, which is why that piece carries a
            // name.
            if (blocker.Contains("Sinkhole", StringComparison.Ordinal)) Assert.Contains("after driving in \"Sinkhole\"", output.ToString());
        }
        finally { File.Delete(path); }
    }
}
