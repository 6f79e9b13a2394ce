/*
 * Turns objects into text and passes them to the log of whichever engine is current at the call.
 */
namespace Skidline.Engine.App;

/// <summary>Facade: the current engine's log.</summary>
public static class Debug
{
    /// <summary>
    /// A null message, or a ToString returning null, logs as "Null".
    /// </summary>
    public static void Log(object? message) => EngineContext.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => EngineContext.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => EngineContext.Current.Log.Error(message?.ToString() ?? "Null");
}
