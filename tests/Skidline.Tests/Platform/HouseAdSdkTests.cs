/*
 * Checks the house ad SDK's timing and reporting, mostly without an engine. A Rig hands the SDK a
 * clock that moves only when a test sets it, and collects the interstitial's notifications in
 * order. Because the SDK acts on time only when pumped, a test sets the time, pumps, and then
 * reads what was heard. The last test runs the SDK inside an engine instead, to see how an open
 * card holds input back from the game.
 */
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Platform;
using Skidline.Services;
using Input = Skidline.Engine.Input.Input;

namespace Skidline.Tests.Platform;

public class HouseAdSdkTests
{
    /// <summary>The SDK on a clock the test moves by hand.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Setting this alone changes the time the SDK reads but delivers nothing; delivery needs a
        /// Pump, which At adds.
        /// </summary>
        public double Now;
        public readonly HouseAdSdk Sdk;
        public readonly List<string> Heard = new();

        /// <summary>
        /// The SDK gets a lambda over Now, not its value, so later changes to the field reach it.
        /// Faults are set here, before a test can call Initialize, and the handlers are attached
        /// early enough to hear the first load.
        /// </summary>
        public Rig(HouseAdFaults faults = HouseAdFaults.None)
        {
            Sdk = new HouseAdSdk(() => Now) { Faults = faults };
            Sdk.Interstitial.Loaded += _ => Heard.Add("loaded");
            Sdk.Interstitial.LoadFailed += (_, e) => Heard.Add("load failed: " + e);
            Sdk.Interstitial.Opened += _ => Heard.Add("opened");
            Sdk.Interstitial.OpenFailed += (_, e) => Heard.Add("open failed: " + e);
            Sdk.Interstitial.Closed += _ => Heard.Add("closed");
        }

