using System.Numerics;

namespace Skidline.Tests.Garage;

public class GarageOrbitTests
{
    // A drag across the car turns the view by its length, not by how many frames it took: 200 pixels is about
    // half a turn however fast the machine draws, whether the pointer moves in small or large steps.
    [Theory]
    [InlineData(30, 20)]
    [InlineData(60, 40)]
    [InlineData(60, 5)]
    [InlineData(144, 96)]
    public void A_200_pixel_drag_turns_the_garage_view_about_180_degrees_at_any_frame_rate(int fps, int frames)
    {
        using var g = new GarageRun();
        g.Engine.Host.FrameDelta = 1f / fps;
        g.Step(10);
        var orbit = g.Orbit;
        Assert.True(orbit.enabled);
        float before = orbit.rotationYAxis;

        var input = g.Engine.Host.ScriptedInput;
        var at = new Vector2(640f, 300f);   // over the car, clear of every button
        input.MovePointer(at);
        g.Step();
        input.PressMouseButton(0);
        g.Step();
        Assert.True(orbit.dragging, "the drag did not take hold");
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(at + new Vector2(200f * i / frames, 0f));
            g.Step();
        }
        input.ReleaseMouseButton(0);
        g.Step(fps * 8);

        float turned = orbit.rotationYAxis - before;
        float perPixel = turned / 200f;
        Assert.InRange(perPixel, 0.85f, 0.95f);
    }
}
