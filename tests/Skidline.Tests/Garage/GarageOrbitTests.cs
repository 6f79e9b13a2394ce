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

public class DashboardNeedleTests
{
    // The needles sweep their arc over the top of the dial and back, a little each frame, and never spin round it.
    [Fact]
    public void The_needles_sweep_their_arc_smoothly_and_never_whirl_round_the_dial()
    {
        using var g = new GarageRun();
        var dash = g.Shown.GetComponent<Skidline.Garage.CarComponents>()!;
        var needles = new[] { dash.SpeedNeedle!, dash.RpmNeedle! };

        // The needle's direction on its gauge's face: degrees from straight up, counter-clockwise positive.
        static float OnFace(Skidline.Engine.Objects.Transform needle)
        {
            var gauge = needle.parent!;
            while (!gauge.gameObject.name.EndsWith("Gauge", StringComparison.Ordinal)) gauge = gauge.parent!;
            var d = gauge.InverseTransformDirection(needle.TransformDirection(Vector3.UnitY));
            return MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;
        }

        var last = needles.Select(OnFace).ToArray();
        var low = last.ToArray();
        var high = last.ToArray();
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            g.Step();
            for (int i = 0; i < needles.Length; i++)
            {
                float a = OnFace(needles[i]);
                float step = MathF.Abs(MathF.IEEERemainder(a - last[i], 360f));
                Assert.True(step < 8f, "the needle jumped " + step + " degrees in one frame");
                Assert.InRange(a, -121f, 121f);
                low[i] = MathF.Min(low[i], a);
                high[i] = MathF.Max(high[i], a);
                last[i] = a;
            }
        }
        // The whole arc is swept, from one end to the other.
        for (int i = 0; i < needles.Length; i++)
        {
            Assert.True(low[i] < -100f, "never near the far end: " + low[i]);
            Assert.True(high[i] > 100f, "never near the start: " + high[i]);
        }
    }
}
