/*
 * Checks the sound effects at two levels. The theory renders raw samples straight from
 * SoundEffects, once per row of Effects, and tests length, level and edges. The fact goes through
 * GameAudio inside a test engine and compares object identity, so it covers caching and the wiring
 * of the controller's sources.
 */
using Skidline.Assets.Audio;
using Skidline.Engine.Audio;

namespace Skidline.Tests.Assets;

public class SoundEffectsTests
{
    public static TheoryData<string, float, float> Effects => new()
    {
        { GameAudio.ButtonClickName, 0.02f, 0.1f },
        { GameAudio.CoinCountName, 0.05f, 0.2f },
        { GameAudio.MissionFailedName, 1.5f, 3f },
        { GameAudio.MissionCompletedName, 1.5f, 3f },
    };

    /// <summary>
    /// The last arm takes any other name, so a new row in Effects needs its own arm here or it
    /// would be measured on the MissionCompleted samples.
    /// </summary>
    private static float[] Render(string name) => name switch
    {
        GameAudio.ButtonClickName => SoundEffects.ButtonClick(),
        GameAudio.CoinCountName => SoundEffects.CoinCount(),
        GameAudio.MissionFailedName => SoundEffects.MissionFailed(),
        _ => SoundEffects.MissionCompleted(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_below_full_scale_and_starts_and_ends_without_a_click(string name, float minSeconds, float maxSeconds)
    {
        var pcm = Render(name);
        // Sample count over Rate gives seconds because an effect holds one channel; interleaved
        // stereo would read twice as long.
        Assert.InRange(pcm.Length / (float)StereoBuffer.Rate, minSeconds, maxSeconds);
        Assert.All(pcm, v => Assert.True(float.IsFinite(v)));
        // The loudest sample must match Peak to three decimals, so an effect that is too quiet
        // fails as well as one that is too loud.
        Assert.Equal(SoundEffects.Peak, pcm.Max(MathF.Abs), 3);
        Assert.True(MathF.Abs(pcm[0]) < 0.01f, "first sample " + pcm[0]);
        Assert.True(MathF.Abs(pcm[^1]) < 0.01f, "last sample " + pcm[^1]);
        // A second render must give identical samples, which rules out unseeded noise in the
        // synthesis.
        Assert.Equal(pcm, Render(name));
    }

    [Fact]
    public void Clips_are_made_once_per_engine_and_the_controller_carries_its_sources()
    {
        using var e = new GameTestEngine();
        var click = GameAudio.ButtonClick();
        Assert.Same(click, GameAudio.ButtonClick());
        Assert.Equal(GameAudio.ButtonClickName, click.name);
        Assert.Equal(1, click.channels);
        var music = GameAudio.MenuMusic();
        Assert.True(music.isStreamed);
        Assert.Equal(2, music.channels);
        Assert.True(music.length >= 60f);

        var rig = GameAudio.CreateController().GetComponent<Skidline.Menus.SoundAndMusicController>()!;
        Assert.Same(music, rig.mainMenuMusic);
        Assert.Same(GameAudio.GameplayMusic(), rig.gameplayMusic);
        Assert.True(rig.Music!.loop);
        Assert.False(rig.Music.playOnAwake);
        Assert.Equal(AudioCategory.Music, rig.Music.category);
        Assert.Same(click, rig.buttonClick!.clip);
        Assert.Same(GameAudio.MissionFailed(), rig.missionFailed!.clip);
        Assert.Same(GameAudio.MissionCompleted(), rig.missionCompleted!.clip);
        Assert.All(new[] { rig.buttonClick, rig.missionFailed, rig.missionCompleted }, s => Assert.Equal(AudioCategory.Effects, s.category));
    }
}
