using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;

namespace Skidline.Menus;

/// <summary>
/// The run's one audio controller: owns the music source and the three interface effects, and plays an
/// effect only while "Sound" is exactly 1. It lives from the first scene that holds it to the end of the run;
/// a copy met in a later scene removes itself, so the music plays on through every switch.
/// </summary>
public class SoundAndMusicController : Behaviour
{
    /// <summary>The live controller; null until the first one has started.</summary>
    public static SoundAndMusicController? Instance;

    public AudioClip? mainMenuMusic;
    public AudioClip? gameplayMusic;
    public AudioSource? Music;
    public AudioSource? buttonClick;
    public AudioSource? missionFailed;
    public AudioSource? missionCompleted;

    public override void Start()
    {
        if (Instance != null)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void PlayButtonPressedSound() => PlayEffect(buttonClick);

    public void PlayMissionFailSound() => PlayEffect(missionFailed);

    public void PlayMissionCompleteSound() => PlayEffect(missionCompleted);

    /// <summary>Puts the menu track on the music source without starting it.</summary>
    public void SetMainMenuMusic()
    {
        if (Music != null) Music.clip = mainMenuMusic;
    }

    /// <summary>Puts the gameplay track on the music source without starting it.</summary>
    public void SetGameplayMusic()
    {
        if (Music != null) Music.clip = gameplayMusic;
    }

    /// <summary>Starts the current track from its beginning, restarting it if it was playing.</summary>
    public void PlayMusic()
    {
        if (Music == null) return;
        GameAudio.Rewind(Music.clip);
        Music.Play();
    }

    public void MuteMusic()
    {
        if (Music != null) Music.Stop();
    }

    // One-shots, so rapid presses overlap instead of cutting each other off.
    private static void PlayEffect(AudioSource? source)
    {
        if (Prefs.GetInt(GameConstants.Sound, 1) != 1) return;
        if (source == null || source.clip == null) return;
        source.PlayOneShot(source.clip);
    }
}
