using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// The back key (Escape) opens the exit dialog, or closes it when it is up. The dialog does not pause the
/// game, so closing it leaves the time scale as it is: a pause, an outcome's slow-down or the finish's slow
/// motion stays in force behind it.
/// </summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public GameObject? ExitDialogue;

    public override void Update()
    {
        if (ExitDialogue is null || Scenes.Ui.OptionsScreen.AnyOpen || !(EventSystem.current?.BackPressed() ?? false)) return;
        ExitDialogue.SetActive(!ExitDialogue.activeSelf);
    }
}
