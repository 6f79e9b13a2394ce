using Skidline.Content;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// The level selection's two pages: the numbered levels and the Custom page with the player's own level files.
/// Choosing a custom level saves its file name (not a level index) and reveals the next button; choosing a
/// numbered level afterwards goes back to the numbered one.
/// </summary>
public class LevelSelectionPages : Behaviour
{
    public GameObject? numberedPage, customPage;
    public Text? title;
    public string numberedTitle = "SELECT A LEVEL", customTitle = "CUSTOM LEVELS";
    public GameObject? nextButton;
    /// <summary>Focused when each page opens.</summary>
    public Selectable? numberedFirst, customFirst;

    /// <summary>The custom level last chosen on this visit, or null.</summary>
    [NonSerialized] public string? chosenCustom;

    public bool CustomShown => customPage is not null && customPage.activeSelf;

    public override void Start()
    {
        // Each visit starts on the numbered levels, as "SelectedLevel" starts at 0; a --level file has been left behind.
        CustomLevels.Clear();
        var open = Engine.EngineContext.Current.GetSystem<LevelFileOverride>();
        if (open is not null) open.InPlay = false;
        Show(false);
    }

    public void ShowCustomPage()
    {
        MenuAudio.Click();
        Show(true);
    }

    public void ShowNumberedPage()
    {
        MenuAudio.Click();
        Show(false);
    }

    public void ChooseCustom(string key)
    {
        MenuAudio.Click();
        chosenCustom = key;
        CustomLevels.Choose(key);
        nextButton?.SetActive(true);
    }

    /// <summary>Bound to every numbered level button: the numbered choice takes over from a custom one.</summary>
    public void NumberedChosen()
    {
        chosenCustom = null;
        CustomLevels.Clear();
    }

    private void Show(bool custom)
    {
        numberedPage?.SetActive(!custom);
        customPage?.SetActive(custom);
        if (title is not null) title.text = custom ? customTitle : numberedTitle;
        var first = custom ? customFirst : numberedFirst;
        if (first is not null && first.gameObject.activeInHierarchy && first.IsInteractable()) first.Select();
    }
}
