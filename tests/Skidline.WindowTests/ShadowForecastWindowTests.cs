using Skidline.Automation;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Rendering.Raylib;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;

namespace Skidline.WindowTests;

/// <summary>
/// The sun's shadow map is drawn a frame ahead, from where the car and everything else are heading, and kept when it
/// comes true: on the real driver, with the real car driving a real level.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShadowForecastWindowTests(InProcessWindow window)
{
    private const float Step = 1f / 60f;

    // Opens level 5 (no loose crates: nothing but the car moves) from the given clock, drives it with the autopilot
    // for the given frames and saves the last one.
    private static (int Kept, int Frames) Drive(WindowHost w, Engine.Loop.ClockState clock, int frames, string shot, Action? last = null)
    {
        w.Context.Clock.Restore(clock);
        Prefs.SetInt(GameConstants.SelectedLevel, 4);
        QualitySettings.SetQualityLevel(0);
        w.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        for (int i = 0; i < 2; i++) w.Step(Step);
        var hud = GameplayButtonsHandler.Instance!;
        hud.LevelObjectiveOKButtonPressed();
        if (hud.RateUsScreen is { activeInHierarchy: true }) hud.RateUsNoPressed();
        new GameObject("Autopilot").AddComponent<Autopilot>().pressButtons = false;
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
            var (kept, frames) = Drive(w, clock, 181, ahead, () =>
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
            Drive(w, clock, 181, own);
            ShadowPass.DrawAhead = true;
            var a = new Screenshot(ahead);
            var b = new Screenshot(own);
            int differ = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var d = a.At(x, y) - b.At(x, y);
                    if (MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) > 12f / 255f) differ++;
                }
            Assert.True(differ <= a.Width * a.Height / 2000, "the kept map should look like the frame's own, " + differ + " pixels differ");
        }
        finally
        {
            ShadowPass.DrawAhead = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
