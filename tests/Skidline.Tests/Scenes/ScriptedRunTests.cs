/*
 * Runs the whole game headless through Program.Main from a timed script of clicks and keys, then
 * judges the run by the files it leaves in a temporary data folder: the saved preferences, the log
 * and the analytics log. The checks read those files after Main has returned, so they cover what
 * reached the disk.
 */
using System.Text.Json;

namespace Skidline.Tests.Scenes;

public class ScriptedRunTests
{
    [Fact]
    public void A_scripted_headless_run_leaves_the_saved_file_the_log_and_the_analytics_log_a_player_would_expect()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-scripted-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Each line holds a time in seconds, an action and its target, with # starting a
            // remark. LevelButton1 leaves SelectedLevel at 0, and the click on the locked
            // LevelButton2 must not change that.
            var script = Path.Combine(dir, "tour.txt");
            File.WriteAllText(script, string.Join("\n",
                "3.5 click ModesButton",
                "4.5 click ModeToggle3",
                "5.0 click ModeBackButton",
                "5.5 click PlayButton",
                "9.0 click AdCloseButton   # the card can close 2 s after it opened at 6.5",
                "10.0 click LevelButton1",
                "10.5 click LevelButton2   # locked",
                "11.0 key Escape",
                "12.0 key Escape",
                "12.5 click ExitYesButton",
                ""));
            // Thirty seconds reaches well past the last step at 12.5.
            int status = Program.Main(["--headless", "--data-dir", dir, "--script", script, "--seconds", "30"]);
            Assert.Equal(0, status);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("int");
            Assert.Equal(3, ints.GetProperty("SelectedMode").GetInt32());
            Assert.Equal(0, ints.GetProperty("SelectedLevel").GetInt32());
            Assert.Equal(10, ints.GetProperty("TotalLevels").GetInt32());

            var log = File.ReadAllLines(Path.Combine(dir, "skidline.log"));
            // Gives the index of the first matching line, or -1 if there is none. PlayBtn is
            // checked to be at 0 or later, so each "greater than" below also proves that its own
            // line was logged.
            int Line(string text) => Array.FindIndex(log, l => l.EndsWith(" " + text) || l.EndsWith(text));
            Assert.True(Line("Event:  PlayBtn") >= 0);
            Assert.True(Line("[Adrova1 Mas] OnInterstitialAdOpenedEvent event received") > Line("Event:  PlayBtn"));
            Assert.True(Line("[Adrova1 Mas] OnInterstitialAdClosedEvent event received") > Line("[Adrova1 Mas] OnInterstitialAdOpenedEvent event received"));
            Assert.True(Line("Exit Dialogue") > Line("[Adrova1 Mas] OnInterstitialAdClosedEvent event received"));
            Assert.True(Line("Quting Application") > Line("Exit Dialogue"));
            Assert.DoesNotContain(log, l => l.Contains("Loaded nahi ha"));

            string device = File.ReadAllText(Path.Combine(dir, "device-id")).Trim();
            var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var play = Assert.Single(events, e => e.GetProperty("name").GetString() == "PlayBtn");
            Assert.Equal(device, play.GetProperty("user").GetString());
            Assert.False(play.TryGetProperty("params", out _));
            Assert.Equal(["PlayBtn"], events.Select(e => e.GetProperty("name").GetString()));
        }
        finally
        {
            // A folder that can't be deleted is left behind, since an exception thrown here would
            // replace the assertion that failed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
