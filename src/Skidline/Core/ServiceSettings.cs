namespace Skidline.Core;

/// <summary>
/// Settings of the outside services, in one place. The analytics key can be replaced without a rebuild
/// through the environment variable <c>SKIDLINE_ANALYTICS_KEY</c>; nothing else reads it.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The environment variable that overrides <see cref="AnalyticsApiKey"/>.</summary>
    public const string AnalyticsKeyVariable = "SKIDLINE_ANALYTICS_KEY";

    // The key the game ships with; the analytics stand-in only ever keeps its fingerprint.
    private const string BuiltInAnalyticsKey = "Q7RM2XPL9TZA4WEC8HVN";

    /// <summary>The analytics API key: <c>SKIDLINE_ANALYTICS_KEY</c> when set and not blank, else the built-in one. Read at each use.</summary>
    public static string AnalyticsApiKey
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(AnalyticsKeyVariable)?.Trim();
            return string.IsNullOrEmpty(fromEnvironment) ? BuiltInAnalyticsKey : fromEnvironment;
        }
    }
}
