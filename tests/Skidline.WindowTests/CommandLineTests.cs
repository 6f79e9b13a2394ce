namespace Skidline.WindowTests;

/// <summary>The executable's options and its start without a display, as a user meets them.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-cli-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(null)]      // no display at all
    [InlineData(":987")]    // a display nobody serves
    public void Without_a_display_the_game_says_so_in_one_sentence_and_exits_with_1(string? display)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = Executable.Run(new[] { "--data-dir", dir, "--frames", "1" }, env);
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Skidline needs a graphical display; ", lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.DoesNotContain("Exception", r.Stdout + r.Stderr);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = Executable.Run(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        foreach (var opt in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--seed", "--fixed-dt", "--script", "--scene", "--quality", "--help" })
            Assert.Contains(opt, r.Stdout);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--quality", "6")]
    [InlineData("--bogus", "")]
    public void A_bad_option_stops_the_start_with_a_message_naming_it(string option, string value)
    {
        var args = value.Length == 0 ? new[] { option } : new[] { option, value };
        var r = Executable.Run(args.Concat(new[] { "--headless", "--data-dir", dir }));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(option == "--scene" ? "Nowhere" : option, r.Stderr);
    }

    [Fact]
    public void A_headless_run_of_the_testbed_ends_after_its_frames_without_errors_and_without_a_display()
    {
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--frames", "30", "--scene", "testbed" },
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.DoesNotContain(" Error ", r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void A_headless_script_refuses_screenshots_and_stops_on_a_click_that_cannot_land()
    {
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, "0.1 screenshot " + Path.Combine(dir, "never.png") + "\n0.2 click No Such Button\n");
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--seconds", "5", "--script", script });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("screenshot refused", r.Stdout);
        Assert.Contains("Script line 2", r.Stdout);
        Assert.False(File.Exists(Path.Combine(dir, "never.png")));
    }

    [Fact]
    public void A_malformed_script_stops_the_start_naming_its_line()
    {
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "# fine\n0.5 quit\nsoon quit\n");
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--script", script });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", r.Stderr);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
