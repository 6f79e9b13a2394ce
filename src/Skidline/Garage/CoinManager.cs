/*
 * Keeps the saved coin balance and its on-screen labels in step. The balance lives in Prefs under
 * TotalCoins and is read afresh for each operation, so no copy here can go stale. AddCoins and
 * RemoveCoins save first, then raise the event with the old balance, then write the labels.
 * UpdateCoins only redraws, for callers such as PurchaseButton whose purchase changes the saved
 * value without going through this wallet.
 */
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>
/// The coin wallet of a screen: shows "TotalCoins" on its labels, adds (counting the counting labels up) and
/// spends (with the floating "-amount" label), and raises <see cref="OnCoinsUpgrade"/> with the old balance.
/// </summary>
public class CoinManager : Behaviour
{
    /// <summary>The wallet of the scene that started last.</summary>
    public static CoinManager? Instance;

    public List<Text> coinsTextArray = new();
    public List<Text> coinsTextWithCountingAnim = new();
    public AnimateText? animatedText;
    public IntValueEvent OnCoinsUpgrade = new();

    public override void Awake() => Instance = this;

    public override void Start()
    {
        int total = Prefs.GetInt(GameConstants.TotalCoins, 0);
        WriteAll(total);
    }

    public void AddCoins(int coins)
    {
        int old = Prefs.GetInt(GameConstants.TotalCoins, 0);
        int now = Balance.Add(old, coins);
        Prefs.SetInt(GameConstants.TotalCoins, now);
        // The new balance is already saved here, so a listener gets the old one as its argument
        // and can read the new one from Prefs.
        OnCoinsUpgrade.Invoke(old);
        foreach (var t in coinsTextArray)
            if (t != null) t.text = now.ToString();
        // The stored change sets the counting step: 500 more coins count up by 10 a frame, 30 more
        // by 1.
        WalletLabels.Count(coinsTextWithCountingAnim, old, now, now - old);
    }

    public void RemoveCoins(int coins)
    {
        int old = Prefs.GetInt(GameConstants.TotalCoins, 0);
        // Too small a balance ends the call before anything is saved, raised or drawn; a balance
        // equal to the price is spent down to 0.
        if (old < coins) return;
        Prefs.SetInt(GameConstants.TotalCoins, old - coins);
        OnCoinsUpgrade.Invoke(old);
        WriteAll(old - coins);
        if (animatedText != null) animatedText.showAnimatedText("-" + coins);
    }

    public bool hasCoins(int coins, bool playSound)
    {
        int total = Prefs.GetInt(GameConstants.TotalCoins, 0);
        Debug.Log("total Coins are : " + total);
        return total >= coins;
    }

    public int getTotalCoins() => Prefs.GetInt(GameConstants.TotalCoins, 0);

    public void UpdateCoins()
    {
        int total = Prefs.GetInt(GameConstants.TotalCoins, 0);
        Debug.Log("Total coins are : " + total);
        WriteAll(total);
    }

    private void WriteAll(int total)
    {
        foreach (var t in coinsTextArray)
            if (t != null) t.text = total.ToString();
        foreach (var t in coinsTextWithCountingAnim)
            if (t != null) t.text = total.ToString();
    }
}
