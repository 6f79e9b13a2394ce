using System.Globalization;

namespace Skidline.Content;

/// <summary>A level file found in a folder: its key (the file name), and the level or why it cannot be played.</summary>
public sealed record LevelEntry(string Key, string Path, LevelData? Level, IReadOnlyList<string> Problems)
{
    public bool Playable => Level is not null;
}

/// <summary>
/// The game's levels: the numbered ones shipped beside the executable (in <c>Levels/</c>, in the order of their
/// file names) and the player's own in <c>levels/</c> of the data folder. Every count and list of levels the
/// game keeps (the level grid, "TotalLevels", the skies) comes from here.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The folder beside the executable holding the numbered levels.</summary>
    public const string ShippedFolderName = "Levels";

    /// <summary>The folder in the data folder holding custom levels.</summary>
    public const string CustomFolderName = "levels";

    /// <summary>Most custom levels listed.</summary>
    public const int MaxCustomLevels = 200;

    private static IReadOnlyList<LevelEntry>? shipped, shippedRefused;
    private static readonly object Gate = new();

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, ShippedFolderName);

    /// <summary>The numbered levels, level 1 first. Read once: they are part of the program.</summary>
    public static IReadOnlyList<LevelEntry> Shipped
    {
        get
        {
            lock (Gate)
            {
                if (shipped is null)
                {
                    var all = Read(ShippedFolder, int.MaxValue);
                    shipped = all.Where(e => e.Playable).ToList();
                    shippedRefused = all.Where(e => !e.Playable).ToList();
                }
                return shipped;
            }
        }
    }

    /// <summary>Shipped files that cannot be played (a broken install): left out of the numbered levels, and logged.</summary>
    public static IReadOnlyList<LevelEntry> ShippedRefused
    {
        get
        {
            _ = Shipped;
            lock (Gate) return shippedRefused!;
        }
    }

    /// <summary>The numbered levels' data, level 1 first.</summary>
    public static IReadOnlyList<LevelData> Levels => Shipped.Select(e => e.Level!).ToList();

    /// <summary>How many numbered levels there are (what the level selection saves under "TotalLevels").</summary>
    public static int Count => Shipped.Count;

    /// <summary>The custom levels folder of a data folder.</summary>
    public static string CustomFolder(string dataDir) => Path.Combine(dataDir, CustomFolderName);

    /// <summary>The custom levels in <paramref name="dataDir"/>, in file name order, playable or not.</summary>
    public static IReadOnlyList<LevelEntry> Custom(string dataDir) => Read(CustomFolder(dataDir), MaxCustomLevels);

    /// <summary>
    /// The custom level saved under <paramref name="key"/> (a file name), or null. The key is only ever a plain
    /// file name in the levels folder: anything else is refused, so saved text cannot point elsewhere.
    /// </summary>
    public static LevelEntry? FindCustom(string dataDir, string? key)
    {
        if (!IsKey(key)) return null;
        var path = Path.Combine(CustomFolder(dataDir), key!);
        if (!IsPlainFile(path)) return null;
        var read = LevelFileReader.ReadFile(path);
        return new LevelEntry(key!, path, read.Level, read.Problems);
    }

    /// <summary>Whether <paramref name="key"/> can name a custom level: a plain ".json" file name, no folders.</summary>
    public static bool IsKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 120 || !key.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return false;
        if (key.StartsWith('.') || key.EndsWith(".schema.json", StringComparison.OrdinalIgnoreCase)) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ' ')) return false;
        return true;
    }

    /// <summary>A custom level's name on its button: the file name without ".json".</summary>
    public static string DisplayName(string key) => key.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? key[..^5] : key;

    private static IReadOnlyList<LevelEntry> Read(string folder, int max)
    {
        var list = new List<LevelEntry>();
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        // File name order, the same on every machine.
        var names = files.Select(Path.GetFileName).Where(IsKey).Select(n => n!).ToList();
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (list.Count >= max) break;
            var path = Path.Combine(folder, name);
            if (!IsPlainFile(path))
            {
                list.Add(new LevelEntry(name, path, null, new[] { "The file is a link; levels are read only from files in the folder itself." }));
                continue;
            }
            var read = LevelFileReader.ReadFile(path);
            list.Add(new LevelEntry(name, path, read.Ok ? read.Level : null, read.Problems));
        }
        return list;
    }

    // A regular file, not a link that could lead out of the folder.
    private static bool IsPlainFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A one-line summary of a refused file, for the log.</summary>
    public static string Describe(LevelEntry entry) =>
        "Level file " + entry.Key + ": " + entry.Problems.Count.ToString(CultureInfo.InvariantCulture) + " problem(s): " + string.Join(" ", entry.Problems);
}
