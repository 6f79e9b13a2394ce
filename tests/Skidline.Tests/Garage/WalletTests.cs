/*
 * Checks the coin and gem balances end to end: what is saved in Prefs, what the labels show, what
 * the listeners hear, and how the count-up and the floating "spent" label behave over frames. Each
 * test builds a Wallet, which owns a test engine, both managers and their labels, then calls a
 * manager and reads the results back. Saved values and plain labels are checked straight after the
 * call, while animations move only when the test steps the engine. Disposing the Wallet disposes
 * its engine.
 */
using AdsPackage;
using Skidline.Core;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Garage;

namespace Skidline.Tests.Garage;

public class WalletTests
{
    /// <summary>
    /// The labels are real components wired into the managers' lists, so the tests read the text
    /// the managers wrote and not a mock's record of it.
    /// </summary>
    private sealed class Wallet : IDisposable
    {
        public readonly GameTestEngine Engine = new();
        public CoinManager Coins = null!;
        public GemsManager Gems = null!;
        public Text Direct = null!, Counting = null!, GemDirect = null!, GemCounting = null!;
        public AnimateText Floating = null!;
        /// <summary>
        /// Collects each value OnCoinsUpgrade passes on. It is the balance before the change, not
        /// after it: adding 500 to 1000 records 1000.
        /// </summary>
        public readonly List<int> Raised = new();

