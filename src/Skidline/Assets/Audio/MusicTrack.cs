using System.Diagnostics;

namespace Skidline.Assets.Audio;

/// <summary>
/// One of the game's looping pieces, rendered once per run off the main thread the first time it is wanted and
/// kept in memory (interleaved stereo at 44.1 kHz). Until it is ready a player of it hears silence and waits at
/// the start, so the music begins from its first bar as soon as it exists.
/// </summary>
public sealed class MusicTrack
{
    /// <summary>The menus' piece.</summary>
    public static readonly MusicTrack Menu = new("MenuMusic", MusicTracks.CruiseScore.Frames, () => MusicTracks.Master(MusicTracks.RenderCruise()));

    /// <summary>The driving piece.</summary>
    public static readonly MusicTrack Gameplay = new("GameplayMusic", MusicTracks.RushScore.Frames, () => MusicTracks.Master(MusicTracks.RenderRush()));

    public const int Channels = 2;
    public const int Rate = StereoBuffer.Rate;

    private readonly Func<float[]> render;
    private readonly object gate = new();
    private Task<float[]>? rendering;

    private MusicTrack(string name, int frames, Func<float[]> render)
    {
        Name = name;
        Frames = frames;
        this.render = render;
    }

    /// <summary>The clip name the track plays under.</summary>
    public string Name { get; }

    /// <summary>Length of the loop in sample frames.</summary>
    public int Frames { get; }

    public float Seconds => Frames / (float)Rate;

    /// <summary>How long the render took, once it has finished.</summary>
    public TimeSpan RenderTime { get; private set; }

    /// <summary>True once the samples exist.</summary>
    public bool IsReady => rendering is { IsCompletedSuccessfully: true };

    /// <summary>Starts rendering in the background if it has not started; returns at once.</summary>
    public void Prefetch()
    {
        lock (gate)
        {
            rendering ??= Task.Run(() =>
            {
                var watch = Stopwatch.StartNew();
                var pcm = render();
                RenderTime = watch.Elapsed;
                return pcm;
            });
        }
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
}
