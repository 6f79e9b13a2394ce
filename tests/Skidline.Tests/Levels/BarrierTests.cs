using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Tests.Levels;

/// <summary>Level 2's barriers along the quay keep the real car on the course when it runs into them at a shallow angle.</summary>
public class BarrierTests
{
    // Level 2 (index 1): barriers at x = ±7 from z = -20 to 60, drawn 1.1 m high.
    private const float WallX = 7f, WallEndZ = 60f;

    public static TheoryData<string, float, float, float, float, bool> Hits() => new()
    {
        // name, side (+1 is the right-hand barrier), angle into it (degrees), lift of the car (m), rising (m/s), steering into it
        { "right, flat, 8 deg", 1f, 8f, 0f, 0f, false },
        { "right, flat, 20 deg, steering into it", 1f, 20f, 0f, 0f, true },
        { "right, a hop, 15 deg", 1f, 15f, 0.7f, 1f, false },
        { "right, a higher hop, 10 deg", 1f, 10f, 1f, 2f, false },
        { "left, a hop, 15 deg", -1f, 15f, 0.7f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void At_60_kmh_a_shallow_hit_on_the_barrier_keeps_the_car_on_the_quay(string name, float side, float angle, float lift, float rise, bool steerInto)
    {
        const float kmh = 60f;
        using var run = new GameplayRun(level: 1, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, 2)).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        float yaw = side * angle;
        var heading = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        // On the road, its side 1.5 m off the barrier: the nose's corner reaches it a few frames in.
        run.PlaceCar(new Vector3(side * 5.2f, lift, 20f), yaw);
        run.CarBody.velocity = heading * (kmh / 3.6f) + Vector3.UnitY * rise;
        var car = run.Car.GetComponent<CarController>()!;
        var input = run.Engine.Host.ScriptedInput;
        if (steerInto) input.Press(side > 0 ? KeyCode.D : KeyCode.A);
        float widest = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            // The throttle holds about 60 km/h, as a driver would.
            if (car.speedKmh < kmh) input.Press(KeyCode.W); else input.Release(KeyCode.W);
            run.Step();
            var p = run.Car.transform.position;
            if (p.Z < WallEndZ) widest = MathF.Max(widest, side * p.X);
        }
        input.ReleaseAll();
        // The car's centre stays inside the barrier's inner face (6.7 m) less a little of its own half width.
        Assert.True(widest < WallX - 0.3f - 0.5f, $"{name}: the car went {widest:0.00} m out, over the barrier at {WallX} m");
        Assert.True(run.Car.transform.position.Y < 0.5f, $"{name}: the car ended up at {run.Car.transform.position}");
    }

    [Fact]
    public void The_barrier_is_still_drawn_low()
    {
        using var run = new GameplayRun(level: 1, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, 2)).Start();
        var walls = run.Controller.selectedLevelInfo!.LevelObject!.GetComponentsInChildren<Transform>()
            .Select(t => t.gameObject).Where(g => g.name == "Wall").ToList();
        Assert.Equal(2, walls.Count);
        foreach (var wall in walls)
        {
            Assert.Equal(1.1f, wall.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.Y, 3);
            var box = wall.GetComponent<Skidline.Engine.Physics.BoxCollider>()!;
            Assert.True(box.center.Y - box.size.Y / 2f <= -0.5f + 1e-3f, "the barrier's collider leaves a gap at the ground");
            Assert.True(box.center.Y + box.size.Y / 2f + wall.transform.position.Y >= 2.5f, "the barrier stops the car only as high as it is drawn");
        }
    }
}
