using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Menus;

/// <summary>The back key on the level selection: straight to the main menu, no click, ad or wait.</summary>
public class SelectionScreenBackHandler : Behaviour
{
    public override void Update()
    {
        if ((Input.GetBackDown() && !Scenes.Ui.OptionsScreen.AnyOpen) && LoadingManager.Instance != null)
            LoadingManager.Instance.LoadScene(GameConstants.MainMenu);
    }
}
