/*
 * Checks the menu's on/off switches: how they show a saved setting, and how a slide moves the
 * knob, blends the colour, writes the setting and drives the audio. Menu builds a scene with an
 * audio controller and two switches; a test then starts a slide with Click or Switching and steps
 * frames until the switching flag drops. Progress lives in the static ToggleController.t, shared
 * by both switches and kept across scenes, so frame counts depend on what else is sliding and on
 * what an earlier slide left behind. That is why the constructor sets it to 0.
 */
using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class ToggleControllerTests
{
    // speed 1.6 at 60 frames a second: t rises 1.6/60 twice a frame and passes 1 on the 19th frame.
    private const float Speed = 1.6f;
    /// <summary>
    /// Each frame adds 2 × 1.6 / 60 = 0.0533. After 18 frames t is 0.96, after 19 it is 1.013,
    /// which ends the slide. Changing Speed means working this count out again, along with the 10
    /// and 13 frames expected further down.
    /// </summary>
    private const int SlideFrames = 19;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before each one. Without
    /// it a test that stops in mid-slide would shorten the first slide of the next.
    /// </summary>
    public ToggleControllerTests() => ToggleController.t = 0f;

    /// <summary>
    /// Loads a fresh menu and runs one frame, so the switches have read the saved settings before a
    /// test looks at them. Settings a test wants shown must therefore be stored before this call.
    /// It may be called twice on one engine to replace the menu.
    /// </summary>
    private static (ToggleController Music, ToggleController Sound, SoundAndMusicController Audio) Menu(GameTestEngine e)
    {
        ToggleController? music = null, sound = null;
        SoundAndMusicController? audio = null;
        Load(e, "MainMenu", () =>
        {
            audio = Audio();
            var canvas = Canvas();
            music = Switch(canvas.transform, "MusicToggle", music: true, Speed, y: 100f);
            sound = Switch(canvas.transform, "SoundToggle", music: false, Speed, y: -100f);
        });
        e.Step();
        return (music!, sound!, audio!);
    }

    [Fact]
    public void Knob_travel_comes_from_the_track_and_knob_widths()
    {
        using var e = new GameTestEngine();
        var (music, _, _) = Menu(e);
        Assert.Equal(80f, music.handleSize);
        // The two rest positions mirror each other around 0, so a full slide covers 100 units; the
        // knob sums in the later tests use these numbers.
        Assert.Equal(50f, music.onPosX);
        Assert.Equal(-50f, music.offPosX);
    }

    /// <summary>
    /// Only a saved 1 or a missing key shows on; 3 counts as off, so the value is not read as
    /// "anything but zero".
    /// </summary>
    public static TheoryData<int?, bool> SavedStates => new() { { null, true }, { 1, true }, { 0, false }, { 3, false } };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void Switch_shows_the_saved_state_and_a_first_run_shows_on(int? saved, bool on)
    {
        using var e = new GameTestEngine();
        if (saved is int v)
        {
            Prefs.SetInt(GameConstants.Music, v);
            Prefs.SetInt(GameConstants.Sound, v);
        }
        var (music, sound, _) = Menu(e);
        foreach (var sw in new[] { music, sound })
        {
            Assert.Equal(on, sw.isOn);
            Assert.Equal(on ? 50f : -50f, KnobX(sw));
            Assert.Equal(on ? On : Off, sw.toggleBgImage!.color);
        }
        // Showing the state writes nothing.
        Assert.Equal(saved is null, !Prefs.HasKey(GameConstants.Music));
    }

    [Fact]
    public void Music_switch_writes_its_key_and_stops_the_music_on_every_frame_of_the_slide()
    {
        using var e = new GameTestEngine();
        var (music, _, audio) = Menu(e);
        audio.SetMainMenuMusic();
        audio.PlayMusic();
        // Drops the events logged while the music was set up, so the Stop count below holds only
        // those of the slide.
        Sound.ClearEvents();
        var log = e.LogCount;
        Click(e, music.GetComponent<RectTransform>()!);
        // The release's click starts the slide in the same frame, before the switch updates.
        while (music.switching)
        {
            // The default of 1 makes a missing key fail here. On the first pass this proves that
            // the click's own frame already wrote the 0.
            Assert.Equal(0, Prefs.GetInt(GameConstants.Music, 1));
            // A marker neither state would write: if a frame of the slide skipped its write, 42
            // would still be there at the next check.
            Prefs.SetInt(GameConstants.Music, 42); // rewritten by the next frame
            e.Step();
        }
        Assert.Equal(0, Prefs.GetInt(GameConstants.Music, 1));
        // One stop for each of the 19 frames, the click's frame included.
        Assert.Equal(SlideFrames, Sound.Events.Count(x => x.Kind == "Stop"));
        Assert.False(audio.Music!.isPlaying);
        Assert.False(music.isOn);
        Assert.Equal(-50f, KnobX(music));
        // The colour keeps the first advance of the last frame: all but the last step of the way.
        var c = music.toggleBgImage!.color;
        // The last frame makes advances 37 and 38. The colour uses t after the 37th, 37 × 1.6 / 60
        // = 0.987, so it ends slightly short of Off, while the knob lands exactly on its rest
        // position.
        float k = 37f * Speed / 60f;
        Assert.Equal(On.g + (Off.g - On.g) * k, c.g, 4);
        // One line for the whole slide: the state is logged once, after it has flipped to off.
        Assert.Equal(new[] { "False" }, e.LogSince(log));
        // The shared progress must be back at 0, or the next slide would start partway.
        Assert.Equal(0f, ToggleController.t);
    }

    [Fact]
    public void Turning_music_back_on_writes_one_and_restarts_the_track_each_frame()
    {
        using var e = new GameTestEngine();
        // Stored before Menu is called, so the switch comes up off and the slide goes towards on.
        Prefs.SetInt(GameConstants.Music, 0);
        var (music, _, audio) = Menu(e);
        // Only chooses the track. The plays counted below therefore all come from the slide.
        audio.SetMainMenuMusic();
        Assert.False(music.isOn);
        music.Switching();
        // Switching is called between frames, so the full 19 steps are needed here; in the click
        // test the click's own frame was the first of them.
        e.Step(SlideFrames);
        Assert.False(music.switching);
        Assert.True(music.isOn);
        Assert.Equal(1, Prefs.GetInt(GameConstants.Music, 0));
        Assert.Equal(SlideFrames, Sound.CountPlays(MusicTrack.Menu.Name));
        Assert.True(audio.Music!.isPlaying);
        Assert.Equal(50f, KnobX(music));
    }

    [Fact]
    public void Slide_moves_the_knob_and_blends_the_colour_from_the_two_advances_of_a_frame()
    {
        using var e = new GameTestEngine();
        var (_, sound, _) = Menu(e);
        sound.Switching();
        e.Step();
        float step = Speed / 60f;
        // Colour from the first advance, knob from the second.
        float k1 = step, k2 = 2f * step;
        // With k2 = 0.0533 the knob goes from 50 to about 44.67, while the colour is only 0.0267
        // of the way.
        Assert.Equal(50f + (-50f - 50f) * k2, KnobX(sound), 3);
        var c = sound.toggleBgImage!.color;
        Assert.Equal(On.r + (Off.r - On.r) * k1, c.r, 4);
        // The setting holds the new value from the first frame, although isOn keeps the old one
        // until the slide ends.
        Assert.Equal(0, Prefs.GetInt(GameConstants.Sound, 1));
        Assert.True(sound.isOn); // flips only at the end
        e.Step(SlideFrames - 1);
        Assert.False(sound.isOn);
        Assert.Equal(0, Prefs.GetInt(GameConstants.Sound, 1));
    }

    [Fact]
    public void A_press_while_sliding_changes_nothing()
    {
        using var e = new GameTestEngine();
        var (_, sound, _) = Menu(e);
        sound.Switching();
        e.Step(5);
        // Five frames make ten advances, so t is about 0.267 here.
        float t = ToggleController.t;
        sound.Switching();
        Assert.Equal(t, ToggleController.t);
        // Had the second press started the slide over, these 14 frames would bring t only to about
        // 0.75 and the switch would still be moving.
        e.Step(SlideFrames - 5);
        Assert.False(sound.switching);
        Assert.False(sound.isOn);
    }

    [Fact]
    public void Sound_switched_off_silences_the_click_and_back_on_brings_it_back()
    {
        using var e = new GameTestEngine();
        var (_, sound, audio) = Menu(e);
        sound.Switching();
        e.Step(SlideFrames);
        // The same controller goes quiet without being rebuilt, so the setting is looked up after
        // the slide and not just at start-up.
        audio.PlayButtonPressedSound();
        Assert.Equal(0, Sound.CountPlays(GameAudio.ButtonClickName));
        sound.Switching();
        e.Step(SlideFrames);
        Assert.True(sound.isOn);
        Assert.Equal(1, Prefs.GetInt(GameConstants.Sound, 0));
        audio.PlayButtonPressedSound();
        Assert.Equal(1, Sound.CountPlays(GameAudio.ButtonClickName));
    }

    [Fact]
    public void Two_switches_sliding_at_once_share_the_progress()
    {
        using var e = new GameTestEngine();
        var (music, sound, _) = Menu(e);
        music.Switching();
        sound.Switching();
        // Four advances a frame: the first switch to update sees t pass 1 on the 10th frame.
        int frames = 0;
        // Stops as soon as either switch is done. Both add to the same t, 0.107 a frame: 0.96
        // after nine frames, past 1 within the tenth.
        while (music.switching && sound.switching)
        {
            e.Step();
            frames++;
        }
        Assert.Equal(10, frames);
        // Which switch updates first is left open, so the finished one is found by its flag.
        var (done, other) = music.switching ? (sound, music) : (music, sound);
        Assert.False(done.isOn);
        Assert.True(other.switching);
        Assert.True(other.isOn);
        // The other goes on from 0: its knob jumped back near where it started.
        Assert.True(KnobX(other) > 40f, "knob at " + KnobX(other));
        while (other.switching) e.Step();
        Assert.False(other.isOn);
    }

    [Fact]
    public void Progress_survives_a_scene_switch()
    {
        using var e = new GameTestEngine();
        var (music, _, _) = Menu(e);
        music.Switching();
        e.Step(6);
        float t = ToggleController.t;
        // Six frames of two advances each give 12 × 1.6 / 60 = 0.32.
        Assert.InRange(t, 0.3f, 0.33f);
        // A new menu: the half-finished switch is gone, its progress is not.
        var (again, _, _) = Menu(e);
        Assert.Equal(t, ToggleController.t);
        again.Switching();
        int frames = 0;
        while (again.switching)
        {
            e.Step();
            frames++;
        }
        // Twelve advances are already made and the 38th ends the slide, so 26 remain, two a frame:
        // 13 frames instead of 19.
        Assert.Equal(13, frames);
    }

    [Fact]
    public void DoYourStaff_logs_the_state()
    {
        using var e = new GameTestEngine();
        var (music, _, _) = Menu(e);
        var log = e.LogCount;
        music.DoYourStaff();
        // Set directly, with no slide, to show that the log line follows the field as it stands at
        // the call.
        music.isOn = false;
        music.DoYourStaff();
        Assert.Equal(new[] { "True", "False" }, e.LogSince(log));
    }
}
