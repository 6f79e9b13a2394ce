/*
 * Checks what the local analytics SDK leaves on disk: one JSON object per line, rotation at a size
 * limit, and behaviour when the file cannot be written. Events go in either through the spawned
 * events handler or straight into Analytics.Local, and the tests read the files back to compare.
 * The crash reporter and the key fingerprint are covered here too, since reports land in the same
 * data folder and neither may reveal a key.
 */
using System.Text.Json;
using Skidline.Platform;
using Skidline.Services;

namespace Skidline.Tests.Platform;

public class LocalAnalyticsSdkTests
{
    /// <summary>
    /// Parsing line by line is a check in itself, because an event spread over two lines would make
    /// Parse throw. Clone detaches each element from its JsonDocument, so it can outlive the
    /// document.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Each_post_is_one_json_line_on_disk_with_params_only_for_posts_with_a_map()
    {
        using var engine = new GameTestEngine();
        var handler = engine.Spawn<TallyoEventsHandler>("Analytics");
        engine.Step();

        handler.PostEvent(GameEvent.LevelComplete, [new Parameter { Key = EventParameter.Level, Value = "3" }]);
        handler.PostEvent("GarageBackButton");
        handler.PostEvent("Quote \"and\" ünïcode <tag>", [new Parameter(EventParameter.Item, "a\nb")]);

        var path = Path.Combine(engine.DataDir, "analytics.jsonl");
        Assert.Equal(engine.Context.Paths.AnalyticsFile, path);
        var lines = ReadLines(path);
        Assert.Equal(3, lines.Count);

        // The sequence comparison fixes the order of the properties as well as their names.
        Assert.Equal(["time", "user", "name", "params"], lines[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(handler.UserIdStr, lines[0].GetProperty("user").GetString());
        Assert.Equal("LevelComplete", lines[0].GetProperty("name").GetString());
        // The handler puts userId into the map ahead of the caller's own parameters.
        Assert.Equal([("userId", handler.UserIdStr), ("Level", "3")],
            lines[0].GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
        // RoundtripKind keeps the UTC mark of the text. A plain parse would convert to local time,
        // and the Kind check below would then fail.
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), null, System.Globalization.DateTimeStyles.RoundtripKind, out var t));
        Assert.Equal(DateTimeKind.Utc, t.Kind);

        Assert.Equal(["time", "user", "name"], lines[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal("GarageBackButton", lines[1].GetProperty("name").GetString());

        Assert.Equal("Quote \"and\" ünïcode <tag>", lines[2].GetProperty("name").GetString());
        Assert.Equal("a\nb", lines[2].GetProperty("params").GetProperty("Item").GetString());
        // Three line breaks for three events: the one inside "a\nb" was written escaped, and the
        // last line is ended too.
        Assert.Equal(3, File.ReadAllText(path).Count(c => c == '\n'));
    }

    [Fact]
    public void The_file_is_rotated_when_it_would_pass_its_size_bound()
    {
        using var engine = new GameTestEngine();
        var sdk = Analytics.Local!;
        // The user, name and params of an event alone take about 50 bytes, so 40 events come to
        // over 2,000. That is more than two files of 600 can hold, so rotation happens repeatedly
        // and the oldest events are gone by the end.
        sdk.MaxFileBytes = 600;
        sdk.SetUserId("user-1");

        for (int i = 0; i < 40; i++)
            Assert.Equal(AnalyticsEventStatus.Recorded, sdk.LogEvent("Event" + i, new Dictionary<string, string?> { ["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }));

        Assert.True(File.Exists(sdk.RotatedFilePath));
        Assert.Equal(Path.Combine(engine.DataDir, "analytics.1.jsonl"), sdk.RotatedFilePath);
        Assert.InRange(new FileInfo(sdk.FilePath).Length, 1, 600);
        Assert.InRange(new FileInfo(sdk.RotatedFilePath).Length, 1, 600);
        var current = ReadLines(sdk.FilePath);
        var previous = ReadLines(sdk.RotatedFilePath);
        Assert.Equal("Event39", current[^1].GetProperty("name").GetString());
        // No event is lost between the two files at the moment of rotation.
        int lastOfPrevious = int.Parse(previous[^1].GetProperty("params").GetProperty("n").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        int firstOfCurrent = int.Parse(current[0].GetProperty("params").GetProperty("n").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // Only the seam is checked: if the rotated file ends with n = 35, the current one must
        // begin with 36.
        Assert.Equal(lastOfPrevious + 1, firstOfCurrent);
    }

    [Fact]
    public void A_file_that_cannot_be_written_fails_the_event_and_warns_once()
    {
        using var engine = new GameTestEngine();
        // An ordinary file sits where the path needs a folder, so writing fails without any change
        // to permissions.
        var blocker = Path.Combine(engine.DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sdk = Analytics.Install(new LocalAnalyticsSdk(Path.Combine(blocker, "analytics.jsonl"), engine.Context.Log));
        // Counted after the SDK is installed, so that only log lines from the two events are
        // examined.
        int from = engine.LogCount;

        Assert.Equal(AnalyticsEventStatus.Failed, sdk.LogEvent("A"));
        Assert.Equal(AnalyticsEventStatus.Failed, sdk.LogEvent("B"));

        // Events that could not be written are still kept in memory.
        Assert.Equal(2, sdk.Records.Count);
        var warning = Assert.Single(engine.LinesSince(from));
        Assert.StartsWith("Analytics: cannot write ", warning.Message);
    }

    [Fact]
    public void Crash_reporting_writes_a_report_beside_the_analytics_and_hooks_the_process_once()
    {
        using var engine = new GameTestEngine();
        var handler = engine.Spawn<TallyoEventsHandler>("Analytics");
        engine.Step();
        handler.PostEvent(GameEvent.GameStart);
        engine.Step();
        Assert.True(Analytics.Local!.Settings!.CrashReporting);

        // A second engine's SDK turns reporting on again: still one process hook.
        using (var other = new GameTestEngine())
        {
            Analytics.Local!.CreateBuilder().WithCrashReporting(true).Build("X");
            Assert.Equal(1, CrashReporter.HookCount);
        }
        // The other engine was current until now. Making this one current again lets
        // Analytics.Local lead back to its SDK.
        engine.Context.MakeCurrent();
        Analytics.Local!.CreateBuilder().WithCrashReporting(true).Build("X"); // already started: ignored
        // The handler's own start was the first and the ignored Build the second, so StartCount
        // counts attempts.
        Assert.Equal(2, Analytics.Local!.StartCount);

        // Reports go to the folder of the SDK that turned reporting on last, until it shuts down.
        CrashReporter.Enable(engine.DataDir, () => handler.UserIdStr);
        var path = CrashReporter.WriteReport(new InvalidOperationException("wheel fell off"));

        Assert.NotNull(path);
        Assert.Equal(engine.DataDir, Path.GetDirectoryName(path));
        Assert.StartsWith("crash-", Path.GetFileName(path));
        var text = File.ReadAllText(path!);
        Assert.Contains("wheel fell off", text);
        Assert.Contains("InvalidOperationException", text);
        // The user id comes from the delegate given to Enable, while the key must not appear
        // anywhere in the report.
        Assert.Contains("User: " + handler.UserIdStr, text);
        Assert.DoesNotContain(handler._androidApiKey, text);
        Assert.Equal(1, CrashReporter.HookCount);

        CrashReporter.Disable(engine.DataDir);
        // With reporting disabled for this folder, WriteReport returns null instead of a path.
        Assert.Null(CrashReporter.WriteReport(new Exception("after")));
    }

    /// <summary>
    /// A key becomes "#" and twelve lowercase hex digits whatever its length, and an empty key
    /// becomes "(none)". For "short" the loop looks for "sho", "hor" and "ort"; for the empty key
    /// it does not run.
    /// </summary>
    [Theory]
    [InlineData("Q7RM2XPL9TZA4WEC8HVN", "#")]
    [InlineData("short", "#")]
    [InlineData("", "(none)")]
    public void Key_fingerprints_show_none_of_the_key(string key, string prefix)
    {
        var print = KeyFingerprint.Of(key);
        Assert.StartsWith(prefix, print);
        if (key.Length > 0) Assert.Matches("^#[0-9a-f]{12}$", print);
        // Not even a few of its characters: any three in a row would narrow a guess.
        for (int i = 0; i + 3 <= key.Length; i++) Assert.DoesNotContain(key.Substring(i, 3), print);
        Assert.Equal(print, KeyFingerprint.Of(key));
        // The same key gives the same print, and a change in the last character alone gives
        // another, so two keys can be told apart in a log.
        Assert.NotEqual(KeyFingerprint.Of("Q7RM2XPL9TZA4WEC8HVM"), KeyFingerprint.Of("Q7RM2XPL9TZA4WEC8HVN"));
    }
}
