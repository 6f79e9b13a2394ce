using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>
/// Sits on an item's purchase button and refuses what the balance cannot pay: the button is not interactable
/// while the wallet's <c>hasCoins</c> says no, and a press on it then shows "Not enough coins". A paid purchase
/// shows the new balance at once with the floating "-price" label.
/// </summary>
public class PurchaseButton : Behaviour, IPointerClickHandler, ISubmitHandler
{
    public const string NotEnoughCoins = "Not enough coins";

    public VehicleLockController? item;
    public Button? button;
    public ShortNotice? notice;
    public Shop? shop;

    // The balance the button's state was last worked out for; the wallet is asked again only when it moves.
    [NonSerialized] private int seenBalance = int.MinValue;

    public override void Update() => Refresh(false);

    /// <summary>Makes the button interactable exactly when the wallet can pay the price.</summary>
    public void Refresh(bool force)
    {
        if (item == null || button == null) return;
        int balance = Prefs.GetInt(GameConstants.TotalCoins, 0);
        if (!force && balance == seenBalance) return;
        seenBalance = balance;
        button.interactable = CanPay();
    }

    /// <summary>The button's own binding: buys the item when the balance covers it, else says why not.</summary>
    public void Buy()
    {
        if (item == null) return;
        // An item already owned is never paid for again, however often the binding runs.
        if (Prefs.GetInt(item.Key, 0) == 1) return;
        if (!CanPay())
        {
            Refuse();
            return;
        }
        item.Purchase();
        var wallet = CoinManager.Instance;
        if (wallet != null)
        {
            wallet.UpdateCoins();
            if (wallet.animatedText != null) wallet.animatedText.showAnimatedText("-" + item.price);
        }
        if (shop != null) shop.UpdateMoney();
    }

    // A press on the button while it is not interactable: the click never reaches its bindings.
    public void OnPointerClick(PointerEventData eventData) => RefuseWhileGreyed();

    // Enter on the focused button while it is greyed out says the same.
    public void OnSubmit() => RefuseWhileGreyed();

    private void RefuseWhileGreyed()
    {
        if (button != null && !button.IsInteractable() && isActiveAndEnabled) Refuse();
    }

    private bool CanPay()
    {
        var wallet = CoinManager.Instance;
        int price = item!.price;
        return wallet != null ? wallet.hasCoins(price, false) : Prefs.GetInt(GameConstants.TotalCoins, 0) >= price;
    }

    private void Refuse()
    {
        if (notice != null) notice.Show(NotEnoughCoins);
    }
}
