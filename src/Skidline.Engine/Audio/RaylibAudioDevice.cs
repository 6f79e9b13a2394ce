/*
 * Turns clips into native raylib playback. Open makes one instance per caller over process-wide
 * state; Play builds a Voice from a cached sound or from a stream and keeps it in a list. Update
 * has to run each frame, since it refills streams, restarts looping sounds and drops voices that
 * have ended or been stopped. The caller holds the same Voice and may stop it at any time, so its
 * Stopped flag guards the native handles.
 */
using Skidline.Engine.App;
using RL = Raylib_cs;

namespace Skidline.Engine.Audio;

/// <summary>
/// Sound through raylib. The device is opened once per process; on a machine without a sound card raylib fails
/// quickly, this logs one line and plays nothing (it never waits on raylib's stream or play state then). Each
/// clip is loaded once; every play is an alias of it, so one-shots overlap. Streamed clips are fed from their
/// reader each frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Guards opened and ready, which all instances share, so engines starting on different threads
    /// cannot initialise the device twice.
    /// </summary>
    private static readonly object gate = new();
    private static bool opened;
    private static bool ready;

    /// <summary>
    /// Keyed by clip instance; Revision tells whether the loaded samples still match the clip.
    /// </summary>
    private readonly Dictionary<AudioClip, (RL.Sound Sound, int Revision)> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();

    private RaylibAudioDevice() { }

    /// <summary>Opens the device (first call only) and returns a device for this engine.</summary>
    public static RaylibAudioDevice Open(Logger log)
    {
        lock (gate)
        {
            if (!opened)
            {
                // Set before the attempt, so a failure is neither retried nor logged again by
                // later calls.
                opened = true;
                try
                {
                    RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
                    RL.Raylib.InitAudioDevice();
                    ready = RL.Raylib.IsAudioDeviceReady();
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    ready = false;
                }
                if (!ready) log.Warning("No sound device could be opened; the game plays silently.");
            }
        }
        return new RaylibAudioDevice();
    }

    public bool IsAudible => ready;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Callers must accept null: it is the answer without a device and for an empty clip.
        if (!ready || clip.length <= 0f) return null;
        Voice v = clip.isStreamed ? StreamVoice(clip, loop) : SoundVoice(clip, loop);
        // Volume and pitch go in before Start, so the first samples heard already have them.
        v.SetVolume(volume);
        v.SetPitch(pitch);
        v.Start();
        voices.Add(v);
        return v;
    }

    private Voice SoundVoice(AudioClip clip, bool loop)
    {
        if (!sounds.TryGetValue(clip, out var have) || have.Revision != clip.Revision)
        {
            // On a first load the failed lookup leaves a default entry with FrameCount 0, so only
            // an outdated sound is unloaded.
            if (have.Sound.FrameCount != 0) RL.Raylib.UnloadSound(have.Sound);
            var data = clip.Data;
            RL.Sound sound;
            fixed (float* p = data)
            {
                var wave = new RL.Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.channels,
                    Data = p,
                };
                // raylib copies the samples; the managed array stays ours.
                sound = RL.Raylib.LoadSoundFromWave(wave);
            }
            sounds[clip] = (sound, clip.Revision);
            clip.NativeRelease = Release;
            have = sounds[clip];
        }
        return new Voice { Alias = RL.Raylib.LoadSoundAlias(have.Sound), Loop = loop };
    }

    private static Voice StreamVoice(AudioClip clip, bool loop)
    {
        // The size applies to streams loaded afterwards, so it must come first; it has to match
        // the frame count Feed passes on.
        RL.Raylib.SetAudioStreamBufferSizeDefault(Voice.StreamFrames);
        var stream = RL.Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
        return new Voice { Stream = stream, IsStream = true, Clip = clip, Loop = loop, Buffer = new float[Voice.StreamFrames * clip.channels] };
    }

    private void Release(AudioClip clip)
    {
        foreach (var v in voices.ToArray())
            if (ReferenceEquals(v.Clip, clip)) v.Stop();
        // Removing the entry as it is unloaded keeps Dispose from unloading the same sound again.
        if (sounds.Remove(clip, out var s)) RL.Raylib.UnloadSound(s.Sound);
    }

    public void Update()
    {
        if (!ready) return;
        // Runs backwards so RemoveAt does not shift entries still to be visited.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Stopped || !v.Tick()) { v.Stop(); voices.RemoveAt(i); }
        }
    }

    public void Dispose()
    {
        // Voices go before sounds because an alias shares its sound's sample data. The device
        // itself stays open for other instances.
        foreach (var v in voices) v.Stop();
        voices.Clear();
        foreach (var s in sounds.Values) RL.Raylib.UnloadSound(s.Sound);
        sounds.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        public const int StreamFrames = 4096;
        public RL.Sound Alias;
        public RL.AudioStream Stream;
        public bool IsStream;
        public AudioClip? Clip;
        public bool Loop;
        public float[]? Buffer;
        /// <summary>
        /// Frames handed to the stream, silence included; a frame holds one float per channel.
        /// </summary>
        public long Fed;
        public bool Stopped;

        public void Start()
        {
            if (IsStream)
            {
                // Fills both of the stream's buffers before playback starts.
                Feed();
                Feed();
                RL.Raylib.PlayAudioStream(Stream);
            }
            else RL.Raylib.PlaySound(Alias);
        }

        /// <summary>False once the voice has finished.</summary>
        public bool Tick()
        {
            if (IsStream)
            {
                // Past its end a clip is fed silence until both buffers have played out.
                if (!Loop && Fed >= Clip!.samples + StreamFrames * 2L) return false;
                // The cap of four bounds the work done in one frame.
                for (int i = 0; i < 4 && RL.Raylib.IsAudioStreamProcessed(Stream); i++) Feed();
                return true;
            }
            if (RL.Raylib.IsSoundPlaying(Alias)) return true;
            if (!Loop) return false;
            // A looping sound is restarted here, at the first Update after it ends.
            RL.Raylib.PlaySound(Alias);
            return true;
        }

        private void Feed()
        {
            var buffer = Buffer!;
            Array.Clear(buffer);
            // The buffer is already zeroed, so skipping the reader past the end sends silence.
            if (Loop || Fed < Clip!.samples)
            {
                // A faulty reader plays silence rather than taking the audio down.
                try { Clip!.reader!(buffer); }
                catch (Exception) { Array.Clear(buffer); }
            }
            fixed (float* p = buffer) RL.Raylib.UpdateAudioStream(Stream, p, StreamFrames);
            Fed += StreamFrames;
        }

        public void SetVolume(float volume)
        {
            if (Stopped) return;
            if (IsStream) RL.Raylib.SetAudioStreamVolume(Stream, volume);
            else RL.Raylib.SetSoundVolume(Alias, volume);
        }

        public void SetPitch(float pitch)
        {
            if (Stopped) return;
            if (IsStream) RL.Raylib.SetAudioStreamPitch(Stream, pitch);
            else RL.Raylib.SetSoundPitch(Alias, pitch);
        }

        public void Stop()
        {
            // Both the source and the device may call this; the flag keeps the handles from being
            // unloaded twice.
            if (Stopped) return;
            Stopped = true;
            if (IsStream)
            {
                RL.Raylib.StopAudioStream(Stream);
                RL.Raylib.UnloadAudioStream(Stream);
            }
            else
            {
                RL.Raylib.StopSound(Alias);
                RL.Raylib.UnloadSoundAlias(Alias);
            }
        }
    }
}
