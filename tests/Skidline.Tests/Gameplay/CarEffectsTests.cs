/*
 * Drives the spawned car in a GameplayRun and reads the counters of its CarEffects component. Each
 * test clicks the objective screen away, places the car, sets the controller's inputs directly and
 * steps frame by frame. Dust and sparks are counted while alive, so the tests keep the highest
 * count seen; mark segments are read once at the end.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.VehicleKit;

namespace Skidline.Tests.Gameplay;

/// <summary>The spawned car on level 1 leaves skid marks only on asphalt, throws dust only on grass, and sparks only on a hard hit.</summary>
public class CarEffectsTests
{
    public static TheoryData<string, Vector3, float, float, bool, bool, bool> Drives() => new()
    {
        // what, from, heading, steer, handbrake, marks, dust
        { "handbrake turn on the road", new Vector3(0f, 0.1f, -15f), 0f, 1f, true, true, false },
        { "straight on the road", new Vector3(0f, 0.1f, -15f), 0f, 0f, false, false, false },
        { "straight on the grass", new Vector3(-30f, 0.1f, -60f), 0f, 0f, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Tyres_mark_asphalt_and_throw_up_grass(string what, Vector3 from, float yaw, float steer, bool handbrake, bool marks, bool dust)
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        run.PlaceCar(from, yaw);
        var car = run.Car.GetComponent<CarController>()!;
        var effects = run.Car.GetComponent<CarEffects>()!;
        // Throttle alone for 2.5 seconds gives the car speed before the steering and handbrake
        // under test are applied.
        car.SetInputs(1f, 0f, 0f);
        run.RunFor(2.5f);
        int sawDust = 0;
        car.SetInputs(handbrake ? 0.3f : 1f, 0f, steer, handbrake);
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            sawDust = Math.Max(sawDust, effects.DustAlive);
        }
        // The comparison binds tighter than the equality, so this reads marks == (MarksLaid > 0);
        // the dust check below works the same way.
        Assert.True(marks == effects.MarksLaid > 0, $"{what}: {effects.MarksLaid} mark segments");
        Assert.True(dust == sawDust > 0, $"{what}: {sawDust} dust puffs");
        Assert.Equal(0, effects.SparksAlive);
    }

    [Fact]
    public void A_hard_hit_throws_sparks_and_a_touch_does_not()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var effects = run.Car.GetComponent<CarEffects>()!;
        var car = run.Car.GetComponent<CarController>()!;
        var wall = new GameObject("Test Wall");
        // The wall is 1 m thick around z = -20, so its near face is at -20.5: 3.5 m from the
        // creeping car's origin, 39.5 m from the later run's.
        wall.transform.position = new Vector3(-40f, 1.5f, -20f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 3f, 1f);
        // A creep into it.
        run.PlaceCar(new Vector3(-40f, 0.1f, -24f), 0f);
        car.SetInputs(0.25f, 0f, 0f);
        int most = 0;
        for (int i = 0; i < 120; i++) { run.Step(); most = Math.Max(most, effects.SparksAlive); }
        Assert.Equal(0, most);
        // A run at it.
        run.PlaceCar(new Vector3(-40f, 0.1f, -60f), 0f);
        car.SetInputs(1f, 0f, 0f);
        // The peak is still 0 here, as asserted above, so a positive value can only come from this
        // second run.
        for (int i = 0; i < 300; i++) { run.Step(); most = Math.Max(most, effects.SparksAlive); }
        Assert.True(most > 0, "no sparks");
    }
}
