/*
 * Checks control bindings from the rules that accept or refuse them to their effect on the car and
 * the text that names them. Some tests work on a bare DriveBindings or on StickResponse.Shape;
 * others start a whole gameplay run, change the options through OptionsRuntime.Current and feed
 * scripted input, then read the car's speed or steering. In those runs the objective screen must
 * be closed with its button first, since the car takes no driving input behind it.
 */
using Skidline.Engine.Input;
using Skidline.Options;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Tests.Options;

public class BindingTests
{
    /// <summary>
    /// Plays one fresh level: setUp runs after the objective screen is closed and before the key
    /// goes down, so the new bindings are in force for the whole press. The run lasts 0.2 s longer
    /// than the hold. Each call disposes its run, so speeds from separate calls can be compared.
    /// </summary>
    private static float SpeedAfterHolding(Action<GameplayRun> setUp, KeyCode key)
    {
        using var run = new GameplayRun();
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        setUp(run);
        run.Engine.Host.ScriptedInput.Hold(key, 2f);
        run.RunFor(2.2f);
        return run.Controller.selectedCar!.GetComponent<CarController>()!.speedKmh;
    }

    [Fact]
    public void A_rebound_throttle_key_drives_the_car_and_the_old_key_no_longer_does()
    {
        // The assert inside the change matters: a refused binding would leave W in place, and the
        // failure would otherwise show up only as a wrong speed.
        void Rebind(GameplayRun run) => OptionsRuntime.Current.Change(o =>
            Assert.Equal(BindingRefusal.None, o.Bindings.TryBindKey(DriveAction.Throttle, 0, KeyCode.I, out _)));

        Assert.True(SpeedAfterHolding(_ => { }, KeyCode.W) > 10f, "W drives by default");
        Assert.True(SpeedAfterHolding(Rebind, KeyCode.I) > 10f, "the new key drives");
        // The absolute value also catches a car that rolls backwards; 2 km/h leaves room for it to
        // settle on its wheels.
        Assert.True(MathF.Abs(SpeedAfterHolding(Rebind, KeyCode.W)) < 2f, "the old key still drives");
    }

    [Fact]
    public void A_rebound_pad_button_drives_the_car()
    {
        using var run = new GameplayRun();
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        OptionsRuntime.Current.Change(o => o.Bindings.TryBindButton(DriveAction.Throttle, GamepadButton.RightShoulder, out _));
        // South is the throttle by default. The car must stay still here, which shows the new
        // button took its place and was not added to it.
        run.Engine.Host.ScriptedInput.HoldGamepadButton(GamepadButton.South, 1.5f);
        // Longer than the hold, so South is released before the second button is tried on the same
        // car.
        run.RunFor(1.7f);
        var car = run.Controller.selectedCar!.GetComponent<CarController>()!;
        Assert.True(MathF.Abs(car.speedKmh) < 2f);
        run.Engine.Host.ScriptedInput.HoldGamepadButton(GamepadButton.RightShoulder, 1.5f);
        run.RunFor(1.7f);
        Assert.True(car.speedKmh > 10f);
    }

