using Skidline.Engine.App;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>What both wallets do to their counting labels when an amount is added.</summary>
internal static class WalletLabels
{
    /// <summary>Shows <paramref name="now"/> on each label and counts the active ones up from <paramref name="old"/>.</summary>
    public static void Count(List<Text> labels, int old, int now, int added)
    {
        // Fifty frames for a large amount, a coin a frame for a small one.
        int step = added < 50 ? 1 : added / 50;
        foreach (var t in labels)
        {
            if (t == null) continue;
            t.text = now.ToString();
            if (t.gameObject.activeInHierarchy)
            {
                var counter = t.GetComponent<CoinCounter>() ?? t.gameObject.AddComponent<CoinCounter>();
                counter.playCountingAnimation(old, now, step);
            }
            else
            {
                Debug.Log("Not Active in hierarchy");
            }
        }
    }
}
