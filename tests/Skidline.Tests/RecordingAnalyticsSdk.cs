/*
 * Stands in for a real analytics SDK so that a test can check which calls were made and in what
 * order. The SDK and the builder it hands out write into the same Calls list, so startup steps and
 * events appear in one sequence.
 */
using Skidline.Platform;

namespace Skidline.Tests;

/// <summary>An analytics SDK that only writes down what it is asked, in order.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// A null Map marks the overload without parameters, which differs from an event sent with an
    /// empty map.
    /// </summary>
    public List<(string Name, IReadOnlyDictionary<string, string?>? Map)> Events { get; } = new();

    public void SetUserId(string userId) => Calls.Add("SetUserId(" + userId + ")");

    public AnalyticsEventStatus LogEvent(string name)
    {
        Calls.Add("LogEvent(" + name + ")");
        Events.Add((name, null));
        return AnalyticsEventStatus.Recorded;
    }

    public AnalyticsEventStatus LogEvent(string name, IReadOnlyDictionary<string, string?> parameters)
    {
        Calls.Add("LogEvent(" + name + ", map)");
        // Copied, so that a caller who reuses or changes its dictionary later cannot alter the
        // record.
        Events.Add((name, new Dictionary<string, string?>(parameters)));
        return AnalyticsEventStatus.Failed; // the handler must not care
    }

    public IAnalyticsStartupBuilder CreateBuilder()
    {
        Calls.Add("CreateBuilder");
        return new Builder(this);
    }

    /// <summary>
    /// Each With method returns the same builder, so chained calls are logged in the order they are
    /// written.
    /// </summary>
    private sealed class Builder(RecordingAnalyticsSdk sdk) : IAnalyticsStartupBuilder
    {
        public IAnalyticsStartupBuilder WithCrashReporting(bool enabled) { sdk.Calls.Add("WithCrashReporting(" + enabled + ")"); return this; }
        public IAnalyticsStartupBuilder WithLogEnabled(bool enabled) { sdk.Calls.Add("WithLogEnabled(" + enabled + ")"); return this; }
        public IAnalyticsStartupBuilder WithLogLevel(AnalyticsLogLevel level) { sdk.Calls.Add("WithLogLevel(" + level + ")"); return this; }

        public IAnalyticsStartupBuilder WithPushMessaging(bool enabled, IPushMessageListener? listener)
        {
            sdk.Calls.Add("WithPushMessaging(" + enabled + ", " + (listener is null ? "no listener" : "listener") + ")");
            return this;
        }

        // Only the fingerprint is written down, as a real SDK's log would.
        public void Build(string apiKey) => sdk.Calls.Add("Build(" + KeyFingerprint.Of(apiKey) + ")");
    }
}