        public void At(double t)
        {
            Now = t;
            Sdk.Pump();
        }
    }

    [Fact]
    public void Notifications_wait_for_a_pump_and_never_arrive_inside_the_call()
    {
        var rig = new Rig();
        rig.Sdk.Initialize();
        rig.Sdk.Interstitial.Load();
        rig.At(0.99);
        Assert.Empty(rig.Heard);
        rig.Now = 1.0;
        // The clock has reached the load time, yet the ad does not count as loaded until the pump
        // on the next line.
        Assert.False(rig.Sdk.Interstitial.IsLoaded());
        rig.Sdk.Pump();
        Assert.Equal(["loaded"], rig.Heard);

        rig.Sdk.Interstitial.Show();
        // Show puts the card up within the call; only the Opened notification waits for the pump.
        Assert.NotNull(rig.Sdk.Card);
        Assert.Equal(["loaded"], rig.Heard);
        rig.Sdk.Pump();
        Assert.Equal(["loaded", "opened"], rig.Heard);
    }

    [Fact]
    public void A_load_asked_for_before_initialisation_is_ready_when_both_delays_have_passed()
    {
        var rig = new Rig();
        // The two delays run side by side and do not add up. At 1.5 the load's one second is over
        // but initialisation is not, and at 3.0 both are, so the ad is ready then and not at 4.0.
        rig.Sdk.Settings.InitializationDelay = 3;
        rig.Sdk.Initialize();
        rig.Sdk.Interstitial.Load();
        rig.At(1.5);
        Assert.Empty(rig.Heard);
        rig.At(3.0);
        Assert.Equal(["loaded"], rig.Heard);
    }

    [Fact]
    public void A_late_subscriber_to_initialisation_hears_the_outcome_once()
    {
        // Both outcomes run through the same steps: one subscriber joins before the result is
        // known, the other after it was delivered at 0.5. The pump at 0.6 serves the late one, and
        // the pump at 5 must repeat nothing to either.
        foreach (var fails in new[] { false, true })
        {
            var rig = new Rig(fails ? HouseAdFaults.Initialization : HouseAdFaults.None);
            var heard = new List<string>();
            rig.Sdk.Initialize();
            rig.Sdk.InitializationFinished += (ok, e) => heard.Add("early " + ok + " " + e);
            rig.At(0.5);
            rig.Sdk.InitializationFinished += (ok, e) => heard.Add("late " + ok + " " + e);
            rig.At(0.6);
            rig.At(5);
            // On success the error adds no text, which is why those strings end in a space.
            Assert.Equal(fails
                ? ["early False Error -1: Initialization failed", "late False Error -1: Initialization failed"]
                : ["early True ", "late True "], heard);
            Assert.Equal(fails ? AdInitializationState.Failed : AdInitializationState.Succeeded, rig.Sdk.InitializationState);
        }
    }

    [Fact]
    public void The_card_counts_down_two_seconds_and_then_waits_for_the_player()
    {
        var rig = new Rig();
        rig.Sdk.Initialize();
        rig.Sdk.Interstitial.Load();
        rig.At(1);
        rig.Sdk.Interstitial.Show();
        var card = rig.Sdk.Card!;

        var seen = new List<(double T, int Countdown, bool CanClose)>();
        // The card opens at 1.0, and the countdown is the time left of two seconds, rounded up. At
        // 1.99 there are 1.01 s left, shown as 2; at 2.999 a thousandth is left, shown as 1; at
        // 3.0 it is 0 and closing is allowed. The jump to 60 shows that the card does not close by
        // itself.
        foreach (var t in new[] { 1.0, 1.5, 1.99, 2.0, 2.5, 2.999, 3.0, 60.0 })
        {
            rig.At(t);
            seen.Add((t, card.Countdown, card.CanClose));
        }
        Assert.Equal([(1.0, 2, false), (1.5, 2, false), (1.99, 2, false), (2.0, 1, false), (2.5, 1, false), (2.999, 1, false), (3.0, 0, true), (60.0, 0, true)], seen);
        Assert.Same(card, rig.Sdk.Card);
        Assert.True(rig.Sdk.CloseCard());
        // The second call finds no card and answers false instead of throwing.
        Assert.False(rig.Sdk.CloseCard());
    }

    [Fact]
    public void A_card_and_its_promotion_are_one_of_the_games_own_screens_in_turn()
    {
        var rig = new Rig();
        rig.Sdk.Initialize();
        var promotions = new List<HouseAdPromotion>();
        // Time carries on across the passes, and each takes three seconds: one for the load and
        // two for the countdown, without which CloseCard would not clear the way for the next
        // card. The fourth pass comes round to Garage again, so the turn is three long.
        double t = 0;
        for (int i = 0; i < 4; i++)
        {
            rig.Sdk.Interstitial.Load();
            rig.At(t += 1);
            rig.Sdk.Interstitial.Show();
            promotions.Add(rig.Sdk.Card!.Promotion);
            Assert.False(string.IsNullOrWhiteSpace(rig.Sdk.Card.Title));
            rig.At(t += 2);
            rig.Sdk.CloseCard();
        }
        Assert.Equal([HouseAdPromotion.Garage, HouseAdPromotion.Levels, HouseAdPromotion.Store, HouseAdPromotion.Garage], promotions);
    }

    [Fact]
    public void A_second_ad_cannot_open_over_a_card_and_reports_why()
    {
        var rig = new Rig();
        var rewardedHeard = new List<string>();
        rig.Sdk.Rewarded.OpenFailed += (_, e) => rewardedHeard.Add(e.ToString());
        rig.Sdk.Initialize();
        rig.Sdk.Interstitial.Load();
        rig.Sdk.Rewarded.Load();
        rig.At(1);
        rig.Sdk.Interstitial.Show();
        // Both ads are loaded, so the open card is the only reason for this Show to fail. The
        // failure arrives with the next pump, like other notifications.
        rig.Sdk.Rewarded.Show();
        rig.At(1.1);
        Assert.Equal(AdKind.Interstitial, rig.Sdk.Card!.Kind);
        Assert.Equal(["Error -23: Another ad is showing"], rewardedHeard);
        // The refused Show used up the loaded ad, so it must be loaded again before another try.
        Assert.False(rig.Sdk.Rewarded.IsLoaded());
    }

    [Fact]
    public void Loads_asked_for_while_one_is_under_way_are_not_doubled()
    {
        var rig = new Rig();
        rig.Sdk.Initialize();
        rig.Sdk.Interstitial.Load();
        rig.Sdk.Interstitial.Load();
        rig.At(0.5);
        rig.Sdk.Interstitial.Load();
        // Had the request at 0.5 started a load of its own, a second "loaded" would have come by
        // 1.5. LoadRequests still counts all three calls, so it measures what was asked and not
        // what was started.
        rig.At(2);
        Assert.Equal(["loaded"], rig.Heard);
        Assert.Equal(3, ((HouseFullScreenAd)rig.Sdk.Interstitial).LoadRequests);
    }

    [Fact]
    public void A_faulty_handler_is_reported_and_the_other_notifications_still_arrive()
    {
        double now = 0;
        var faults = new List<string>();
        // The third argument receives the text of exceptions thrown by handlers. One pump at 1
        // delivers both the initialisation result and the load, so the throwing handler comes up
        // in the same pass as the healthy one.
        var sdk = new HouseAdSdk(() => now, null, faults.Add);
        var heard = new List<string>();
        sdk.InitializationFinished += (_, _) => throw new InvalidOperationException("boom");
        sdk.Interstitial.Loaded += _ => heard.Add("loaded");
        sdk.Initialize();
        sdk.Interstitial.Load();
        now = 1;
        sdk.Pump();
        Assert.Equal(["loaded"], heard);
        Assert.Single(faults);
        Assert.Contains("boom", faults[0]);
    }

    [Fact]
    public void While_a_card_is_up_the_game_hears_no_input_and_escape_closes_it_once_allowed()
    {
        using var engine = new GameTestEngine();
        var sdk = AdMediation.HouseAds!;
        var ads = engine.Spawn<AdrovaAdsController>("Ads");
        var listener = engine.Spawn<KeyListener>("Listener");
        engine.RunFor(1.1f);
        var keys = engine.Host.ScriptedInput;

        keys.Tap(KeyCode.Space);
        engine.Step(3);
        Assert.Equal(1, listener.Presses);

        ads.ShowInterstitial();
        // Input is blocked as soon as the show call returns, with no frame in between in which the
        // game could still hear a key.
        Assert.True(engine.Context.Input.Blocked);
        keys.Tap(KeyCode.Space);
        engine.Step(3);
        Assert.Equal(1, listener.Presses);
        Assert.True(listener.Updates > 4); // the game behind the card runs on

        keys.Tap(KeyCode.Escape);
        engine.Step(3);
        Assert.NotNull(sdk.Card); // the countdown has not run out

        engine.RunFor(2f);
        keys.Tap(KeyCode.Escape);
        engine.Step(3);
        Assert.Null(sdk.Card);
        Assert.False(engine.Context.Input.Blocked);
        // The Escape that closed the card must not reach the game as well, or one press would act
        // twice.
        Assert.Equal(0, listener.EscapePresses);

        keys.Tap(KeyCode.Space);
        engine.Step(3);
        // The count goes from 1 to 2, so the Space pressed under the card was dropped and not
        // saved up for later.
        Assert.Equal(2, listener.Presses);
    }

    /// <summary>
    /// Stands in for game code that reads keys. GetKeyDown holds for a single frame, so one tap
    /// counts once even though the tests step three frames after it.
    /// </summary>
    public sealed class KeyListener : Behaviour
    {
        public int Presses, EscapePresses, Updates;

        public override void Update()
        {
            Updates++;
            if (Input.GetKeyDown(KeyCode.Space)) Presses++;
            if (Input.GetKeyDown(KeyCode.Escape)) EscapePresses++;
        }
    }
}
