using Skidline.Engine.Objects;

namespace Skidline.Engine.Audio;

/// <summary>
/// A sound made in code: interleaved PCM float samples (−1 to 1), a sample rate and a channel count. A streamed
/// clip (long music) has no samples of its own; its reader fills buffers as it plays. Clips are assets: copies of
/// objects share them.
/// </summary>
public sealed class AudioClip : Object
{
    private float[] data = Array.Empty<float>();

    /// <summary>Fills a buffer of interleaved samples for a streamed clip; called as the clip plays.</summary>
    public delegate void PcmReader(float[] buffer);

    private AudioClip() { }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; private set; }

    public int channels { get; private set; } = 1;

    /// <summary>Frames per second.</summary>
    public int frequency { get; private set; } = 44100;

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>True for a clip played from its reader rather than from stored samples.</summary>
    public bool isStreamed => reader is not null;

    [NonSerialized] internal PcmReader? reader;

    /// <summary>Changes each time the samples change; devices reload when it differs from their copy.</summary>
    [NonSerialized] internal int Revision;

    /// <summary>Releases the device's copy; set by the device that made it.</summary>
    [NonSerialized] internal Action<AudioClip>? NativeRelease;

    /// <summary>A clip of <paramref name="lengthSamples"/> silent frames to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels < 1 || frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs a length of zero or more, one channel or more and a positive rate.");
        return new AudioClip
        {
            name = name,
            samples = lengthSamples,
            channels = channels,
            frequency = frequency,
            data = new float[lengthSamples * channels],
        };
    }

    /// <summary>A clip holding these interleaved samples.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = Create(name, interleaved.Length / System.Math.Max(1, channels), channels, frequency);
        Array.Copy(interleaved, clip.data, clip.data.Length);
        return clip;
    }

    /// <summary>A streamed clip of the given length whose samples come from <paramref name="reader"/> as it plays.</summary>
    public static AudioClip CreateStream(string name, int lengthSamples, int channels, int frequency, PcmReader reader)
    {
        var clip = Create(name, 0, channels, frequency);
        clip.samples = lengthSamples;
        clip.reader = reader;
        return clip;
    }

    /// <summary>Copies interleaved samples out, from frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        if (isStreamed) return false;
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, into, 0, System.Math.Min(into.Length, data.Length - start));
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/> (values outside −1..1 are clipped on play).</summary>
    public bool SetData(float[] from, int offsetSamples)
    {
        if (isStreamed) return false;
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(from, 0, data, start, System.Math.Min(from.Length, data.Length - start));
        Revision++;
        return true;
    }

    internal float[] Data => data;

    protected internal override void ReleaseResources()
    {
        NativeRelease?.Invoke(this);
        NativeRelease = null;
    }
}
