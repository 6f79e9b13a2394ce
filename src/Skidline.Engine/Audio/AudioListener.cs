using Skidline.Engine.Objects;

namespace Skidline.Engine.Audio;

/// <summary>The ears of the scene. Its static volume is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0–1.</summary>
    public static float volume
    {
        get => AudioSystem.current.masterVolume;
        set => AudioSystem.current.masterVolume = value;
    }
}
