using System.Globalization;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// Shows a grid of level buttons a page at a time when there are more than fit the screen: the buttons stay
/// the grid's children in level order (so the level selection still finds button k as child k); only the
/// current page's are active, and the grid's layout group places them.
/// </summary>
public class LevelGridPager : Behaviour
{
    public GameObject? grid;
    public int perPage = 10;
    public Text? pageText;
    /// <summary>The page buttons, shown only when there is more than one page.</summary>
    public GameObject? previousButton, nextButton;

    [NonSerialized] public int page;

    public int Pages => grid is null || perPage <= 0 ? 1 : System.Math.Max(1, (grid.transform.childCount + perPage - 1) / perPage);

    public override void Start() => ShowPage(page);

    public void NextPage()
    {
        MenuAudio.Click();
        ShowPage((page + 1) % Pages);
    }

    public void PreviousPage()
    {
        MenuAudio.Click();
        ShowPage((page + Pages - 1) % Pages);
    }

    /// <summary>Shows page <paramref name="p"/> (0-based, clamped).</summary>
    public void ShowPage(int p)
    {
        page = System.Math.Clamp(p, 0, Pages - 1);
        if (grid is null) return;
        var t = grid.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i / perPage == page);
        grid.GetComponent<LayoutGroup>()?.Apply();
        bool paged = Pages > 1;
        previousButton?.SetActive(paged);
        nextButton?.SetActive(paged);
        if (pageText is not null)
        {
            pageText.gameObject.SetActive(paged);
            pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The page that holds child <paramref name="index"/>.</summary>
    public void ShowPageOf(int index) => ShowPage(perPage <= 0 ? 0 : index / perPage);
}