        public Wallet(int coins, int gems = 0)
        {
            // The balances are saved before the managers are spawned, so that the managers find
            // them when they start.
            Prefs.SetInt(GameConstants.TotalCoins, coins);
            Prefs.SetInt(GameConstants.TotalGems, gems);
            Text Label(string name) => new GameObject(name).AddComponent<Text>();
            Coins = Engine.Spawn<CoinManager>("Coins");
            Gems = Engine.Spawn<GemsManager>("Gems");
            Direct = Label("Coins Direct");
            Counting = Label("Coins Counting");
            GemDirect = Label("Gems Direct");
            GemCounting = Label("Gems Counting");
            var floatObject = new GameObject("Spent");
            floatObject.AddComponent<Text>();
            Floating = floatObject.AddComponent<AnimateText>();
            // Starts hidden, so a test that finds it active knows that a spend switched it on.
            floatObject.SetActive(false);
            Coins.coinsTextArray.Add(Direct);
            Coins.coinsTextWithCountingAnim.Add(Counting);
            Coins.animatedText = Floating;
            Coins.OnCoinsUpgrade.AddListener(Raised.Add);
            Gems.gemsTextArray.Add(GemDirect);
            Gems.coinsTextWithCountingAnim.Add(GemCounting);
            // The first frame fills the labels, so they must all be in the managers' lists by now.
            Engine.Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Start_shows_the_saved_balances_on_every_label()
    {
        using var w = new Wallet(1234, 56);
        Assert.Equal(["1234", "1234", "56", "56"], new[] { w.Direct.text, w.Counting.text, w.GemDirect.text, w.GemCounting.text });
    }

    [Fact]
    public void AddCoins_500_on_1000_saves_1500_raises_1000_and_counts_up_in_50_frames()
    {
        using var w = new Wallet(1000);
        w.Coins.AddCoins(500);

        Assert.Equal(1500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal([1000], w.Raised);
        // Both labels hold the final total as soon as the call returns. The counting label drops
        // back to the old balance plus one step only when the next frame runs.
        Assert.Equal("1500", w.Direct.text);
        Assert.Equal("1500", w.Counting.text);

        var seen = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            w.Engine.Step();
            seen.Add(w.Counting.text);
        }
        // 500 coins over 50 frames is 10 a frame: 1000 + 10 after the first, 1000 + 49 × 10 = 1490
        // after the 49th, and the total on the 50th.
        Assert.Equal("1010", seen[0]);
        Assert.Equal("1490", seen[48]);
        Assert.Equal("1500", seen[49]);
        var counter = w.Counting.GetComponent<CoinCounter>()!;
        Assert.Equal(10, counter.incrementValue);
        Assert.Equal(1500, counter.currentValue);
    }

    /// <summary>
    /// The step is the amount divided by 50 in whole numbers, but at least 1. So 120 gives 2 and
    /// takes 60 frames, while 49 would give 0 and is raised to 1, taking 49 frames.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 30)]
    [InlineData(120, 2, 60)]
    [InlineData(49, 1, 49)]
    [InlineData(50, 1, 50)]
    public void The_count_step_and_length_follow_the_amount(int amount, int step, int frames)
    {
        using var w = new Wallet(0);
        w.Coins.AddCoins(amount);
        var counter = w.Counting.GetComponent<CoinCounter>()!;
        Assert.Equal(step, counter.incrementValue);
        // One frame short of the end the label must still differ from the total, which proves that
        // the count takes no fewer frames than expected.
        w.Engine.Step(frames - 1);
        Assert.NotEqual(amount.ToString(), w.Counting.text);
        w.Engine.Step();
        Assert.Equal(amount.ToString(), w.Counting.text);
    }

    [Fact]
    public void The_counting_sound_plays_while_counting_and_stops_at_the_end()
    {
        using var w = new Wallet(0);
        w.Engine.Context.MakeCurrent();
        var source = w.Counting.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip.Create("CoinCount", 44100, 1, 44100);
        // The counter is added by hand with its sound attached before AddCoins, which then counts
        // with this one. Without playOnAwake, only the count can start the clip.
        w.Counting.gameObject.AddComponent<CoinCounter>().audioSource = source;
        w.Coins.AddCoins(500);
        w.Engine.Step();
        Assert.True(source.isPlaying);
        w.Engine.Step(50);
        Assert.False(source.isPlaying);
        Assert.False(w.Counting.GetComponent<CoinCounter>()!.playAnimation);
    }

    [Fact]
    public void A_hidden_counting_label_gets_the_balance_as_plain_text_and_a_log_line()
    {
        using var w = new Wallet(10);
        w.Counting.gameObject.SetActive(false);
        int from = w.Engine.LogCount;
        w.Coins.AddCoins(100);
        Assert.Equal("110", w.Counting.text);
        // No counter is attached to an inactive label, so the text is final at once and nothing is
        // left to animate.
        Assert.Null(w.Counting.GetComponent<CoinCounter>());
        Assert.Contains("Not Active in hierarchy", w.Engine.LogSince(from));
    }

    [Fact]
    public void RemoveCoins_spends_exactly_the_balance_and_floats_the_amount()
    {
        using var w = new Wallet(300);
        // Spending the whole balance is the boundary case: 300 of 300 is allowed, and the next
        // test shows that 300 of 299 is refused.
        w.Coins.RemoveCoins(300);
        Assert.Equal(0, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal([300], w.Raised);
        Assert.Equal("0", w.Direct.text);
        Assert.Equal("0", w.Counting.text);
        Assert.True(w.Floating.gameObject.activeSelf);
        Assert.Equal("-300", w.Floating.GetComponent<Text>()!.text);
    }

    [Fact]
    public void RemoveCoins_above_the_balance_changes_nothing()
    {
        using var w = new Wallet(299);
        w.Coins.RemoveCoins(300);
        Assert.Equal(299, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Empty(w.Raised);
        Assert.Equal("299", w.Direct.text);
        Assert.False(w.Floating.gameObject.activeSelf);
    }

    [Fact]
    public void The_floating_label_rises_fades_hides_and_returns_home()
    {
        using var w = new Wallet(500);
        var home = w.Floating.transform.position;
        w.Coins.RemoveCoins(100);
        w.Engine.Step(10);
        Assert.True(w.Floating.transform.position.Y > home.Y);
        Assert.True(w.Floating.alphaValue < 1f);
        // Two seconds outlast the animation. Position and alpha must be restored as well as the
        // label hidden, or the next spend would start faded and out of place.
        w.Engine.RunFor(2f);
        Assert.False(w.Floating.gameObject.activeSelf);
        Assert.Equal(home, w.Floating.transform.position);
        Assert.Equal(1f, w.Floating.alphaValue);
    }

    [Fact]
    public void hasCoins_is_true_at_exactly_the_amount_and_logs_the_balance()
    {
        using var w = new Wallet(100);
        int from = w.Engine.LogCount;
        Assert.True(w.Coins.hasCoins(100, true));
        Assert.False(w.Coins.hasCoins(101, false));
        // Both calls log the balance, not the amount asked about, whatever the second argument is.
        Assert.Equal(["total Coins are : 100", "total Coins are : 100"], w.Engine.LogSince(from));
        Assert.Equal(100, w.Coins.getTotalCoins());
    }

    [Fact]
    public void UpdateCoins_shows_a_balance_changed_elsewhere()
    {
        using var w = new Wallet(5);
        Prefs.SetInt(GameConstants.TotalCoins, 777);
        int from = w.Engine.LogCount;
        w.Coins.UpdateCoins();
        Assert.Equal("777", w.Direct.text);
        Assert.Equal("777", w.Counting.text);
        Assert.Equal(["Total coins are : 777"], w.Engine.LogSince(from));
    }

    [Fact]
    public void Gem_and_coin_wallets_keep_to_their_own_balance()
    {
        using var w = new Wallet(1000, 40);
        w.Gems.AddGems(100);
        // RemoveCoins on the gems manager spends gems: 40 + 100 - 20 = 120, with the coins still
        // at 1000.
        w.Gems.RemoveCoins(20);
        Assert.Equal(1000, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(120, Prefs.GetInt(GameConstants.TotalGems));
        Assert.Equal("120", w.GemDirect.text);
        w.Coins.AddCoins(5);
        w.Coins.RemoveCoins(3);
        Assert.Equal(120, Prefs.GetInt(GameConstants.TotalGems));
        Assert.Equal(1002, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.True(w.Gems.hasCoins(120, false));
        Assert.False(w.Gems.hasCoins(121, false));
    }

    /// <summary>
    /// Sums past the int range stop at its end and do not wrap round. 2,100,000,000 + 100,000,000
    /// would be 2,200,000,000, so int.MaxValue, 2,147,483,647, is saved; the negative row does the
    /// same at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1000, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 5, -1000, int.MinValue)]
    [InlineData(2_100_000_000, 100_000_000, int.MaxValue)]
    public void Both_wallets_stop_at_the_32_bit_limit_and_the_count_ends(int balance, int added, int expected)
    {
        using var w = new Wallet(balance, balance);
        w.Coins.AddCoins(added);
        w.Gems.AddGems(added);
        Assert.Equal(expected, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(expected, Prefs.GetInt(GameConstants.TotalGems));
        Assert.Equal(expected.ToString(), w.Direct.text);
        Assert.Equal(expected.ToString(), w.GemDirect.text);
        w.Engine.Step(60);
        Assert.Equal(expected.ToString(), w.Counting.text);
        Assert.Equal(expected.ToString(), w.GemCounting.text);
    }

    [Fact]
    public void A_count_whose_step_would_pass_the_limit_lands_on_it()
    {
        using var w = new Wallet(0);
        var counter = w.Counting.gameObject.AddComponent<CoinCounter>();
        // Adding 1000 to a value 5 below int.MaxValue would wrap to a negative number and never
        // reach the target, so the step has to be cut to what is left.
        counter.playCountingAnimation(int.MaxValue - 5, int.MaxValue, 1000);
        w.Engine.Step(2);
        Assert.Equal(int.MaxValue, counter.currentValue);
        Assert.Equal(int.MaxValue.ToString(), w.Counting.text);
        counter.playCountingAnimation(10, 20, 0); // a step of nothing still gets there
        // The same counter is started again, and 12 frames must be enough to cover the 10 units
        // from 10 to 20.
        w.Engine.Step(12);
        Assert.Equal(20, counter.currentValue);
    }
}
