/*
 * Checks what happens when the car enters a level's volumes: checkpoints, the goal and water.
 * PlaceCar puts the car in or near a volume, and steps then let the engine notice the contact. The
 * outcome is read from Prefs, the screens, the recorded events and Time.timeScale. Delays are
 * measured as differences of Time.time, which is game time and slows with the time scale, while
 * the limits given to RunUntil count steps. The last test skips the volumes and calls the run's
 * Buttons directly.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Scenes;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Gameplay;

public class VolumeTests
{
    [Fact]
    public void A_chain_of_three_counts_1_to_3_pays_2000_coins_after_0_8_s_and_completes_1_s_after_the_last_pass()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var chain = run.Controller.levelsInfo[0].CheckPoint;
        Assert.Equal(3, chain.Count);
        Assert.True(chain[0].activeInHierarchy);
        Assert.False(chain[1].activeInHierarchy);

        // Just the first two checkpoints are passed here; the third is handled apart because the
        // moment of its pass starts the timing.
        for (int i = 0; i < 2; i++)
        {
            // The car is set slightly above the ground, one unit back along the world's z axis,
            // and turned to the checkpoint's own heading.
            run.PlaceCar(chain[i].transform.position + new Vector3(0f, 0.1f, -1f), chain[i].transform.eulerAngles.Y);
            run.Step(3);
            Assert.False(chain[i].activeSelf);
            Assert.True(chain[i + 1].activeInHierarchy);
            Assert.Equal((i + 1) + " / 3", run.Controller.checkpointsText!.text);
        }
        // Driving back through a passed checkpoint changes nothing.
        run.PlaceCar(chain[0].transform.position + new Vector3(0f, 0.1f, -1f));
        run.Step(3);
        Assert.Equal("2 / 3", run.Controller.checkpointsText!.text);

        run.PlaceCar(chain[2].transform.position + new Vector3(0f, 0.1f, -1f));
        // The checkpoint switching itself off marks the pass, so both delays below are measured
        // from this step.
        Assert.True(run.Engine.Host.RunUntil(() => !chain[2].activeSelf, 10));
        float passed = Time.time;
        Assert.Equal("3 / 3", run.Controller.checkpointsText!.text);
        // The balance starts at 0, so the first positive value is the chain's bonus.
        Assert.True(run.Engine.Host.RunUntil(() => Prefs.GetInt(GameConstants.TotalCoins) > 0, 200));
        Assert.InRange(Time.time - passed, 0.78f, 0.84f);
        Assert.Equal(2000, Prefs.GetInt(GameConstants.TotalCoins));
        // The bonus is paid about 0.2 seconds before the level completes, so the screen must not
        // be up yet.
        Assert.False(run.Shown(GameplayScene.CompleteScreen));
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.CompleteScreen), 200));
        Assert.InRange(Time.time - passed, 0.98f, 1.04f);
        // 2000 for the chain and 500 for the completion.
        Assert.Equal(2500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(2, Prefs.GetInt(GameConstants.UnlockedLevels));
        // The screen says what the level paid: the chain's bonus and the completion's coins.
        Assert.Equal("+2,500 coins", run.Find("Reward")!.GetComponent<Skidline.Engine.UI.Text>()!.text);
        Assert.Equal(0.01f, Time.timeScale);
        var done = Assert.Single(run.Sdk.Events, e => e.Name == "LevelComplete");
        Assert.Equal("0", done.Map!["Level"]);
    }

    [Fact]
    public void Checkpoint_and_completion_pay_stop_at_the_32_bit_limit()
    {
        using var run = new GameplayRun(level: 0).Start();
        // The chain's 2000 would already pass the limit by 1000, and plain int addition would wrap
        // to a negative balance. The completion's 500 then arrives with the balance at its maximum
        // and must leave it there.
        Prefs.SetInt(GameConstants.TotalCoins, int.MaxValue - 1000);
        run.Click(GameplayScene.ObjectiveOkButton);
        var chain = run.Controller.levelsInfo[0].CheckPoint;
        foreach (var c in chain)
        {
            run.PlaceCar(c.transform.position + new Vector3(0f, 0.1f, -1f), c.transform.eulerAngles.Y);
            // Each checkpoint must be seen to go before the car moves on, since the next one
            // becomes active only after that pass.
            Assert.True(run.Engine.Host.RunUntil(() => !c.activeSelf, 10));
        }
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.CompleteScreen), 200));
        Assert.Equal(int.MaxValue, Prefs.GetInt(GameConstants.TotalCoins));
    }

    [Fact]
    public void The_goal_slows_the_game_throws_confetti_and_completes_once_two_seconds_of_game_time_later()
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var goal = run.Find(LevelKit.GoalName)!;
        // Eight units back along z, used below to take the car out of the goal.
        var outside = goal.transform.position + new Vector3(0f, 0.1f, -8f);
        run.PlaceCar(goal.transform.position + new Vector3(0f, 0.1f, 0f));
        // The drop to 0.3 is the sign that the goal has registered the car.
        Assert.True(run.Engine.Host.RunUntil(() => Time.timeScale == 0.3f, 10));
        float entered = Time.time;
        Assert.True(run.Shown(LevelKit.ConfettiName));
        // A bounce out and back in does not start a second finish.
        run.PlaceCar(outside);
        run.Step(5);
        run.PlaceCar(goal.transform.position + new Vector3(0f, 0.1f, 0f));
        // Two seconds of game time at 0.3 take about 6.7 real seconds, or 400 steps, so the limit
        // of 600 leaves room.
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.CompleteScreen), 60 * 10));
        Assert.InRange(Time.time - entered, 1.98f, 2.05f);
        Assert.Equal(0.01f, Time.timeScale);
        run.RunFor(3f);
        Assert.Single(run.Sdk.Events, e => e.Name == "LevelComplete");
        // One completion's pay: this level adds no chain bonus, and a second finish would have
        // made it 1000.
        Assert.Equal(500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal("+500 coins", run.Find("Reward")!.GetComponent<Skidline.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void Only_the_player_collider_fails_a_level_a_vehicle_body_collider_alone_does_not()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var water = run.Find(LevelKit.WaterName)!;
        // The probe carries the car body's tag but is not part of the player's car, so it tests
        // the tag alone.
        var probe = new GameObject("Loose Panel") { tag = "VehicleBody" };
        probe.transform.position = water.transform.position + new Vector3(0f, 2f, 0f);
        probe.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
        probe.AddComponent<Rigidbody>().mass = 20f;
        run.RunFor(3f);
        // The probe must really have sunk at least one unit below the surface; otherwise the
        // missing fail screen would prove nothing.
        Assert.True(probe.transform.position.Y < water.transform.position.Y - 1f);
        Assert.False(run.Shown(GameplayScene.FailScreen));

        // The car driven into the lake: its cabin's collider fails the level a second after it goes in.
        var edge = water.transform.position + new Vector3(30f, 0f, 0f);
        // The car starts 30 units along x from the water's centre, and a heading of -90 faces it
        // towards negative x, back at the lake.
        run.PlaceCar(new Vector3(edge.X, 0.1f, edge.Z), -90f);
        // The inputs are set once and stay in force while the run is stepped.
        run.Car.GetComponent<Skidline.VehicleKit.CarController>()!.SetInputs(1f, 0f, 0f);
        Assert.True(run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.FailScreen), 60 * 12));
        Assert.Equal(0.001f, Time.timeScale);
        var fail = run.Sdk.Events.First(e => e.Name == "LevelFail");
        Assert.Equal("0", fail.Map!["Level"]);
    }

    [Fact]
    public void Driving_off_the_pier_into_the_sea_fails_the_harbour_level()
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        // A heading of 90 faces positive x, the opposite way to the lake test above.
        run.PlaceCar(new Vector3(0f, 0.1f, 110f), 90f);
        run.Car.GetComponent<Skidline.VehicleKit.CarController>()!.SetInputs(1f, 0f, 0f);
        bool failed = run.Engine.Host.RunUntil(() => run.Shown(GameplayScene.FailScreen), 60 * 12);
        // The car's position in the message tells whether it stopped short or went in without
        // failing the level.
        Assert.True(failed, "car at " + run.Car.transform.position);
        Assert.Contains("LevelFail", run.EventNames);
    }

    [Fact]
    public void A_completion_after_the_level_was_lost_pays_nothing_and_shows_no_complete_screen()
    {
        using var run = new GameplayRun(level: 0).Start();
        // The order matters: the loss comes first, and the completion follows with no step
        // between, so it has to be refused at the call itself.
        run.Buttons.GameFailed();
        run.Buttons.GameCompleted();
        run.Step(2);
        Assert.True(run.Shown(GameplayScene.FailScreen));
        Assert.False(run.Shown(GameplayScene.CompleteScreen));
        Assert.Equal(0, Prefs.GetInt(GameConstants.TotalCoins));
        // The default of 1 stands for an untouched key, so this holds whether or not the value was
        // ever written.
        Assert.Equal(1, Prefs.GetInt(GameConstants.UnlockedLevels, 1));
        Assert.DoesNotContain("LevelComplete", run.EventNames);
        // The refusal is logged, which shows that the completion call arrived and was turned down.
        Assert.Contains("Level completion after the level was lost: nothing paid or unlocked.", run.Engine.LogSince(0));
    }
}
