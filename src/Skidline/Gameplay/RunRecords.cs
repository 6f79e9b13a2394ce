using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Skidline.Engine.App;
using Skidline.Engine.Storage;

namespace Skidline.Gameplay;

/// <summary>One finished run: its time, split times at each checkpoint, medal and the day it was driven.</summary>
public sealed record RunEntry(int TimeMs, IReadOnlyList<int> SplitsMs, Medal Medal, string Date);

/// <summary>
/// The player's best runs per level, kept in <c>records.json</c> beside the save: the record (best time with its
/// splits) and the five best runs for the local leaderboard. Written atomically on every change; a file that is
/// damaged, foreign or from a newer game is moved aside with one log line and the records start empty.
/// </summary>
public sealed class RunRecords
{
    public const string FileName = "records.json";
    public const string FormatName = "skidline-records";
    public const int FormatVersion = 1;
    /// <summary>Runs kept per level for the leaderboard.</summary>
    public const int Kept = 5;
    // A real file holds a few hundred bytes per level; anything far larger is not ours.
    private const long MaxBytes = 4 * 1024 * 1024;
    private const int MaxLevels = 10_000;
    private const int MaxSplits = 1_000;

    private readonly string path;
    // Ordinal order, so the file's text never depends on the order levels were first driven.
    private readonly SortedDictionary<string, List<RunEntry>> levels = new(StringComparer.Ordinal);

    private RunRecords(string path) => this.path = path;

