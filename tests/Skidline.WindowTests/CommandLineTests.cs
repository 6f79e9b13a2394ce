/*
 * Runs the built game as a separate process through Executable and judges it as a user or a script
 * would: by exit code, standard output and standard error. The tests pin the codes down: 0 for
 * success, 1 for no usable display, 2 for bad options or files, 3 for a script that fails while
 * running, 4 for a replay that diverges, 6 for a data folder in use and 7 for an unsaved
 * screenshot. The environment passed to a run decides which display and home folder it sees.
 * OwnXServer supplies a private display for the cases that need one frozen or locked; where it
 * cannot start, those tests return early.
 */
using Skidline.Engine.Hosts;

namespace Skidline.WindowTests;

/// <summary>The executable's options and its start without a display, as a user meets them.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own. Only
    /// the name is made here: a test that puts files in the folder creates it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-cli-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(null)]      // no display at all
    [InlineData(":987")]    // a display nobody serves
    public void Without_a_display_the_game_says_so_in_one_sentence_and_exits_with_1(string? display)
    {
        // A null value stands for an unset variable. WAYLAND_DISPLAY is cleared too, or a Wayland
        // session on the developer's machine could serve as the display.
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
        foreach (var opt in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--seed", "--fixed-dt", "--script", "--scene", "--quality", "--level", "--validate-level", "--replay", "--version", "--help" })
            Assert.Contains(opt, r.Stdout);
    }

    [Fact]
    public void Validate_level_needs_no_display_and_answers_by_its_exit_status()
    {
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var shipped = Path.Combine(AppContext.BaseDirectory, "Levels", "02-harbour-dash.json");
        var r = Executable.Run(new[] { "--validate-level", shipped }, noDisplay);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // The driving time and the author time are matched by shape only, so a retuned level or
        // car does not break this line.
        Assert.Matches(@"^02-harbour-dash\.json: finished by the autopilot in \d+\.\d\d s \(author time \d+ ms\)\.$", r.Stdout.Trim());

        Directory.CreateDirectory(dir);
        var broken = Path.Combine(dir, "broken.json");
        // The replacement needs this exact text in the shipped level. If the title there changes,
        // nothing is replaced, the copy stays valid and the check for exit code 2 fails.
        File.WriteAllText(broken, File.ReadAllText(shipped).Replace("\"title\": \"Harbour Dash\"", "\"title\": 7"));
        r = Executable.Run(new[] { "--validate-level", broken }, noDisplay);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("broken.json: title must be a text (it is a number).", r.Stdout.Trim());

        // --level refuses the same file before any window opens.
        r = Executable.Run(new[] { "--data-dir", dir, "--level", broken }, noDisplay);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("broken.json: title must be a text", r.Stderr);
    }

    [Fact]
    public void A_recorded_run_replays_headless_and_its_exit_status_says_whether_it_verified()
    {
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        Directory.CreateDirectory(dir);
        // SelectedLevel counts from 0: the value 1 gives a replay named level02 below.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"int\":{\"SelectedLevel\":1,\" UnlockedLevels\":2},\"float\":{},\"string\":{}}");
        var script = Path.Combine(dir, "drive.script");
        // A line is a time in seconds, a command and its arguments: W is held for 4 s from 0.7, D
        // for 0.5 s from 2. The run stops at 6 s without finishing the level, hence "unfinished"
        // in the file name.
        File.WriteAllText(script, "0.5 click ObjectiveOkButton\n0.7 hold W 4\n2 hold D 0.5\n");
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--scene", "Gameplay", "--script", script, "--seconds", "6" }, noDisplay);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "level02-*-unfinished.skrp"));

        r = Executable.Run(new[] { "--headless", "--replay", file }, noDisplay);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Matches(@"^The replay level02-.+\.skrp verified: \d+ frames, \d+ checksums matched \(unfinished\)\.$", r.Stdout.Trim());

        // A checksum that no longer matches the run: exit 4 and the frame where it left the recording.
        var replay = Skidline.Replays.Replay.Load(file);
        var sums = replay.Checksums;
        // Flipping the lowest bit makes the stored value certain to differ. The change must reach
        // the replay through sums for Save to write it. The message below counts frames one higher
        // than the stored Frame.
        sums[5] = sums[5] with { LevelState = sums[5].LevelState ^ 1 };
        var diverged = Path.Combine(dir, "diverged.skrp");
        replay.Save(diverged);
        r = Executable.Run(new[] { "--headless", "--replay", diverged }, noDisplay);
        Assert.Equal(4, r.ExitCode);
        Assert.StartsWith("Skidline: The replay diverged at frame " + (sums[5].Frame + 1) + " (", r.Stderr.Trim());
        Assert.EndsWith("the level's state no longer matched the recording.", r.Stderr.Trim());

        // A damaged file and a file that is not a replay: exit 2 and one sentence, in the window too.
        var damaged = Path.Combine(dir, "damaged.skrp");
        // The first 100 bytes are enough for the file to be known as a replay, so it is reported
        // as damaged and not as something else.
        File.WriteAllBytes(damaged, File.ReadAllBytes(file)[..100]);
        var text = Path.Combine(dir, "notes.skrp");
        File.WriteAllText(text, "not a replay");
        foreach (var (path, expect) in new[] { (damaged, "is damaged or cut short and cannot be played."), (text, "is not a Skidline replay.") })
            foreach (var headless in new[] { true, false })
            {
                // Neither run has a display, so exit 2 instead of 1 without --headless shows that
                // the file is judged before a display is asked for.
                r = Executable.Run(headless ? new[] { "--headless", "--replay", path } : new[] { "--replay", path }, noDisplay);
                Assert.Equal(2, r.ExitCode);
                var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.EndsWith(expect, line);
                Assert.DoesNotContain("Exception", r.Stdout + r.Stderr);
            }
    }

    [Fact]
    public void Version_prints_the_one_version_the_build_props_set_and_help_names_it_too()
    {
        var props = FindUp("Directory.Build.props");
        var m = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
        Assert.True(m.Success, "Directory.Build.props sets no <Version>");
        string version = m.Groups[1].Value.Trim();

        var r = Executable.Run(new[] { "--version" });
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("Skidline " + version, r.Stdout.Trim());
        // The line break after the version keeps a version 1.2 from matching 1.2.3. Line endings
        // are made alike because Windows may print a different one.
        Assert.StartsWith("Skidline " + version + "\n", Executable.Run(new[] { "--help" }).Stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Write_icons_fills_a_folder_without_a_display_and_refuses_a_folder_it_cannot_make()
    {
        var icons = Path.Combine(dir, "icons");
        var r = Executable.Run(new[] { "--write-icons", icons }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        foreach (var name in new[] { "skidline-16.png", "skidline-512.png", "skidline.ico", "skidline.icns" })
            Assert.True(File.Exists(Path.Combine(icons, name)), name + " missing");

        // The run above wrote skidline.ico as a plain file, so no folder can be made beneath it,
        // whatever rights the user has. This is why the successful run has to come first.
        var blocked = Path.Combine(icons, "skidline.ico", "inside");
        r = Executable.Run(new[] { "--write-icons", blocked });
        Assert.Equal(Program.IconsUnwritten, r.ExitCode);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("could not write the icons", r.Stderr);
    }

    private static string FindUp(string name)
    {
        // Walks from the test binaries towards the root and takes the nearest match. Parent is
        // null at the root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name))) return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name + " not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--fixed-dt", "1e-30")]    // would never reach the end of even one second
    [InlineData("--fixed-dt", "0.00009")]
    [InlineData("--fixed-dt", "1.5")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--quality", "6")]
    [InlineData("--bogus", "")]
    public void A_bad_option_stops_the_start_with_a_message_naming_it(string option, string value)
    {
        // An empty value means that the option is passed alone, not followed by an empty argument.
        // Adding --headless below keeps a missing display from being the reason for the stop.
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
        // The comment line counts as well, so the bad line is number 3: "soon" is not a time. The
        // fault is found at the start, hence exit 2 and not the 3 of a script that fails on the
        // way.
        File.WriteAllText(script, "# fine\n0.5 quit\nsoon quit\n");
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--script", script });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", r.Stderr);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_6_and_a_killed_copy_leaves_no_lock()
    {
        Directory.CreateDirectory(dir);
        // Two billion frames, still within an int, keep the first copy busy until the using block
        // ends it.
        using (var first = Executable.Start(new[] { "--headless", "--data-dir", dir, "--frames", "2000000000", "--scene", "testbed" }))
        {
            // The first copy holds the folder once its lock file is there.
            var lockFile = Path.Combine(dir, "skidline.lock");
            // Starting takes an unknown time, so the file is looked for every 100 ms for at most
            // 60 s, and the assert after the loop catches a start that never came.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(lockFile) && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(lockFile), "the first copy never started");
            Thread.Sleep(500);

            var second = Executable.Run(new[] { "--headless", "--data-dir", dir, "--frames", "1" });
            Assert.Equal(6, second.ExitCode);
            var lines = second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("Skidline is already running with the data folder " + Path.GetFullPath(dir) +
                         "; close that copy first (or give this one its own --data-dir DIR).", Assert.Single(lines));
            Assert.Equal("", second.Stdout);
        }   // killed, as a crash would end it
        // Nothing is cleaned up between the kill and this run, so whatever the first copy left in
        // the folder must not keep the next one out.
        var third = Executable.Run(new[] { "--headless", "--data-dir", dir, "--frames", "1", "--scene", "testbed" });
        Assert.True(third.ExitCode == 0, third.Stdout + third.Stderr);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void With_home_unset_empty_or_relative_nothing_is_written_to_the_current_folder(string? home)
    {
        string cwd = Path.Combine(dir, "cwd");
        string xdg = Path.Combine(dir, "xdg");
        Directory.CreateDirectory(cwd);
        // No --data-dir is passed, so the game has to choose its folder itself. HOME is unusable
        // in these cases while the XDG variables give an absolute place; a path built from the bad
        // HOME could end up in cwd, which must stay empty.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["XDG_STATE_HOME"] = xdg };
        var r = Executable.Run(new[] { "--headless", "--frames", "2", "--scene", "testbed" }, env, workingDirectory: cwd);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.True(File.Exists(Path.Combine(xdg, "skidline", "skidline.lock")));
    }

    [Fact]
    public void A_headless_run_logs_the_addresses_it_is_asked_to_open_and_opens_none()
    {
        if (OperatingSystem.IsWindows()) return;
        // An opener of our own first on the path: it leaves a mark if anything runs it.
        string bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        string mark = Path.Combine(dir, "opened");
        foreach (var opener in new[] { "xdg-open", "open" })
        {
            string file = Path.Combine(bin, opener);
            File.WriteAllText(file, "#!/bin/sh\necho \"$@\" >> '" + mark + "'\n");
            // Without the execute bit the search along the path would pass over these files, and a
            // real opener could run instead.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string script = Path.Combine(dir, "links.txt");
        File.WriteAllText(script, "1 click RateUsButton\n1.5 click MoreAppsButton\n2 click PrivacyButton\n3 quit\n");
        // The rest of the path is kept behind the test's folder, so other programs are still
        // found.
        var env = new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--scene", "MainMenu", "--script", script, "--seconds", "10" }, env);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Thread.Sleep(500); // an opener started in the background would have written by now
        Assert.False(File.Exists(mark), "an address was opened: " + (File.Exists(mark) ? File.ReadAllText(mark) : ""));
        Assert.Contains("recorded \"https://play.google.com/store/apps/details?id=com.skidline.game\"", r.Stdout);
        Assert.Contains("recorded \"https://play.google.com/store/apps/dev", r.Stdout);
        Assert.Contains("recorded \"file://", r.Stdout);
    }

    /// <summary>
    /// Both limits belong to the range; 0.00009 and 1.5, which lie outside it, are refused in the
    /// test of bad options.
    /// </summary>
    [Theory]
    [InlineData("0.0001")]
    [InlineData("1")]
    public void The_ends_of_the_fixed_step_range_are_accepted(string step)
    {
        var r = Executable.Run(new[] { "--headless", "--data-dir", dir, "--frames", "3", "--scene", "testbed", "--fixed-dt", step });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_says_so_and_exits_with_7()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the screenshot's folder should be.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        // A path beneath a plain file cannot be created. The data folder lies beside the blocker
        // and not under it, so only the screenshot fails.
        string png = Path.Combine(blocker, "shot.png");
        var r = Executable.Run(new[] { "--scene", "testbed", "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--screenshot", png });
        Assert.Equal(7, r.ExitCode);
        // The sound library talks on standard error of a machine without sound; the game's own line is one.
        var ours = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Skidline", StringComparison.Ordinal));
        Assert.StartsWith("Skidline: the screenshot could not be saved to " + png, Assert.Single(ours));
        Assert.DoesNotContain("Exception", r.Stdout + r.Stderr);
    }

    /// <summary>An X server of the test's own on a free display number, or null when Xvfb is not installed.</summary>
    private sealed class OwnXServer : IDisposable
    {
        private readonly System.Diagnostics.Process process;

        private OwnXServer(System.Diagnostics.Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>
        /// Gives null where no server can be had: on Windows and macOS, without Xvfb, or when no
        /// display number arrives within 15 s. With an authFile the server is told to check clients
        /// against the cookies in it. The caller owns the result and must dispose it, or the server
        /// keeps running.
        /// </summary>
        public static OwnXServer? Start(string? authFile = null)
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
            // -displayfd: the server picks a free display itself and writes its number once it is ready, so
            // test runs side by side never share one.
            var psi = new System.Diagnostics.ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(arg);
            if (authFile is not null) { psi.ArgumentList.Add("-auth"); psi.ArgumentList.Add(authFile); }
            System.Diagnostics.Process p;
            try { p = System.Diagnostics.Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { return null; }
            // Standard error has to be drained all the time, or a full pipe could block the
            // server.
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            // The order matters: Result is read only after Wait has succeeded, so it cannot block.
            // A null line means that the output closed without a number. For the line "5" the
            // display becomes ":5".
            if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { } number || !int.TryParse(number.Trim(), out _))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                return null;
            }
            return new OwnXServer(p, ":" + number.Trim());
        }

        public void Signal(string signal) => Assert.Equal(0, Executable.Tool("kill", "-" + signal, process.Id.ToString()));

        public void Dispose()
        {
            // A server frozen by STOP is woken first. If the process has already gone, kill fails
            // and the assert in Signal throws, which must not keep the rest of the clean-up from
            // running.
            try { Signal("CONT"); } catch (Xunit.Sdk.XunitException) { }
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    [Fact]
    public void A_display_that_never_answers_is_given_up_after_5_seconds_with_the_no_display_sentence()
    {
        using var server = OwnXServer.Start();
        if (server is null) return; // no Xvfb to freeze here
        // A stopped process keeps its socket open, so a client can connect and then wait for an
        // answer that does not come. Only the game's own time limit ends that wait.
        server.Signal("STOP");
        var started = DateTime.UtcNow;
        var r = Executable.Run(new[] { "--data-dir", dir, "--frames", "3", "--scene", "testbed" },
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);
        var took = DateTime.UtcNow - started;
        Assert.Equal(1, r.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage("Skidline"), Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The lower bound shows that the game really waited and did not fail at once; the upper
        // one leaves room for a slow start.
        Assert.InRange(took.TotalSeconds, 4.5, 30);
    }

    [Fact]
    public void A_display_that_refuses_authorisation_says_so()
    {
        string auth = Path.Combine(dir, "server-auth");
        Directory.CreateDirectory(dir);
        // The folder has to exist before xauth can write its file there. If the tool fails, there
        // is no cookie to test with and the test ends.
        if (Executable.Tool("xauth", "-f", auth, "add", ":0", ".", "0123456789abcdef0123456789abcdef") != 0) return; // no xauth here
        using var server = OwnXServer.Start(auth);
        if (server is null) return;
        // XAUTHORITY names a file that does not exist, so the game has no cookie to show to the
        // server.
        var r = Executable.Run(new[] { "--data-dir", dir, "--frames", "3", "--scene", "testbed" },
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = Path.Combine(dir, "no-such-cookie") });
        Assert.Equal(1, r.ExitCode);
        Assert.Equal(DisplayCheck.AuthorisationMessage(server.Display, "Skidline"), Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public void Dispose()
    {
        // A test may never have created the folder. Delete then throws DirectoryNotFoundException,
        // which is an IOException and so is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
