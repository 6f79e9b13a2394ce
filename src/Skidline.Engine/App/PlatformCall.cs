namespace Skidline.Engine.App;

/// <summary>What a platform call asked for.</summary>
public enum PlatformCallKind { OpenURL, Quit }

/// <summary>
/// A call to the desktop recorded instead of made (<see cref="EngineOptions.RecordPlatformCalls"/>). For an
/// address, <see cref="Program"/> and <see cref="Arguments"/> are exactly what would have been started.
/// </summary>
public sealed record PlatformCall(PlatformCallKind Kind, string? Address, string? Program, IReadOnlyList<string> Arguments, bool UseShellExecute);
