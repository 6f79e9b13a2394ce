using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.VehicleKit;

namespace Skidline.Tests.Gameplay;

/// <summary>The chase camera under a lake's surface shows the water as water: the veil is up below the surface, gone above it.</summary>
public class UnderwaterViewTests
{
    // Level 1's lake: its surface at y = -1.2 over x -54..-10, z 115..185.
    private static readonly Vector3 OverTheLake = new(-32f, -0.6f, 150f);

    [Fact]
    public void A_car_sinking_in_the_lake_takes_the_camera_under_the_surface_and_the_veil_comes_up_and_goes_again_on_land()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var camera = run.Find("Main Camera")!;
        var view = camera.GetComponent<UnderwaterView>()!;
        var veil = view.veil!.gameObject;
        run.RunFor(1f);
        Assert.False(view.underwater);
        Assert.False(veil.activeSelf);

        // Rolling slowly off into the lake: the car sinks to the bed and the camera follows it down.
        run.PlaceCar(OverTheLake, -90f);
        run.CarBody.velocity = new Vector3(-3f, 0f, 0f);
        bool under = run.Engine.Host.RunUntil(() => view.underwater, 4 * 60);
        Assert.True(under, "the camera stayed at " + camera.transform.position);
        Assert.True(camera.transform.position.Y < -1.2f, "the camera is at " + camera.transform.position);
        Assert.True(veil.activeInHierarchy);
        Assert.True(view.depth > 0f);
        // Behind the HUD and the screens: the first thing on the canvas.
        Assert.Equal(0, veil.transform.GetSiblingIndex());

        // Back on the road: above the surface the veil is gone.
        run.Car.GetComponent<CarController>()!.Teleport(new Vector3(0f, 0.1f, 10f), Quaternion.Identity);
        bool above = run.Engine.Host.RunUntil(() => !view.underwater, 4 * 60);
        Assert.True(above, "the camera stayed at " + camera.transform.position);
        run.Step(2);
        Assert.False(veil.activeSelf);
    }

    [Theory]
    [InlineData(-32f, -1.0f, 150f, 0f)]     // just over the surface
    [InlineData(-32f, -1.7f, 150f, 0.5f)]   // half a metre under it
    [InlineData(-32f, -4.2f, 150f, 3f)]     // near the bed
    [InlineData(0f, -3f, 150f, 0f)]         // under the ground beside the lake, not under water
    public void Depth_counts_only_under_a_water_surface(float x, float y, float z, float expected)
    {
        using var run = new GameplayRun(level: 0).Start();
        var view = run.Find("Main Camera")!.GetComponent<UnderwaterView>()!;
        Assert.Equal(expected, view.DepthAt(new Vector3(x, y, z)), 3);
    }
}
