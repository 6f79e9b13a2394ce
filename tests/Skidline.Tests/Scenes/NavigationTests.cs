using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Garage;
using Skidline.Scenes;
using static Skidline.Tests.Scenes.KeyboardWalkTests;

namespace Skidline.Tests.Scenes;

/// <summary>
/// Where the arrows lead on the real screens, what the back key closes, and where the focus goes when a
/// dialog or panel closes: by keys alone, through the real scenes.
/// </summary>
public class NavigationTests
{
    // An arrow goes to the nearest widget that way, a button below-left or below-right included, never
    // jumping over a row of two side by side; sideways it keeps to the row.
    [Theory]
    [InlineData("main menu", "PlayButton", KeyCode.DownArrow, "GarageButton")]
    [InlineData("main menu", "GarageButton", KeyCode.RightArrow, "ModesButton")]
    [InlineData("main menu", "ModesButton", KeyCode.UpArrow, "PlayButton")]
    [InlineData("main menu", "GarageButton", KeyCode.DownArrow, "MoreAppsButton")]
    [InlineData("main menu", "SettingsButton", KeyCode.UpArrow, "ModesButton")]
    [InlineData("main menu", "PrivacyButton", KeyCode.RightArrow, "SettingsButton")]
    [InlineData("main menu", "RateUsButton", KeyCode.RightArrow, "MoreAppsButton")]
    [InlineData("level complete", GameplayScene.NextLevelButton, KeyCode.DownArrow, GameplayScene.RestartButton)]
    [InlineData("level complete", GameplayScene.RestartButton, KeyCode.RightArrow, GameplayScene.GarageButton)]
    [InlineData("level complete", GameplayScene.GarageButton, KeyCode.UpArrow, GameplayScene.NextLevelButton)]
    [InlineData("mission failed", GameplayScene.RestartButton, KeyCode.DownArrow, GameplayScene.HomeButton)]
    [InlineData("options", "OptionMasterVolume", KeyCode.UpArrow, "OptionsTabSound")]
    [InlineData("options", "OptionMasterVolume", KeyCode.DownArrow, "OptionMusicVolume")]
    [InlineData("garage customise", "TintPanelButton", KeyCode.RightArrow, "WheelPanelButton")]
    public void An_arrow_moves_to_the_nearest_widget_that_way(string screen, string from, KeyCode arrow, string expected)
    {
        using var k = Screens[screen].Open();
        k.TabTo(from);
        k.Tap(arrow);
        Assert.Equal(expected, k.Focused);
    }

    private static bool Shown(Keys k, string name) => k.Game!.Shown(name);

    private static bool StoreOpen() => Skidline.Engine.Objects.Object.FindObjectOfType<StoreWindow>()!.IsOpen;

    // The back key closes the topmost dialog or panel as its close or back button does, and only with
    // nothing open does the menu ask to leave; the focus goes back to the widget that opened what closed.
    // The pad's East is the back key on these screens too.
    public static TheoryData<string, string?, string, bool> BackRows => new()
    {
        { "settings", MainMenuScene.SettingsDialog, "SettingsButton", false },
        { "settings", MainMenuScene.SettingsDialog, "SettingsButton", true },
        { "modes", MainMenuScene.ModePanel, "ModesButton", false },
        { "store", null, VehicleSelectionScene.StoreButton, false },
        { "store", null, VehicleSelectionScene.StoreButton, true },
        { "garage paint", VehicleSelectionScene.PanelNames[2], VehicleSelectionScene.PaintPanelButton, false },
        { "garage tint", VehicleSelectionScene.PanelNames[3], VehicleSelectionScene.TintPanelButton, false },
        { "garage dashboard", VehicleSelectionScene.PanelNames[5], VehicleSelectionScene.DashboardButton, false },
        { "garage customise", VehicleSelectionScene.PanelNames[1], VehicleSelectionScene.CustomizeButton, false },
        { "garage customise", VehicleSelectionScene.PanelNames[1], VehicleSelectionScene.CustomizeButton, true },
    };

    [Theory]
    [MemberData(nameof(BackRows))]
    public void The_back_key_closes_the_top_dialog_or_panel_and_nothing_else(string screen, string? closes, string focusAfter, bool pad)
    {
        using var k = Screens[screen].Open();
        if (closes is not null) Assert.True(Shown(k, closes));
        else Assert.True(StoreOpen());
        if (pad)
        {
            var input = k.Engine.Host.ScriptedInput;
            input.ConnectGamepad();
            input.TapGamepadButton(GamepadButton.East);
            k.Engine.Step(2);
        }
        else k.Tap(KeyCode.Escape);
        k.Engine.Step(30);
        if (closes is not null) Assert.False(Shown(k, closes), "Escape left " + closes + " up");
        else Assert.False(StoreOpen(), "Escape left the store open");
        Assert.False(Shown(k, MainMenuScene.ExitDialog), "Escape opened the exit dialog behind " + screen);
        Assert.False(k.Game!.OverlayShown, "Escape left the scene");
        Assert.Equal(focusAfter, k.Focused);
    }

    [Fact]
    public void The_back_key_on_the_garage_main_panel_goes_back_to_the_menu_and_a_second_press_changes_nothing()
    {
        using var k = KeyboardWalkTests.Garage();
        k.Tap(KeyCode.Escape);
        Assert.True(k.Game!.OverlayShown);
        k.Tap(KeyCode.Escape);
        Assert.Single(k.Game.EventNames, e => e == "GarageBackButton");
        k.Into(GameConstants.MainMenu);
        Assert.Equal("PlayButton", k.Focused);
    }

    [Fact]
    public void With_nothing_open_the_back_key_asks_to_leave_and_the_focus_comes_back_where_it_was()
    {
        using var k = Menu();
        k.TabTo("RateUsButton");
        k.Tap(KeyCode.Escape);
        Assert.True(Shown(k, MainMenuScene.ExitDialog));
        Assert.Equal("ExitNoButton", k.Focused);
        k.Tap(KeyCode.Escape);
        Assert.False(Shown(k, MainMenuScene.ExitDialog));
        Assert.Equal("RateUsButton", k.Focused);
    }

    // Closing by the dialog's own button gives the focus back to the opener too, and a dialog opened again
    // starts at its primary button.
    [Theory]
    [InlineData("settings", "SettingsCloseButton", "SettingsButton", "SettingsCloseButton")]
    [InlineData("modes", "ModeBackButton", "ModesButton", "ModeNextButton")]
    public void Closing_a_dialog_gives_the_focus_back_to_its_opener(string screen, string close, string opener, string primary)
    {
        using var k = Screens[screen].Open();
        k.TabTo(close);
        k.Tap(KeyCode.Return);
        k.Engine.Step(2);
        Assert.Equal(opener, k.Focused);
        k.Tap(KeyCode.Return);
        k.Engine.Step(2);
        Assert.Equal(primary, k.Focused);
    }
}
