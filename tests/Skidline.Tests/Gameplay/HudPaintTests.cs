using System.Numerics;
using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Rect = Skidline.Engine.UI.Rect;

namespace Skidline.Tests.Gameplay;

/// <summary>The driving HUD is painted every frame, its clock, speed and damage changing: painting it allocates nothing.</summary>
public class HudPaintTests
{
    // Takes every call and draws nothing: what is measured is the HUD's own work.
    private sealed class NullPainter : IUiPainter
    {
        public int Calls;
        public void SetTransform(Matrix3x2 localToWindow) { }
        public void FillRect(Rect r, Color color) => Calls++;
        public void FillRoundedRect(Rect r, float radius, Color color) => Calls++;
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Calls++;
        public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Calls++;
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls++;
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls++;
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) => Calls++;
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Calls++;
        public void DrawText(string text, Vector2 position, float size, bool bold, Color color) => Calls++;
        public void PushClip(Rect local) { }
        public void PopClip() { }
    }

    [Theory]
    [InlineData(0, 0)] // checkpoints, on-screen arrow buttons
    [InlineData(1, 1)] // a countdown, the on-screen steering wheel
    public void Painting_the_HUD_while_driving_allocates_nothing(int level, int controls)
    {
        using var run = new GameplayRun(level: level, prefs: () =>
        {
            Prefs.SetInt(GameConstants.UnlockedLevels, 2);
            Prefs.SetInt(GameConstants.SelectedControls, controls);
        });
        run.Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        new GameObject("Autopilot").AddComponent<Autopilot>().pressButtons = false;
        var ui = run.Engine.Context.GetSystem<UiDrawSystem>()!;
        var painter = new NullPainter();

        // A second of driving first: each label's first layout, the draw list grown once.
        for (int frame = 0; frame < 60; frame++)
        {
            run.Step();
            ui.Draw(painter);
        }
        // Three seconds of driving: the clock's seconds and hundredths, the speed, the bars and the icons. A hit's new
        // damage text is an event, and its first layout may wrap: that frame is left out.
        var damage = Skidline.Gameplay.DamageManager.Instance!.healthPercentage!;
        long allocated = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            string damageWas = damage.text;
            run.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            ui.Draw(painter);
            if (ReferenceEquals(damage.text, damageWas)) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(Skidline.Gameplay.RunClock.Instance!.ElapsedMs >= 3_500, "the run clock did not move");
        Assert.True(painter.Calls > 180 * 20, "the HUD painted only " + painter.Calls + " calls");
        Assert.Equal(0, allocated);
    }
}
