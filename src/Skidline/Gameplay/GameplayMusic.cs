using Skidline.Engine.Objects;
using Skidline.Menus;

namespace Skidline.Gameplay;

/// <summary>Puts the gameplay track on when a level starts (the menus put their own back), as the menus start theirs.</summary>
public class GameplayMusic : Behaviour
{
    public override void Start()
    {
        var audio = SoundAndMusicController.Instance.Alive();
        if (audio is null) return;
        audio.SetGameplayMusic();
        audio.PlayMusic();
    }
}
