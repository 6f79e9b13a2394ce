using Skidline.Assets.Audio;

namespace Skidline.Tests.Assets;

public class GameAudioExportTests
{
    /// <summary>Writes every sound as a WAV (set SKIDLINE_ASSET_EXPORT to keep them) and the two tracks played
    /// twice in a row, so the loop seam can be heard and measured where it falls.</summary>
    [Fact]
    public void Every_sound_is_exported_as_wav()
    {
        using var export = new AssetExport();
        WavFile.Write(export.PathOf("button-click.wav"), SoundEffects.ButtonClick(), 1, StereoBuffer.Rate);
        WavFile.Write(export.PathOf("mission-failed.wav"), SoundEffects.MissionFailed(), 1, StereoBuffer.Rate);
        WavFile.Write(export.PathOf("mission-completed.wav"), SoundEffects.MissionCompleted(), 1, StereoBuffer.Rate);
        WavFile.Write(export.PathOf("coin-count.wav"), SoundEffects.CoinCount(), 1, StereoBuffer.Rate);
        foreach (var track in new[] { MusicTrack.Menu, MusicTrack.Gameplay })
        {
            var pcm = track.Samples;
            WavFile.Write(export.PathOf(track.Name + ".wav"), pcm, 2, StereoBuffer.Rate);
            WavFile.Write(export.PathOf(track.Name + "-twice.wav"), pcm.Concat(pcm).ToArray(), 2, StereoBuffer.Rate);
            File.AppendAllText(export.PathOf("render-times.txt"), track.Name + " " + track.RenderTime.TotalMilliseconds.ToString("F0") + " ms\n");
        }
        Assert.True(File.Exists(export.PathOf("GameplayMusic-twice.wav")));
    }
}
