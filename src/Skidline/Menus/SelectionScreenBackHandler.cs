using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>The back key on the level selection: straight to the main menu, no click, ad or wait.</summary>
public class SelectionScreenBackHandler : Behaviour
{
    public override void Update()
    {
        if (!Scenes.Ui.OptionsScreen.AnyOpen && !LevelRecordsView.CardOpen && (EventSystem.current?.BackPressed() ?? false) && LoadingManager.Instance != null)
            LoadingManager.Instance.LoadScene(GameConstants.MainMenu);
    }
}
