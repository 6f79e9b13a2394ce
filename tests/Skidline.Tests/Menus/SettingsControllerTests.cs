/*
 * Tests SettingsController on a small hand-built scene, from the saved quality level to the
 * engine's QualitySettings and the three toggles. Dialog assembles that scene with the helpers of
 * SettingsControllerKit, and Mark stands in for the check marks so that the order of changes can
 * be read. Prefs is seeded before Dialog is called, since the controller reads the saved level
 * when it starts. The last test runs the whole game instead, to follow the dialog through repeated
 * opening and closing.
 */
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class SettingsControllerTests
{
    /// <summary>A check mark that notes when it is shown or hidden, so the order of toggle changes can be read.</summary>
    private sealed class Mark : Graphic
    {
        /// <summary>
        /// Shared by all marks because the order across the three toggles is what matters. Building
        /// a scene adds entries too, so a test clears the list just before the call it examines.
        /// </summary>
        public static readonly List<string> Changes = new();

        public override void OnEnable() => Changes.Add(name + " on");

        public override void OnDisable() => Changes.Add(name + " off");

        /// <summary>
        /// Nothing is drawn; only the enabling and disabling of the mark is of interest.
        /// </summary>
        protected override void Paint(IUiPainter painter, Rect local, Color color) { }
    }

    /// <summary>
    /// Returns after one frame, so a shown dialog has started and applied its level. With shown
    /// false the controller exists but has not started yet.
    /// </summary>
    private static SettingsController Dialog(GameTestEngine e, bool shown = true)
    {
        SettingsController? settings = null;
        Load(e, "MainMenu", () =>
        {
            Audio();
            var canvas = Canvas();
            var dialog = new GameObject("Settings", canvas.transform);
            dialog.AddComponent<RectTransform>();
            settings = dialog.AddComponent<SettingsController>();
            // The toggles stand for levels 0, 2 and 4, so a toggle's index is its level divided by
            // two; levels 1 and 3 have none.
            int[] levels = { 0, 2, 4 };
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("QualityToggle" + levels[i], dialog.transform);
                // Spread to x = -300, 0 and 300, so a pointer press at one toggle's centre does
                // not land on its neighbour.
                go.AddComponent<RectTransform>().anchoredPosition = new System.Numerics.Vector2(-300f + 300f * i, 0f);
                go.AddComponent<Image>();
                var toggle = go.AddComponent<Toggle>();
                var mark = new GameObject("T" + (i + 1), go.transform).AddComponent<Mark>();
                // Keeps the mark from catching the press that is meant for the toggle beneath it.
                mark.raycastTarget = false;
                toggle.graphic = mark;
                // The level is bound as a fixed argument, so the handler receives 0, 2 or 4 and
                // not the toggle's on or off state.
                toggle.onValueChanged.AddPersistentListener(settings, nameof(SettingsController.GraphicsQualityButtonPressed), levels[i]);
                settings.qualityToggles[i] = toggle;
            }
            // Must stay inside the build, which runs before anything wakes; hiding the dialog
            // later would let it start first.
            dialog.SetActive(shown);
        });
        e.Step();
        return settings!;
    }

    [Fact]
    public void First_run_saves_and_applies_level_zero_when_the_dialog_starts()
    {
        using var e = new GameTestEngine();
        // Guards the test itself: if the engine already ran at level 0, the check after the dialog
        // starts would prove nothing.
        Assert.NotEqual(0, QualitySettings.GetQualityLevel());
        var settings = Dialog(e);
        Assert.Equal(0, settings.quality);
        Assert.Equal(0, Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Same(settings, SettingsController.Instance);
    }

    [Fact]
    public void A_hidden_dialog_applies_the_saved_level_when_first_shown()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.QualityLevel, 4);
        var settings = Dialog(e, shown: false);
        // 3 is the level in force before any dialog has started, so the saved 4 has not been
        // applied while the dialog is hidden.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        settings.ShowSettingsDialog();
        e.Step();
        Assert.True(settings.gameObject.activeSelf);
        Assert.Equal(4, settings.quality);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        // The running total goes 1, 2, 3: showing, hiding and the direct ButtonClick call each
        // play the sound once.
        Assert.Equal(1, Sound.CountPlays("ButtonClick"));
        settings.HideSettingsDialog();
        Assert.False(settings.gameObject.activeSelf);
        Assert.Equal(2, Sound.CountPlays("ButtonClick"));
        settings.ButtonClick();
        Assert.Equal(3, Sound.CountPlays("ButtonClick"));
    }

    /// <summary>
    /// T1, T2 and T3 are the marks for levels 0, 2 and 4. The chosen one comes on last, and the
    /// order of the other two is fixed as well: for level 4, T2 goes off before T1.
    /// </summary>
    public static TheoryData<int, string[]> DefaultOrders => new()
    {
        { 0, new[] { "T2 off", "T3 off", "T1 on" } },
        { 2, new[] { "T1 off", "T3 off", "T2 on" } },
        { 4, new[] { "T2 off", "T1 off", "T3 on" } },
    };

    [Theory]
    [MemberData(nameof(DefaultOrders))]
    public void SetDefaultSettings_turns_the_others_off_then_the_saved_one_on(int level, string[] order)
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.QualityLevel, level);
        var settings = Dialog(e);
        var toggles = settings.qualityToggles;
        int chosen = level / 2;
        // Puts every toggle in the wrong state, so each must change and leave an entry. For level
        // 2 that is T1 and T3 on, T2 off.
        for (int i = 0; i < 3; i++) toggles[i]!.isOn = i != chosen;
        Mark.Changes.Clear();
        settings.SetDefaultSettings();
        Assert.Equal(order, Mark.Changes);
        for (int i = 0; i < 3; i++) Assert.Equal(i == chosen, toggles[i]!.isOn);
        // Shown from code: nothing is written or applied by the toggles' bindings.
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(0, Sound.CountPlays("ButtonClick"));
    }

    [Fact]
    public void A_level_other_than_0_2_4_is_applied_and_leaves_the_toggles_alone()
    {
        using var e = new GameTestEngine();
        Prefs.SetInt(GameConstants.QualityLevel, 1);
        var settings = Dialog(e);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // Switched on from code to give the toggles a state that SetDefaultSettings could disturb;
        // level 1 has no toggle, so it must stay.
        settings.qualityToggles[2]!.isOn = true;
        Mark.Changes.Clear();
        settings.SetDefaultSettings();
        Assert.Empty(Mark.Changes);
        Assert.True(settings.qualityToggles[2]!.isOn);
    }

    [Fact]
    public void Pressing_a_quality_toggle_saves_and_applies_its_level_and_makes_it_the_one_in_force()
    {
        using var e = new GameTestEngine();
        var settings = Dialog(e);
        var toggle4 = settings.qualityToggles[2]!;
        // A real pointer press, which covers the toggle's binding; the call with 2 further down
        // goes to the handler directly.
        Click(e, toggle4.GetComponent<RectTransform>()!);
        Assert.True(toggle4.isOn);
        Assert.Equal(4, Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        Assert.Equal(4, settings.quality);
        settings.GraphicsQualityButtonPressed(2);
        Assert.Equal(2, Prefs.GetInt(GameConstants.QualityLevel, -1));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_saved_level_is_applied_again_in_each_scene_that_starts_a_dialog()
    {
        using var e = new GameTestEngine();
        var settings = Dialog(e);
        settings.GraphicsQualityButtonPressed(4);
        // Changes the engine's level behind the dialog's back, so the 4 found afterwards can only
        // have come from the saved value.
        QualitySettings.SetQualityLevel(1);
        // Registers and loads the scene again in the same engine, which gives a new controller
        // that has to start anew.
        var again = Dialog(e);
        Assert.Equal(4, again.quality);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
    }

    // Pick a level, close, reopen: the dialog shows the level that runs, every time it opens.
    [Theory]
    [InlineData(0, new[] { 2 })]
    [InlineData(4, new[] { 2, 0 })]
    [InlineData(2, new[] { 4, 0, 2 })]
    public void The_settings_dialog_shows_the_level_in_force_each_time_it_opens(int saved, int[] picks)
    {
        using var game = new Skidline.Tests.Scenes.GameRun(_ => Prefs.SetInt(GameConstants.QualityLevel, saved)).ToMenu();
        void Open()
        {
            game.Click("SettingsButton");
            game.RunFor(1f);
        }
        void Shows(int level)
        {
            // Checks all three toggles, so a previous choice left on fails too.
            foreach (var l in new[] { 0, 2, 4 })
                Assert.Equal(l == level, game.Find("QualityToggle" + l)!.GetComponent<Toggle>()!.isOn);
        }
        Open();
        Shows(saved);
        // Saved 4 with picks 2 and 0 opens showing 4, then 2, then 0. The later rounds matter
        // because the controller's start, which applies the saved level, does not run again on
        // reopening.
        foreach (int pick in picks)
        {
            game.Click("QualityToggle" + pick);
            game.Click("SettingsCloseButton");
            game.RunFor(0.5f);
            // Read while the dialog is closed, so the pick must already be in force before
            // reopening could apply it.
            Assert.Equal(pick, QualitySettings.GetQualityLevel());
            Open();
            Shows(pick);
        }
    }
}
