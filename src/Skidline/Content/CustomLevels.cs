using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Storage;

namespace Skidline.Content;

/// <summary>
/// Which custom level the gameplay scene plays: the file opened with <c>--level</c>, else the one chosen on the
/// Custom page (saved by file name under "SelectedCustomLevel"), else none and the numbered level is played.
/// </summary>
public static class CustomLevels
{
    /// <summary>A level file opened from the command line (<see cref="LevelFileOverride"/>); it replaces every other choice for the whole run.</summary>
    public static string? OpenFile => EngineContext.CurrentOrNull?.GetSystem<LevelFileOverride>() is { InPlay: true } o ? o.Path : null;

    /// <summary>The saved key holding the chosen custom level's file name; empty for a numbered level.</summary>
    public const string SelectedKey = "SelectedCustomLevel";

    public static string DataDir => EngineContext.Current.Paths.DataDir;

    /// <summary>The chosen custom level's key, or null.</summary>
    public static string? Chosen
    {
        get
        {
            string key = Prefs.GetString(SelectedKey, "");
            return key.Length == 0 ? null : key;
        }
    }

    public static void Choose(string key) => Prefs.SetString(SelectedKey, key);

    /// <summary>Back to the numbered levels.</summary>
    public static void Clear()
    {
        if (Chosen is not null) Prefs.SetString(SelectedKey, "");
    }

    /// <summary>The custom level to play now, or null for a numbered one. <paramref name="refused"/> says why a chosen one cannot be played.</summary>
    public static LevelEntry? Current(out LevelEntry? refused)
    {
        refused = null;
        LevelEntry? entry;
        if (OpenFile is { } file)
        {
            var read = LevelFileReader.ReadFile(file);
            entry = new LevelEntry(Path.GetFileName(file), file, read.Ok ? read.Level : null, read.Problems);
        }
        else
        {
            var key = Chosen;
            if (key is null) return null;
            entry = LevelCatalogue.FindCustom(DataDir, key)
                ?? new LevelEntry(key, "", null, new[] { "There is no level file " + key + " in " + LevelCatalogue.CustomFolder(DataDir) + "." });
        }
        if (entry.Playable) return entry;
        refused = entry;
        return null;
    }

    /// <summary>After a custom level: the next playable one in file name order, round to the first (the same one with <c>--level</c>).</summary>
    public static void ChooseNextAfter(string key)
    {
        if (OpenFile is not null) return;
        var playable = LevelCatalogue.Custom(DataDir).Where(e => e.Playable).Select(e => e.Key).ToList();
        if (playable.Count == 0) return;
        int at = playable.IndexOf(key);
        Choose(playable[(at + 1) % playable.Count]);
    }
}

/// <summary>The run's <c>--level FILE</c>: the one level the gameplay scene plays, reloaded when <see cref="Watch"/> sees the file change.</summary>
public sealed class LevelFileOverride(string path, bool watch) : IEngineSystem
{
    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Whether the gameplay scene reloads the level when the file changes (in the window).</summary>
    public bool Watch { get; } = watch;

    /// <summary>True until the player goes to the level selection; from there the game's own levels are played.</summary>
    public bool InPlay { get; set; } = true;
}
