using System.Globalization;
using System.Text.RegularExpressions;

namespace Skidline.Replays;

/// <summary>
/// The <c>replays/</c> folder of the data folder. Each run is a file named after its level, the moment it was saved,
/// its outcome and time (<c>level02-20261224-131500-completed-41230ms.skrp</c>), so keeping the folder small needs
/// no file opened: the last <see cref="KeepRecent"/> runs stay, and the <see cref="KeepBest"/> fastest completed
/// runs of each level. Files of other names are left alone.
/// </summary>
public sealed partial class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeepRecent = 20;
    public const int KeepBest = 5;

    public ReplayStore(string folder) { Folder = folder; }

    public string Folder { get; }

    /// <summary>Clock for file names only; the game never reads it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    /// <summary>Writes a run and trims the folder; returns the new file's path.</summary>
    public string Add(Replay replay)
    {
        Directory.CreateDirectory(Folder);
        var h = replay.Header;
        string stem = "level" + (h.LevelNo + 1).ToString("00", CultureInfo.InvariantCulture) + "-" +
            Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + h.Outcome.ToString().ToLowerInvariant();
        if (h.Outcome == RunOutcome.Completed) stem += "-" + h.FinishMs.ToString(CultureInfo.InvariantCulture) + "ms";
        string path = Path.Combine(Folder, stem + Replay.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Replay.Extension);
        replay.Save(path);
        Trim();
        return path;
    }

    private sealed record Entry(string Path, string Name, int Level, string Stamp, int Sequence, int? TimeMs);

    [GeneratedRegex(@"^level(\d{2,4})-(\d{8}-\d{6})-(completed|failed|timeup|unfinished)(?:-(\d{1,9})ms)?(?:-(\d{1,6}))?\.skrp$")]
    private static partial Regex NamePattern();

    /// <summary>Our runs in the folder, newest first.</summary>
    public List<string> Runs() => Entries().Select(e => e.Path).ToList();

    /// <summary>The run clock's finish time a completed run's file name carries, or null for any other file.</summary>
    public static int? FinishMsOf(string path)
    {
        var m = NamePattern().Match(Path.GetFileName(path));
        return m.Success && m.Groups[3].Value == "completed" && m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The completed runs of a level (0-based), fastest first; of two equal times the earlier.</summary>
    public List<string> Completed(int levelNo) =>
        Entries().Where(e => e.TimeMs is not null && e.Level == levelNo + 1)
            .OrderBy(e => e.TimeMs).ThenBy(e => e.Stamp, StringComparer.Ordinal).ThenBy(e => e.Sequence)
            .Select(e => e.Path).ToList();

    private List<Entry> Entries()
    {
        var list = new List<Entry>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Replay.Extension))
        {
            var name = Path.GetFileName(path);
            var m = NamePattern().Match(name);
            if (!m.Success) continue;
            int? time = m.Groups[3].Value == "completed" && m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : null;
            int seq = m.Groups[5].Success ? int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) : 1;
            list.Add(new Entry(path, name, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, seq, time));
        }
        list.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(b.Stamp, a.Stamp);
            if (c != 0) return c;
            c = b.Sequence.CompareTo(a.Sequence);
            return c != 0 ? c : string.CompareOrdinal(b.Name, a.Name);
        });
        return list;
    }

    /// <summary>Removes runs that are neither among the recent ones nor a level's best.</summary>
    public void Trim()
    {
        var entries = Entries();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries.Take(KeepRecent)) keep.Add(e.Path);
        foreach (var level in entries.Where(e => e.TimeMs is not null).GroupBy(e => e.Level))
            foreach (var e in level.OrderBy(e => e.TimeMs).ThenBy(e => e.Stamp, StringComparer.Ordinal).Take(KeepBest)) keep.Add(e.Path);
        foreach (var e in entries)
        {
            if (keep.Contains(e.Path)) continue;
            try { File.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
