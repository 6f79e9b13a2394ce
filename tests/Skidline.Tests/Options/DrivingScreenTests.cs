/*
 * Plays the real level through scripted keys, pad buttons, clicks and a fake display, and checks
 * which screen or control receives each input. Driving gives a run with the objective screen
 * already closed; tests about that screen or about a special display start their own run. Input is
 * given between frames, and a few steps follow so the level can react before screens, events or
 * the car are read. The recurring rule is that the topmost screen takes the input and the car gets
 * none of it.
 */
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Gameplay;
using Skidline.Options;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Tests.Options;

/// <summary>The level's keys, pad buttons, focus and touch controls, in the real gameplay scene.</summary>
public class DrivingScreenTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it. The optional prefs action is handed to
    /// the run's constructor, so settings are passed in before the level starts.
    /// </summary>
    private static GameplayRun Driving(Action? prefs = null)
    {
        var run = new GameplayRun(prefs: prefs);
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        return run;
    }

    /// <summary>
    /// Looks the car up at each call, so a test reads the one selected at that moment.
    /// </summary>
    private static CarController Car(GameplayRun run) => run.Controller.selectedCar!.GetComponent<CarController>()!;

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void P_or_Start_opens_the_pause_screen_and_closes_it_again(string device)
    {
        using var run = Driving();
        var input = run.Engine.Host.ScriptedInput;
        // One press on the device under test, then three frames for the level to notice it and
        // update its screens. Used twice, since the same press both opens and closes.
        void Press()
        {
            if (device == "key") input.Tap(KeyCode.P);
            else input.TapGamepadButton(GamepadButton.Start);
            run.Step(3);
        }
        Press();
        Assert.True(run.Shown(GameplayScene.PauseScreen));
        // A key or Start press is reported under the same event name as the pause button; a pause
        // caused by lost focus is not.
        Assert.Contains("PauseBtn", run.EventNames);
        var controls = run.Find(GameplayScene.PauseControlsText)!.GetComponent<Skidline.Engine.UI.Text>()!.text;
        // The list of controls follows the device that opened the screen, so each row looks for
        // its own labels.
        Assert.Contains(device == "key" ? "Throttle:  W / ↑" : "Throttle:  A / RT", controls);
        Assert.Contains(device == "key" ? "Pause:  P" : "Pause:  Start", controls);
        Press();
        Assert.False(run.Shown(GameplayScene.PauseScreen));
        // A closed pause screen is not enough: with the time scale left at 0 the level would look
        // open but stand still.
        Assert.Equal(1f, Skidline.Engine.Loop.Time.timeScale);
    }

    [Fact]
    public void The_options_screen_over_the_pause_screen_keeps_P_and_Escape_to_itself()
    {
        using var run = Driving();
        var input = run.Engine.Host.ScriptedInput;
        input.Tap(KeyCode.P);
        run.Step(3);
        run.Click(GameplayScene.PauseOptionsButton);
        Assert.True(run.Shown(Skidline.Scenes.Ui.OptionsScreen.ScreenName));
        input.Tap(KeyCode.P);
        run.Step(3);
        // P would close the pause screen if it were on top. Both screens must still be there, so
        // the key did not reach the one below.
        Assert.True(run.Shown(GameplayScene.PauseScreen));
        Assert.True(run.Shown(Skidline.Scenes.Ui.OptionsScreen.ScreenName));
        input.Tap(KeyCode.Escape);
        run.Step(3);
        Assert.False(run.Shown(Skidline.Scenes.Ui.OptionsScreen.ScreenName));
        // While driving, Escape opens the exit dialog. Here the one tap may only close the
        // options, without passing on to what lies beneath.
        Assert.False(run.Shown(GameplayScene.ExitDialog));
        Assert.True(run.Shown(GameplayScene.PauseScreen));
    }

    [Fact]
    public void The_restart_key_pressed_for_a_binding_on_the_options_screen_does_not_restart_the_level()
    {
        using var run = Driving();
        var input = run.Engine.Host.ScriptedInput;
        input.Tap(KeyCode.P);
        run.Step(3);
        run.Click(GameplayScene.PauseOptionsButton);
        run.Click(Skidline.Scenes.Ui.OptionsScreen.Tabs[2]);
        run.Click(Skidline.Scenes.Ui.OptionsScreen.BindingCell(DriveAction.Handbrake, 1));
        var screen = run.Find(Skidline.Scenes.Ui.OptionsScreen.ScreenName)!.GetComponent<Skidline.Scenes.Ui.OptionsScreen>()!;
        // Confirms that the cell is waiting for a key; otherwise the Backspace below would test an
        // ordinary press.
        Assert.True(screen.Capturing);
        var car = run.Controller.selectedCar;
        // Backspace is the restart key by default, so it has two possible readers here: the cell
        // waiting for a binding and the level itself.
        input.Tap(KeyCode.Backspace);
        run.Step(5);
        Assert.Contains("Backspace is already used by Restart", screen.Status);
        // The same car object and the pause screen still up are the signs that the level was not
        // restarted. The status text above shows the key went to the binding and was refused.
        Assert.Same(car, run.Controller.selectedCar);
        Assert.True(run.Shown(GameplayScene.PauseScreen));
    }

    [Fact]
    public void Losing_the_focus_pauses_without_counting_a_pause_press()
    {
        var display = new FakeDisplay();
        using var run = new GameplayRun(prefs: null);
        // Added before Start, so the level runs with this display from its first frame and the
        // test can take the focus away by a plain assignment.
        run.Engine.Context.AddSystem(display);
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        display.Focused = false;
        run.Step(2);
        Assert.True(run.Shown(GameplayScene.PauseScreen));
        Assert.DoesNotContain("PauseBtn", run.EventNames);
        // Losing the focus does two separate things, pausing and lowering the sound, and only the
        // second is undone when the focus returns.
        Assert.True(OptionsRuntime.Current.SoundLowered);
        display.Focused = true;
        run.Step(2);
        Assert.True(run.Shown(GameplayScene.PauseScreen), "the pause screen waits for the player");
        Assert.False(OptionsRuntime.Current.SoundLowered);
    }

    [Fact]
    public void With_the_focus_option_off_a_lost_focus_changes_nothing()
    {
        var display = new FakeDisplay();
        // Stored through the prefs action, so the level starts with the option off. The one
        // setting holds back both the pause and the lowered sound.
        using var run = new GameplayRun(prefs: () => Skidline.Engine.Storage.Prefs.SetInt(GameOptions.FocusPauseKey, 0));
        run.Engine.Context.AddSystem(display);
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        display.Focused = false;
        run.Step(2);
        Assert.False(run.Shown(GameplayScene.PauseScreen));
        Assert.False(OptionsRuntime.Current.SoundLowered);
    }

    [Fact]
    public void No_driving_input_reaches_the_car_behind_a_screen_nor_from_the_press_that_closed_it()
    {
        using var run = new GameplayRun();
        run.Start();
        var input = run.Engine.Host.ScriptedInput;
        // Pressed and not released, so the key is still down when the objective screen closes.
        input.Press(KeyCode.W);
        run.RunFor(1f);
        Assert.True(MathF.Abs(Car(run).speedKmh) < 1f, "the car drove behind the objective");
        run.Click(GameplayScene.ObjectiveOkButton);
        run.RunFor(1f);
        // A key held since before the screen closed does not count as throttle; it has to be let
        // go and pressed again.
        Assert.True(MathF.Abs(Car(run).speedKmh) < 1f, "the throttle held through the screen drove on");
        input.Release(KeyCode.W);
        // Two frames with the key up let the release be seen before the new press.
        run.Step(2);
        input.Hold(KeyCode.W, 1.5f);
        run.RunFor(1.6f);
        // Shows that the block ends with the release, so the low speeds above were not due to a
        // car that cannot drive.
        Assert.True(Car(run).speedKmh > 10f);
    }

    [Fact]
    public void The_pads_East_is_the_handbrake_while_driving_and_the_back_key_on_a_dialog()
    {
        using var run = Driving();
        var input = run.Engine.Host.ScriptedInput;
        // Lasts 0.3 s, about 18 frames at 60 a second, so the check after five frames falls inside
        // the press.
        input.HoldGamepadButton(GamepadButton.East, 0.3f);
        run.Step(5);
        Assert.True(Car(run).currentInputs.handbrake);
        Assert.False(run.Shown(GameplayScene.ExitDialog));
        // Lets the press run out before the dialog opens; the tap that closes it is then a new
        // one.
        run.Step(30);
        input.Tap(KeyCode.Escape);
        run.Step(3);
        Assert.True(run.Shown(GameplayScene.ExitDialog));
        input.TapGamepadButton(GamepadButton.East);
        run.Step(3);
        Assert.False(run.Shown(GameplayScene.ExitDialog));
    }

    [Fact]
    public void A_level_reached_by_keys_starts_without_the_touch_controls()
    {
        using var run = new GameplayRun();
        run.Start();
        var input = run.Engine.Host.ScriptedInput;
        input.Tap(KeyCode.Return);          // GO! by the keys
        run.Step(3);
        Assert.False(run.Shown(GameplayScene.ObjectiveScreen));
        // Loads the level again in the same engine, with a key as the last input used. The first
        // load cannot show this, because no key had been pressed when it began.
        run.Engine.Context.Scenes.LoadSceneImmediately(Skidline.Core.GameConstants.Gameplay);
        run.Step(2);
        // Already 0 after two frames, so the controls start hidden and do not fade out in view.
        Assert.Equal(0f, run.Find(GameplayScene.DrivingControls)!.GetComponent<TouchControlsFade>()!.Shown);
    }

    [Fact]
    public void Touch_controls_fade_after_keyboard_driving_and_come_back_at_a_touch()
    {
        using var run = Driving();
        var fade = run.Find(GameplayScene.DrivingControls)!.GetComponent<TouchControlsFade>()!;
        Assert.Equal(1f, fade.Shown);
        var input = run.Engine.Host.ScriptedInput;
        input.Hold(KeyCode.W, 2f);
        run.RunFor(2f);
        // Two seconds of keyboard driving are not enough to start the fade.
        Assert.Equal(1f, fade.Shown);
        input.Hold(KeyCode.D, 2.5f);
        run.RunFor(2.5f);
        // With D the keyboard has been in use for 4.5 s in all, and the controls are fully gone.
        // The change of key did not bring them back.
        Assert.Equal(0f, fade.Shown);
        // A press on the gas pedal: the controls are back at once, and the pedal drives.
        var pedal = run.Find("Gas Pedal")!.GetComponent<Skidline.Engine.UI.RectTransform>()!;
        // The pointer is placed first, so the press lands on the pedal, which must still take it
        // although it is faded out.
        input.MovePointer(pedal.GetScreenCenter());
        input.PressMouseButton(0);
        run.Step(3);
        Assert.Equal(1f, fade.Shown);
        // The press that brings the controls back also works the pedal; the player does not need a
        // second touch.
        Assert.True(Car(run).currentInputs.throttle > 0.5f);
        input.ReleaseMouseButton(0);
    }
}
