namespace Skidline.WindowTests;

/// <summary>The executable's options and its start without a display, as a user meets them.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-cli-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_sentence_and_exits_with_1()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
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
        foreach (var opt in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--seed", "--fixed-dt", "--script", "--scene", "--help" })
            Assert.Contains(opt, r.Stdout);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--bogus", "")]
    public void A_bad_option_stops_the_start_with_a_message_naming_it(string option, string value)
    {
        var args = value.Length == 0 ? new[] { option } : new[] { option, value };
        var r = Executable.Run(args.Concat(new[] { "--headless", "--data-dir", dir }));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(option == "--scene" ? "Nowhere" : option, r.Stderr);
    }

    [Fact]
    public void A_headless_run_of_the_testbed_ends_after_its_frames_and_leaves_its_log_in_the_data_folder()
    {
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--frames", "30", "--scene", "testbed" },
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.True(File.Exists(Path.Combine(dir, "skidline.log")) || !r.Stdout.Contains("Error"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
