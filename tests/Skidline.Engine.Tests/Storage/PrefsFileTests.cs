/*
 * Tests the preference store through its file: a test prepares prefs.json or leaves it absent,
 * starts a host on a temporary folder, and then compares the static Prefs calls, the host's log
 * and the bytes on disk. Starting the host is what loads the file, moves a bad one aside and
 * removes leftover temporary files, so the folder must be prepared before TestHosts.In runs.
 * Changes stay in memory until a frame ends through Step, or until a save, a quit, a scene switch
 * or the disposal of the host writes them. WriteCount and HasUnsavedChanges on the store show
 * whether a write took place.
 */
using System.Text;
using System.Text.Json;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;

namespace Skidline.Engine.Tests.Storage;

/// <summary>How and when the store reaches prefs.json, and what it does with a file it cannot read or write.</summary>
public class PrefsFileTests
{
    /// <summary>
    /// JSON has no literal for NaN or the infinities, so the float section must hold them as the
    /// strings NaN, Infinity and -Infinity, while finite values stay plain numbers.
    /// </summary>
    [Fact]
    public void The_file_is_one_object_of_int_float_and_string_sections_with_non_finite_floats_as_strings()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        Prefs.SetInt(" UnlockedLevels", 3);
        Prefs.SetFloat("RedColor", 0.5f);
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.PositiveInfinity);
        Prefs.SetFloat("-inf", float.NegativeInfinity);
        Prefs.SetString("PreviousScene", "MainMenu");
        host.Step(1);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        var root = doc.RootElement;
        // Compares names as a sequence, so the order int, float, string is part of the format that
        // this test fixes, and a further top-level property would fail it too.
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, root.GetProperty("int").GetProperty(" UnlockedLevels").GetInt32());
        var floats = root.GetProperty("float");
        Assert.Equal(0.5f, floats.GetProperty("RedColor").GetSingle());
        Assert.Equal("NaN", floats.GetProperty("nan").GetString());
        Assert.Equal("Infinity", floats.GetProperty("inf").GetString());
        Assert.Equal("-Infinity", floats.GetProperty("-inf").GetString());
        Assert.Equal("MainMenu", root.GetProperty("string").GetProperty("PreviousScene").GetString());
    }

    [Fact]
    public void Changes_reach_the_file_at_the_end_of_the_frame_and_only_when_something_changed()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        var store = host.Context.Prefs;
        string file = dir.File("prefs.json");

        // Three frames with no change must not even create the file, so a missing file stays
        // missing until the first real change.
        host.Step(3);
        Assert.False(File.Exists(file)); // nothing written, nothing to save

        Prefs.SetInt("Music", 1);
        Assert.False(File.Exists(file)); // in memory until the frame ends
        host.Step(1);
        Assert.Equal(1, store.WriteCount);
        Assert.Contains("\"Music\": 1", File.ReadAllText(file));

        // Writing the value already stored (a switch that writes every frame) costs no disk write.
        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("Music", 1);
            host.Step(1);
        }
        // The count is still 1 after five more sets and frames, because setting an equal value
        // does not mark the store as changed.
        Assert.Equal(1, store.WriteCount);

        // Several changes in one frame make one write.
        Prefs.SetInt("Music", 0);
        // Three calls fall within one frame, so the count goes from 1 to 2 and the file shows only
        // their end state: Sound is present, Music is gone.
        Prefs.SetInt("Sound", 0);
        Prefs.DeleteKey("Music");
        host.Step(1);
        Assert.Equal(2, store.WriteCount);
        Assert.False(store.HasUnsavedChanges);
        Assert.DoesNotContain("Music", File.ReadAllText(file));
    }

    [Fact]
    public void Quit_save_and_shutdown_write_at_once()
    {
        // No Step is called anywhere in this test, so each value can have reached the file only
        // through the call before its check: Quit for a, Save for b and disposal of the host for
        // c.
        using var dir = new TempFolder();
        string file = dir.File("prefs.json");
        using (var host = TestHosts.In(dir.Path))
        {
            Prefs.SetInt("a", 1);
            Application.Quit();
            Assert.Contains("\"a\": 1", File.ReadAllText(file));

            Prefs.SetInt("b", 2);
            Prefs.Save();
            Assert.Contains("\"b\": 2", File.ReadAllText(file));

            // Nothing saves c explicitly. The inner block ends here so that the host is disposed
            // before the file is read below.
            Prefs.SetInt("c", 3);
        }
        Assert.Contains("\"c\": 3", File.ReadAllText(file));
    }

    /// <summary>
    /// Changes a preference while its scene is being torn down, the last moment at which the old
    /// scene can still leave something to be saved.
    /// </summary>
    private sealed class SavesOnDestroy : Behaviour
    {
        public override void OnDestroy() => Prefs.SetInt("LeftScene", 1);
    }

    private sealed class ReadsFileOnAwake : Behaviour
    {
        /// <summary>
        /// Holds the file's text as it was during Awake. Reading the file after the switch could
        /// not tell a write made before the new scene woke from one made later.
        /// </summary>
        public string? Seen;
        public override void Awake() => Seen = File.ReadAllText(EngineContext.Current.Prefs.FilePath);
    }

    [Fact]
    public void A_scene_switch_writes_what_the_old_scene_left_before_the_new_scene_wakes()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        host.Context.Scenes.Register("First", () => new GameObject("writer").AddComponent<SavesOnDestroy>());
        ReadsFileOnAwake? reader = null;
        host.Context.Scenes.Register("Second", () => reader = new GameObject("reader").AddComponent<ReadsFileOnAwake>());
        global::Skidline.Engine.Scenes.SceneManager.LoadScene("First");
        Assert.True(host.RunUntil(() => host.Context.Scenes.Active.name == "First", 20));
        // Taken once First is active, so that the comparison at the end counts just the writes
        // caused by the switch to Second.
        int writes = host.Context.Prefs.WriteCount;

        global::Skidline.Engine.Scenes.SceneManager.LoadScene("Second");
        Assert.True(host.RunUntil(() => host.Context.Scenes.Active.name == "Second", 20));
        Assert.Contains("\"LeftScene\": 1", reader!.Seen);
        // Exactly one more write: the switch saves the change made in OnDestroy, and the frames
        // run around it add no write of their own.
        Assert.Equal(writes + 1, host.Context.Prefs.WriteCount);
    }

    /// <summary>
    /// Contents that fail as a whole, as opposed to a single bad entry. The case with text after
    /// the object matters because its first object is valid alone, so a reader that stopped at the
    /// closing brace would accept it.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{\"int\": {\"TotalCoins\": 5") },
        { "empty", [] },
        { "binary", [0x00, 0xFF, 0x13, 0x37] },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text after the object", Encoding.UTF8.GetBytes("{\"int\": {}} {}") },
        { "a section that is not an object", Encoding.UTF8.GetBytes("{\"int\": [1]}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_moved_aside_logged_and_the_game_starts_from_defaults(string name, byte[] contents)
    {
        using var dir = new TempFolder();
        string file = dir.File("prefs.json");
        File.WriteAllBytes(file, contents);

        using var host = TestHosts.In(dir.Path);
        // The checks from here to the defaults run before any Step, which shows that the move and
        // the log line happen while the host starts.
        Assert.False(File.Exists(file), name);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // The bytes must survive the move unchanged, so that a damaged save can still be examined
        // or repaired by hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var error = Assert.Single(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(aside, error.Message);
        Assert.Equal(0, Prefs.GetInt("TotalCoins"));
        Assert.Equal(-1f, Prefs.GetFloat("RedColor", -1f));
        Assert.Equal("", Prefs.GetString("PreviousScene", ""));

        // The game goes on and saves a fresh file; the old one stays for whoever wants it.
        Prefs.SetInt("TotalCoins", 500);
        host.Step(1);
        Assert.Equal(500, PrefsFile.Parse(File.ReadAllBytes(file))["TotalCoins"].Int);
        Assert.True(File.Exists(aside));
    }

    // One entry that does not fit its section, beside entries that do; the bad one reads as absent.
    [Theory]
    [InlineData("int", "\"TotalCoins\": 3000000000", "TotalCoins")]
    [InlineData("int", "\"TotalCoins\": -2147483649", "TotalCoins")]
    [InlineData("int", "\"TotalCoins\": 1500.5", "TotalCoins")]
    [InlineData("int", "\"TotalCoins\": \"9000\"", "TotalCoins")]
    [InlineData("int", "\"TotalCoins\": null", "TotalCoins")]
    [InlineData("int", "\"TotalCoins\": {\"a\": 1}", "TotalCoins")]
    [InlineData("float", "\"RedColor\": \"nan\"", "RedColor")]
    [InlineData("float", "\"RedColor\": 1e39", "RedColor")]
    [InlineData("float", "\"RedColor\": true", "RedColor")]
    [InlineData("string", "\"PreviousScene\": 5", "PreviousScene")]
    [InlineData("string", "\"PreviousScene\": \"\\ud800\"", "PreviousScene")]
    public void An_entry_that_does_not_fit_its_type_is_left_out_logged_with_its_key_and_the_rest_is_kept(
        string section, string entry, string key)
    {
        // The bad entries cover range, kind and form: 3000000000 is above the int maximum of
        // 2147483647, -2147483649 is one below the minimum, 1e39 is beyond the largest float,
        // lowercase nan is not the accepted spelling NaN, and a lone surrogate is not valid text.
        using var dir = new TempFolder();
        string file = dir.File("prefs.json");
        // Puts the bad entry in front of the good ones of its own section. For int and 1500.5 the
        // section becomes {"TotalCoins": 1500.5, " UnlockedLevels": 6, "QualityLevel": 3}, so the
        // reader has to carry on past the bad entry to find the rest.
        string Section(string name, string kept) => "\"" + name + "\": {" + (name == section ? entry + ", " : "") + kept + "}";
        string text = "{" + Section("int", "\" UnlockedLevels\": 6, \"QualityLevel\": 3") + ", " +
                      Section("float", "\"GreenColor\": 0.25") + ", " +
                      Section("string", "\"AudioSetting\": \"on\"") + "}";
        File.WriteAllText(file, text);

        using var host = TestHosts.In(dir.Path);
        // One bad entry does not make the file corrupt, so it must stay in place instead of being
        // moved aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.False(host.Context.Prefs.HasKey(key));
        // These three reads serve all cases: the key under test was rejected and the other two
        // were never in the file, so each one gives its default.
        Assert.Equal(0, Prefs.GetInt("TotalCoins"));
        Assert.Equal(-1f, Prefs.GetFloat("RedColor", -1f));
        Assert.Equal("none", Prefs.GetString("PreviousScene", "none"));
        // Everything else stands, values in range kept as they are (a quality the menu does not offer too).
        Assert.Equal(6, Prefs.GetInt(" UnlockedLevels"));
        Assert.Equal(3, Prefs.GetInt("QualityLevel"));
        Assert.Equal(0.25f, Prefs.GetFloat("GreenColor"));
        Assert.Equal("on", Prefs.GetString("AudioSetting"));
        var error = Assert.Single(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("\"" + key + "\"", error.Message);

        // The next save keeps the good entries and no longer holds the bad one.
        Prefs.SetInt("Music", 1);
        host.Step(1);
        var saved = PrefsFile.Parse(File.ReadAllBytes(file));
        Assert.Equal(6, saved[" UnlockedLevels"].Int);
        Assert.False(saved.ContainsKey(key));
    }

    [Fact]
    public void Several_bad_entries_are_each_logged_once()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"),
            "{\"int\": {\"TotalCoins\": 3000000000, \"TotalGems\": 1.5, \"Music\": 1}}");
        using var host = TestHosts.In(dir.Path);
        // Three frames pass before the log is read, so an error repeated on each frame would push
        // the count above two.
        host.Step(3);
        var errors = host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, m => m.Contains("\"TotalCoins\""));
        Assert.Contains(errors, m => m.Contains("\"TotalGems\""));
        Assert.Equal(1, Prefs.GetInt("Music"));
    }

    // What can stand where the save should be and is not a file to read: each is kept aside, defaults apply,
    // and the start neither waits on it nor reads it to the end.
    public static TheoryData<string> NotAFile => new() { "pipe", "endless device", "folder", "over 16 MiB" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void Only_an_ordinary_file_of_at_most_16_MiB_is_read(string what)
    {
        if (OperatingSystem.IsWindows()) return; // pipes and devices in the folder are a Unix matter
        using var dir = new TempFolder();
        string file = dir.File("prefs.json");
        switch (what)
        {
            case "pipe":
                // Opening a named pipe for reading normally blocks until something opens it for
                // writing, and nothing does here, so the store has to recognise the pipe without
                // such an open.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file])!)
                {
                    Assert.True(mkfifo.WaitForExit(10_000));
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "endless device":
                // Reading /dev/zero never reaches an end, so a reader that went on until end of
                // file would not return.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "over 16 MiB":
                // One byte over the limit, the smallest size that must be refused. The stream is
                // closed at once so that the store can move the file.
                using (var fs = new FileStream(file, FileMode.CreateNew)) fs.SetLength(PrefsStore.MaxFileBytes + 1L);
                break;
        }

        // On a thread of its own, so a start that hangs fails the test instead of stalling the run.
        string[] errors = [];
        // Starts at a value the store would not return here, so the later check for 0 also proves
        // that the thread got as far as reading the default.
        int coins = -1;
        var start = new Thread(() =>
        {
            using var host = TestHosts.In(dir.Path);
            coins = Prefs.GetInt("TotalCoins");
            Prefs.SetInt("TotalCoins", 500);
            host.Step(1);
            // Copies the messages out while the host is still alive, since it is disposed when the
            // thread's body ends.
            errors = host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        }) { IsBackground = true };
        start.Start();
        // A successful Join also makes the thread's writes to coins and errors visible here, so
        // the two locals need no lock.
        Assert.True(start.Join(TimeSpan.FromSeconds(20)), "the start waited on the " + what);
        Assert.Equal(0, coins);
        var error = Assert.Single(errors);
        Assert.Contains("could not be read", error);
        // Kept aside (a link itself, not what it points at); a fresh save is written in its place.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*"));
        // For the device case this also proves that the link was replaced: had the save gone
        // through it to /dev/zero, this path would not hold a readable save.
        Assert.Equal(500, PrefsFile.Parse(File.ReadAllBytes(file))["TotalCoins"].Int);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        // Each pass disposes its host before the next one writes new garbage, so the second start
        // meets a fresh bad file with the first one already set aside. Both contents must survive,
        // which fails if the second move reuses the first name.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(dir.File("prefs.json"), "garbage " + i);
            using var host = TestHosts.In(dir.Path);
        }
        var asides = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["garbage 0", "garbage 1"], asides);
    }

    [Theory]
    [InlineData("{\"int\": {\"TotalCoins\": 7}}")]
    [InlineData("\uFEFF{\"int\": {\"TotalCoins\": 7}}")]
    [InlineData("{\"version\": 2, \"int\": {\"TotalCoins\": 7}, \"float\": {}, \"string\": {}}")]
    [InlineData("{ \"string\": {}, \"int\" : { \"TotalCoins\" : 7 } }")]
    public void Files_other_tools_write_are_read(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), text, new UTF8Encoding(false));
        using var host = TestHosts.In(dir.Path);
        Assert.Equal(7, Prefs.GetInt("TotalCoins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_write_failure_is_logged_once_the_game_goes_on_and_the_next_change_retries()
    {
        using var dir = new TempFolder();
        // The data folder cannot be made: a plain file stands where its parent should be.
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        // A folder cannot be created beneath a plain file, so every save fails until the blocker
        // is deleted.
        string data = Path.Combine(blocker, "data");
        using var host = TestHosts.In(data);
        var log = host.Context.Log;

        for (int i = 1; i <= 5; i++)
        {
            Prefs.SetInt("TotalCoins", i * 100);
            host.Step(1);
        }
        // An explicit save fails as well. It must not throw, and the single error expected below
        // shows that it does not log the failure a second time.
        Prefs.Save();
        Assert.Equal(500, Prefs.GetInt("TotalCoins"));
        Assert.True(host.Context.Prefs.HasUnsavedChanges);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Couldn't save preferences", error.Message);

        // No new change, no new attempt; a change after the disk is back writes everything.
        File.Delete(blocker);
        // The disk would accept a write by now, but the failed one is not retried by frames alone;
        // it takes a new change.
        host.Step(2);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
        Prefs.SetString("PreviousScene", "MainMenu");
        host.Step(1);
        var saved = PrefsFile.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // The change that triggered the retry was to another key, so finding 500 here shows that a
        // save writes the whole store and not just the latest change.
        Assert.Equal(500, saved["TotalCoins"].Int);
        Assert.Equal("MainMenu", saved["PreviousScene"].String);
        Assert.False(host.Context.Prefs.HasUnsavedChanges);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_write_are_removed_at_start()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), "{\"int\": {\"TotalCoins\": 7}}");
        // Both names to be removed have twelve hexadecimal digits between prefs.json and .tmp. The
        // name with notes in that place and the one with another prefix must not match, so a
        // looser pattern in the cleanup would delete a user's files.
        File.WriteAllText(dir.File("prefs.json.0123456789ab.tmp"), "{\"int\": {\"TotalCo");
        File.WriteAllText(dir.File("prefs.json.ba9876543210.tmp"), "");
        // Files that are not ours are left alone.
        File.WriteAllText(dir.File("prefs.json.notes.tmp"), "mine");
        File.WriteAllText(dir.File("other.0123456789ab.tmp"), "mine");

        using var host = TestHosts.In(dir.Path);
        Assert.Equal(7, Prefs.GetInt("TotalCoins"));
        // Directory listings come in no fixed order, so the names are sorted by ordinal value
        // before they are compared.
        Assert.Equal(
            ["other.0123456789ab.tmp", "prefs.json", "prefs.json.notes.tmp"],
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        Prefs.SetInt("TotalCoins", 8);
        host.Step(1);
        // A save that succeeds must leave no temporary file of its own behind; the user's notes
        // file is the one match left.
        Assert.Equal(["prefs.json.notes.tmp"], Directory.GetFiles(dir.Path, "prefs.json.*.tmp").Select(Path.GetFileName));
    }
}
