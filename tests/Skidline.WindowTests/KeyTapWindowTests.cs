/*
 * Plays one short session of the game in a child process, with xdotool sending the keys from
 * outside. The test writes its own preferences, waits for the window, taps Return and then
 * BackSpace, and looks for the retry event in the log once the game has exited. Its files live in
 * a temp folder with a unique name.
 */
namespace Skidline.WindowTests;

/// <summary>Real key presses in the real window: a tap shorter than a frame still reaches the game.</summary>
public sealed class KeyTapWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-window-" + Guid.NewGuid().ToString("N"));

    public KeyTapWindowTests()
    {
        if (Executable.OnCi && !Engine.Hosts.DisplayCheck.CanOpenWindow())
            throw new InvalidOperationException("CI=true but there is no display: the window tests must run under xvfb-run.");
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The window that search finds becomes %1, and --sync holds the key back until that window has
    /// focus.
    /// </summary>
    private static int Tap(string key) =>
        Executable.Tool("xdotool", "search", "--name", "^Skidline$", "windowfocus", "--sync", "%1", "key", "--delay", "1", key);

    [WindowFact]
    public void Taps_shorter_than_a_frame_press_go_and_the_restart_key()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"SelectedLevel\":0,\" UnlockedLevels\":1,\"RateUsCount\":0},\"float\":{},\"string\":{}}");
        using var game = Executable.Start(new[] { "--scene", "Gameplay", "--data-dir", data, "--seconds", "14" });
        // Polls every 200 ms. If 60 seconds pass without a window the loop simply ends, and the
        // first Tap's assertion fails instead.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Executable.Tool("xdotool", "search", "--name", "^Skidline$") != 0 && DateTime.UtcNow < deadline) Thread.Sleep(200);
        // The level is up once its objective shows: give the first frames time under a loaded machine.
        Thread.Sleep(4000);
        Assert.Equal(0, Tap("Return"));
        Thread.Sleep(1500);
        Assert.Equal(0, Tap("BackSpace"));
        var result = game.Wait(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        string log = File.ReadAllText(Path.Combine(data, "skidline.log"));
        Assert.Contains("Event:  RetryBtn", log);
    }
}
