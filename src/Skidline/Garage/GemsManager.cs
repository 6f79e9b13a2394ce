/*
 * Keeps the saved gem balance and its labels in step, reading TotalGems from Prefs for each
 * operation instead of holding a copy. Adding and spending both save first, then raise
 * OnCoinsUpgrade with the old balance, then update the labels. The members named for coins work on
 * gems here and leave the coin balance alone.
 */
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Garage;

namespace AdsPackage;

/// <summary>The gem wallet: the coin wallet's work on "TotalGems" and its own labels, without log lines.</summary>
public class GemsManager : Behaviour
{
    /// <summary>The wallet of the scene that started last.</summary>
    public static GemsManager? Instance;

    public List<Text> gemsTextArray = new();
    public List<Text> coinsTextWithCountingAnim = new();
    public AnimateText? animatedText;
    public IntValueEvent OnCoinsUpgrade = new();

    public override void Awake() => Instance = this;

    public override void Start() => WriteAll(Prefs.GetInt(GameConstants.TotalGems, 0));

    public void AddGems(int coins)
    {
        int old = Prefs.GetInt(GameConstants.TotalGems, 0);
        int now = Balance.Add(old, coins);
        Prefs.SetInt(GameConstants.TotalGems, now);
        OnCoinsUpgrade.Invoke(old);
        foreach (var t in gemsTextArray)
            if (t != null) t.text = now.ToString();
        // Only these labels count up, while gemsTextArray jumps to the new total. A rise of 120
        // gems gives a step of 2, so the count takes 60 frames.
        WalletLabels.Count(coinsTextWithCountingAnim, old, now, now - old);
    }

    /// <summary>
    /// Spends gems. A price equal to the balance passes and leaves 0; a higher one returns before
    /// anything changes.
    /// </summary>
    public void RemoveCoins(int coins)
    {
        int old = Prefs.GetInt(GameConstants.TotalGems, 0);
        if (old < coins) return;
        Prefs.SetInt(GameConstants.TotalGems, old - coins);
        OnCoinsUpgrade.Invoke(old);
        WriteAll(old - coins);
        if (animatedText != null) animatedText.showAnimatedText("-" + coins);
    }

    public bool hasCoins(int coins, bool playSound) => Prefs.GetInt(GameConstants.TotalGems, 0) >= coins;

    public int getTotalCoins() => Prefs.GetInt(GameConstants.TotalGems, 0);

    /// <summary>
    /// Brings the labels level with Prefs after a change made past this wallet, as Shop.GiveGems
    /// makes.
    /// </summary>
    public void UpdateCoins() => WriteAll(Prefs.GetInt(GameConstants.TotalGems, 0));

    private void WriteAll(int total)
    {
        foreach (var t in gemsTextArray)
            if (t != null) t.text = total.ToString();
        foreach (var t in coinsTextWithCountingAnim)
            if (t != null) t.text = total.ToString();
    }
}
