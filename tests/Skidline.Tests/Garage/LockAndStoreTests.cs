/*
 * Tests the item lock and the store on their own, built by hand on a bare engine instead of the
 * garage scene. Item.Make assembles one lockable cell and MakeStore assembles a panel with its
 * four labels and any items handed to it. Lock state lives in preferences and is read when a
 * controller starts, so tests write flags and balances first, create objects next and then step
 * the engine before looking. Purchases and grants are called directly, without a pointer.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Garage;

namespace Skidline.Tests.Garage;

public class LockAndStoreTests
{
    /// <summary>An item cell as the garage builds one: padlock, price, purchase button, the item and a locked face.</summary>
    private sealed class Item
    {
        public VehicleLockController Lock = null!;
        public GameObject Padlock = null!, Buy = null!, Unlocked = null!, LockedFace = null!;
        public Text Price = null!;

        public static Item Make(string prefix, int id, int price, int number = 0)
        {
            var root = new GameObject("Item " + prefix + id);
            var item = new Item
            {
                Padlock = new GameObject("Padlock", root.transform),
                Buy = new GameObject("Buy", root.transform),
                Unlocked = new GameObject("Swatch", root.transform),
                LockedFace = new GameObject("Locked Face", root.transform),
            };
            item.Price = new GameObject("Price", root.transform).AddComponent<Text>();
            // The controller is added before its fields are filled in, so its start-up work has to
            // wait for the engine's next step. Tests that look at the presentation therefore step
            // once after Make.
            var c = root.AddComponent<VehicleLockController>();
            c.prefix = prefix;
            c.id = id;
            c.price = price;
            c.vehicleNumer = number;
            c.LockIcon = item.Padlock;
            c.ItemPriceText = item.Price;
            c.purchaseButton = item.Buy;
            c.VehicleUnlockedObjects.Add(item.Unlocked);
            c.VehicleLockedObjects.Add(item.LockedFace);
            item.Lock = c;
            return item;
        }

        /// <summary>
        /// The two checks are not plain opposites. All five objects must agree, so an item that has
        /// switched only some of them satisfies neither.
        /// </summary>
        public bool ShowsLocked => Padlock.activeSelf && Buy.activeSelf && Price.gameObject.activeSelf && LockedFace.activeSelf && !Unlocked.activeSelf;
        public bool ShowsUnlocked => !Padlock.activeSelf && !Buy.activeSelf && !Price.gameObject.activeSelf && !LockedFace.activeSelf && Unlocked.activeSelf;
    }

    [Fact]
    public void Item_zero_is_free_and_a_later_item_shows_its_padlock_and_price()
    {
        using var e = new GameTestEngine();
        // The price of 999 is there to be ignored: item zero unlocks with no coins in the wallet.
        var first = Item.Make("Paint", 0, 999);
        var second = Item.Make("Paint", 3, 2000);
        e.Step();
        Assert.Equal(1, Prefs.GetInt("0Paint0"));
        Assert.True(first.ShowsUnlocked);
        Assert.False(first.Lock.islocked);
        Assert.True(second.ShowsLocked);
        Assert.Equal("2000", second.Price.text);
        Assert.Equal("0Paint3", second.Lock.Key);
    }

    [Theory]
    [InlineData(3, "Tint", 1, "3Tint1")]
    [InlineData(0, "Wheel", 12, "0Wheel12")]
    public void The_flag_key_is_number_prefix_id(int number, string prefix, int id, string key)
    {
        using var e = new GameTestEngine();
        // No frame is run here, so the key must come from the fields alone. An id of 12 is
        // appended as it is, giving 0Wheel12.
        var item = Item.Make(prefix, id, 0, number);
        Assert.Equal(key, item.Lock.Key);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_flag_other_than_one_counts_as_locked(int flag)
    {
        using var e = new GameTestEngine();
        // The flag is written before the item starts. Exactly 1 means owned, so a test for "not
        // zero" would wrongly open both of these.
        Prefs.SetInt("0Tint2", flag);
        var item = Item.Make("Tint", 2, 100);
        e.Step();
        Assert.True(item.ShowsLocked);
    }

    [Fact]
    public void A_purchase_pays_the_price_and_unlocks()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 2500);
        var item = Item.Make("Wheel", 2, 2000);
        e.Step();
        item.Lock.Purchase();
        Assert.Equal(500, Prefs.GetInt(GameConstants.TotalCoins));
        // The controller keeps its own copy of the balance, which has to follow the saved one:
        // 2500 less 2000 is 500 in both.
        Assert.Equal(500, item.Lock.totalCoins);
        Assert.Equal(1, Prefs.GetInt("0Wheel2"));
        Assert.True(item.ShowsUnlocked);
    }

    [Fact]
    public void A_purchase_at_price_zero_unlocks_and_leaves_the_balance()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 40);
        // A price of zero takes the normal purchase path, so the item still has to be unlocked
        // even though 40 less 0 changes nothing.
        var item = Item.Make("Paint", 4, 0);
        e.Step();
        item.Lock.Purchase();
        Assert.Equal(40, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.True(item.ShowsUnlocked);
    }

    [Fact]
    public void Two_controllers_with_one_key_share_the_flag_at_the_next_start()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 5000);
        var a = Item.Make("Paint", 1, 1000);
        var b = Item.Make("Paint", 1, 1000);
        e.Step();
        a.Lock.Purchase();
        // Buying through one controller does not refresh the other, which goes on showing the
        // state it read when it started.
        Assert.True(b.ShowsLocked);
        // A third controller created after the purchase finds the flag set and opens without
        // paying, so only 1000 of the 5000 is spent.
        var c = Item.Make("Paint", 1, 1000);
        e.Step();
        Assert.True(c.ShowsUnlocked);
        Assert.Equal(4000, Prefs.GetInt(GameConstants.TotalCoins));
    }

    [Fact]
    public void Without_a_padlock_the_flag_is_saved_but_the_presentation_stays()
    {
        using var e = new GameTestEngine();
        var item = Item.Make("Tint", 1, 10);
        // The padlock is removed before the first step, so the controller never runs with one.
        // Unlocking must still save the flag, but it leaves the buy button and the rest of the
        // cell as they were.
        item.Lock.LockIcon = null;
        e.Step();
        item.Lock.UnlockAllCars();
        Assert.Equal(1, Prefs.GetInt("0Tint1"));
        Assert.True(item.Buy.activeSelf);
    }

    private sealed class Store
    {
        public Shop Shop = null!;
        public Text ShopCoins = null!, ShopGems = null!, MainCoins = null!, MainGems = null!;
        public RectTransform Panel = null!;
        public List<Item> Items = new();
    }

    /// <summary>
    /// Builds a canvas with a 1080 by 700 panel that serves as both the store and the parent of its
    /// labels. The shop receives each item's controller object, which is how it reaches the locks
    /// it may open.
    /// </summary>
    private static Store MakeStore(params Item[] items)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Store", canvas.transform).AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(1080f, 700f);
        Text Label(string n) => new GameObject(n, panel.transform).AddComponent<Text>();
        var s = new Store { Panel = panel, ShopCoins = Label("c"), ShopGems = Label("g"), MainCoins = Label("mc"), MainGems = Label("mg") };
        s.Shop = panel.gameObject.AddComponent<Shop>();
        s.Shop.store = panel.gameObject;
        s.Shop.shopCoinsText = s.ShopCoins;
        s.Shop.shopGemsText = s.ShopGems;
        s.Shop.mainCoinsText = s.MainCoins;
        s.Shop.mainGemsText = s.MainGems;
        foreach (var i in items)
        {
            s.Shop.vehicles.Add(i.Lock.gameObject);
            s.Items.Add(i);
        }
        return s;
    }

    [Fact]
    public void GiveCoins_adds_and_refreshes_all_four_labels()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 250);
        Prefs.SetInt(GameConstants.TotalGems, 7);
        var s = MakeStore();
        e.Step();
        // Overwriting the gems label proves that a coin grant rewrites all the labels; otherwise
        // the 7 could be left over from start-up.
        s.MainGems.text = "stale";
        s.Shop.GiveCoins(1000);
        Assert.Equal(1250, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(["1250", "1250", "7", "7"], new[] { s.ShopCoins.text, s.MainCoins.text, s.ShopGems.text, s.MainGems.text });
        s.Shop.GiveGems(100);
        Assert.Equal(107, Prefs.GetInt(GameConstants.TotalGems));
        Assert.Equal("107", s.MainGems.text);
    }

    [Theory]
    [InlineData(null, 20)]
    [InlineData(30, 30)]
    public void UnlockLevels_unlocks_the_saved_level_count_or_twenty(int? total, int expected)
    {
        using var e = new GameTestEngine();
        // A null total leaves the key unwritten, which is the case where the shop falls back to
        // twenty levels.
        if (total is { } t) Prefs.SetInt(GameConstants.TotalLevels, t);
        var s = MakeStore();
        s.Shop.UnlockLevels();
        Assert.Equal(expected, Prefs.GetInt(" UnlockedLevels"));
    }

    [Fact]
    public void UnlockGame_unlocks_every_item_and_every_level_without_charging()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 12);
        var s = MakeStore(Item.Make("Paint", 1, 100), Item.Make("Wheel", 3, 900));
        e.Step();
        s.Shop.UnlockGame();
        // With only 12 coins neither item could have been bought, so both must open without going
        // through payment.
        Assert.All(s.Items, i => Assert.True(i.ShowsUnlocked));
        Assert.Equal(1, Prefs.GetInt("0Paint1"));
        Assert.Equal(1, Prefs.GetInt("0Wheel3"));
        Assert.Equal(20, Prefs.GetInt(" UnlockedLevels"));
        Assert.Equal(12, Prefs.GetInt(GameConstants.TotalCoins));

        // A store with no items is a valid case: the empty list must not keep the levels from
        // being unlocked.
        using var empty = new GameTestEngine();
        MakeStore().Shop.UnlockGame();
        Assert.Equal(20, Prefs.GetInt(" UnlockedLevels"));
    }

    [Fact]
    public void Exit_moves_the_panel_3000_in_from_the_left_keeping_its_size()
    {
        using var e = new GameTestEngine();
        var s = MakeStore();
        e.Step();
        s.Shop.Exit();
        var r = s.Panel.rect;
        Assert.Equal(1080f, r.width, 3);
        Assert.Equal(700f, r.height, 3);
        var corners = new Vector3[4];
        s.Panel.GetWorldCorners(corners);
        var parent = (RectTransform)s.Panel.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var pc = new Vector3[4];
        parent.GetWorldCorners(pc);
        // Corner 0 is the lower left and corner 2 the upper right, so this is the number of world
        // units per canvas unit. Dividing by it lets the 3000 be checked in canvas units whatever
        // size the canvas has.
        float scale = (pc[2].X - pc[0].X) / parent.rect.width;
        Assert.Equal(3000f, (corners[0].X - pc[0].X) / scale, 2);
        // Corner 1 is the upper left, so the panel's top edge must line up with its parent's.
        Assert.Equal(pc[1].Y, corners[1].Y, 2);
    }

    [Fact]
    public void RemoveAds_changes_nothing()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.TotalCoins, 3);
        var s = MakeStore();
        e.Step();
        s.Shop.RemoveAds();
        Assert.Equal(3, Prefs.GetInt(GameConstants.TotalCoins));
        // The label is compared as well as the saved balance, so neither the wallet nor its
        // display may react to the call.
        Assert.Equal("3", s.ShopCoins.text);
    }
}
