namespace Skidline.Platform;

/// <summary>What the analytics SDK says about one logged event; the game does not look at it.</summary>
public enum AnalyticsEventStatus
{
    Recorded,
    Failed,
    LimitExceeded,
    Delayed,
}

/// <summary>How much the SDK writes about itself.</summary>
public enum AnalyticsLogLevel
{
    Error,
    Warning,
    Info,
    Debug,
    Verbose,
}

/// <summary>Hears push messages, when push messaging is on and a listener is given.</summary>
public interface IPushMessageListener
{
    void OnMessageReceived(IReadOnlyDictionary<string, string> data);
}

/// <summary>The analytics SDK as the game's events handler sees it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Events logged from now on belong to this user; accepted before the SDK is started.</summary>
    void SetUserId(string userId);

    /// <summary>Records an event without parameters; may be called before the SDK is started.</summary>
    AnalyticsEventStatus LogEvent(string name);

    /// <summary>Records an event with a text map.</summary>
    AnalyticsEventStatus LogEvent(string name, IReadOnlyDictionary<string, string?> parameters);

    /// <summary>A fresh start-up builder.</summary>
    IAnalyticsStartupBuilder CreateBuilder();
}

/// <summary>Collects the start-up settings; <see cref="Build"/> starts the SDK and returns at once.</summary>
public interface IAnalyticsStartupBuilder
{
    IAnalyticsStartupBuilder WithCrashReporting(bool enabled);
    IAnalyticsStartupBuilder WithLogEnabled(bool enabled);
    IAnalyticsStartupBuilder WithLogLevel(AnalyticsLogLevel level);
    IAnalyticsStartupBuilder WithPushMessaging(bool enabled, IPushMessageListener? listener);
    void Build(string apiKey);
}
