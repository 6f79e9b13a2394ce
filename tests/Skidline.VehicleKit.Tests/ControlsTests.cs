/*
 * Feeds keys, a gamepad, the pointer and on-screen controls into a headless engine and checks what
 * arrives in the car's currentInputs and how the car then moves. Input set on the host's
 * ScriptedInput acts only when frames are stepped, so the tests set it, step, then assert.
 * Steering is negative to the left and positive to the right. Switches on KitSettings.Shared
 * choose between tilt, wheel and arrow steering and are flipped while the engine runs. The last
 * class drives the testbed's track on a host it makes itself.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.VehicleKit.Tests;

/// <summary>The player's controls reach the car through the engine's input: keys, gamepad, tilt, on-screen.</summary>
public sealed class ControlsTests
{
    [Fact]
    public void W_drives_forwards_and_A_steers_left_with_smoothing()
    {
        using var t = new TestTrack();
        t.Step(60);
        var input = t.Host.ScriptedInput;
        input.Press(KeyCode.W);
        // One step only: an unsmoothed key would already read 1 and break the upper bound of 0.5,
        // and a key that never arrived would read 0 and break the lower.
        t.Step(1);
        // Keys are smoothed: the pedal rises over a few steps, not at once.
        Assert.InRange(t.Car.currentInputs.throttle, 0.01f, 0.5f);
        t.Step(150);
        Assert.True(t.Car.forwardSpeed > 10f);
        // W stays down through the turn, so the heading is taken now to measure only what A adds.
        // Yaw grows towards +X, so a left turn comes out negative.
        float yaw = t.Yaw;
        input.Press(KeyCode.A);
        t.Step(50);
        Assert.True(t.Car.currentInputs.steer < -0.9f);
        Assert.True(Mathf.DeltaAngle(yaw, t.Yaw) < -10f, "turned left");
        input.ReleaseAll();
        t.Step(20);
        Assert.Equal(0f, t.Car.currentInputs.steer);
    }

    [Fact]
    public void S_brakes_then_reverses_and_Space_is_the_handbrake()
    {
        using var t = new TestTrack();
        t.Step(60);
        var input = t.Host.ScriptedInput;
        input.Press(KeyCode.UpArrow);
        t.Step(100);
        input.Release(KeyCode.UpArrow);
        input.Press(KeyCode.Space);
        t.Step(2);
        Assert.True(t.Car.currentInputs.handbrake);
        input.Release(KeyCode.Space);
        input.Press(KeyCode.DownArrow);
        // Six seconds on one key: the car still rolls forwards when it goes down, so the same key
        // must first brake to a stop and then pull away backwards.
        t.Step(300);
        Assert.True(t.Car.forwardSpeed < -1f, "reversing");
        Assert.Equal(-1, t.Car.gear);
    }

    [Fact]
    public void The_gamepad_drives_with_the_trigger_and_steers_with_the_stick()
    {
        using var t = new TestTrack();
        t.Step(60);
        var input = t.Host.ScriptedInput;
        input.ConnectGamepad();
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        t.Step(100);
        Assert.True(t.Car.forwardSpeed > 5f);
        Assert.InRange(t.Car.currentInputs.steer, 0.4f, 0.6f);
        Assert.True(t.Car.steerAngle > 0f);
    }

    [Fact]
    public void Tilt_steering_follows_the_pointer_across_the_window_only_when_switched_on()
    {
        using var t = new TestTrack();
        t.Step(10);
        var input = t.Host.ScriptedInput;
        input.MovePointer(Screen.width * 0.9f, Screen.height * 0.5f);
        t.Step(5);
        Assert.Equal(0f, t.Car.currentInputs.steer);
        // The pointer has not moved since the check above; the switch alone must turn its place at
        // 90% of the width into nearly full right steering.
        KitSettings.Shared.useTiltSteering = true;
        t.Step(5);
        Assert.True(t.Car.currentInputs.steer > 0.9f);
        input.MovePointer(Screen.width * 0.5f, Screen.height * 0.5f);
        t.Step(5);
        Assert.Equal(0f, t.Car.currentInputs.steer);
    }

    [Fact]
    public void The_on_screen_wheel_turns_under_the_pointer_and_steers_when_switched_on()
    {
        using var t = new TestTrack();
        var pad = t.Car.gameObject.AddComponent<OnScreenCarControls>();
        t.Car.onScreenControls = pad;
        KitSettings.Shared.useSteeringWheel = true;
        var centre = new Vector2(200, 500);
        // Screen y grows downwards, so the grab is at twelve o'clock, 100 above the centre, and
        // the drag ends at three o'clock.
        pad.BeginWheelDrag(centre, centre + new Vector2(0, -100));
        pad.DragWheel(centre, centre + new Vector2(100, 0)); // a quarter turn clockwise
        pad.SetGas(true);
        t.Step(3);
        Assert.Equal(90f, pad.wheelRotation, 1);
        // A quarter turn gives only about a third of full steering.
        Assert.InRange(t.Car.currentInputs.steer, 0.3f, 0.4f);
        Assert.Equal(1f, t.Car.currentInputs.throttle);
        pad.EndWheelDrag();
        t.Step(30);
        Assert.Equal(0f, pad.wheelRotation);

        // With the wheel switched off the arrow buttons steer instead.
        KitSettings.Shared.useSteeringWheel = false;
        pad.SetRight(true);
        t.Step(30);
        Assert.True(t.Car.currentInputs.steer > 0.9f);
    }
}

/// <summary>The on-screen controls pressed through the real pointer path.</summary>
public sealed class OnScreenControlsViewTests
{
    /// <summary>
    /// The control must be showing: Find gives null for a hidden one, as the asserts below rely on,
    /// and this lookup then throws.
    /// </summary>
    private static Vector2 CentreOf(TestTrack t, string name) =>
        GameObject.Find(name)!.GetComponent<Skidline.Engine.UI.RectTransform>()!.GetScreenCenter();

    [Fact]
    public void Holding_the_gas_pedal_drives_and_the_arrows_or_the_wheel_show_as_the_switches_say()
    {
        using var t = new TestTrack();
        var controls = OnScreenControlsView.Build(t.Car);
        t.Step(2);
        Assert.NotNull(GameObject.Find(OnScreenControlsView.LeftName));
        Assert.Null(GameObject.Find(OnScreenControlsView.WheelName));

        // The player's pointer, through the host's scripted input.
        var pointer = t.Host.ScriptedInput;
        pointer.MovePointer(CentreOf(t, OnScreenControlsView.GasName));
        pointer.PressMouseButton(0);
        t.Step(60);
        Assert.Equal(1f, t.Car.currentInputs.throttle);
        Assert.True(t.Car.forwardSpeed > 2f);
        pointer.ReleaseMouseButton(0);
        t.Step(2);
        Assert.Equal(0f, controls.throttle);

        KitSettings.Shared.useSteeringWheel = true;
        t.Step(2);
        Assert.Null(GameObject.Find(OnScreenControlsView.LeftName));
        var wheel = GameObject.Find(OnScreenControlsView.WheelName)!;
        var centre = wheel.GetComponent<Skidline.Engine.UI.RectTransform>()!.GetScreenCenter();
        // Grab the rim at the top and drag it round to the right, a little each frame.
        pointer.MovePointer(centre + new Vector2(0, -100));
        pointer.PressMouseButton(0);
        // The press has to be seen at the top of the rim first, or the drag would be measured from
        // a later point.
        t.Step(1);
        for (int i = 1; i <= 10; i++)
        {
            // The angle grows by 9 degrees a frame: at i = 5 the pointer is 45 degrees round, at i
            // = 10 it is at centre + (100, 0).
            float a = i / 10f * MathF.PI / 2f;
            pointer.MovePointer(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 100f);
            t.Step(1);
        }
        Assert.True(controls.wheelRotation > 45f, "wheel at " + controls.wheelRotation);
        Assert.True(t.Car.currentInputs.steer > 0.15f);

        // The wheel switch is still on, so this shows that tilt wins over it: wheel and arrows
        // both go, while the gas pedal stays.
        KitSettings.Shared.useTiltSteering = true;
        t.Step(30);
        Assert.Null(GameObject.Find(OnScreenControlsView.WheelName));
        Assert.Null(GameObject.Find(OnScreenControlsView.LeftName));
        Assert.NotNull(GameObject.Find(OnScreenControlsView.GasName));
    }
}

/// <summary>The kit's test track with its drivable car, as the testbed shows it.</summary>
public sealed class TestTrackTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-track-" + Guid.NewGuid().ToString("N"));
    private readonly Skidline.Engine.Hosts.HeadlessHost host;

    public TestTrackTests()
    {
        Directory.CreateDirectory(dir);
        // The host is given the folder made just before. FrameDelta is left as the host has it, so
        // unlike in TestTrack a step here need not be one fixed step.
        host = new Skidline.Engine.Hosts.HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
    }

    [Fact]
    public void The_test_track_car_drives_with_the_keyboard_and_the_camera_follows()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Skidline.Engine.Rendering.Camera>();
        TestTrackBuilder.Build(Vector3.Zero);
        var car = TestTrackBuilder.AddDrivableCar(Vector3.Zero, cam);
        host.Step(60);
        Assert.True(car.allWheelsGrounded);
        var start = car.transform.position;
        host.ScriptedInput.Press(KeyCode.W);
        host.Step(180);
        Assert.True(car.forwardSpeed > 10f);
        Assert.True(car.transform.position.Z > start.Z + 10f);
        Assert.True(Vector3.Distance(camera.transform.position, car.transform.position) < 12f, "the camera kept up");
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
