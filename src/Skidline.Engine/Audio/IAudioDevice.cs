namespace Skidline.Engine.Audio;

/// <summary>A voice playing on a device: one Play or one one-shot.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void Stop();
}

/// <summary>Where sounds go: raylib's audio device, or nowhere.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches a speaker.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip from its beginning; null when the device plays nothing.</summary>
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once per frame: feeds streams and drops finished voices.</summary>
    void Update();
}

/// <summary>A device that plays nothing (headless runs, machines without a sound card).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;
    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop) => null;
    public void Update() { }
    public void Dispose() { }
}
