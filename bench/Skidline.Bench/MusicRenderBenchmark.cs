using BenchmarkDotNet.Attributes;
using Skidline.Assets.Audio;

namespace Skidline.Bench;

/// <summary>How long the two music loops and the effects take to render (the menu track is wanted 2.5 s after start).</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MusicRenderBenchmark
{
    [Benchmark]
    public float[] MenuTrack() => MusicTracks.Master(MusicTracks.RenderCruise());

    [Benchmark]
    public float[] GameplayTrack() => MusicTracks.Master(MusicTracks.RenderRush());

    [Benchmark]
    public int Effects() =>
        SoundEffects.ButtonClick().Length + SoundEffects.CoinCount().Length + SoundEffects.MissionFailed().Length + SoundEffects.MissionCompleted().Length;
}
