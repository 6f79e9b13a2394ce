/*
 * Runs the game executable against its testbed scene, has it save a PNG, and judges the picture by
 * sampling pixels at places TestbedLayout works out for the window size. Two tests drive the game
 * with a script file and wait for it to finish; the other three start it, act on its window
 * through xdotool while it runs, then wait for it to exit. The exit code is checked before the
 * picture is used, so a crash is reported with the game's own output. The shared picture check is
 * AssertSkyAndScene, which the Escape test leaves out because it only needs the file to exist.
 */
using System.Numerics;

namespace Skidline.WindowTests;

/// <summary>The real executable in a real window (Xvfb in CI), checked through its own screenshots.</summary>
public sealed class TestbedWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// no picture from another run can be mistaken for this one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-window-" + Guid.NewGuid().ToString("N"));

    public TestbedWindowTests()
    {
        // WindowFact does not skip under CI, so a missing display gets this far and fails the test
        // here, before the folder is made.
        if (Executable.OnCi && !Engine.Hosts.DisplayCheck.CanOpenWindow())
            throw new InvalidOperationException("CI=true but there is no display: the window tests must run under xvfb-run.");
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// Plain mean without weighting for the eye, so pure blue (0, 0, 1) counts as 0.33; the
    /// brightness limits below are set on this scale.
    /// </summary>
    private static float Brightness(Vector3 c) => (c.X + c.Y + c.Z) / 3f;

    /// <summary>
    /// The layout must be built for the size of the shot, or the samples land on the wrong things.
    /// Colours are held to ratios and margins, not exact values.
    /// </summary>
    private static void AssertSkyAndScene(Screenshot shot, TestbedLayout layout)
    {
        // Middle column, a twentieth of the way down: pixel (640, 36) at 1280×720.
        var sky = shot.At(shot.Width / 2, shot.Height / 20);
        Assert.True(sky.Z > 0.7f && sky.Z > sky.X + 0.2f, "sky at the top should be blue, was " + sky);

        var lit = shot.AtScreenPoint(layout.RedBoxLitFace);
        var shaded = shot.AtScreenPoint(layout.RedBoxShadedFace);
        foreach (var face in new[] { lit, shaded })
            Assert.True(face.X > 0.3f && face.X > face.Y * 2.5f && face.X > face.Z * 2.5f, "the red box should be red, was " + face);
        // Both faces already passed as red; only this difference shows that the light has a
        // direction.
        Assert.True(lit.X > shaded.X + 0.12f, "the face towards the sun should be brighter: lit " + lit + ", shaded " + shaded);

        // Blue glass at 45 % over a yellow box: the box's red and the glass's blue both show.
        var glass = shot.AtScreenPoint(layout.GlassOverYellowBox);
        // Red and green together make yellow, so opaque glass would fail here.
        Assert.True(glass.X > 0.3f && glass.Y > 0.3f, "the yellow box should show through the glass, was " + glass);
        // Blue may trail red by less than 0.15: with red at 0.5, blue must exceed 0.35, which bare
        // yellow does not reach.
        Assert.True(glass.Z > 0.3f && glass.Z > glass.X - 0.15f, "the glass should tint what lies behind it blue, was " + glass);

        // The sun's shadow: the box darkens the ground it hides from the light.
        var shade = shot.AtScreenPoint(layout.ShadowOnGround);
        var open = shot.AtScreenPoint(layout.OpenGround);
        // Relative to the open ground: if that measures 0.5, the shade must be under 0.4.
        Assert.True(Brightness(shade) < Brightness(open) * 0.8f, "the box should cast a shadow: shaded ground " + shade + ", open ground " + open);

        // A camera drawing into a texture: the monitor shows the red box it looks at.
        var monitor = shot.AtScreenPoint(layout.MonitorCentre);
        Assert.True(monitor.X > 0.4f && monitor.X > monitor.Y * 2f && monitor.X > monitor.Z * 2f, "the monitor should show the red box, was " + monitor);

        // The interface panel: dark behind its text, light letters in the title, the bar orange up to 70 %.
        var p = layout.Panel;
        var bg = At(shot, layout.Panel.At(0.97f, 0.5f));
        Assert.True(Brightness(bg) < 0.25f, "the panel should be dark, was " + bg);
        var t = layout.Title;
        // Counts bright pixels in the left 60 % of the title. A share of 4 % or less means no
        // readable text, 60 % or more a solid block.
        float letters = shot.Fraction(t.X, t.Y, t.X + t.Width * 0.6f, t.Y + t.Height, c => Brightness(c) > 0.75f);
        Assert.True(letters > 0.04f && letters < 0.6f, "the title should show light letters, share " + letters);
        var fill = At(shot, layout.Bar.At(0.35f, 0.5f));
        Assert.True(fill.X > 0.8f && fill.Y > 0.35f && fill.Y < 0.75f && fill.Z < 0.3f, "the bar should be orange where filled, was " + fill);
        // 0.85 lies past the 70 % fill, as 0.35 lies inside it. Grey is judged by red and blue
        // being close.
        var rest = At(shot, layout.Bar.At(0.85f, 0.5f));
        Assert.True(Math.Abs(rest.X - rest.Z) < 0.12f && rest.X > 0.2f && rest.X < 0.5f, "the bar should be grey past its fill, was " + rest);
        Assert.True(p.Width > 0);
    }

    /// <summary>
    /// Takes pixels, unlike AtScreenPoint; fractions are cut off, so (12.9, 7.2) reads pixel (12,
    /// 7).
    /// </summary>
    private static Vector3 At(Screenshot shot, Vector2 topLeftPixel) => shot.At((int)topLeftPixel.X, (int)topLeftPixel.Y);

    [WindowFact]
    public void The_testbed_shows_sky_a_lit_box_a_see_through_pane_and_the_interface_panel()
    {
        var png = Path.Combine(dir, "testbed.png");
        var script = Path.Combine(dir, "shot.txt");
        // The script quits at 0.6, just after the picture, so the 20 seconds passed below are only
        // an upper limit.
        File.WriteAllText(script, "# the testbed after half a second\n0.5 screenshot " + png + "\n0.6 quit\n");
        var result = Executable.Run(new[] { "--scene", "testbed", "--data-dir", Path.Combine(dir, "data"), "--seconds", "20", "--script", script });
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        Assert.Contains("Screenshot saved: " + png, result.Stdout);
        var shot = new Screenshot(png);
        // Checked first because the layout below assumes this size.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertSkyAndScene(shot, new TestbedLayout(1280, 720));
    }

    [WindowFact]
    public void The_first_run_and_the_top_quality_levels_draw_the_whole_scene_and_the_interface_over_it()
    {
        // Level 0 smooths edges in a pass over an off-screen picture, level 5 multisamples it: either way the
        // scene, its shadow and the texture camera reach the window and the interface draws on top.
        foreach (var level in new[] { 0, 5 })
        {
            // Picture, script and data folder carry the level, so the second pass cannot pick up
            // anything left by the first.
            var png = Path.Combine(dir, "testbed-q" + level + ".png");
            var script = Path.Combine(dir, "shot" + level + ".txt");
            File.WriteAllText(script, "0.5 screenshot " + png + "\n0.6 quit\n");
            var result = Executable.Run(new[] { "--scene", "testbed", "--quality", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir, "data" + level), "--seconds", "20", "--script", script });
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
            AssertSkyAndScene(new Screenshot(png), new TestbedLayout(1280, 720));
        }
    }

    [WindowFact]
    public void A_window_resized_to_800_by_600_draws_the_scene_and_lays_the_interface_out_for_its_new_size()
    {
        var png = Path.Combine(dir, "resized.png");
        using var game = Executable.Start(new[] { "--scene", "testbed", "--data-dir", Path.Combine(dir, "data"), "--seconds", "3", "--screenshot", png });
        bool resized = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The tool fails until the window can be resized, so the call is repeated. The deadline is
        // tested only between calls; the anchored pattern matches just the exact title.
        while (!resized && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            resized = Executable.Tool("xdotool", "search", "--sync", "--name", "^Skidline$", "windowsize", "%@", "800", "600") == 0;
        }
        Assert.True(resized, "xdotool could not resize the window (is xdotool installed?)");
        var result = game.Wait(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        var shot = new Screenshot(png);
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        // 4:3 instead of 16:9, so the samples match only if scene and interface both followed the
        // new shape.
        AssertSkyAndScene(shot, new TestbedLayout(800, 600));
    }

    [WindowFact]
    public void F11_makes_a_small_window_fill_the_screen_and_the_frame_follows()
    {
        var png = Path.Combine(dir, "fullscreen.png");
        using var game = Executable.Start(new[] { "--scene", "testbed", "--data-dir", Path.Combine(dir, "data"), "--seconds", "4", "--screenshot", png });
        bool done = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            // Shrinks the window first: it would otherwise already be 1280×720, and the size check
            // at the end would pass without F11 doing anything.
            done = Executable.Tool("xdotool", "search", "--sync", "--name", "^Skidline$", "windowsize", "--sync", "%1", "800", "600") == 0;
        }
        Assert.True(done, "xdotool could not resize the window");
        Thread.Sleep(500);
        // Sent once, outside the retry loop, after waiting for the window to have focus.
        Assert.Equal(0, Executable.Tool("xdotool", "search", "--name", "^Skidline$", "windowfocus", "--sync", "%1", "key", "F11"));
        var result = game.Wait(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        var shot = new Screenshot(png);
        // The virtual display is 1280×720: borderless fullscreen covers it all, laid out for that size.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertSkyAndScene(shot, new TestbedLayout(1280, 720));
    }

    [WindowFact]
    public void Escape_does_not_close_the_window()
    {
        var png = Path.Combine(dir, "after-escape.png");
        using var game = Executable.Start(new[] { "--scene", "testbed", "--data-dir", Path.Combine(dir, "data"), "--seconds", "3", "--screenshot", png });
        bool sent = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!sent && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            sent = Executable.Tool("xdotool", "search", "--sync", "--name", "^Skidline$", "windowfocus", "--sync", "%1", "key", "Escape") == 0;
        }
        Assert.True(sent, "xdotool could not press Escape in the window");
        var result = game.Wait(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        // A game closed by Escape could still exit with 0; the missing picture is what would give
        // it away.
        Assert.True(File.Exists(png), "the game should still be running (and take its screenshot) after Escape");
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that passed; exceptions other than IOException
        // still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
