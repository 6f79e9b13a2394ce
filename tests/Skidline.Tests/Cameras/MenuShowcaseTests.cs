/*
 * Loads the real main menu scene and checks its orbiting camera, first left idle and then dragged
 * with scripted input. The order matters: the idle spin changes xDeg, so the yaw is read again
 * right before the drag.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Scenes;

namespace Skidline.Tests.Cameras;

public class MenuShowcaseTests
{
    [Fact]
    public void The_main_menu_car_is_orbited_slowly_when_idle_and_follows_a_drag()
    {
        using var e = new GameTestEngine();
        GameScenes.Register(e.Context.Scenes);
        e.Context.Scenes.LoadSceneImmediately(GameConstants.MainMenu);
        e.Step();
        var cam = GameObject.Find(MainMenuShowcase.CameraName)!;
        var orbit = cam.GetComponent<CameraRotate>()!;
        var target = GameObject.Find(MainMenuShowcase.TargetName)!.transform;
        var car = GameObject.Find(MainMenuShowcase.CarName)!;
        Assert.Same(target, orbit.targetObject);

        float yaw = orbit.xDeg;
        e.Step(300);
        Assert.True(orbit.xDeg > yaw, "the idle spin turns the camera");
        // Less than 0.06 degrees a frame, or 18 degrees over the 300 frames.
        Assert.True(orbit.xDeg - yaw < 0.06f * 300, "slowly");
        Assert.Equal(orbit.averageDistance, Vector3.Distance(cam.transform.position, target.position), 1);
        Assert.True(Vector3.Distance(car.transform.position, VehicleSelectionScene.CarPosition) < 0.1f);

        var input = e.Host.ScriptedInput;
        input.MovePointer(new Vector2(100f, 700f));
        // This frame settles the pointer at 100, so the later move counts as a drag of exactly 60
        // pixels.
        e.Step();
        input.PressMouseButton(0);
        e.Step();
        yaw = orbit.xDeg;
        input.MovePointer(new Vector2(160f, 700f));
        e.Step();
        Assert.Equal(0f, orbit.idleTimer);
        // The 60 pixels arrive as an axis value of 6, a tenth per pixel, which is then scaled by
        // xSpeed and 0.02.
        Assert.Equal(yaw + 6f * orbit.xSpeed * 0.02f, orbit.xDeg, 2);
        input.ReleaseMouseButton(0);
    }
}
