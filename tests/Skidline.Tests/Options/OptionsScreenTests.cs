using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Options;
using Skidline.Scenes;
using Skidline.Scenes.Ui;
using Skidline.VehicleKit;

namespace Skidline.Tests.Options;

/// <summary>The options screen in the real main menu, driven by the scripted pad (and a keyboard where it says so).</summary>
public class OptionsScreenTests
{
    private sealed class Menu : IDisposable
    {
        public readonly RestartableGame Game = new();

        public Menu()
        {
            Game.Launch();
            Game.Host!.Step(60);
            ClickByPointer("SettingsButton");
        }

        public ScriptedInput Pad => Game.Host!.ScriptedInput;

        public void Step(int frames = 1) => Game.Host!.Step(frames);

        public void ClickByPointer(string name)
        {
            var target = GameObject.Find(name) ?? throw new InvalidOperationException("No active " + name);
            Pad.Click(target.GetComponent<RectTransform>()!.GetScreenCenter());
            Step(30);
        }

        public void Press(GamepadButton b)
        {
            Pad.TapGamepadButton(b);
            Step(3);
        }

        public string? Selected => EventSystem.For(Game.Context).currentSelectedGameObject?.name;

        public OptionsScreen? Screen => GameObject.Find(OptionsScreen.ScreenName)?.GetComponent<OptionsScreen>();

        public GameOptions Options => OptionsRuntime.Current.Options;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_options_screen_is_walked_by_pad_alone()
    {
        using var m = new Menu();
        // The settings dialog opens on DONE; right reaches OPTIONS, South opens the options.
        Assert.Equal("SettingsCloseButton", m.Selected);
        m.Press(GamepadButton.DpadRight);
        Assert.Equal(MainMenuScene.OptionsButton, m.Selected);
        m.Press(GamepadButton.South);
        Assert.NotNull(m.Screen);

        // Sound page, focused on its first row: the master volume steps with the d-pad; the music volume repeats
        // while the stick is held left.
        Assert.Equal("OptionMasterVolume", m.Selected);
        m.Press(GamepadButton.DpadRight);
        m.Press(GamepadButton.DpadLeft);
        m.Press(GamepadButton.DpadLeft);
        Assert.Equal(90, m.Options.MasterVolume);            // 100 % cannot go higher
        m.Press(GamepadButton.DpadDown);
        Assert.Equal("OptionMusicVolume", m.Selected);
        m.Pad.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        m.Step(60);
        m.Pad.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        m.Step(2);
        // One step on the push, then one every 0.1 s after the first 0.4 s.
        Assert.InRange(m.Options.MusicVolume, 50, 70);
        Assert.Equal(m.Options.MusicVolume / 100f, Skidline.Engine.Audio.AudioSystem.For(m.Game.Context).musicVolume, 3);

        // The shoulder buttons turn the pages; a binding cell waits for a pad button.
        m.Press(GamepadButton.RightShoulder);
        m.Press(GamepadButton.RightShoulder);
        Assert.Equal(2, m.Screen!.Page);
        Assert.Equal(OptionsScreen.BindingCell(DriveAction.Throttle, 0), m.Selected);
        m.Press(GamepadButton.DpadRight);
        m.Press(GamepadButton.DpadRight);
        Assert.Equal(OptionsScreen.BindingCell(DriveAction.Throttle, -1), m.Selected);
        m.Press(GamepadButton.South);
        Assert.True(m.Screen.Capturing);
        m.Press(GamepadButton.East);              // the handbrake's button: refused, still waiting
        Assert.True(m.Screen.Capturing);
        Assert.Contains("already used by Handbrake", m.Screen.Status);
        m.Press(GamepadButton.RightShoulder);
        Assert.False(m.Screen.Capturing);
        Assert.Equal(GamepadButton.RightShoulder, m.Options.Bindings.Button(DriveAction.Throttle));
        Assert.Equal(GamepadButton.RightShoulder, KitSettings.Shared.bindings.Button(DriveAction.Throttle));

        // East is the back key: the options close and the settings dialog is back with the keys.
        m.Press(GamepadButton.East);
        Assert.Null(m.Screen);
        Assert.NotNull(GameObject.Find(MainMenuScene.SettingsDialog));
        Assert.Null(GameObject.Find("ExitDialog"));
        Assert.Contains(m.Selected, new[] { MainMenuScene.OptionsButton, "SettingsCloseButton" });
    }

    [Fact]
    public void A_key_rebound_on_the_screen_is_saved_and_a_conflict_is_refused_with_its_reason()
    {
        using var m = new Menu();
        m.ClickByPointer(MainMenuScene.OptionsButton);
        m.ClickByPointer(OptionsScreen.Tabs[2]);
        m.ClickByPointer(OptionsScreen.BindingCell(DriveAction.Handbrake, 1));
        Assert.True(m.Screen!.Capturing);
        m.Pad.Tap(KeyCode.W);
        m.Step(3);
        Assert.Contains("W is already used by Throttle", m.Screen.Status);
        m.Pad.Tap(KeyCode.P);
        m.Step(3);
        Assert.Contains("kept for the game", m.Screen.Status);
        m.Pad.Tap(KeyCode.LeftShift);
        m.Step(3);
        Assert.False(m.Screen.Capturing);
        Assert.Equal(KeyCode.LeftShift, m.Options.Bindings.Key(DriveAction.Handbrake, 1));
        Assert.Contains("LeftShift", m.Game.Context.Prefs.GetString(GameOptions.BindingsKey, ""));

        m.ClickByPointer(OptionsScreen.ResetBindingsButton);
        Assert.True(m.Options.Bindings.IsDefault);

        // Escape closes the options only; the main menu's exit dialog stays shut.
        m.Pad.Tap(KeyCode.Escape);
        m.Step(3);
        Assert.Null(m.Screen);
        Assert.Null(GameObject.Find("ExitDialog"));
    }

    [Fact]
    public void A_choice_steps_with_a_press_and_wraps()
    {
        using var m = new Menu();
        m.ClickByPointer(MainMenuScene.OptionsButton);
        m.ClickByPointer(OptionsScreen.Tabs[1]);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            m.ClickByPointer("OptionQuality");
            seen.Add(m.Game.Context.Prefs.GetInt(GameConstants.QualityLevel, -1));
        }
        Assert.Equal(new[] { 2, 4, 0, 2 }, seen);
        m.ClickByPointer("OptionWindowMode");
        Assert.Equal(Skidline.Engine.Hosts.WindowMode.Borderless, m.Game.Display.Current.Mode);
    }
}
