using System.Buffers;
using System.Globalization;
using Skidline.Engine.App;

namespace Skidline.Engine.Storage;

/// <summary>
/// The key–value preferences of one engine: integers, floats and texts under exactly compared keys. Values
/// live in memory (every write is visible to the next read) and reach <c>prefs.json</c> at the end of any
/// frame that changed them, and on <see cref="Save"/> (scene switch, quit, engine shutdown), through an
/// atomic replace, so a crash leaves the last complete file. A file that cannot be read (not JSON, not a
/// regular file, over <see cref="MaxFileBytes"/>) is moved aside and the game starts from defaults; a single entry
/// that does not fit its type is left out and logged; a file that cannot be written is logged once and retried at the next change.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private bool changedSinceWrite;
    private bool unsaved;
    private bool failureLogged;

    public PrefsStore(EnginePaths paths, Logger log)
    {
        this.log = log;
        FilePath = paths.PrefsFile;
        AtomicFile.CleanLeftovers(FilePath);
        Load();
    }

    /// <summary>Where the preferences are kept.</summary>
    public string FilePath { get; }

    /// <summary>Everything stored, by key.</summary>
    public IReadOnlyDictionary<string, PrefValue> Values => values;

    /// <summary>True while something in memory has not reached the file.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <summary>How many times the file has been written by this engine.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, PrefValue.Of(value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkChanged();
    }

    /// <summary>Writes the file now if anything is unsaved (also retrying a write that failed).</summary>
    public void Save()
    {
        if (unsaved) Write();
    }

    /// <summary>Called by the loop after each frame: writes the file if this frame changed something.</summary>
    public void EndOfFrame()
    {
        // After a failed write only a new change retries, so a full disk is not hammered every frame.
        if (changedSinceWrite) Write();
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        if (key != null && values.TryGetValue(key, out value) && value.Kind == kind) return true;
        value = default;
        return false;
    }

    private void Set(string key, PrefValue value)
    {
        if (key == null)
        {
            log.Error("Prefs: a null key cannot hold a value; nothing was stored.");
            return;
        }
        // Writing what is already there changes nothing on disk (a switch that writes its value every frame).
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        changedSinceWrite = true;
        unsaved = true;
    }

    private void Write()
    {
        changedSinceWrite = false;
        try
        {
            buffer.ResetWrittenCount();
            PrefsFile.Write(values, buffer);
            AtomicFile.WriteAllBytes(FilePath, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                log.Error("Couldn't save preferences to " + FilePath + ": " + e.Message +
                          " They are kept in memory and saved at the next change.");
            }
            return;
        }
        unsaved = false;
        WriteCount++;
        if (failureLogged)
        {
            failureLogged = false;
            log.Info("Preferences saved to " + FilePath + " again.");
        }
    }

    /// <summary>The largest preferences file read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadRegular(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        Dictionary<string, PrefValue> parsed;
        var dropped = new List<string>();
        try
        {
            parsed = PrefsFile.Parse(bytes, dropped);
        }
        catch (FormatException e)
        {
            MoveAside(e.Message);
            return;
        }
        foreach (var (k, v) in parsed) values[k] = v;
        foreach (var what in dropped)
            log.Error("Preferences in " + FilePath + ": left out " + what + ", which does not fit its type; " +
                      "it reads as absent and the rest of the file is kept.");
    }

    // The unreadable file is kept for the player (or a support request) rather than overwritten.
    private void MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(FilePath) && new DirectoryInfo(FilePath).LinkTarget == null) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            log.Error("Preferences in " + FilePath + " could not be read (" + reason + "); moved them to " + aside +
                      " and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Preferences in " + FilePath + " could not be read (" + reason + ") nor moved aside (" + e.Message +
                      "); started from defaults.");
        }
    }
}
