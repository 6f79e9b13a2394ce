/*
 * Exercises the record store against a real file, then the medal thresholds and time texts as
 * plain calculations. The test framework builds a new instance of the class for every test case,
 * so each gets its own engine and data folder. The constructor makes that engine's context
 * current, which the static RunRecords calls depend on to find the folder. Tests that submit runs
 * open the records a second time, so that what they check has been through the file.
 */
using Skidline.Gameplay;

namespace Skidline.Tests.TimeTrial;

/// <summary>records.json on a real temporary folder: what a run files, what a damaged file does, the medal rules.</summary>
public sealed class RunRecordsTests : IDisposable
{
    private readonly GameTestEngine engine = new();
    private string dir => engine.DataDir;
    /// <summary>
    /// Looked up on each use, so it is only meaningful once the constructor has made the context
    /// current.
    /// </summary>
    private string File_ => RunRecords.DefaultPath;

    public RunRecordsTests() => engine.Context.MakeCurrent();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The fixed date matters: it tells these runs apart from the entry dated "later" in the tie
    /// test.
    /// </summary>
    private static RunEntry Run(int ms, params int[] splits) => new(ms, splits, Medal.None, "2026-12-24");

    [Fact]
    public void A_better_run_replaces_the_record_and_its_splits_a_worse_one_only_joins_the_top_five()
    {
        var records = RunRecords.Open();
        // Submit returns the record that stood before the run, whether or not the run beats it:
        // null, then 30,000, then 28,500.
        Assert.Null(records.Submit("level-01", Run(30_000, 10_000, 30_000)));
        Assert.Equal(30_000, records.Submit("level-01", Run(28_500, 9_000, 28_500)));
        Assert.Equal(28_500, records.Submit("level-01", Run(31_000, 11_000, 31_000)));

        var reread = RunRecords.Open();
        var best = reread.Best("level-01")!;
        Assert.Equal(28_500, best.TimeMs);
        Assert.Equal(new[] { 9_000, 28_500 }, best.SplitsMs);
        Assert.Equal(new[] { 28_500, 30_000, 31_000 }, reread.Top("level-01").Select(r => r.TimeMs));
        Assert.Null(reread.Best("level-02"));
    }

    [Fact]
    public void The_leaderboard_keeps_five_and_an_equal_time_does_not_take_the_record()
    {
        var records = RunRecords.Open();
        // After the first five, 50,000 is too slow to enter and 30,000 pushes out 40,000. The
        // equal 30,000 submitted next pushes out 38,000.
        foreach (int ms in new[] { 40_000, 38_000, 36_000, 34_000, 32_000, 50_000, 30_000 })
            records.Submit("level-03", Run(ms));
        records.Submit("level-03", new RunEntry(30_000, Array.Empty<int>(), Medal.Gold, "later"));
        var top = RunRecords.Open().Top("level-03");
        Assert.Equal(new[] { 30_000, 30_000, 32_000, 34_000, 36_000 }, top.Select(r => r.TimeMs));
        // The earlier of two equal times stays first, so the record still has the older date.
        Assert.Equal("2026-12-24", top[0].Date);
    }

    /// <summary>
    /// The texts fail at ever deeper points: parsing, the kind of root, the format name, the
    /// version, and then a single bad field in one level. One such field is enough to reject the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": \"someone-else\", \"version\": 1, \"levels\": {}}")]
    [InlineData("{\"format\": \"skidline-records\", \"version\": 99, \"levels\": {}}")]
    [InlineData("{\"format\": \"skidline-records\", \"version\": 1, \"levels\": {\"level-01\": {\"bestMs\": -5}}}")]
    [InlineData("{\"format\": \"skidline-records\", \"version\": 1, \"levels\": {\"level-01\": {\"bestMs\": 1000, \"medal\": \"Platinum\"}}}")]
    [InlineData("{\"format\": \"skidline-records\", \"version\": 1, \"levels\": {\"level-01\": {\"bestMs\": 1000, \"splitsMs\": \"fast\"}}}")]
    public void A_damaged_or_foreign_file_is_kept_aside_and_records_start_empty(string text)
    {
        File.WriteAllText(File_, text);
        var records = RunRecords.Open();
        Assert.Empty(records.Levels);
        // The file is moved, not copied, which leaves its place free for the next save.
        Assert.False(File.Exists(File_));
        var aside = Assert.Single(Directory.GetFiles(dir, RunRecords.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The next finish starts a fresh, readable file.
        records.Submit("level-01", Run(25_000));
        Assert.Equal(25_000, RunRecords.Open().Best("level-01")!.TimeMs);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_refused_without_a_crash()
    {
        // A folder under the file's name exists but cannot be read as a file, which is a different
        // case from a missing or damaged one.
        Directory.CreateDirectory(File_);
        int before = engine.LogCount;
        var records = RunRecords.Open();
        Assert.Empty(records.Levels);
        Assert.Contains(engine.LogSince(before), l => l.StartsWith("Records: records.json is a folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Limits are inclusive: 20,000 * 1.08 = 21,600 still earns gold, and one millisecond more
    /// drops to silver, whose limit is 20,000 * 1.2 = 24,000.
    /// </summary>
    [Theory]
    // author 20 s: gold 21.6 s, silver 24 s, bronze the novice's 30 s
    [InlineData(19_000, Medal.Author)]
    [InlineData(20_000, Medal.Author)]
    [InlineData(20_001, Medal.Gold)]
    [InlineData(21_600, Medal.Gold)]
    [InlineData(21_601, Medal.Silver)]
    [InlineData(24_000, Medal.Silver)]
    [InlineData(30_000, Medal.Bronze)]
    [InlineData(30_001, Medal.None)]
    public void Medals_follow_the_author_time_and_the_novice_bronze(int ms, Medal expected)
    {
        var medals = new MedalTimes(authorMs: 20_000, bronzeMs: 30_000);
        Assert.Equal(expected, medals.Award(ms));
    }

    [Fact]
    public void Unmeasured_levels_award_nothing_and_a_bronze_never_undercuts_silver()
    {
        Assert.Equal(Medal.None, new MedalTimes().Award(1));
        var tight = new MedalTimes(authorMs: 20_000, bronzeMs: 22_000);
        // A bronze time of 22,000 would be stricter than silver's 24,000, so it is raised to
        // 24,000.
        Assert.Equal(24_000, tight.ThresholdMs(Medal.Bronze));
        // Next gives the medal one rank better than its argument, and null above the top one.
        Assert.Equal(Medal.Gold, tight.Next(Medal.Silver));
        Assert.Null(tight.Next(Medal.Author));
    }

    /// <summary>
    /// Hundredths are cut, so 83,456 ms gives 1:23.45. Minutes do not roll over into hours: 3,725 s
    /// is 62 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(83_456, "1:23.45")]
    [InlineData(9_999, "0:09.99")]
    [InlineData(599_999, "9:59.99")] // the clock's own table ends here
    [InlineData(600_000, "10:00.00")]
    [InlineData(3_725_010, "62:05.01")]
    public void Times_read_as_a_stopwatch(int ms, string text) => Assert.Equal(text, RunTimeText.Format(ms));

    /// <summary>
    /// Zero counts as positive, and the sign stands in front of the whole time, minutes included.
    /// </summary>
    [Theory]
    [InlineData(-420, "-0.42")]
    [InlineData(1_100, "+1.10")]
    [InlineData(0, "+0.00")]
    [InlineData(-75_000, "-1:15.00")]
    public void Differences_always_carry_their_sign(int ms, string text) => Assert.Equal(text, RunTimeText.Difference(ms));
}
