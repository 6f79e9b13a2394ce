namespace Skidline.Core;

/// <summary>
/// Arithmetic on the saved balances. A balance is a 32-bit number: a sum past its limit stops at the limit
/// instead of wrapping to a large debt (which would grey out every buy button).
/// </summary>
public static class Balance
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the balance saved under <paramref name="key"/> and returns the new balance.</summary>
    public static int AddTo(string key, int amount)
    {
        int now = Add(Engine.Storage.Prefs.GetInt(key, 0), amount);
        Engine.Storage.Prefs.SetInt(key, now);
        return now;
    }
}
