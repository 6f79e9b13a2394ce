using Skidline.Engine.Loop;

namespace Skidline.Engine.Audio;

/// <summary>
/// The engine's sound: the device, the master, music and effects volumes, the playing sources, and the record
/// of every Play, Stop and PlayOneShot (clip, source, time), which tests read to count clicks. Sources play in
/// real time, whatever the time scale. Headless runs use the silent device; the window host opens raylib's.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly EngineContext context;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioEvent> events = new();
    private float master = 1f, music = 1f, effects = 1f;
    private bool recordFull;

    private AudioSystem(EngineContext context) { this.context = context; }

    /// <summary>The engine's audio, made on first use with the silent device.</summary>
    public static AudioSystem For(EngineContext context) =>
        context.GetSystem<AudioSystem>() ?? context.AddSystem(new AudioSystem(context));

    /// <summary>The current engine's audio.</summary>
    public static AudioSystem current => For(EngineContext.Current);

    /// <summary>Where sounds go.</summary>
    public IAudioDevice device { get; set; } = new SilentAudioDevice();

    /// <summary>Opens raylib's audio device (once per process); without a sound card it logs one line and stays silent.</summary>
    public void UseRaylibDevice() => device = RaylibAudioDevice.Open(context.Log);

    /// <summary>The most records kept; later calls are no longer recorded (long window runs stay bounded).</summary>
    public int MaxRecords { get; set; } = 100_000;

    public float masterVolume { get => master; set { master = Clamp(value); Reapply(); } }

    public float musicVolume { get => music; set { music = Clamp(value); Reapply(); } }

    public float effectsVolume { get => effects; set { effects = Clamp(value); Reapply(); } }

    /// <summary>Every Play, Stop and PlayOneShot so far, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>How many times a clip was started (Play and PlayOneShot).</summary>
    public int CountPlays(string clipName) => events.Count(e => e.Clip == clipName && e.Kind != "Stop");

    public void ClearEvents() => events.Clear();

    internal float VolumeFor(AudioCategory category) => master * (category == AudioCategory.Music ? music : effects);

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : System.Math.Clamp(v, 0f, 1f);

    internal void Record(string kind, AudioClip? clip, AudioSource source)
    {
        if (events.Count >= MaxRecords)
        {
            if (!recordFull) context.Log.Warning("Sound record is full; later sounds are not recorded.");
            recordFull = true;
            return;
        }
        events.Add(new AudioEvent(kind, clip?.name ?? "", source.IsAlive() ? source.gameObject.name : "", (float)context.Clock.unscaledTime, context.Clock.frameCount));
    }

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    private void Reapply()
    {
        foreach (var s in sources.ToArray()) s.ApplyVolume();
    }

    public void EndFrame()
    {
        float dt = context.Clock.unscaledDeltaTime;
        foreach (var s in sources.ToArray()) s.Advance(dt);
        device.Update();
    }

    public void Dispose()
    {
        foreach (var s in sources.ToArray()) s.StopVoices();
        sources.Clear();
    }
}