    /// <summary>
    /// Each row gives a label, an attempt on fresh bindings, the expected answer and the action
    /// that already holds the key. Within the tuple the call comes first, so its out value is set
    /// when the second element reads it. A reserved key names no action. An action's own other slot
    /// counts as in use, while binding a slot to the key it already has is accepted.
    /// </summary>
    public static TheoryData<string, Func<DriveBindings, (BindingRefusal, DriveAction?)>, BindingRefusal, DriveAction?> Refusals => new()
    {
        { "brake's key on throttle", b => (b.TryBindKey(DriveAction.Throttle, 0, KeyCode.S, out var c), c), BindingRefusal.InUse, DriveAction.Brake },
        { "restart's key on reset", b => (b.TryBindKey(DriveAction.Reset, 1, KeyCode.Backspace, out var c), c), BindingRefusal.InUse, DriveAction.Restart },
        { "own other slot", b => (b.TryBindKey(DriveAction.Throttle, 0, KeyCode.UpArrow, out var c), c), BindingRefusal.InUse, DriveAction.Throttle },
        { "Escape", b => (b.TryBindKey(DriveAction.Handbrake, 1, KeyCode.Escape, out var c), c), BindingRefusal.Reserved, null },
        { "P pauses", b => (b.TryBindKey(DriveAction.Handbrake, 1, KeyCode.P, out var c), c), BindingRefusal.Reserved, null },
        { "the mouse", b => (b.TryBindKey(DriveAction.Handbrake, 1, KeyCode.Mouse0, out var c), c), BindingRefusal.Reserved, null },
        { "handbrake's button on reset", b => (b.TryBindButton(DriveAction.Reset, GamepadButton.East, out var c), c), BindingRefusal.InUse, DriveAction.Handbrake },
        { "Start pauses", b => (b.TryBindButton(DriveAction.Reset, GamepadButton.Start, out var c), c), BindingRefusal.Reserved, null },
        { "a free key", b => (b.TryBindKey(DriveAction.Handbrake, 1, KeyCode.LeftShift, out var c), c), BindingRefusal.None, null },
        { "its own key again", b => (b.TryBindKey(DriveAction.Throttle, 0, KeyCode.W, out var c), c), BindingRefusal.None, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_binding_in_conflict_is_refused_and_changes_nothing(string what, Func<DriveBindings, (BindingRefusal, DriveAction?)> bind,
        BindingRefusal expected, DriveAction? conflict)
    {
        var b = new DriveBindings();
        // The text form covers the bindings as a whole, so one comparison shows whether a refused
        // attempt altered anything.
        string before = b.ToText();
        var (refusal, with) = bind(b);
        Assert.Equal(expected, refusal);
        Assert.Equal(conflict, with);
        if (expected != BindingRefusal.None) Assert.Equal(before, b.ToText());
        // The label only tells the rows apart in the test results; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void Bindings_read_back_what_they_wrote_and_reset_to_defaults()
    {
        var b = new DriveBindings();
        b.TryBindKey(DriveAction.Throttle, 0, KeyCode.I, out _);
        // An emptied slot is the delicate case: it has to come back as None and not as the default
        // second key.
        b.ClearKey(DriveAction.Throttle, 1);
        b.TryBindButton(DriveAction.Reset, GamepadButton.LeftShoulder, out _);
        Assert.True(DriveBindings.TryParse(b.ToText(), out var back));
        // Comparing text with text covers the changed key and button as well as the untouched
        // actions.
        Assert.Equal(b.ToText(), back.ToText());
        Assert.Equal(KeyCode.None, back.Key(DriveAction.Throttle, 1));
        back.ResetToDefaults();
        Assert.True(back.IsDefault);
    }

    /// <summary>
    /// The rows fit one rule: travel past the dead zone is rescaled to 0..1, raised to the
    /// linearity, multiplied by the sensitivity and capped at 1, with the sign kept. For 0.56 and
    /// zone 0.12 that is 0.44 / 0.88 = 0.5; linearity 2 makes it 0.25, and sensitivity 1.5 makes it
    /// 0.75. At 0.9 with sensitivity 2 the result would be 1.77, so it is capped. NaN gives 0,
    /// which keeps it out of the steering.
    /// </summary>
    public static TheoryData<float, float, float, float, float> StickTable => new()
    {
        // deflection, dead zone, linearity, sensitivity, steering
        { 0f, 0.12f, 1f, 1f, 0f },
        { 0.1f, 0.12f, 1f, 1f, 0f },
        { 0.12f, 0.12f, 1f, 1f, 0f },
        { 0.56f, 0.12f, 1f, 1f, 0.5f },
        { -0.56f, 0.12f, 1f, 1f, -0.5f },
        { 1f, 0.12f, 1f, 1f, 1f },
        { 0.56f, 0.12f, 2f, 1f, 0.25f },
        { 0.56f, 0.12f, 3f, 1f, 0.125f },
        { 1f, 0.12f, 3f, 1f, 1f },
        { 0.56f, 0.12f, 1f, 1.5f, 0.75f },
        { 0.9f, 0.12f, 1f, 2f, 1f },
        { 0.3f, 0.3f, 1f, 1f, 0f },
        { 0.65f, 0.3f, 1f, 1f, 0.5f },
        { 0.5f, 0f, 1f, 1f, 0.5f },
        { float.NaN, 0.12f, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(StickTable))]
    public void Stick_travel_becomes_steering_through_dead_zone_curve_and_sensitivity(float deflection, float zone, float linearity, float sensitivity, float steer) =>
        Assert.Equal(steer, StickResponse.Shape(deflection, zone, linearity, sensitivity), 3);

    [Theory]
    [InlineData(0.1f, 12, 0f)]
    [InlineData(0.56f, 12, 0.5f)]
    [InlineData(0.2f, 30, 0f)]
    [InlineData(0.65f, 30, 0.5f)]
    public void One_dead_zone_setting_shapes_the_cars_steering_and_the_menus_stick(float deflection, int zonePercent, float expected)
    {
        using var run = new GameplayRun();
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        // The option is a whole percentage, so 12 here stands for the 0.12 of the table above.
        OptionsRuntime.Current.Change(o => o.StickDeadZone = zonePercent);
        var pad = run.Engine.Host.ScriptedInput;
        pad.SetGamepadAxis(GamepadAxis.LeftX, deflection);
        run.Step(3);
        var car = run.Controller.selectedCar!.GetComponent<CarController>()!;
        // The car and the menu axis are read from the same deflection. Equal results show that the
        // zone is applied once on each path: applied twice, 0.56 would give about 0.43 and not
        // 0.5.
        Assert.Equal(expected, car.currentInputs.steer, 2);
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"), 2);
    }
}

/// <summary>
/// The loading tip is built from the bindings passed in, so a rebound or emptied slot must show in
/// its words without a scene being loaded.
/// </summary>
public class PromptTests
{
    [Fact]
    public void The_loading_tip_names_the_controls_in_force_on_the_device_in_use()
    {
        var b = new DriveBindings();
        Assert.Equal("Tip: W / ↑ drives, A / ← and D / → steer, Space is the handbrake.", ControlTip.Tip(b, InputDevice.Keyboard));
        Assert.Equal("Tip: A / RT drives, the left stick steers, B is the handbrake.", ControlTip.Tip(b, InputDevice.Gamepad));
        b.TryBindKey(DriveAction.Throttle, 0, KeyCode.I, out _);
        b.ClearKey(DriveAction.Throttle, 1);
        b.TryBindButton(DriveAction.Handbrake, GamepadButton.RightShoulder, out _);
        Assert.StartsWith("Tip: I drives", ControlTip.Tip(b, InputDevice.Keyboard));
        Assert.EndsWith("RB is the handbrake.", ControlTip.Tip(b, InputDevice.Gamepad));
    }
}
