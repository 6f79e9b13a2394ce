using System.Numerics;
using Skidline.Engine.Input;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.Cameras;

public class OverlayPointerTests
{
    // The F3 overlay draws over the HUD's corner: a press on one of its rows is the overlay's, and the HUD
    // button under it is not pressed too. With the overlay hidden, the same point presses the button.
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(GameplayScene.ControlModeButton, true)]
    [InlineData(GameplayScene.ControlModeButton, false)]
    [InlineData(GameplayScene.PauseButton, true)]
    [InlineData(GameplayScene.PauseButton, false)]
    public void The_overlay_takes_the_pointer_where_it_draws(string hudButton, bool overlayShown)
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var input = run.Engine.Host.ScriptedInput;
        input.Tap(KeyCode.F3);
        run.Step(2);
        Assert.True(run.Shown(GameplayScene.FrameCountOverlay));

        // A bar of the overlay that lies over the button (the colour bars cover the control-mode button).
        var button = run.Find(hudButton)!.GetComponent<RectTransform>()!.GetScreenRect();
        var rows = Gui.ControlsThisFrame.ToList();
        int bar = rows.FindIndex(r => r.height == 18f && r.width == 200f && Overlap(r, button));
        Assert.True(bar >= 0, "no overlay bar over " + hudButton);
        var row = rows[bar];
        var at = new Vector2(MathF.Max(row.x, button.x) + 6f, row.y + row.height / 2f);
        var frameCount = run.Find(GameplayScene.FrameCountOverlay)!.GetComponent<Skidline.Cameras.FrameCount>()!;
        var lightBefore = frameCount.lightColor;
        if (!overlayShown)
        {
            input.Tap(KeyCode.F3);
            run.Step(2);
            Assert.False(run.Shown(GameplayScene.FrameCountOverlay));
        }

        var controls = run.Controller.GetComponent<CarControls>()!;
        int mode = controls.CurrentControl;
        input.MovePointer(at);
        run.Step();
        input.PressMouseButton(0);
        run.Step(2);
        input.MovePointer(at + new Vector2(30f, 0f));
        run.Step(2);
        input.ReleaseMouseButton(0);
        run.Step(3);

        bool pressed = hudButton == GameplayScene.PauseButton ? run.Shown(GameplayScene.PauseScreen) : controls.CurrentControl != mode;
        Assert.Equal(!overlayShown, pressed);
        if (overlayShown) Assert.NotEqual(lightBefore, frameCount.lightColor);
    }
}
