using System.Runtime.CompilerServices;
using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Menus;

namespace Skidline.Assets.Audio;

/// <summary>
/// The game's sounds as clips of the running engine. Effects are rendered on first use (a few milliseconds)
/// and their samples kept for the run; the two music tracks are streamed from <see cref="MusicTrack"/>, whose
/// render (or load from the state folder's cache) starts in the background as soon as a clip is made for an
/// engine that can be heard.
/// </summary>
public static class GameAudio
{
    public const string ButtonClickName = "ButtonClick";
    public const string MissionFailedName = "MissionFailed";
    public const string MissionCompletedName = "MissionCompleted";
    public const string CoinCountName = "CoinCount";

    private static readonly Lazy<float[]> click = new(SoundEffects.ButtonClick);
    private static readonly Lazy<float[]> failed = new(SoundEffects.MissionFailed);
    private static readonly Lazy<float[]> completed = new(SoundEffects.MissionCompleted);
    private static readonly Lazy<float[]> coin = new(SoundEffects.CoinCount);

    private static readonly ConditionalWeakTable<EngineContext, Dictionary<string, AudioClip>> clips = new();
    private static readonly ConditionalWeakTable<AudioClip, MusicStream> streams = new();

    public static AudioClip ButtonClick() => Effect(ButtonClickName, click);
    public static AudioClip MissionFailed() => Effect(MissionFailedName, failed);
    public static AudioClip MissionCompleted() => Effect(MissionCompletedName, completed);
    public static AudioClip CoinCount() => Effect(CoinCountName, coin);

    /// <summary>The menus' track, looping.</summary>
    public static AudioClip MenuMusic() => Music(MusicTrack.Menu);

    /// <summary>The driving track, looping.</summary>
    public static AudioClip GameplayMusic() => Music(MusicTrack.Gameplay);

    /// <summary>Sets a music clip's stream back to its first frame, so the next play starts the track from the top.</summary>
    public static void Rewind(AudioClip? clip)
    {
        if (clip is not null && streams.TryGetValue(clip, out var s)) s.Rewind();
    }

    /// <summary>
    /// The audio controller's object, as the first scene holds it: the controller with its music source (looping,
    /// on the music volume, not started by itself) and one source per effect, each carrying its own clip.
    /// </summary>
    public static GameObject CreateController(string name = "SoundAndMusicController")
    {
        var root = new GameObject(name);
        var controller = root.AddComponent<SoundAndMusicController>();
        AudioSource Source(string child, AudioClip clip, AudioCategory category, bool loop, float volume)
        {
            var go = new GameObject(child, root.transform);
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = clip;
            src.category = category;
            src.loop = loop;
            src.volume = volume;
            return src;
        }
        controller.mainMenuMusic = MenuMusic();
        controller.gameplayMusic = GameplayMusic();
        controller.Music = Source("Music", controller.mainMenuMusic, AudioCategory.Music, true, 0.7f);
        controller.buttonClick = Source("ButtonClick", ButtonClick(), AudioCategory.Effects, false, 0.9f);
        controller.missionFailed = Source("MissionFailed", MissionFailed(), AudioCategory.Effects, false, 1f);
        controller.missionCompleted = Source("MissionCompleted", MissionCompleted(), AudioCategory.Effects, false, 1f);
        return root;
    }

    private static Dictionary<string, AudioClip> Table() => clips.GetOrCreateValue(EngineContext.Current);

    private static AudioClip Effect(string name, Lazy<float[]> pcm)
    {
        var table = Table();
        lock (table)
        {
            if (table.TryGetValue(name, out var c) && c.IsAlive()) return c;
            // The first effect asked for renders all four side by side; the controller wants them together.
            if (!pcm.IsValueCreated) Parallel.Invoke(() => _ = click.Value, () => _ = failed.Value, () => _ = completed.Value, () => _ = coin.Value);
            c = AudioClip.Create(name, pcm.Value, 1, StereoBuffer.Rate);
            table[name] = c;
            return c;
        }
    }

    private static AudioClip Music(MusicTrack track)
    {
        var table = Table();
        lock (table)
        {
            if (table.TryGetValue(track.Name, out var c) && c.IsAlive()) return c;
            var stream = new MusicStream(track);
            c = AudioClip.CreateStream(track.Name, track.Frames, MusicTrack.Channels, MusicTrack.Rate, stream.Read);
            streams.AddOrUpdate(c, stream);
            table[track.Name] = c;
            var cache = MusicCacheFolder(EngineContext.Current);
            stream.CacheFolder = cache;
            if (AudioSystem.current.device.IsAudible)
            {
                // The menu track is wanted first; the driving one follows it.
                if (track == MusicTrack.Menu) track.Prefetch(cache);
                else track.PrefetchAfter(MusicTrack.Menu, cache);
            }
            return c;
        }
    }

    /// <summary>Where rendered music is kept between runs: the state folder's "music-cache".</summary>
    public static string MusicCacheFolder(EngineContext engine) => Path.Combine(engine.Paths.StateDir, "music-cache");
}
