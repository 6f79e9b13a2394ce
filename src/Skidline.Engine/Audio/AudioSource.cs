using Skidline.Engine.Objects;

namespace Skidline.Engine.Audio;

/// <summary>
/// Plays clips on an object: <see cref="Play"/> starts its clip from the beginning (restarting it), <see cref="Stop"/>
/// stops it and its one-shots, <see cref="PlayOneShot"/> plays a clip over whatever is playing (overlapping itself).
/// Sound runs in real time; a source whose object is hidden or disabled stops. Spatial settings are kept but ignored.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool muteValue;

    public AudioClip? clip { get; set; }

    /// <summary>Starts the clip whenever the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public bool loop { get; set; }

    /// <summary>Which volume slider the source follows: effects (clicks, engine) or music.</summary>
    public AudioCategory category { get; set; } = AudioCategory.Effects;

    /// <summary>0–1.</summary>
    public float volume
    {
        get => volumeValue;
        set { volumeValue = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Playback speed (and pitch); 1 is normal.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = float.IsFinite(value) ? value : 1f;
            mainVoice?.SetPitch(pitchValue);
            foreach (var o in oneShots) o.Voice?.SetPitch(pitchValue);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => muteValue;
        set { muteValue = value; ApplyVolume(); }
    }

    /// <summary>0 flat, 1 fully 3D; kept for scenes, not used.</summary>
    public float spatialBlend { get; set; }

    [NonSerialized] private IAudioVoice? mainVoice;
    [NonSerialized] private bool playingMain;
    [NonSerialized] private float position;
    [NonSerialized] private readonly List<(IAudioVoice? Voice, AudioClip Clip, float Position, float Scale)> oneShots = new();

    /// <summary>True while the clip or a one-shot plays.</summary>
    public bool isPlaying => playingMain || oneShots.Count > 0;

    /// <summary>Seconds into the clip.</summary>
    public float time => playingMain ? position : 0f;

    private AudioSystem Sys => AudioSystem.For(EngineContext.Current);

    public override void OnEnable()
    {
        Sys.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable()
    {
        StopVoices();
        EngineContext.CurrentOrNull?.GetSystem<AudioSystem>()?.Remove(this);
    }

    /// <summary>Starts the clip from its beginning, restarting it if it was playing.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            EngineContext.Current.Log.Warning("Can not play a disabled audio source");
            return;
        }
        if (clip is null || !clip.IsAlive()) return;
        var sys = Sys;
        mainVoice?.Stop();
        sys.Record("Play", clip, this);
        position = 0f;
        playingMain = true;
        mainVoice = sys.device.Play(clip, EffectiveVolume(1f), pitchValue, loop);
    }

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop()
    {
        Sys.Record("Stop", clip, this);
        StopVoices();
    }

    /// <summary>Plays a clip once over whatever plays; repeated calls overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot.IsAlive())
        {
            EngineContext.Current.Log.Error("PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!isActiveAndEnabled)
        {
            EngineContext.Current.Log.Warning("Can not play a disabled audio source");
            return;
        }
        var sys = Sys;
        sys.Record("PlayOneShot", oneShot, this);
        var voice = sys.device.Play(oneShot, EffectiveVolume(volumeScale), pitchValue, false);
        oneShots.Add((voice, oneShot, 0f, volumeScale));
    }

    internal void StopVoices()
    {
        mainVoice?.Stop();
        mainVoice = null;
        playingMain = false;
        position = 0f;
        foreach (var o in oneShots) o.Voice?.Stop();
        oneShots.Clear();
    }

    private float EffectiveVolume(float scale) =>
        muteValue ? 0f : volumeValue * scale * (EngineContext.CurrentOrNull?.GetSystem<AudioSystem>()?.VolumeFor(category) ?? 1f);

    internal void ApplyVolume()
    {
        if (EngineContext.CurrentOrNull is null) return;
        mainVoice?.SetVolume(EffectiveVolume(1f));
        foreach (var o in oneShots) o.Voice?.SetVolume(EffectiveVolume(o.Scale));
    }

    /// <summary>Moves playback on by a frame of real time; a clip that reaches its end stops unless it loops.</summary>
    internal void Advance(float dt)
    {
        float step = dt * MathF.Abs(pitchValue);
        if (playingMain && clip is not null)
        {
            position += step;
            float len = clip.length;
            if (position >= len)
            {
                if (loop && len > 0f) position %= len;
                else
                {
                    playingMain = false;
                    position = 0f;
                    mainVoice = null;
                }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            o.Position += step;
            if (o.Position >= o.Clip.length) oneShots.RemoveAt(i);
            else oneShots[i] = o;
        }
    }
}
