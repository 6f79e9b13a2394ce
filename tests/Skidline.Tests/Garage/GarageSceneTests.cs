/*
 * Exercises the garage from the player's side: panels and camera, paint, tint and wheels,
 * purchases, the store, leaving the scene, and the parked car with its dashboard. A test usually
 * seeds preferences through GarageRun, acts by clicking or by calling the selection code, then
 * compares saved keys with what is on screen. Many waits are frame counts, because labels count up
 * and buttons refresh over frames. Saved item flags have keys such as 0Paint5, while the fitted
 * look is kept under AgeraColor, AgeraTint and AgeraWheel.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Garage;
using Skidline.Scenes;
using Skidline.VehicleKit;

namespace Skidline.Tests.Garage;

public class GarageSceneTests
{
    /// <summary>
    /// Reading sharedMaterial gives the material that the renderer refers to, which lets tests
    /// compare instances between the template and the displayed copy.
    /// </summary>
    private static Material BodyOf(GameObject car) => car.transform.Find("Body/Body Shell")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
    private static Material GlassOf(GameObject car) => car.transform.Find("Body/Windscreen")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
    /// <summary>
    /// One tyre stands for the set: the first renderer tagged Tyre anywhere below the car.
    /// </summary>
    private static Material TyreOf(GameObject car) => car.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.CompareTag("Tyre")).sharedMaterial!;

    [Fact]
    public void Opening_saves_vehicle_zero_and_shows_a_copy_in_paint_tint_and_wheel_zero()
    {
        // Starting from a saved 3 proves that opening the garage writes zero over an earlier
        // selection.
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.SelectedVehicle, 3));
        Assert.Equal(0, Prefs.GetInt(GameConstants.SelectedVehicle, -1));
        Assert.NotSame(g.Template, g.Shown);
        Assert.True(g.Shown.scene.isLoaded);
        Assert.Equal(GameConstants.Colors[0], BodyOf(g.Shown).GetColor("_Color"));
        Assert.Equal(new Color(1f, 0f, 0f, GameConstants.TintAlpha), GlassOf(g.Shown).GetColor("_Color"));
        Assert.Same(MaterialCustomization.Instance!.Wheels[0], TyreOf(g.Shown).GetTexture("_MainTex"));
        // The default of -1 tells a zero that was really saved from a key that was never written.
        foreach (var key in new[] { "AgeraColor", "AgeraTint", "AgeraWheel" }) Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal(1f, Skidline.Engine.Loop.Time.timeScale);
        Assert.True(g.IsShown(VehicleSelectionScene.PanelNames[0]));
        Assert.True(g.IsShown(VehicleSelectionScene.BackButton));
    }

    [Fact]
    public void ChangePanel_follows_its_table_for_panel_back_button_viewpoint_and_orbit()
    {
        using var g = new GarageRun();
        var s = g.Selection;
        (int Panel, bool Back, int View, bool Orbit)[] table =
        {
            (1, false, 1, false), (2, false, 0, false), (3, false, 1, false), (4, false, 2, false), (5, false, 3, false),
            (0, true, 1, true), (2, false, 0, true), (5, false, 3, true),
        };
        // The rows share one scene, so their order counts. Panel 1 switches the orbit off and
        // panel 0 switches it on, while panels 2 and 5 keep what they find: false in the early
        // rows, true after panel 0.
        foreach (var row in table)
        {
            s.ChangePanel(row.Panel);
            for (int i = 0; i < 6; i++) Assert.Equal(i == row.Panel, s.Panels[i].activeSelf);
            Assert.Equal(row.Back, s.screenBackBtn!.activeSelf);
            Assert.Equal(row.View, g.Lerp.CurrentIndex);
            Assert.Equal(row.Orbit, g.Orbit.enabled);
        }
        // The table ended on panel 5 with viewpoint 3. An index just past the end and one below
        // zero must both leave that state alone.
        foreach (int outside in new[] { 6, -1 })
        {
            s.ChangePanel(outside);
            Assert.True(s.Panels[5].activeSelf);
            Assert.Equal(3, g.Lerp.CurrentIndex);
        }
    }

    [Fact]
    public void The_buttons_walk_the_panels_and_the_camera_glides_to_the_driver_seat()
    {
        using var g = new GarageRun();
        g.Click(VehicleSelectionScene.CustomizeButton);
        Assert.True(g.IsShown(VehicleSelectionScene.PanelNames[1]));
        Assert.False(g.IsShown(VehicleSelectionScene.BackButton));
        Assert.False(g.Orbit.enabled);
        g.Click(VehicleSelectionScene.DashboardButton);
        Assert.True(g.IsShown(VehicleSelectionScene.PanelNames[5]));
        // The glide takes time, so the seat position is compared only after 1.5 seconds, when the
        // lerp must also report that it has finished. Position 3 is the viewpoint that belongs to
        // panel 5.
        g.Engine.RunFor(1.5f);
        var seat = g.Lerp.CameraPositions![3]!;
        Assert.False(g.Lerp.IsActive);
        Assert.True(Vector3.Distance(g.Selection.mainCamera!.transform.position, seat.position) < 0.1f);
        // The back button inside the panels climbs one level at a time, from 5 to 1 and then from
        // 1 to 0. The scene's own back button returns only with panel 0.
        g.Click(VehicleSelectionScene.PanelBackButton);
        Assert.True(g.IsShown(VehicleSelectionScene.PanelNames[1]));
        g.Click(VehicleSelectionScene.PanelBackButton);
        Assert.True(g.IsShown(VehicleSelectionScene.PanelNames[0]));
        Assert.True(g.IsShown(VehicleSelectionScene.BackButton));
        Assert.True(g.Orbit.enabled);
    }

    [Fact]
    public void Paint_5_and_tint_3_land_on_the_template_and_on_the_displayed_copy()
    {
        using var g = new GarageRun(() =>
        {
            // Both items are marked as owned before the load; otherwise their select buttons would
            // be hidden behind the buy buttons and could not be clicked.
            Prefs.SetInt("0Paint5", 1);
            Prefs.SetInt("0Tint3", 1);
        });
        g.Click(VehicleSelectionScene.CustomizeButton);
        g.Click(VehicleSelectionScene.PaintPanelButton);
        g.Click("PaintButton5");
        g.Click(VehicleSelectionScene.PanelBackButton);
        g.Click(VehicleSelectionScene.TintPanelButton);
        g.Click("TintButton3");
        // The green and blue parts are 235/255 and 4/255 written as floats.
        var yellow = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        foreach (var car in new[] { g.Template, g.Shown })
        {
            Assert.Equal(yellow, BodyOf(car).GetColor("_Color"));
            Assert.Equal(new Color(1f, 1f, 1f, 0.29f), GlassOf(car).GetColor("_Color"));
        }
        // Equal colours could come from two materials painted alike. This demands one shared
        // instance, so that painting the template also paints the copy.
        Assert.Same(BodyOf(g.Template), BodyOf(g.Shown));
        Assert.Equal(5, Prefs.GetInt("AgeraColor"));
        Assert.Equal(3, Prefs.GetInt("AgeraTint"));
    }

    [Fact]
    public void Out_of_table_choices_change_nothing_and_save_nothing()
    {
        using var g = new GarageRun();
        var before = BodyOf(g.Shown).GetColor("_Color");
        // The three calls cover different bad indexes: one past the six paints, one below zero and
        // one far too high.
        g.Selection.SelectColor(6);
        g.Selection.ChangeTint(-1);
        g.Selection.SelectWheel(99);
        Assert.Equal(before, BodyOf(g.Shown).GetColor("_Color"));
        Assert.Equal(0, Prefs.GetInt("AgeraColor"));
        Assert.Equal(0, Prefs.GetInt("AgeraWheel"));
    }

    [Fact]
    public void Every_choice_after_the_first_is_locked_with_its_price_and_the_first_is_free()
    {
        using var g = new GarageRun();
        // Items are found only while their panel is active, so the paints need panel 2 open, and
        // the wheels further down need panel 4.
        g.Selection.ChangePanel(2);
        Assert.True(g.IsShown("PaintButton0"));
        for (int i = 1; i < 6; i++)
        {
            Assert.False(g.IsShown("PaintButton" + i));
            Assert.True(g.IsShown("BuyPaint" + i));
            // The price is looked up below its own buy button because each buy button has a child
            // of that name, and a search by name alone could return another item's price.
            Assert.Equal(VehicleSelectionScene.PaintPrices[i].ToString(), g.Find("BuyPaint" + i)!.transform.Find("Price")!.gameObject.GetComponent<Text>()!.text);
        }
        g.Selection.ChangePanel(4);
        int wheels = MaterialCustomization.Instance!.Wheels.Count;
        Assert.True(g.IsShown("WheelButton0"));
        for (int i = 1; i < wheels; i++) Assert.True(g.IsShown("BuyWheel" + i));
        // Item zero of each kind gets its owned flag with no purchase. The key joins vehicle
        // number, kind and item id.
        Assert.Equal(1, Prefs.GetInt("0Paint0"));
        Assert.Equal(1, Prefs.GetInt("0Tint0"));
        Assert.Equal(1, Prefs.GetInt("0Wheel0"));
    }

    [Fact]
    public void A_purchase_the_balance_cannot_pay_is_refused_with_a_notice_and_charges_nothing()
    {
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 799));
        g.Selection.ChangePanel(2);
        // The extra frame lets the buy buttons compare their prices with the balance before
        // interactable is read.
        g.Step();
        var buy = g.Find("BuyPaint1")!.GetComponent<Button>()!;
        Assert.False(buy.interactable);
        // The button is not interactable, yet a click on it must still bring up the notice.
        g.Click("BuyPaint1");
        Assert.True(g.IsShown(VehicleSelectionScene.Notice));
        Assert.Equal("Not enough coins", g.Find(VehicleSelectionScene.Notice)!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(799, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.NotEqual(1, Prefs.GetInt("0Paint1"));
        // Calling Buy directly goes round the pointer and the button state, so the purchase code
        // itself has to refuse when the balance is too small.
        g.Find("BuyPaint1")!.GetComponent<PurchaseButton>()!.Buy();
        Assert.Equal(799, Prefs.GetInt(GameConstants.TotalCoins));
        // The notice takes itself down; two seconds are enough for it to be gone.
        g.Engine.RunFor(2f);
        Assert.False(g.IsShown(VehicleSelectionScene.Notice));
    }

    [Fact]
    public void A_paid_purchase_unlocks_the_choice_and_shows_the_new_balance_with_the_spent_amount()
    {
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 3000));
        g.Selection.ChangePanel(2);
        g.Step();
        Assert.True(g.Find("BuyPaint3")!.GetComponent<Button>()!.interactable);
        g.Click("BuyPaint3");
        // 3000 less the price of 1500 leaves 1500, so the balance labels and the spent label show
        // the same digits and differ only by the minus sign.
        Assert.Equal(1500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(1, Prefs.GetInt("0Paint3"));
        Assert.False(g.IsShown("BuyPaint3"));
        Assert.True(g.IsShown("PaintButton3"));
        // Only the click's own three frames have passed, so after a purchase the label shows the
        // new balance almost at once, whereas a grant is counted up.
        Assert.Equal("1500", g.TextOf(VehicleSelectionScene.CoinsLabel));
        Assert.Equal("1500", g.Find("Paint Panel")!.transform.Find("Balance/Balance Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("-1500", g.TextOf(VehicleSelectionScene.SpentLabel));
        // What is left no longer pays for the dearer paints.
        g.Step();
        // With 1500 left, paint 4 is out of reach while paint 1 can still be bought, so the
        // buttons must follow the balance after each purchase.
        Assert.False(g.Find("BuyPaint4")!.GetComponent<Button>()!.interactable);
        Assert.True(g.Find("BuyPaint1")!.GetComponent<Button>()!.interactable);
        g.Click("PaintButton3");
        Assert.Equal(GameConstants.Colors[3], BodyOf(g.Shown).GetColor("_Color"));
    }

    [Fact]
    public void Buying_an_item_already_owned_charges_nothing_however_often_it_is_called()
    {
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 4000));
        g.Selection.ChangePanel(2);
        g.Step();
        // The component is fetched once and kept, because the buy button is hidden after the first
        // purchase and a search for active objects would no longer find it.
        var buy = g.Find("BuyPaint3")!.GetComponent<PurchaseButton>()!;
        buy.Buy();
        // 4000 less 1500 leaves 2500, enough to pay again. The later calls must therefore be
        // turned down because the item is owned, not for want of coins.
        Assert.Equal(2500, Prefs.GetInt(GameConstants.TotalCoins));
        buy.Buy();
        buy.Buy();
        g.Step();
        Assert.Equal(2500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal("2500", g.TextOf(VehicleSelectionScene.CoinsLabel));
    }

    // Balances near the 32-bit limit: a grant stops at the limit, the label counts to it and stops, and the
    // buy buttons stay usable (a wrapped balance used to read as a debt).
    [Theory]
    [InlineData("StoreCoins1000", int.MaxValue - 400, 0)]
    [InlineData("StoreCoins1000", int.MaxValue, 0)]
    [InlineData("StoreGems100", 5000, int.MaxValue - 10)]
    [InlineData("StoreGems100", 5000, int.MaxValue)]
    public void A_grant_past_the_32_bit_limit_stops_at_the_limit(string grant, int coins, int gems)
    {
        // In the first case the balance is 400 below the limit, so adding 1000 in plain 32-bit
        // arithmetic would wrap to -2147483049. The cases that begin at the limit check that a
        // grant there adds nothing.
        using var g = new GarageRun(() =>
        {
            Prefs.SetInt(GameConstants.TotalCoins, coins);
            Prefs.SetInt(GameConstants.TotalGems, gems);
        });
        g.Click(VehicleSelectionScene.StoreButton);
        g.Click(grant);
        // The second grant starts from a balance already held at the limit, even in the cases that
        // began below it.
        g.Click(grant);
        bool coinGrant = grant.StartsWith("StoreCoins", StringComparison.Ordinal);
        // Only the granted currency may move; the other must keep its seeded value.
        Assert.Equal(coinGrant ? int.MaxValue : coins, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(coinGrant ? gems : int.MaxValue, Prefs.GetInt(GameConstants.TotalGems));
        // Sixty frames give the label time to finish counting before its text is compared with the
        // saved balance.
        g.Step(60);
        Assert.Equal(Prefs.GetInt(GameConstants.TotalCoins).ToString(), g.TextOf(VehicleSelectionScene.CoinsLabel));
        // Where the label has a counter, it must have stopped exactly on its target and not
        // stepped past it.
        var counter = g.Find(VehicleSelectionScene.CoinsLabel)!.GetComponent<CoinCounter>();
        if (counter != null) Assert.Equal(counter.maxValue, counter.currentValue);
        g.Click(VehicleSelectionScene.StoreCloseButton);
        g.Selection.ChangePanel(2);
        g.Step();
        // The lowest coin balance among the cases is 5000, which pays for paint 5, so the button
        // must be usable in all four.
        Assert.True(g.Find("BuyPaint5")!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_wheel_bought_and_fitted_is_on_the_tyres()
    {
        // 2500 is exactly the price of wheel 2: a balance equal to the price is enough, and it
        // ends at zero.
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 2500));
        g.Selection.ChangePanel(4);
        g.Step();
        g.Click("BuyWheel2");
        g.Click("WheelButton2");
        var texture = MaterialCustomization.Instance!.Wheels[2];
        // A wheel choice has to reach both texture slots, or the tyre would keep the old picture
        // in its emission.
        Assert.Same(texture, TyreOf(g.Shown).GetTexture("_MainTex"));
        Assert.Same(texture, TyreOf(g.Shown).GetTexture("_EmissionMap"));
        Assert.Equal(2, Prefs.GetInt("AgeraWheel"));
        Assert.Equal(0, Prefs.GetInt(GameConstants.TotalCoins));
    }

    [Fact]
    public void The_store_grants_count_the_wallet_up_and_unlock_items_and_levels()
    {
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 1000));
        // Closed, the store waits out of view to the right.
        Assert.True(g.Find(VehicleSelectionScene.StorePanel)!.GetComponent<RectTransform>()!.GetScreenRect().xMin >= g.Engine.Context.Screen.Width);
        g.Click(VehicleSelectionScene.StoreButton);
        Assert.Equal("1000", g.Find("Store Coins")!.transform.Find("Value")!.gameObject.GetComponent<Text>()!.text);
        g.Click("StoreCoins1000");
        Assert.Equal(2000, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal("2000", g.Find("Store Coins")!.transform.Find("Value")!.gameObject.GetComponent<Text>()!.text);
        var counter = g.Find(VehicleSelectionScene.CoinsLabel)!.GetComponent<CoinCounter>()!;
        // The step is a fiftieth of the 1000 granted, so the count takes about 50 frames and is
        // over within the 60 run next.
        Assert.Equal(20, counter.incrementValue);
        g.Step(60);
        Assert.Equal("2000", g.TextOf(VehicleSelectionScene.CoinsLabel));
        g.Click("StoreGems100");
        Assert.Equal(100, Prefs.GetInt(GameConstants.TotalGems));
        g.Click(VehicleSelectionScene.StoreUnlockLevelsButton);
        // The key really begins with a space; without it a different preference would be read.
        Assert.Equal(20, Prefs.GetInt(" UnlockedLevels"));
        g.Click(VehicleSelectionScene.StoreUnlockItemsButton);
        Assert.Equal(1, Prefs.GetInt("0Wheel4"));
        Assert.Equal(1, Prefs.GetInt("0Tint5"));
        g.Click(VehicleSelectionScene.StoreRemoveAdsButton);
        g.Click(VehicleSelectionScene.StoreCloseButton);
        var rt = g.Find(VehicleSelectionScene.StorePanel)!.GetComponent<RectTransform>()!;
        // Closing the store moves the panel away but must not squash or stretch it.
        Assert.Equal(1400f, rt.rect.width, 2);
        g.Selection.ChangePanel(2);
        for (int i = 0; i < 6; i++) Assert.True(g.IsShown("PaintButton" + i));
        // The balance is still the 2000 reached by the coin grant, so unlocking items and levels
        // charged nothing.
        Assert.Equal(2000, Prefs.GetInt(GameConstants.TotalCoins));
    }

    [Fact]
    public void AddCoins_500_on_1000_counts_the_garage_label_to_1500_in_50_frames()
    {
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.TotalCoins, 1000));
        var raised = new List<int>();
        CoinManager.Instance!.OnCoinsUpgrade.AddListener(raised.Add);
        CoinManager.Instance.AddCoins(500);
        Assert.Equal(1500, Prefs.GetInt(GameConstants.TotalCoins));
        // The event passes the balance from before the grant, 1000, and is raised once. That gives
        // a listener the value to count from, while the saved balance already holds the new total.
        Assert.Equal([1000], raised);
        g.Step();
        // 500 coins are shown in steps of 10: 1010 after one frame, 1490 after 49 and 1500 after
        // 50.
        Assert.Equal("1010", g.TextOf(VehicleSelectionScene.CoinsLabel));
        Assert.True(g.Find(VehicleSelectionScene.CoinsLabel)!.GetComponent<Skidline.Engine.Audio.AudioSource>()!.isPlaying);
        g.Step(48);
        Assert.Equal("1490", g.TextOf(VehicleSelectionScene.CoinsLabel));
        g.Step();
        Assert.Equal("1500", g.TextOf(VehicleSelectionScene.CoinsLabel));
    }

    [Fact]
    public void Play_saves_the_scene_posts_and_asks_for_an_advert_then_leaves()
    {
        using var g = new GarageRun();
        g.Click(VehicleSelectionScene.PlayButton);
        Assert.Equal(GameConstants.VehicleSelection, Prefs.GetString(GameConstants.PreviousScene));
        Assert.Contains("GarageNextButton", g.Sdk.Events.Select(e => e.Name));
        // Leaving is delayed: after the click's three frames both calls are still pending, so the
        // garage is still loaded and can be inspected.
        Assert.True(g.Selection.IsInvoking(nameof(VehicleSelection.LoadNextScene)));
        Assert.True(g.Selection.IsInvoking(nameof(VehicleSelection.ShowAd)));
    }

    [Fact]
    public void Back_posts_and_leaves_for_the_menu()
    {
        using var g = new GarageRun();
        g.Click(VehicleSelectionScene.BackButton);
        Assert.Contains("GarageBackButton", g.Sdk.Events.Select(e => e.Name));
        // As with Play, the scene change is only scheduled at this point, so the selection object
        // still exists to be asked.
        Assert.True(g.Selection.IsInvoking(nameof(VehicleSelection.LoadBackScene)));
    }

    [Fact]
    public void The_parked_car_ignores_the_driving_keys()
    {
        using var g = new GarageRun();
        // The car gets two seconds to settle first, so that sinking onto its wheels is not
        // mistaken for driving.
        g.Engine.RunFor(2f);
        var rest = g.Shown.transform.position;
        g.Engine.Host.ScriptedInput.Press(KeyCode.W);
        g.Engine.Host.ScriptedInput.Press(KeyCode.A);
        g.Engine.RunFor(2f);
        Assert.True(Vector3.Distance(rest, g.Shown.transform.position) < 0.05f);
        // Zero throttle shows that the key is not taken as input at all, rather than the car
        // merely being held in place.
        Assert.Equal(0f, g.Shown.GetComponent<CarController>()!.currentInputs.throttle);
        // Only X and Z are held to the origin; the height depends on how the car comes to rest.
        Assert.True(MathF.Abs(g.Shown.transform.position.X) < 0.05f && MathF.Abs(g.Shown.transform.position.Z) < 0.05f);
    }

    [Fact]
    public void The_dashboard_blinks_its_lights_every_two_seconds_and_swings_its_needles()
    {
        using var g = new GarageRun();
        var dash = g.Shown.GetComponent<CarComponents>()!;
        var front = dash.frontLightEffects!;
        // The checks sit just beside the two-second marks: at 1.9 seconds the lights are still on,
        // and a little after 2.1 they are off. At about 3.9 the ramp, which was above 1.8 near the
        // first mark, has come back down close to zero.
        g.Engine.RunFor(1.9f);
        Assert.True(front.activeSelf && dash.brakeEffects!.activeSelf);
        float speedAngle = dash.SpeedNeedle!.localEulerAngles.Z;
        Assert.True(dash.RampValue > 1.8f);
        g.Engine.RunFor(0.2f);
        g.Step();
        Assert.False(front.activeSelf);
        Assert.False(dash.brakeEffects.activeSelf);
        g.Engine.RunFor(1.8f);
        Assert.True(dash.RampValue < 0.3f);
        Assert.NotEqual(speedAngle, dash.SpeedNeedle.localEulerAngles.Z);
    }
}
