using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>The back key (Escape) opens the exit dialog, or closes it when it is up.</summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public GameObject? ExitDialogue;

    public override void Update()
    {
        if (!Input.GetBackDown() || Scenes.Ui.OptionsScreen.AnyOpen || ExitDialogue is null) return;
        if (ExitDialogue.activeSelf)
        {
            Time.timeScale = 1f;
            ExitDialogue.SetActive(false);
        }
        else ExitDialogue.SetActive(true);
    }
}
