using System.Numerics;
using System.Reflection;
using Skidline.Engine.Physics;
using Skidline.Tests.Levels;
using Skidline.VehicleKit;

namespace Skidline.Tests.Gameplay;

/// <summary>The car a level spawns is the kit's standard car, so what the kit's handling tests measure is what the player drives.</summary>
public class ShippedCarTests
{
    [Fact]
    public void The_spawned_car_has_the_standard_body_wheels_and_tuning_and_knows_road_from_grass()
    {
        using var h = new LevelHarness(0, unlocked: 1);
        h.Engine.Step(30);
        var spec = CarSpec.Standard;
        var car = h.Controller.selectedCar!.GetComponent<CarController>()!;
        var body = car.body!;
        Assert.Equal(spec.Mass, body.mass);
        Assert.Equal(spec.CenterOfMass, body.centerOfMass);
        var chassis = car.GetComponent<BoxCollider>()!;
        Assert.Equal(spec.ChassisSize, chassis.size);
        Assert.Equal(spec.ChassisCenter, chassis.center);
        var wheels = car.GetComponentsInChildren<CarWheel>();
        Assert.Equal(4, wheels.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(spec.WheelMount(i), wheels[i].transform.localPosition);
            Assert.Equal(spec.WheelRadius, wheels[i].radius);
            Assert.Equal(i < 2, wheels[i].steer);
        }
        foreach (var field in typeof(CarTuning).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var expected = field.GetValue(spec.Tuning);
            var actual = field.GetValue(car.tuning);
            if (expected is float[] a) Assert.Equal(a, (float[])actual!);
            else Assert.Equal(expected, actual);
        }
        // A copy, not the shared spec: tuning one car leaves the others alone.
        Assert.NotSame(spec.Tuning, car.tuning);

        // The start stands on the painted road; a few metres to the side is the grass.
        Assert.All(car.Wheels, w => Assert.Equal(SurfaceKind.Asphalt, w.surface));
        car.Teleport(car.transform.position + new Vector3(-7.5f, 0.3f, 0f), car.transform.rotation);
        h.Engine.Step(30);
        Assert.All(car.Wheels, w => Assert.Equal(SurfaceKind.Grass, w.surface));
    }
}
