using System.Reflection;

namespace Skidline.Core;

/// <summary>The game's version as the build stamped it (set once, in Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>The version, e.g. "1.0.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var attr = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>();
        string v = attr?.InformationalVersion ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build metadata suffix ("+abc123") is not part of what a player reads.
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
