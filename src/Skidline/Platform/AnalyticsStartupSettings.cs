namespace Skidline.Platform;

/// <summary>What the start-up builder was given. The key is kept only as its fingerprint.</summary>
public sealed record AnalyticsStartupSettings(
    bool CrashReporting,
    bool LogEnabled,
    AnalyticsLogLevel LogLevel,
    bool PushMessaging,
    bool HasPushListener,
    string KeyFingerprint);
