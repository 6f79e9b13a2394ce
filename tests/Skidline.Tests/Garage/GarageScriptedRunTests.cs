/*
 * Runs the whole program headless from a script file, in process through Program.Main, and judges
 * the run only by what it leaves on disk. A private data directory isolates the preferences and
 * the log. The saved look, flags and balance prove the garage part, and the order of the logged
 * events proves the path into level one.
 */
using System.Text.Json;

namespace Skidline.Tests.Garage;

public class GarageScriptedRunTests
{
    [Fact]
    public void A_scripted_run_from_the_menu_buys_and_fits_a_look_in_the_garage_and_drives_level_one_with_it()
    {
        // The random suffix keeps parallel or repeated runs from sharing preferences.
        string dir = Path.Combine(Path.GetTempPath(), "skidline-garage-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(AppContext.BaseDirectory, "Garage", "garage-run.script");
            int rc = Program.Main(["--headless", "--data-dir", dir, "--script", script]);
            Assert.Equal(0, rc);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("int");
            int Int(string key) => ints.GetProperty(key).GetInt32();
            Assert.Equal((2, 4, 1), (Int("AgeraColor"), Int("AgeraTint"), Int("AgeraWheel")));
            Assert.Equal((1, 1, 1), (Int("0Paint2"), Int("0Tint4"), Int("0Wheel1")));
            // Three purchases out of 5000 leave 1000.
            Assert.Equal(5000 - 1000 - 1500 - 1500, Int("TotalCoins"));
            Assert.Equal("VehicleSelection", prefs.RootElement.GetProperty("string").GetProperty("PreviousScene").GetString());

            var log = File.ReadAllLines(Path.Combine(dir, "skidline.log"));
            string[] events = ["Event:  GarageButton", "Event:  GarageNextButton", "Event:  LevelSelectionNextButton", "Event:  Started Level 1"];
            int at = 0;
            // The index moves on only when the expected event is met, so other lines may come
            // between, but the events must appear in this order.
            foreach (var line in log)
                if (at < events.Length && line.EndsWith(events[at], StringComparison.Ordinal)) at++;
            Assert.Equal(events.Length, at);
            Assert.DoesNotContain(log, l => l.Contains(" Error ", StringComparison.Ordinal));
        }
        finally
        {
            // A file that is still held must not turn a finished test into a failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
