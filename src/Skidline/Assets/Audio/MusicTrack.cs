using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidline.Assets.Audio;

/// <summary>
/// One of the game's looping pieces, rendered once per run off the main thread the first time it is wanted and
/// kept in memory (interleaved stereo at 44.1 kHz). A finished render is also kept in a file in the state folder
/// named by the composition's version, so later runs load it instead of rendering again. Until the track is
/// ready a player of it hears silence and waits at the start, so the music begins from its first bar. The cache
/// holds 16-bit samples (CD quality, half the size of the render).
/// </summary>
public sealed class MusicTrack
{
    /// <summary>Changes whenever the music or how it is rendered changes, so an older cached render is not used.</summary>
    public const int Version = 1;

    /// <summary>The menus' piece.</summary>
    public static readonly MusicTrack Menu = new("MenuMusic", MusicTracks.CruiseScore.Frames, () => MusicTracks.Master(MusicTracks.RenderCruise()));

    /// <summary>The driving piece.</summary>
    public static readonly MusicTrack Gameplay = new("GameplayMusic", MusicTracks.RushScore.Frames, () => MusicTracks.Master(MusicTracks.RenderRush()));

    public const int Channels = 2;
    public const int Rate = StereoBuffer.Rate;
    private const int HeaderBytes = 16;
    private static readonly int Magic = BitConverter.ToInt32("SKMU"u8);

    private readonly Func<float[]> render;
    private readonly int version;
    private readonly object gate = new();
    private Task<float[]>? rendering;

    internal MusicTrack(string name, int frames, Func<float[]> render, int version = Version)
    {
        Name = name;
        Frames = frames;
        this.render = render;
        this.version = version;
    }

    /// <summary>The clip name the track plays under.</summary>
    public string Name { get; }

    /// <summary>Length of the loop in sample frames.</summary>
    public int Frames { get; }

    public float Seconds => Frames / (float)Rate;

    /// <summary>How long the render (or the load of a cached one) took, once finished.</summary>
    public TimeSpan RenderTime { get; private set; }

    /// <summary>True when the samples came from the cache file rather than a render.</summary>
    public bool LoadedFromCache { get; private set; }

    /// <summary>True once the samples exist.</summary>
    public bool IsReady => rendering is { IsCompletedSuccessfully: true };

    /// <summary>The cache file's name inside a state folder.</summary>
    public string CacheFileName => Name + "-v" + version + ".pcm";

    /// <summary>Starts rendering (or loading from <paramref name="cacheFolder"/>) in the background if not started; returns at once.</summary>
    public void Prefetch(string? cacheFolder = null)
    {
        lock (gate)
        {
            rendering ??= Task.Run(() =>
            {
                var watch = Stopwatch.StartNew();
                string? file = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
                var pcm = file is null ? null : TryLoad(file);
                LoadedFromCache = pcm is not null;
                if (pcm is null)
                {
                    pcm = render();
                    if (file is not null) TrySave(file, pcm);
                }
                RenderTime = watch.Elapsed;
                return pcm;
            });
        }
    }

    /// <summary>Starts this track once <paramref name="first"/> has finished (or at once if nothing asked for it), so the
    /// track wanted first gets the machine to itself.</summary>
    public void PrefetchAfter(MusicTrack first, string? cacheFolder = null)
    {
        Task? before;
        lock (first.gate) before = first.rendering;
        if (before is null) Prefetch(cacheFolder);
        else before.ContinueWith(_ => Prefetch(cacheFolder), TaskScheduler.Default);
    }

    /// <summary>The interleaved samples, waiting for the render if it is still running.</summary>
    public float[] Samples
    {
        get
        {
            Prefetch();
            return rendering!.Result;
        }
    }

    private float[]? TryLoad(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            int samples = Frames * Channels;
            if (bytes.Length != HeaderBytes + samples * 2L) return null;
            var header = MemoryMarshal.Cast<byte, int>(bytes.AsSpan(0, HeaderBytes));
            if (header[0] != Magic || header[1] != version || header[2] != Frames || header[3] != Channels) return null;
            var pcm = new float[samples];
            var stored = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(HeaderBytes));
            for (int i = 0; i < samples; i++) pcm[i] = stored[i] / 32767f;
            return pcm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Written beside the final name and renamed over it, so a crash mid-write never leaves a file that loads.
    private void TrySave(string file, float[] pcm)
    {
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var f = File.Create(temp))
            {
                Span<int> header = stackalloc int[] { Magic, version, Frames, Channels };
                f.Write(MemoryMarshal.AsBytes(header));
                var stored = new short[pcm.Length];
                for (int i = 0; i < pcm.Length; i++) stored[i] = (short)Math.Clamp((int)MathF.Round(pcm[i] * 32767f), -32767, 32767);
                f.Write(MemoryMarshal.AsBytes(stored.AsSpan()));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            // Renders of earlier versions are of no further use.
            foreach (var old in Directory.GetFiles(Path.GetDirectoryName(file)!, Name + "-v*.pcm"))
                if (!string.Equals(old, file, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
