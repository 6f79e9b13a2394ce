using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>
/// Guards one item bought with coins. Its flag lives under number + prefix + id ("0Paint3"); 1 means unlocked.
/// Shows the padlock, price and purchase button while locked, and the item itself once unlocked.
/// </summary>
public class VehicleLockController : Behaviour
{
    public int price;
    public bool islocked;
    public int totalCoins;
    public string prefix = "";
    public int id;
    public int vehicleNumer;
    public GameObject? LockIcon;
    public Text? ItemPriceText;
    public GameObject? purchaseButton;
    public List<GameObject> VehicleUnlockedObjects = new();
    public List<GameObject> VehicleLockedObjects = new();

    /// <summary>The saved flag's key: number, prefix and id with nothing between.</summary>
    public string Key => vehicleNumer.ToString() + prefix + id.ToString();

    public override void Start()
    {
        // The first item of every family is always free.
        Prefs.SetInt("0" + prefix + "0", 1);
        Unlock();
    }

    public void Unlock()
    {
        if (Prefs.GetInt(Key, 0) == 1)
        {
            islocked = false;
            if (LockIcon != null) ShowUnlocked();
            return;
        }
        if (ItemPriceText != null)
        {
            ItemPriceText.text = price.ToString();
            ItemPriceText.gameObject.SetActive(true);
        }
        if (LockIcon != null) LockIcon.SetActive(true);
        if (purchaseButton != null) purchaseButton.SetActive(true);
        foreach (var o in VehicleUnlockedObjects)
            if (o != null) o.SetActive(false);
        foreach (var o in VehicleLockedObjects)
            if (o != null) o.SetActive(true);
    }

    public void Purchase()
    {
        totalCoins = Core.Balance.AddTo(Core.GameConstants.TotalCoins, -price);
        UnlockAllCars();
    }

    public void UnlockAllCars()
    {
        Prefs.SetInt(Key, 1);
        islocked = false;
        if (LockIcon != null) ShowUnlocked();
    }

    private void ShowUnlocked()
    {
        LockIcon!.SetActive(false);
        if (ItemPriceText != null) ItemPriceText.gameObject.SetActive(false);
        if (purchaseButton != null) purchaseButton.SetActive(false);
        foreach (var o in VehicleLockedObjects)
            if (o != null) o.SetActive(false);
        foreach (var o in VehicleUnlockedObjects)
            if (o != null) o.SetActive(true);
    }
}
