/*
 * Checks the sound controller of the menus through its play calls and the log of sound events. A
 * test builds a scene with Load and Audio, steps the engine once so that
 * SoundAndMusicController.Instance is filled, then calls the controller and counts plays by clip
 * name. The effects obey the saved sound setting while the music is driven only by calls to set,
 * play and mute it. The last tests cover the single instance: when it appears, and which
 * controller stays when a second scene brings another.
 */
using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class SoundAndMusicControllerTests
{
    /// <summary>
    /// A null row leaves the key unwritten, which is not the same as a saved 0: the first plays,
    /// the second is silent. The rows 2 and -1 rule out a test for "non-zero" or "positive".
    /// </summary>
    public static TheoryData<int?, bool> SoundValues => new()
    {
        { null, true }, // first run: the default is 1
        { 1, true },
        { 0, false },
        { 2, false },
        { -1, false },
    };

    [Theory]
    [MemberData(nameof(SoundValues))]
    public void Effects_play_only_when_sound_is_exactly_one(int? saved, bool plays)
    {
        using var e = new GameTestEngine();
        // The pattern does not match null, so the first-run row goes on with no key stored.
        if (saved is int v) Prefs.SetInt(GameConstants.Sound, v);
        Load(e, "Splash", () => Audio());
        // Load alone leaves Instance unset; the controller takes its place during this step.
        e.Step();
        var audio = SoundAndMusicController.Instance!;
        audio.PlayButtonPressedSound();
        audio.PlayMissionFailSound();
        audio.PlayMissionCompleteSound();
        int expected = plays ? 1 : 0;
        // The three effects are counted by clip, so one that skipped the setting could not hide
        // behind the others.
        Assert.Equal(expected, Sound.CountPlays(GameAudio.ButtonClickName));
        Assert.Equal(expected, Sound.CountPlays(GameAudio.MissionFailedName));
        Assert.Equal(expected, Sound.CountPlays(GameAudio.MissionCompletedName));
        // The effects setting never touches the music.
        audio.SetMainMenuMusic();
        audio.PlayMusic();
        Assert.True(audio.Music!.isPlaying);
        Assert.Equal(1, Sound.CountPlays(MusicTrack.Menu.Name));
    }

    [Fact]
    public void Rapid_clicks_overlap_as_one_shots()
    {
        using var e = new GameTestEngine();
        Load(e, "Splash", () => Audio());
        e.Step();
        var audio = SoundAndMusicController.Instance!;
        for (int i = 0; i < 3; i++) audio.PlayButtonPressedSound();
        // Counting PlayOneShot events, not just plays, shows that the three clicks went out as
        // overlapping shots and not as restarts of one source.
        Assert.Equal(3, Sound.Events.Count(x => x.Kind == "PlayOneShot" && x.Clip == GameAudio.ButtonClickName));
        Assert.True(audio.buttonClick!.isPlaying);
    }

    [Fact]
    public void Music_is_set_without_starting_and_played_from_the_top()
    {
        using var e = new GameTestEngine();
        Load(e, "Splash", () => Audio());
        e.Step();
        var audio = SoundAndMusicController.Instance!;
        audio.SetGameplayMusic();
        Assert.Same(audio.gameplayMusic, audio.Music!.clip);
        Assert.False(audio.Music.isPlaying);
        audio.SetMainMenuMusic();
        Assert.Same(audio.mainMenuMusic, audio.Music.clip);
        audio.PlayMusic();
        e.RunFor(1.5f);
        // The clock moves in whole frames, so the position is checked within a tenth of a second
        // of 1.5.
        Assert.InRange(audio.Music.time, 1.4f, 1.6f);
        // Playing again restarts the track.
        audio.PlayMusic();
        Assert.Equal(0f, audio.Music.time);
        // Two plays for two PlayMusic calls: choosing a track, done twice above, adds none.
        Assert.Equal(2, Sound.CountPlays(MusicTrack.Menu.Name));
        audio.MuteMusic();
        Assert.False(audio.Music.isPlaying);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_music_plays_on_across_the_switch()
    {
        using var e = new GameTestEngine();
        Load(e, "Splash", () => Audio());
        e.Step();
        var first = SoundAndMusicController.Instance!;
        first.SetMainMenuMusic();
        first.PlayMusic();
        e.RunFor(1f);
        SoundAndMusicController? second = null;
        // The second scene brings its own controller while the first is still playing, as happens
        // when a player moves from the splash to the menu.
        Load(e, "MainMenu", () => second = Audio());
        // The newcomer is gone only after this step, so the checks on it must come later.
        e.Step();
        Assert.Same(first, SoundAndMusicController.Instance);
        Assert.True(first.IsAlive());
        Assert.False(second!.IsAlive());
        Assert.Single(Object.FindObjectsOfType<SoundAndMusicController>());
        // No stop and no restart: the track just went on.
        Assert.DoesNotContain(Sound.Events, x => x.Kind == "Stop");
        Assert.Equal(1, Sound.CountPlays(MusicTrack.Menu.Name));
        Assert.True(first.Music!.isPlaying);
        // One second was played before the switch and one frame after it, about 1.02 s; a
        // restarted track would be near 0.
        Assert.InRange(first.Music.time, 1f, 1.2f);
    }

    [Fact]
    public void Instance_is_unset_until_the_first_controller_has_started()
    {
        using var e = new GameTestEngine();
        Assert.True(SoundAndMusicController.Instance == null);
        Load(e, "Splash", () => Audio());
        // The scene is loaded but no frame has run, so code that reads Instance at this point must
        // expect null.
        Assert.True(SoundAndMusicController.Instance == null);
        e.Step();
        Assert.True(SoundAndMusicController.Instance != null);
    }
}
