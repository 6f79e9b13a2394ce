namespace Skidline.Assets.Audio;

/// <summary>Feeds a device from a track, looping; silent and held at the start until the track is rendered.</summary>
internal sealed class MusicStream
{
    private readonly MusicTrack track;
    private int cursor;

    public MusicStream(MusicTrack track) { this.track = track; }

    /// <summary>Where the track's render is cached between runs, if anywhere.</summary>
    public string? CacheFolder;

    /// <summary>The next interleaved sample to play.</summary>
    public int Cursor => cursor;

    public void Rewind() => cursor = 0;

    public void Read(float[] buffer)
    {
        if (!track.IsReady)
        {
            track.Prefetch(CacheFolder);
            Array.Clear(buffer);
            return;
        }
        var pcm = track.Samples;
        int i = 0;
        while (i < buffer.Length)
        {
            int n = Math.Min(buffer.Length - i, pcm.Length - cursor);
            Array.Copy(pcm, cursor, buffer, i, n);
            i += n;
            cursor = (cursor + n) % pcm.Length;
        }
    }
}
