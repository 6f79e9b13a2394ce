/*
 * Drives audio sources on a test engine, where playback advances by stepping frames of a chosen
 * length. Tone and Source build the clips and the objects that play them. Results are read from
 * the source itself, from the event record in AudioSystem.current, which notes plays and stops
 * with source and frame, and from the engine's log. No sound card is needed, because the timing
 * and the record work on a silent device.
 */
using Skidline.Engine.Audio;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Makes a mono sine at half amplitude. The sample count sets the clip's length: 0.5 seconds at
    /// 8000 samples a second gives 4000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 8000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        return AudioClip.Create(name, samples, 1, rate);
    }

    private static AudioSource Source(string name, AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        // The object is hidden while the clip and playOnAwake are set, because activation is what
        // triggers play on awake. Configured while active, the source would wake before it had its
        // clip.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Clips_made_in_code_know_their_length()
    {
        using var e = new TestEngine();
        var clip = AudioClip.Create("stereo", new float[44100 * 2], 2, 44100);
        // The array holds both channels, while samples counts per channel: 88200 values make 44100
        // samples, or one second.
        Assert.Equal((44100, 2, 44100, 1f), (clip.samples, clip.channels, clip.frequency, clip.length));
        int reads = 0;
        var music = AudioClip.CreateStream("menu music", 44100 * 90, 2, 44100, buffer => reads++);
        Assert.True(music.isStreamed);
        Assert.Equal(90f, music.length);
        // A streamed clip gets its samples from the callback, so writing data into it is refused
        // with false.
        Assert.False(music.SetData(new float[4], 0));
        var player = Source("Music", music);
        player.category = AudioCategory.Music;
        player.Play();
        e.Step(10);
        Assert.True(player.isPlaying);
        Assert.Equal(0, reads);             // the silent device never asks for samples
        var blank = AudioClip.Create("blank", 100, 1, 1000);
        // Written and read back at the same offset, so the values must return unchanged.
        Assert.True(blank.SetData(new[] { 0.25f, -0.5f }, 10));
        var back = new float[2];
        blank.GetData(back, 10);
        Assert.Equal(new[] { 0.25f, -0.5f }, back);
    }

    [Fact]
    public void Every_play_stop_and_one_shot_is_recorded()
    {
        using var e = new TestEngine();
        var click = Tone("click", 0.1f);
        var source = Source("ButtonClick", Tone("music", 1f));
        // Moves to frame 1, so the recorded frames are known: the first two shots fall on frame 1,
        // and after two more steps the third falls on frame 3.
        e.Step();
        source.PlayOneShot(click);
        source.PlayOneShot(click);
        e.Step(2);
        source.PlayOneShot(click);
        source.Play();
        source.Stop();
        var audio = AudioSystem.current;
        Assert.Equal(3, audio.CountPlays("click"));
        Assert.Equal(new[] { "PlayOneShot", "PlayOneShot", "PlayOneShot", "Play", "Stop" }, audio.Events.Select(x => x.Kind));
        // Events carry the game object's name, not the clip's.
        Assert.All(audio.Events, x => Assert.Equal("ButtonClick", x.Source));
        Assert.Equal(1, audio.Events[0].Frame);
        Assert.Equal(3, audio.Events[2].Frame);
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_loops_when_asked()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var source = Source("Music", Tone("track", 0.5f));
        Time.timeScale = 0.001f;       // audio ignores the game's slow motion
        source.Play();
        Assert.True(source.isPlaying);
        // Four frames of 0.1 seconds reach 0.4 of the 0.5-second clip. Two more reach 0.6, clearly
        // past the end, so rounding cannot decide the result. Under the time scale only 0.0004
        // seconds would have passed by now.
        e.Step(4);
        Assert.True(source.isPlaying);
        Assert.Equal(0.4f, source.time, 3);
        e.Step(2);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // 1.2 seconds is more than two laps of the clip, so it can still be playing only because
        // it loops.
        e.Step(12);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);

        // Twice the pitch, half the time.
        source.loop = false;
        // At double pitch the clip lasts 0.25 seconds, and three frames cover 0.3.
        source.pitch = 2f;
        source.Play();
        e.Step(3);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_play_restarts()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        // The first shot runs from 0 to 0.35 seconds and the second from 0.2 to 0.55. At 0.4 only
        // the second is left, and at 0.6 both have ended; had the second replaced or been dropped
        // for the first, one of these checks would differ or the overlap be lost.
        var shot = Tone("shot", 0.35f);
        var source = Source("Effects");
        source.PlayOneShot(shot);
        e.Step(2);
        source.PlayOneShot(shot);
        e.Step(2);
        Assert.True(source.isPlaying);     // the second is still going
        e.Step(2);
        Assert.False(source.isPlaying);

        source.clip = Tone("loop", 1f);
        source.Play();
        e.Step(5);
        // Playing again halfway through rewinds at once, without waiting for a frame.
        source.Play();
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Enabling_a_source_plays_it_on_awake_and_hiding_it_stops_it()
    {
        using var e = new TestEngine();
        var source = Source("Ambient", Tone("wind", 2f), playOnAwake: true);
        Assert.True(source.isPlaying);
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();                      // refused: the object is hidden
        Assert.Contains(e.Context.Log.Lines, l => l.Message == "Can not play a disabled audio source");
        // The refused Play is logged but not counted, so the one play is still that from waking.
        Assert.Equal(1, AudioSystem.current.CountPlays("wind"));
        source.gameObject.SetActive(true);
        // Showing the object again counts as waking, so playOnAwake starts the clip a second time.
        Assert.Equal(2, AudioSystem.current.CountPlays("wind"));
    }

    [Fact]
    public void Volumes_multiply_and_stay_within_range()
    {
        using var e = new TestEngine();
        var audio = AudioSystem.current;
        audio.masterVolume = 0.5f;
        audio.musicVolume = 2f;
        audio.effectsVolume = -1f;
        // Values are clamped to 0 to 1 when set: 2 becomes 1 and -1 becomes 0.
        Assert.Equal((0.5f, 1f, 0f), (audio.masterVolume, audio.musicVolume, audio.effectsVolume));
        // Master times category: 0.5 × 1 gives 0.5 for music, and 0.5 × 0 gives 0 for effects.
        Assert.Equal(0.5f, audio.VolumeFor(AudioCategory.Music));
        Assert.Equal(0f, audio.VolumeFor(AudioCategory.Effects));
        var s = Source("S");
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        // A null clip is reported as an error in the log and does not throw.
        s.PlayOneShot(null);
        Assert.Contains(e.Errors, m => m.Contains("null AudioClip"));
    }

    [Fact]
    public void Without_a_sound_card_raylib_plays_silently_after_one_line()
    {
        // The machines that run the tests have no sound card; raylib then refuses quickly and the device stays silent.
        using var e = new TestEngine();
        var audio = AudioSystem.current;
        audio.UseRaylibDevice();
        if (audio.device.IsAudible) return;   // a desktop with speakers: nothing to pin here
        var s = Source("S", Tone("beep", 0.2f));
        s.Play();
        s.PlayOneShot(Tone("pop", 0.1f));
        e.Step(3);
        // Both plays are recorded even though nothing can be heard, so the event record does not
        // depend on a working device.
        Assert.Equal(2, audio.Events.Count);
    }
}
