/*
 * Checks which analytics key the settings hand out: a missing or blank environment variable gives
 * the built-in key, while a set one wins with its surrounding whitespace trimmed.
 */
using Skidline.Core;

namespace Skidline.Tests.Core;

public class ServiceSettingsTests
{
    [Theory]
    [InlineData(null, "Q7RM2XPL9TZA4WEC8HVN")]
    [InlineData("", "Q7RM2XPL9TZA4WEC8HVN")]
    [InlineData("   ", "Q7RM2XPL9TZA4WEC8HVN")]
    [InlineData("ZZZZ1111YYYY2222XXXX", "ZZZZ1111YYYY2222XXXX")]
    [InlineData("  KEY9876543210ABCD \n", "KEY9876543210ABCD")]
    public void Analytics_key_comes_from_the_environment_when_set_else_the_built_in_one(string? variable, string expected)
    {
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when the assertion throws.
        var before = Environment.GetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable);
        try
        {
            Environment.SetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable, variable);
            Assert.Equal(expected, ServiceSettings.AnalyticsApiKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable, before);
        }
    }
}
