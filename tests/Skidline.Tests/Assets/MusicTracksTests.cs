/*
 * Checks the two rendered music tracks and the classes that cache and play them. The first tests
 * measure the real samples for length, peak, loudness, stereo, loop seam and repeatable rendering.
 * The later ones use small made-up tracks, so caching and streaming can be followed sample by
 * sample. Samples are interleaved left and right throughout, so a frame is two floats.
 */
using Skidline.Assets.Audio;

namespace Skidline.Tests.Assets;

public class MusicTracksTests
{
    public static TheoryData<string> Tracks => new() { "MenuMusic", "GameplayMusic" };

    /// <summary>
    /// Any name other than the menu track's gives the gameplay track.
    /// </summary>
    private static MusicTrack Track(string name) => name == MusicTrack.Menu.Name ? MusicTrack.Menu : MusicTrack.Gameplay;

    /// <summary>
    /// Picks one side out of the interleaved samples: channel 0 takes indices 0, 2, 4 and channel 1
    /// takes 1, 3, 5.
    /// </summary>
    private static float[] Channel(float[] pcm, int c)
    {
        var o = new float[pcm.Length / 2];
        for (int i = 0; i < o.Length; i++) o[i] = pcm[2 * i + c];
        return o;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Track_lasts_a_minute_or_more_with_headroom_and_steady_loudness(string name)
    {
        var track = Track(name);
        var pcm = track.Samples;
        Assert.True(track.Seconds >= 60f, name + " lasts " + track.Seconds + " s");
        Assert.Equal(track.Frames * 2, pcm.Length);
        Assert.All(pcm, v => Assert.True(float.IsFinite(v)));
        float peak = pcm.Max(MathF.Abs);
        Assert.True(peak <= MusicTracks.PeakCeiling + 1e-4f, "peak " + peak);
        double rms = Math.Sqrt(pcm.Average(v => (double)v * v));
        Assert.InRange(rms, 0.1, 0.18);
        // Music all the way through: no five-second stretch falls quiet.
        int window = 5 * MusicTrack.Rate * 2;
        for (int at = 0; at + window <= pcm.Length; at += window)
        {
            double w = Math.Sqrt(pcm.Skip(at).Take(window).Average(v => (double)v * v));
            Assert.True(w > 0.04, name + " is quiet at " + at / 2 / MusicTrack.Rate + " s: " + w);
        }
        // Stereo, not one channel twice.
        Assert.Contains(Enumerable.Range(0, 10_000), i => MathF.Abs(pcm[2 * i * 97] - pcm[2 * i * 97 + 1]) > 0.01f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Loop_seam_is_as_smooth_as_anywhere_inside_the_track(string name)
    {
        var pcm = Track(name).Samples;
        for (int c = 0; c < 2; c++)
        {
            var x = Channel(pcm, c);
            int n = x.Length;
            // A click is a jump in slope: the second difference. Compare the seam's with the track's own.
            var curvature = new float[n - 2];
            // A straight ramp gives 0, while a sudden step of 0.1 in a flat signal gives 0.1.
            for (int i = 1; i < n - 1; i++) curvature[i - 1] = MathF.Abs(x[i + 1] - 2f * x[i] + x[i - 1]);
            Array.Sort(curvature);
            // The 99th percentile serves as the limit, so the track's few sharpest moments do not
            // loosen it.
            float p99 = curvature[(int)(curvature.Length * 0.99)];
            // The two places where the curve crosses the seam: one centred on the last sample,
            // with the first as its successor, the other centred on the first, with the last
            // before it.
            float seamA = MathF.Abs(x[0] - 2f * x[n - 1] + x[n - 2]);
            float seamB = MathF.Abs(x[1] - 2f * x[0] + x[n - 1]);
            Assert.True(seamA <= p99 && seamB <= p99, $"{name} channel {c}: seam {seamA:F5}/{seamB:F5} against {p99:F5}");
            // And the loudness carries on across it (a second either side, so the beat averages out).
            int second = MusicTrack.Rate;
            double end = Math.Sqrt(x.Skip(n - second).Average(v => (double)v * v));
            double start = Math.Sqrt(x.Take(second).Average(v => (double)v * v));
            Assert.InRange(start / end, 0.33, 3.0);
        }
    }

    [Fact]
    public void Rendering_again_gives_the_same_samples()
    {
        // Renders and masters afresh, outside MusicTrack, and compares floats exactly, so any
        // unseeded randomness in the rendering would fail here.
        var again = MusicTracks.Master(MusicTracks.RenderRush());
        Assert.Equal(MusicTrack.Gameplay.Samples, again);
    }

    [Fact]
    public void A_finished_render_is_cached_by_version_and_a_bad_file_is_rendered_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skidline-music-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray();
            int renders = 0;
            // Counts the renders, which is how the test tells a cache hit from a miss. A clone is
            // handed out so that no track shares the reference array.
            float[] Render() { renders++; return (float[])data.Clone(); }

            var first = new MusicTrack("Test", 1000, Render);
            first.Prefetch(folder);
            // Exact equality holds because these samples come from the render itself and not from
            // the 16-bit file.
            Assert.Equal(data, first.Samples);
            Assert.False(first.LoadedFromCache);
            Assert.True(File.Exists(Path.Combine(folder, "Test-v" + MusicTrack.Version + ".pcm")));

            var second = new MusicTrack("Test", 1000, Render);
            second.Prefetch(folder);
            // Kept as 16-bit samples: within half a step of the render.
            Assert.All(second.Samples.Zip(data), p => Assert.True(MathF.Abs(p.First - p.Second) <= 0.5f / 32767f + 1e-7f));
            Assert.True(second.LoadedFromCache);
            Assert.Equal(1, renders);

            // A newer version renders afresh and clears the old file away.
            var newer = new MusicTrack("Test", 1000, Render, MusicTrack.Version + 1);
            newer.Prefetch(folder);
            Assert.Equal(data, newer.Samples);
            Assert.Equal(2, renders);
            Assert.Equal(new[] { "Test-v" + (MusicTrack.Version + 1) + ".pcm" }, Directory.GetFiles(folder).Select(Path.GetFileName));

            // A cut-short file is not trusted.
            var file = Path.Combine(folder, newer.CacheFileName);
            // 2,000 samples of 16 bits need 4,000 bytes, so 100 bytes cannot hold the track.
            File.WriteAllBytes(file, File.ReadAllBytes(file).Take(100).ToArray());
            var afterCrash = new MusicTrack("Test", 1000, Render, MusicTrack.Version + 1);
            afterCrash.Prefetch(folder);
            Assert.Equal(data, afterCrash.Samples);
            Assert.False(afterCrash.LoadedFromCache);
            Assert.Equal(3, renders);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Stream_is_silent_and_held_at_the_start_until_ready_then_loops_and_rewinds()
    {
        var data = Enumerable.Range(1, 20).Select(i => i / 100f).ToArray(); // 10 frames of stereo
        // Holds the render back until the test opens it. The first Read has to return while the
        // gate is shut, so rendering cannot take place on the reading thread.
        var gate = new ManualResetEventSlim();
        var track = new MusicTrack("Test", 10, () => { gate.Wait(); return data; });
        var stream = new MusicStream(track);
        var buffer = new float[8];
        stream.Read(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        // Silence must not move the cursor, or the music would begin partway in once it is ready.
        Assert.Equal(0, stream.Cursor);
        gate.Set();
        // Asking for the samples makes sure the render is finished before the next Read.
        _ = track.Samples;
        stream.Read(buffer);
        Assert.Equal(data.Take(8), buffer);
        // The reads cover samples 0 to 7, then 8 to 15, then 16 to 19 followed by 0 to 3.
        stream.Read(buffer);
        stream.Read(buffer);
        // 24 samples into a loop of 20: it wrapped.
        Assert.Equal(data.Skip(16).Concat(data.Take(4)), buffer);
        stream.Rewind();
        stream.Read(buffer);
        Assert.Equal(data.Take(8), buffer);
    }
}
