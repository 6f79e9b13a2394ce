using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Tests.Levels;

/// <summary>The autopilot never strands itself on an untimed level: it goes back for a checkpoint it missed, and a watchdog puts a car that makes no headway back on the road.</summary>
public class AutopilotRecoveryTests
{
    private const int Fps = 60;

    public static TheoryData<string, Vector3, float> Strandings() => new()
    {
        // Far down the last straight with the first checkpoint still to pass: it must turn round and go back.
        { "past a checkpoint", new Vector3(42f, 0.1f, 195f), 0f },
        // In a pen of walls out on the grass, where no amount of backing and filling gets it out.
        { "penned in", new Vector3(30f, 0.1f, 40f), 0f },
    };

    [Theory]
    [MemberData(nameof(Strandings))]
    public void Stranded_on_level_1_the_autopilot_still_finishes_it(string how, Vector3 at, float yaw)
    {
        using var h = new LevelHarness(0, unlocked: 1);
        h.Engine.Step(2);
        h.Hud.LevelObjectiveOKButtonPressed();
        h.Engine.Step(2);
        if (how == "penned in")
            foreach (var (centre, size) in new[] { (new Vector3(0f, 1f, 7f), new Vector3(14f, 2f, 1f)), (new Vector3(0f, 1f, -7f), new Vector3(14f, 2f, 1f)),
                         (new Vector3(7f, 1f, 0f), new Vector3(1f, 2f, 14f)), (new Vector3(-7f, 1f, 0f), new Vector3(1f, 2f, 14f)) })
            {
                var wall = new GameObject("Pen");
                wall.transform.position = at + centre;
                wall.AddComponent<BoxCollider>().size = size;
            }
        h.Controller.selectedCar!.GetComponent<CarController>()!.Teleport(at, Quat.Euler(0f, yaw, 0f));

        bool done = h.Engine.Host.RunUntil(() => Shown(h.Hud.gameCompleteScreen), 150 * Fps);
        Assert.True(done, $"{how}: car at {h.Controller.selectedCar!.transform.position}, checkpoints {h.Controller.checkpointsPassed}, resets {h.Pilot.Resets}, detours {h.Pilot.Detours}");
        Assert.Equal(3, h.Controller.checkpointsPassed);
        if (how == "penned in") Assert.True(h.Pilot.Resets > 0);
        else Assert.True(h.Pilot.Detours > 0);
    }

    [Fact]
    public void R_puts_the_car_on_the_road_facing_along_the_route()
    {
        using var h = new LevelHarness(0, unlocked: 1);
        // Out on the grass beside the bend, facing away from the road.
        var car = ResetFrom(h, new Vector3(40f, 0.1f, 130f), 120f);
        var p = car.transform.position;
        var forward = Vector3.Transform(Vector3.UnitZ, car.transform.rotation);
        // On the bend's road (from (0, 106) to (42, 176)), heading along it.
        var along = Vector3.Normalize(new Vector3(42f, 0f, 70f));
        var offset = new Vector3(p.X, 0f, p.Z - 106f);
        float across = (offset - along * Vector3.Dot(offset, along)).Length();
        Assert.True(across < 3f, "off the road by " + across);
        Assert.True(Vector3.Dot(forward, along) > 0.95f, "facing " + forward);
        Assert.All(car.Wheels, w => Assert.Equal(SurfaceKind.Asphalt, w.surface));
    }

    [Fact]
    public void R_never_puts_the_car_past_the_gate_it_has_still_to_drive_through()
    {
        using var h = new LevelHarness(0, unlocked: 1);
        // On the last straight, past gate 2, which was missed.
        var car = ResetFrom(h, new Vector3(42f, 0.1f, 220f), 0f);
        var route = h.Controller.selectedLevelInfo!.LevelObject!.GetComponent<LevelRoute>()!;
        var gate2 = h.Controller.selectedLevelInfo.LevelObject.GetComponentsInChildren<CheckPointScript>().Single().transform.position;
        float at = route.DistanceAlong(car.transform.position), gateAt = route.DistanceAlong(gate2);
        Assert.True(at < gateAt - 4f, $"put back {at:0.0} m along the route, gate 2 is at {gateAt:0.0} m");
        Assert.Equal(1, h.Controller.checkpointsPassed);
    }

    // The player at the wheel, gate 1 passed, the car put at a place facing yaw, then R pressed.
    private static CarController ResetFrom(LevelHarness h, Vector3 at, float yaw)
    {
        h.Engine.Step(2);
        h.Hud.LevelObjectiveOKButtonPressed();
        var car = h.Controller.selectedCar!.GetComponent<CarController>()!;
        h.Pilot.enabled = false;
        car.inputSource = new PlayerCarInput();
        PassFirstGate(h);
        car.Teleport(at, Quat.Euler(0f, yaw, 0f));
        h.Engine.Step(60);
        h.Engine.Host.ScriptedInput.Tap(Skidline.Engine.Input.KeyCode.R);
        h.Engine.Step(90);
        return car;
    }

    // Drives the car's cabin into the first gate as a pass would.
    private static void PassFirstGate(LevelHarness h)
    {
        var first = h.Controller.selectedLevelInfo!.LevelObject!.GetComponentsInChildren<CheckPointScript>().Single();
        var cabin = h.Controller.selectedCar!.GetComponentsInChildren<Collider>().First(c => c.CompareTag("PlayerCollider"));
        first.OnTriggerEnter(cabin);
        h.Engine.Step(2);
        Assert.Equal(1, h.Controller.checkpointsPassed);
    }

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;
}
