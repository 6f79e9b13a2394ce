using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Rendering.Raylib;

namespace Skidline.WindowTests;

/// <summary>
/// The sun's shadow map is drawn a frame ahead, from where the car and everything else are heading, and kept when it
/// comes true: on the real driver, with the real car driving a real level.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShadowForecastWindowTests(InProcessWindow window)
{
    private const float Step = 1f / 60f;

    // Drives level 5 (no loose crates: nothing but the car moves) from the given clock with the autopilot for the
    // given frames and saves the last one.
    private (int Kept, int Frames) Drive(Engine.Loop.ClockState clock, int frames, string shot, Action? last = null)
    {
        var w = window.OpenLevel(clock, 4, Step);
        int kept = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1) w.RequestScreenshot(shot);
            w.Step(Step);
            if (i >= 60 && w.Renderer.ShadowMapForecast) kept++;
        }
        last?.Invoke();
        return (kept, frames - 60);
    }

    [WindowFact]
    public void The_map_drawn_ahead_is_kept_while_the_car_drives_looks_like_the_frames_own_and_gives_way_when_a_caster_goes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-forecast-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var w = window.Host;
            var clock = w.Context.Clock.Capture();
            string ahead = Path.Combine(dir, "ahead.png"), own = Path.Combine(dir, "own.png");
            bool gaveWay = false, heldAgain = false;
            var (kept, frames) = Drive(clock, 181, ahead, () =>
            {
                // A caster that goes away: the map drawn ahead still shows it, so the frame draws its own.
                foreach (var r in GameObject.FindWithTag("Player")!.GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
                w.Step(Step);
                gaveWay = !w.Renderer.ShadowMapForecast;
                w.Step(Step);
                heldAgain = w.Renderer.ShadowMapForecast;
            });
            Assert.True(kept >= frames * 19 / 20, "the map drawn ahead should be kept on nearly every frame of a steady drive, was " + kept + " of " + frames);
            Assert.True(gaveWay, "a frame whose casters differ from the forecast should draw its own map");
            Assert.True(heldAgain, "with the car hidden the map drawn ahead should hold again");

            // The same moment of the same drive with a map of its own every frame.
            ShadowPass.DrawAhead = false;
            Drive(clock, 181, own);
            ShadowPass.DrawAhead = true;
            var a = new Screenshot(ahead);
            var b = new Screenshot(own);
            int differ = a.PixelsDifferingFrom(b, 12f / 255f);
            Assert.True(differ <= a.Width * a.Height / 2000, "the kept map should look like the frame's own, " + differ + " pixels differ");
        }
        finally
        {
            ShadowPass.DrawAhead = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