    /// <summary>Where the records live for this run: the data folder beside the save.</summary>
    public static string DefaultPath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The records key of a shipped level (0-based number).</summary>
    public static string LevelKey(int levelNo) => "level-" + (levelNo + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Reads the records at <paramref name="file"/> (the data folder's when null); never throws.</summary>
    public static RunRecords Open(string? file = null)
    {
        var records = new RunRecords(file ?? DefaultPath);
        string? refusal = records.TryRead();
        if (refusal is not null)
        {
            string aside = records.path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
            try
            {
                File.Move(records.path, aside, overwrite: true);
                Debug.LogWarning("Records: " + refusal + " It was kept as " + Path.GetFileName(aside) + " and records start empty.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("Records: " + refusal + " It could not be moved aside (" + e.Message + "); records start empty.");
            }
            records.levels.Clear();
        }
        return records;
    }

    /// <summary>The best run of a level, or null when it was never finished.</summary>
    public RunEntry? Best(string level) => levels.TryGetValue(level, out var runs) && runs.Count > 0 ? runs[0] : null;

    /// <summary>The best runs of a level, fastest first (at most <see cref="Kept"/>).</summary>
    public IReadOnlyList<RunEntry> Top(string level) => levels.TryGetValue(level, out var runs) ? runs : Array.Empty<RunEntry>();

    /// <summary>The levels with at least one run, in ordinal order.</summary>
    public IEnumerable<string> Levels => levels.Keys;

    /// <summary>
    /// Adds a finished run and saves when it changed the leaderboard. Returns the previous best time, or null when
    /// this is the level's first finished run.
    /// </summary>
    public int? Submit(string level, RunEntry run)
    {
        if (!levels.TryGetValue(level, out var runs)) levels[level] = runs = new List<RunEntry>();
        int? previous = runs.Count > 0 ? runs[0].TimeMs : null;
        // After every run of equal time, so the earlier of two equal runs keeps the record.
        int at = 0;
        while (at < runs.Count && runs[at].TimeMs <= run.TimeMs) at++;
        if (at < Kept)
        {
            runs.Insert(at, run);
            if (runs.Count > Kept) runs.RemoveRange(Kept, runs.Count - Kept);
            Save();
        }
        return previous;
    }

    /// <summary>Writes the records atomically; a failed write is logged and the records stay in memory.</summary>
    public void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(path, ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Records: could not be saved (" + e.Message + ").");
        }
    }

    private byte[] ToBytes()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("levels");
            foreach (var (level, runs) in levels)
            {
                if (runs.Count == 0) continue;
                w.WriteStartObject(level);
                var best = runs[0];
                w.WriteNumber("bestMs", best.TimeMs);
                WriteSplits(w, best.SplitsMs);
                w.WriteString("medal", best.Medal.ToString());
                w.WriteString("date", best.Date);
                w.WriteStartArray("top");
                foreach (var run in runs)
                {
                    w.WriteStartObject();
                    w.WriteNumber("timeMs", run.TimeMs);
                    WriteSplits(w, run.SplitsMs);
                    w.WriteString("medal", run.Medal.ToString());
                    w.WriteString("date", run.Date);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSplits(Utf8JsonWriter w, IReadOnlyList<int> splits)
    {
        w.WriteStartArray("splitsMs");
        foreach (int s in splits) w.WriteNumberValue(s);
        w.WriteEndArray();
    }

    // Null when the file is absent or read; otherwise one sentence saying why it was refused.
    private string? TryRead()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? "records.json is a folder, not a file." : null;
            if ((info.Attributes & FileAttributes.ReparsePoint) == 0 && info.Length > MaxBytes)
                return "records.json is larger than any records file (" + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes).";
            if (info.LinkTarget is not null && !IsRegularTarget(info))
                return "records.json does not lead to a regular file.";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (stream.Length > MaxBytes) return "records.json is larger than any records file.";
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "records.json could not be read (" + e.Message + ").";
        }
        try
        {
            Parse(bytes);
            return null;
        }
        catch (FormatException e)
        {
            return "records.json is damaged or not a records file: " + e.Message;
        }
        catch (JsonException)
        {
            return "records.json is damaged or not a records file: it is not valid JSON.";
        }
    }

    private static bool IsRegularTarget(FileInfo link)
    {
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        return target is FileInfo { Exists: true } f && (f.Attributes & (FileAttributes.Device | FileAttributes.Directory)) == 0
            && f.Length <= MaxBytes;
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object.");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new FormatException("it does not say it is \"" + FormatName + "\".");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v < 1)
            throw new FormatException("its version is missing.");
        if (v > FormatVersion)
            throw new FormatException("it was written by a newer game (version " + v.ToString(CultureInfo.InvariantCulture) + ").");
        if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no \"levels\" object.");
        int count = 0;
        foreach (var level in list.EnumerateObject())
        {
            if (++count > MaxLevels) throw new FormatException("it holds more levels than any game has.");
            if (level.Value.ValueKind != JsonValueKind.Object) throw new FormatException("level \"" + level.Name + "\" is not an object.");
            var runs = new List<RunEntry>();
            if (level.Value.TryGetProperty("top", out var top) && top.ValueKind == JsonValueKind.Array)
                foreach (var run in top.EnumerateArray()) runs.Add(ReadRun(level.Name, run, "timeMs"));
            if (runs.Count == 0) runs.Add(ReadRun(level.Name, level.Value, "bestMs"));
            runs.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
            if (runs.Count > Kept) runs.RemoveRange(Kept, runs.Count - Kept);
            levels[level.Name] = runs;
        }
    }

    private static RunEntry ReadRun(string level, JsonElement e, string timeName)
    {
        string where = "level \"" + level + "\"";
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + " has a run that is not an object.");
        if (!e.TryGetProperty(timeName, out var t) || !t.TryGetInt32(out int ms) || ms <= 0)
            throw new FormatException(where + " has no positive \"" + timeName + "\".");
        var splits = new List<int>();
        if (e.TryGetProperty("splitsMs", out var s))
        {
            if (s.ValueKind != JsonValueKind.Array) throw new FormatException(where + " has \"splitsMs\" that is not a list.");
            foreach (var x in s.EnumerateArray())
            {
                if (!x.TryGetInt32(out int split) || split < 0) throw new FormatException(where + " has a split that is not a time.");
                if (splits.Count >= MaxSplits) throw new FormatException(where + " has more splits than any level.");
                splits.Add(split);
            }
        }
        var medal = Medal.None;
        if (e.TryGetProperty("medal", out var m) && (m.ValueKind != JsonValueKind.String || !Enum.TryParse(m.GetString(), false, out medal) || !Enum.IsDefined(medal)))
            throw new FormatException(where + " names an unknown medal.");
        string date = e.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() ?? "" : "";
        return new RunEntry(ms, splits, medal, date);
    }
}
