using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skidline.Engine;
using Skidline.Engine.App;

namespace Skidline.Platform;

/// <summary>
/// The analytics SDK stand-in: nothing leaves the machine. Each event becomes one JSON line
/// <c>{"time","user","name","params"}</c> in <c>analytics.jsonl</c> (no <c>params</c> for an event posted
/// without a map); when the file would grow past <see cref="MaxFileBytes"/> it is moved to
/// <c>analytics.1.jsonl</c> and a new one begun. The API key is held only as a fingerprint.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // The file is read by people and tools, never put in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Logger log;
    private readonly List<AnalyticsRecord> records = new();
    private bool warnedWrite;

    public LocalAnalyticsSdk(string file, Logger log)
    {
        FilePath = Path.GetFullPath(file);
        this.log = log;
    }

    /// <summary>A stand-in writing to the engine's state folder.</summary>
    public static LocalAnalyticsSdk For(EngineContext context) => new(context.Paths.AnalyticsFile, context.Log);

    /// <summary>The events file.</summary>
    public string FilePath { get; }

    /// <summary>Where the previous file goes when the current one is full.</summary>
    public string RotatedFilePath => Path.Combine(Path.GetDirectoryName(FilePath)!, Path.GetFileNameWithoutExtension(FilePath) + ".1" + Path.GetExtension(FilePath));

    /// <summary>Size bound of the events file, in bytes.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;

    /// <summary>The user events are attributed to; null until set.</summary>
    public string? UserId { get; private set; }

    /// <summary>Every event logged by this SDK, in order.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    /// <summary>True once a builder has started the SDK.</summary>
    public bool Started => Settings is not null;

    /// <summary>How many builds were asked for (the handler starts the SDK once a run).</summary>
    public int StartCount { get; private set; }

    /// <summary>The first build's settings; null until started.</summary>
    public AnalyticsStartupSettings? Settings { get; private set; }

    public void SetUserId(string userId) => UserId = userId;

    public AnalyticsEventStatus LogEvent(string name) => Record(name, null);

    public AnalyticsEventStatus LogEvent(string name, IReadOnlyDictionary<string, string?> parameters) =>
        Record(name, parameters ?? new Dictionary<string, string?>());

    public IAnalyticsStartupBuilder CreateBuilder() => new Builder(this);

    private AnalyticsEventStatus Record(string name, IReadOnlyDictionary<string, string?>? parameters)
    {
        name ??= "";
        var copy = parameters is null ? null : new Dictionary<string, string?>(parameters);
        var time = DateTime.UtcNow;
        records.Add(new AnalyticsRecord(time, UserId, name, copy));
        return Append(Line(time, UserId, name, copy)) ? AnalyticsEventStatus.Recorded : AnalyticsEventStatus.Failed;
    }

    private static byte[] Line(DateTime time, string? user, string name, IReadOnlyDictionary<string, string?>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("user", user);
            json.WriteString("name", name);
            if (parameters is not null)
            {
                json.WriteStartObject("params");
                foreach (var (k, v) in parameters) json.WriteString(k, v);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private bool Append(byte[] line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxFileBytes)
                File.Move(FilePath, RotatedFilePath, overwrite: true);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedWrite)
            {
                warnedWrite = true;
                log.Warning("Analytics: cannot write " + FilePath + ": " + e.Message);
            }
            return false;
        }
    }

    private void Start(AnalyticsStartupSettings settings)
    {
        StartCount++;
        if (Settings is not null) return;
        Settings = settings;
        if (settings.CrashReporting)
            CrashReporter.Enable(Path.GetDirectoryName(FilePath)!, () => UserId);
        if (settings.LogEnabled && settings.LogLevel >= AnalyticsLogLevel.Info)
            log.Info("Analytics: started (key " + settings.KeyFingerprint + ", crash reporting " + OnOff(settings.CrashReporting) +
                     ", push messaging " + OnOff(settings.PushMessaging) + ", log level " + settings.LogLevel + ")");
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    public void Dispose()
    {
        if (Settings?.CrashReporting == true) CrashReporter.Disable(Path.GetDirectoryName(FilePath)!);
    }

    private sealed class Builder : IAnalyticsStartupBuilder
    {
        private readonly LocalAnalyticsSdk sdk;
        private bool crash, logEnabled, push, listener;
        private AnalyticsLogLevel level = AnalyticsLogLevel.Warning;

        public Builder(LocalAnalyticsSdk sdk) { this.sdk = sdk; }

        public IAnalyticsStartupBuilder WithCrashReporting(bool enabled) { crash = enabled; return this; }
        public IAnalyticsStartupBuilder WithLogEnabled(bool enabled) { logEnabled = enabled; return this; }
        public IAnalyticsStartupBuilder WithLogLevel(AnalyticsLogLevel l) { level = l; return this; }

        public IAnalyticsStartupBuilder WithPushMessaging(bool enabled, IPushMessageListener? l)
        {
            push = enabled;
            listener = l is not null;
            return this;
        }

        public void Build(string apiKey) =>
            sdk.Start(new AnalyticsStartupSettings(crash, logEnabled, level, push, listener, KeyFingerprint.Of(apiKey)));
    }
}

/// <summary>One event as the analytics stand-in recorded it; <see cref="Parameters"/> is null for an event without a map.</summary>
public sealed record AnalyticsRecord(DateTime Time, string? User, string Name, IReadOnlyDictionary<string, string?>? Parameters);
