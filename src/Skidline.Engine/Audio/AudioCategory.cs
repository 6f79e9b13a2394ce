namespace Skidline.Engine.Audio;

/// <summary>Which volume slider a source follows besides the master volume.</summary>
public enum AudioCategory { Effects, Music }

/// <summary>What the engine recorded about a sound: the call, the clip and the source's object, and when.</summary>
public readonly record struct AudioEvent(string Kind, string Clip, string Source, float Time, int Frame);
