/*
 * Grants store goods by changing the saved values, then redraws the balance labels it holds. Coins
 * and gems go through Balance.AddTo and not through the wallets' own add methods, which raise
 * events and count labels up. The unlock methods set saved values and take no payment. Exit only
 * moves the panel, without deactivating it, and StoreWindow.Open puts it back.
 */
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>The store panel: shows both balances and grants coins, gems, every item and every level.</summary>
public class Shop : Behaviour
{
    public List<GameObject> vehicles = new();
    public GameObject? store;
    public Text? shopCoinsText;
    public Text? shopGemsText;
    public Text? mainCoinsText;
    public Text? mainGemsText;

    public override void Start() => UpdateMoney();

    public void GiveCoins(int amount)
    {
        Balance.AddTo(GameConstants.TotalCoins, amount);
        UpdateMoney();
    }

    public void GiveGems(int amount)
    {
        Balance.AddTo(GameConstants.TotalGems, amount);
        UpdateMoney();
    }

    public void UnlockCars()
    {
        foreach (var v in vehicles)
        {
            if (v == null) continue;
            var lockController = v.GetComponent<VehicleLockController>();
            // UnlockAllCars sets just the flag of the controller it is called on, despite its
            // name, hence the call for each vehicle.
            if (lockController != null) lockController.UnlockAllCars();
        }
    }

    /// <summary>
    /// Opens as many levels as the saved level count says, or 20 when no count is saved.
    /// </summary>
    public void UnlockLevels() =>
        Prefs.SetInt(GameConstants.UnlockedLevels, Prefs.GetInt(GameConstants.TotalLevels, 20));

    public void UnlockGame()
    {
        UnlockCars();
        UnlockLevels();
    }

    /// <summary>Does nothing: the adverts carry on.</summary>
    public void RemoveAds() { }

    /// <summary>Moves the panel out of view to the right, keeping its size.</summary>
    public void Exit()
    {
        var rt = store == null ? null : store.GetComponent<RectTransform>();
        if (rt == null) return;
        // The size is read once, before the first inset changes the rect, and handed back in both
        // calls.
        var r = rt.rect;
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 3000f, r.width);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0f, r.height);
    }

    public void UpdateMoney()
    {
        if (shopCoinsText != null) shopCoinsText.text = Prefs.GetInt(GameConstants.TotalCoins, 0).ToString();
        if (shopGemsText != null) shopGemsText.text = Prefs.GetInt(GameConstants.TotalGems, 0).ToString();
        // The main labels copy the text of the shop labels, so those have to be written first.
        if (mainCoinsText != null && shopCoinsText != null) mainCoinsText.text = shopCoinsText.text;
        if (mainGemsText != null && shopGemsText != null) mainGemsText.text = shopGemsText.text;
    }
}
