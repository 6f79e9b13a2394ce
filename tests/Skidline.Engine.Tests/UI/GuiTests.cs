using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>An overlay like the demo's: a readout, two scroll bars, a toggle and a row shown only while it is on.</summary>
    public sealed class Overlay : Behaviour
    {
        public GUIStyle style = new() { fontSize = 25, normal = new GUIStyleState { textColor = Color.white } };
        public float red = 0.5f;
        public float shore = 4.8f;
        public bool mirror = true;
        public float intensity = 0.3f;
        public List<Rect> Rows = new();
        public List<string> Labels = new();

        public override void OnGUI()
        {
            Gui.Label("frame: 60", style);
            Gui.Label("light red");
            red = Gui.HorizontalScrollbar(red, 0.1f, 0f, 1f, 200);
            Gui.Label("Shore line intensity:");
            shore = Gui.HorizontalScrollbar(shore, 0.2f, 0f, 5f, 200);
            mirror = Gui.Toggle(mirror, "Mirror reflection");
            if (mirror)
            {
                Gui.Label("Reflection intensity:");
                intensity = Gui.HorizontalScrollbar(intensity, 0.1f, 0f, 1f, 200);
            }
            Rows = Gui.ControlsThisFrame.ToList();
            Labels = Gui.LabelsThisFrame.ToList();
        }
    }

    private static void Click(TestEngine e, Vector2 p)
    {
        var input = e.Host.ScriptedInput;
        input.MovePointer(p);
        input.PressMouseButton(0);
        e.Step();
        input.ReleaseMouseButton(0);
        e.Step();
    }

    [Fact]
    public void Controls_stack_from_the_top_left_and_answer_the_pointer()
    {
        using var e = new TestEngine();
        var overlay = new GameObject("FPS").AddComponent<Overlay>();
        e.Step();
        Assert.Equal(8, overlay.Rows.Count);
        Assert.Equal(new[] { "frame: 60", "light red", "Shore line intensity:", "Reflection intensity:" }, overlay.Labels);
        for (int i = 1; i < overlay.Rows.Count; i++)
        {
            Assert.Equal(overlay.Rows[0].x, overlay.Rows[i].x);
            Assert.True(overlay.Rows[i].y >= overlay.Rows[i - 1].yMax);
        }
        Assert.Equal(200f, overlay.Rows[2].width);
        // The bigger style makes a taller first row.
        Assert.True(overlay.Rows[0].height > overlay.Rows[1].height);

        // Dragging the red bar's thumb to its right end: the value stops at right − thumb size.
        var bar = overlay.Rows[2];
        var input = e.Host.ScriptedInput;
        input.MovePointer(bar.center);
        input.PressMouseButton(0);
        e.Step();
        Assert.Equal(0.45f, overlay.red, 2);
        input.MovePointer(new Vector2(bar.xMax + 50, bar.center.Y + 30));   // drags keep hold of the bar off its row
        e.Step();
        Assert.Equal(0.9f, overlay.red, 3);
        input.ReleaseMouseButton(0);
        e.Step();
        Assert.Equal(0.9f, overlay.red, 3);

        // Switching the toggle off hides its row in the same pass.
        var toggle = overlay.Rows[5];
        Click(e, toggle.center);
        Assert.False(overlay.mirror);
        Assert.Equal(6, overlay.Rows.Count);
        Assert.DoesNotContain("Reflection intensity:", overlay.Labels);

        // A press that starts elsewhere and is released on the toggle changes nothing.
        input.MovePointer(new Vector2(1000, 600));
        input.PressMouseButton(0);
        e.Step();
        input.MovePointer(toggle.center);
        e.Step();
        input.ReleaseMouseButton(0);
        e.Step();
        Assert.False(overlay.mirror);
        Assert.Equal(0.3f, overlay.intensity);
        Assert.Empty(e.Errors);
    }
}
