/*
 * Plays recorded runs back through the real game and checks that they end as recorded. Replays
 * come from the corpus folder, from RecordLevelTwo, which drives and records a run on the spot, or
 * from Synthetic, which makes minimal ones for the storage test. Most go through
 * ReplayPlayback.Verify, which gives a status and a message; the crate test steps the frames
 * itself so that it can look at the scene. Level numbers in the code start at 0, while file names
 * and messages start at 1.
 */
using Skidline.Core;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Replays;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.Replays;

/// <summary>
/// Recorded runs replayed through the real gameplay scene, the real car and its physics: the corpus beside this
/// file (any change that alters how a run ends fails it until re-recorded with <c>Corpus/rerecord.sh</c>), runs
/// recorded here and played back, and files that must be refused with a sentence.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// The corpus is read from the test's output folder, so the files must be copied there by the
    /// build.
    /// </summary>
    private static string CorpusFolder => Path.Combine(AppContext.BaseDirectory, "Replays", "Corpus");

    /// <summary>
    /// Sorted by ordinal so that the cases come in the same order on every machine, and passed as
    /// bare names to keep local paths out of the test names.
    /// </summary>
    public static TheoryData<string> CorpusFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(CorpusFolder, "*" + Replay.Extension).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>How the corpus runs must end, by the name's last part (the crate run is there for the crates).</summary>
    private static readonly Dictionary<string, RunOutcome?> Expected = new(StringComparer.Ordinal)
    {
        ["autopilot"] = RunOutcome.Completed,
        ["crates"] = null,
        ["water"] = RunOutcome.Failed,
        ["timeup"] = RunOutcome.TimeUp,
    };

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void A_corpus_run_replays_to_the_same_end(string file)
    {
        var replay = Replay.Load(Path.Combine(CorpusFolder, file));
        int status = ReplayPlayback.Verify(replay, file, out string message);
        Assert.True(status == ReplayPlayback.Verified, message);
        // The kind is whatever follows the last dash: "level01-crates" gives "crates". A kind
        // missing from Expected makes the lookup throw, so a new sort of corpus file needs an
        // entry there; a null entry skips the outcome check.
        string kind = Path.GetFileNameWithoutExtension(file).Split('-')[^1];
        if (Expected[kind] is { } outcome) Assert.Equal(outcome, replay.Header.Outcome);
    }

    [Fact]
    public void The_corpus_has_a_run_through_every_crate_row_of_a_level()
    {
        var file = Path.Combine(CorpusFolder, "level01-crates" + Replay.Extension);
        var replay = Replay.Load(file);
        using var host = new HeadlessHost(new Skidline.Engine.EngineOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "skidline-crates-" + Guid.NewGuid().ToString("N")),
            RecordPlatformCalls = true,
            LogToConsole = false,
        });
        // Start only prepares the run. The loop below asks for each frame's duration, runs the
        // frame and then lets Check compare it; NextFrame returns null when the recording is used
        // up.
        var playback = ReplayPlayback.Start(host.Context, replay, "level01-crates");
        // After the first frame the level controller has kept level 1 and removed the others.
        host.Context.Loop.RunFrame(playback.NextFrame()!.Value);
        // A row: crates standing side by side (a lone crate further on is not one).
        var all = Object.FindObjectsOfType<destruction>(includeInactive: true).ToList();
        // A crate belongs to a row if another stands within 2.5 units of it. The list is fixed
        // before the car moves, so crates pushed apart later still count.
        var crates = all.Where(c => all.Any(o => !ReferenceEquals(o, c)
            && System.Numerics.Vector3.Distance(o.transform.position, c.transform.position) < 2.5f)).ToList();
        // Guards against an empty list, for which the final comparison of 0 with 0 would pass.
        Assert.True(crates.Count >= 2, crates.Count + " crates in rows");
        int broken = 0;
        while (playback.NextFrame() is { } dt)
        {
            host.Context.Loop.RunFrame(dt);
            Assert.Null(playback.Check());
            // Counted afresh in each frame, so the value left at the end describes the last one.
            // IsAlive is asked first so that GetComponent is not called on a destroyed crate; a
            // living crate counts as broken once its collider is switched off.
            broken = crates.Count(c => !c.IsAlive() || c.GetComponent<Collider>() is { enabled: false });
        }
        Assert.True(broken == crates.Count, broken + " of " + crates.Count + " crates in rows broken");
    }

    /// <summary>Records level 2 driven by scripted keys in this process and returns the recording.</summary>
    private static Replay RecordLevelTwo()
    {
        Replay? recorded = null;
        using (var run = new GameplayRun(1, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, 2)))
        {
            // Added before the run starts, so that the recording covers it from its first frame.
            var recorder = run.Engine.Context.AddSystem(new ReplayRecorder(run.Engine.Context));
            recorder.Finished += r => recorded = r;
            run.Start();
            run.Click("ObjectiveOkButton");
            var input = run.Engine.Host.ScriptedInput;
            input.Press(KeyCode.W);
            run.RunFor(6f);
            input.Hold(KeyCode.D, 0.4f);
            run.RunFor(3f);
            // The file is looked for only after Flush, since the recorder may not have written it
            // before then.
            recorder.Flush();
            Assert.True(File.Exists(recorder.LastSaved), "the run was written to the data folder");
            Assert.Equal(Path.Combine(run.Engine.DataDir, "replays"), Path.GetDirectoryName(recorder.LastSaved));
        }
        return recorded!;
    }

    [Fact]
    public void A_run_recorded_here_verifies_and_a_changed_input_is_caught_at_its_frame()
    {
        var replay = RecordLevelTwo();
        Assert.Equal(1, replay.Header.LevelNo);
        // The run drives for nine seconds (6 + 3), and a recording that kept poses only now and
        // then would fall short of this count.
        Assert.True(replay.StepCount > 400, "a pose at every fixed step");
        // Going through ToBytes and Parse tests the file format along with the playback.
        Assert.Equal(ReplayPlayback.Verified, ReplayPlayback.Verify(Replay.Parse(replay.ToBytes(), "here"), "here", out string ok));
        Assert.Contains("verified", ok);

        // The same run with the steer key held longer from frame 200 on leaves the recording there.
        var frames = new ReplayFrames.Reader(replay.FrameData);
        var writer = new ReplayFrames.Writer();
        while (frames.Next())
        {
            var f = frames.Current;
            if (frames.Index >= 200 && frames.Index < 260) f.Input.SetKey(KeyCode.A, true);
            writer.Add(f.Dt, f.Input, f.ScreenWidth, f.ScreenHeight);
            // The script never presses A, so releasing it restores the recorded state. The edit
            // thus stays within the written frames 200 to 259 and is not left behind in the
            // reader's input.
            if (frames.Index >= 200 && frames.Index < 260) f.Input.SetKey(KeyCode.A, false);
        }
        // Only the frames are replaced. The poses and checksums remain those of the original run,
        // so the altered driving is judged against them.
        var changed = new Replay { Header = replay.Header, FrameData = writer.Written.ToArray(), FrameCount = writer.Count,
            PoseData = replay.PoseData, StepCount = replay.StepCount, Checksums = replay.Checksums };
        Assert.Equal(ReplayPlayback.Diverged, ReplayPlayback.Verify(changed, "changed", out string diverged));
        // The pattern accepts frames 201 to 999. Frame 200 itself is left out because the extra
        // key has to move the car before a pose can differ.
        Assert.Matches(@"^The replay diverged at frame (20[1-9]|2[1-9]\d|[3-9]\d\d) \(\d+\.\d\d s into the run\): the car's .+ no longer matched the recording\.$", diverged);
    }

    [Fact]
    public void Files_that_cannot_be_played_are_refused_with_a_sentence()
    {
        var good = RecordLevelTwo();
        byte[] bytes = good.ToBytes();
        var cases = new List<(string What, byte[] Bytes, string Expect)>
        {
            ("garbage", System.Text.Encoding.UTF8.GetBytes("this is not a replay at all, just some text"), "is not a Skidline replay"),
            ("empty", Array.Empty<byte>(), "is not a Skidline replay"),
            ("newer format", WithVersion(bytes, Replay.FormatVersion + 1), "newer version of the game"),
            ("format 0", WithVersion(bytes, 0), "unknown format version"),
            ("flipped byte", Flip(bytes, bytes.Length / 2), "damaged or cut short"),
        };
        // Twelve bytes still include the version field at offsets 8 and 9, so even the shortest
        // cut is recognised as a replay and reported as damaged. The longest lacks a single byte.
        foreach (int keep in new[] { 12, bytes.Length / 3, bytes.Length - 1 })
            cases.Add(("cut at " + keep, bytes[..keep], "damaged or cut short"));
        foreach (var (what, data, expect) in cases)
        {
            // An exception of another type becomes null through the cast and fails the test too: a
            // bad file must give a ReplayRefusedException, not a stray parsing error.
            var e = Record.Exception(() => Replay.Parse(data, "run.skrp")) as ReplayRefusedException;
            Assert.True(e is not null, what + " was not refused");
            Assert.True(e!.Message.Contains(expect, StringComparison.Ordinal), what + ": " + e.Message);
            Assert.EndsWith(".", e.Message);
            Assert.DoesNotContain("\n", e.Message);
        }

        // A file from another version of the level, or of a level the game does not have, is refused at start.
        foreach (var (hash, level, expect) in new[] { ("0123456789abcdef", 1, "another version of level 2"), (good.Header.LevelHash, 57, "level 58, which this game does not have") })
        {
            var h = good.Header;
            var other = new Replay
            {
                Header = new ReplayHeader
                {
                    GameVersion = h.GameVersion, LevelNo = level, LevelHash = hash, Seed = h.Seed, ControlMode = h.ControlMode,
                    ScreenWidth = h.ScreenWidth, ScreenHeight = h.ScreenHeight, Clock = h.Clock, Saved = h.Saved,
                },
                FrameData = good.FrameData, FrameCount = good.FrameCount, PoseData = good.PoseData, StepCount = good.StepCount, Checksums = good.Checksums,
            };
            // These files are well formed, so Parse accepts them and the refusal comes from
            // Verify. The first has a real level with the wrong hash, the second a right hash with
            // level index 57, named as level 58 in the message.
            Assert.Equal(ReplayPlayback.Refused, ReplayPlayback.Verify(Replay.Parse(other.ToBytes(), "run.skrp"), "run.skrp", out string message));
            Assert.Contains(expect, message);
        }
    }

    /// <summary>
    /// Overwrites the two-byte version at offset 8 in a copy, since the other cases still need the
    /// original bytes. The input must be at least ten bytes long.
    /// </summary>
    private static byte[] WithVersion(byte[] bytes, int version)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(8, 2), (ushort)version);
        return copy;
    }

    /// <summary>
    /// XOR with a value other than zero changes any byte, 0x00 to 0x5A or 0xFF to 0xA5, so the copy
    /// is sure to differ from the source.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void The_folder_keeps_the_last_twenty_runs_and_the_five_best_of_each_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new ReplayStore(dir);
            var t = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            // The store asks this lambda for the time, so moving t decides which runs are newer
            // and what time their names carry.
            store.Now = () => t;
            Directory.CreateDirectory(dir);
            // A file the store did not name itself: it must survive the clean-up and stay out of
            // Runs.
            File.WriteAllText(Path.Combine(dir, "my-own.skrp"), "kept");
            // Level 1: ten completed runs, the fastest first; then 25 failed runs of level 2.
            for (int i = 0; i < 10; i++)
            {
                store.Add(Synthetic(0, RunOutcome.Completed, 30_000 + i * 1000));
                t = t.AddMinutes(1);
            }
            for (int i = 0; i < 25; i++)
            {
                store.Add(Synthetic(1, RunOutcome.Failed, 0));
                t = t.AddMinutes(1);
            }
            var names = Directory.EnumerateFiles(dir).Select(Path.GetFileName).ToList();
            Assert.Contains("my-own.skrp", names);
            var runs = store.Runs().Select(Path.GetFileName).ToList();
            // The 20 newest runs are all of level 2, so its five oldest go. Of the ten level 1
            // runs, none is recent enough and only the five fastest stay, which makes 20 + 5.
            Assert.Equal(25, runs.Count);
            Assert.Equal(20, runs.Count(n => n!.StartsWith("level02-", StringComparison.Ordinal)));
            var best = runs.Where(n => n!.StartsWith("level01-", StringComparison.Ordinal)).ToList();
            // The last twelve characters of a name are the time and the extension, as in
            // "30000ms.skrp".
            Assert.Equal(new[] { 30_000, 31_000, 32_000, 33_000, 34_000 }.Select(ms => ms + "ms.skrp"), best.Select(n => n![^12..]).OrderBy(n => n, StringComparer.Ordinal));
            // Two runs saved in the same second keep both.
            store.Add(Synthetic(1, RunOutcome.Failed, 0));
            // The clock has not moved since the line before, so both runs would get the same name
            // and the second receives the suffix -2.
            store.Add(Synthetic(1, RunOutcome.Failed, 0));
            Assert.Contains(store.Runs(), p => p.EndsWith("-failed-2.skrp", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A replay with one empty frame and no poses, enough to be stored but not meant to be driven.
    /// Unfinished runs pass 0 as their time.
    /// </summary>
    private static Replay Synthetic(int level, RunOutcome outcome, int ms)
    {
        var frames = new ReplayFrames.Writer();
        frames.Add(1f / 60f, new InputSnapshot(), 1280, 720);
        return new Replay
        {
            Header = new ReplayHeader { LevelNo = level, Outcome = outcome, FinishMs = ms, Clock = new Skidline.Engine.Loop.ClockState(0, 0, 0, 0, 0, 0, 1f, 0.02f, 1f / 3f) },
            FrameData = frames.Written.ToArray(),
            FrameCount = 1,
        };
    }
}
