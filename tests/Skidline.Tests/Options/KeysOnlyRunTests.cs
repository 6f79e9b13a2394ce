using System.Globalization;
using System.Numerics;
using System.Text;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Platform;
using Skidline.Scenes;

namespace Skidline.Tests.Options;

/// <summary>
/// A player with only a keyboard: from the splash through the menus into level 1, driven to its end by W, A, D
/// and S, then from the complete screen to the garage. A player at the keys (below) plays the run once and
/// writes down every key as a script line (<c>key</c> and <c>hold</c> only); the game then plays that script
/// from a fresh start through the command line, as <c>--script</c> does, and must end the same way.
/// </summary>
public class KeysOnlyRunTests
{
    /// <summary>
    /// Plays the game by keys, deciding each frame from what is on the screen, and keeps the keys as script lines.
    /// It runs in the frame's end, where a script's lines are applied, so its presses fall in the same frames a
    /// script's would.
    /// </summary>
    private sealed class PlayerAtTheKeys : IEngineSystem
    {
        private readonly EngineContext context;
        private readonly ScriptedInput input;
        private readonly List<(double At, string Line)> lines = new();
        private readonly Dictionary<KeyCode, double> heldSince = new();
        private readonly List<KeyCode> tapped = new();
        private double lastTap = -1;
        private bool levelChosen;

        public PlayerAtTheKeys(EngineContext context, ScriptedInput input)
        {
            this.context = context;
            this.input = input;
        }

        public readonly StringBuilder Trace = new();
        private int traced = -1;

        public bool Done { get; private set; }
        public bool Completed { get; private set; }
        public string Script => string.Join("\n", lines.OrderBy(l => l.At).Select(l => l.Line)) + "\n";

        private double Now => context.Clock.unscaledTime;

        // A line due a little before this frame's end is applied at this frame's end.
        private static string At(double t) => (System.Math.Round(t - 0.001, 4)).ToString("0.0000", CultureInfo.InvariantCulture);

        private bool Tap(KeyCode key)
        {
            if (Now - lastTap < 0.3) return false;
            lastTap = Now;
            input.Press(key);
            tapped.Add(key);
            lines.Add((Now, At(Now) + " key " + key));
            return true;
        }

        private void Hold(KeyCode key, bool down)
        {
            bool held = heldSince.ContainsKey(key);
            if (down == held) return;
            if (down)
            {
                heldSince[key] = Now;
                input.Press(key);
                return;
            }
            double from = heldSince[key];
            heldSince.Remove(key);
            input.Release(key);
            lines.Add((from, At(from) + " hold " + key + " " + (Now - from - 0.001).ToString("0.0000", CultureInfo.InvariantCulture)));
        }

        private void ReleaseDriving()
        {
            foreach (var k in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D }) Hold(k, false);
        }

        private string? Focused => EventSystem.For(context).currentSelectedGameObject?.name;

        public void EndFrame()
        {
            if (Done) return;
            foreach (var k in tapped) input.Release(k);
            tapped.Clear();
            string scene = context.Scenes.Active.name;
            bool overlay = LoadingManager.Instance.Alive()?.loadingScreen is { activeSelf: true };
            if ((int)Now != traced)
            {
                traced = (int)Now;
                var carAt = GameplayController.Instance.Alive()?.selectedCar?.transform.position;
                Trace.Append(traced).Append("s ").Append(scene).Append(overlay ? " (loading)" : "").Append(" focus ").Append(Focused)
                    .Append(AdMediation.HouseAds?.Card is not null ? " card" : "").Append(carAt is { } c ? " car " + c : "").Append('\n');
            }
            if (AdMediation.HouseAds?.Card is { } card)
            {
                ReleaseDriving();
                if (card.CanClose) Tap(KeyCode.Escape);
                return;
            }
            if (overlay) return;
            switch (scene)
            {
                case GameConstants.MainMenu:
                    if (Focused == "PlayButton") Tap(KeyCode.Return);
                    else Tap(KeyCode.Tab);
                    break;
                case GameConstants.LevelSelection:
                    if (!levelChosen && Focused == "LevelButton1") levelChosen = Tap(KeyCode.Return);
                    else if (levelChosen && Focused == "LevelNextButton") Tap(KeyCode.Return);
                    else if (!levelChosen || Now - lastTap > 1) Tap(KeyCode.Tab);
                    break;
                case GameConstants.Gameplay:
                    Level();
                    break;
                case GameConstants.VehicleSelection:
                    lines.Add((Now, At(Now + 1) + " quit"));
                    Done = true;
                    break;
            }
        }

        private void Level()
        {
            var buttons = GameplayButtonsHandler.Instance.Alive();
            var car = GameplayController.Instance.Alive()?.selectedCar;
            if (buttons is null || car is null) return;
            if (buttons.gameCompleteScreen is { activeSelf: true })
            {
                Completed = true;
                ReleaseDriving();
                Tap(Focused == GameplayScene.GarageButton ? KeyCode.Return : KeyCode.Tab);
                return;
            }
            if (buttons.levelObjectiveScreen is { activeSelf: true })
            {
                if (Focused == GameplayScene.ObjectiveOkButton) Tap(KeyCode.Return);
                return;
            }
            if (buttons.ScreenUp) return;
            Drive(car);
        }

        // Follows the level's route: steer towards a point some way ahead, keep to a steady speed.
        private void Drive(GameObject car)
        {
            var route = UnityLike.FindRoute();
            if (route is null || route.Count < 2) return;
            var p = car.transform.position;
            var flat = new Vector2(p.X, p.Z);
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < route.Count; i++)
            {
                float d = Vector2.Distance(flat, route[i]);
                if (d < best) { best = d; nearest = i; }
            }
            var target = route[System.Math.Min(route.Count - 1, nearest + 1)];
            if (Vector2.Distance(flat, target) < 9f && nearest + 2 < route.Count) target = route[nearest + 2];
            var f = car.transform.forward;
            var to = Vector2.Normalize(target - flat);
            var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
            float cross = fwd.Y * to.X - fwd.X * to.Y;     // positive: the target lies to the right
            float kmh = car.GetComponent<Skidline.VehicleKit.CarController>()!.speedKmh;
            Hold(KeyCode.D, cross > 0.04f);
            Hold(KeyCode.A, cross < -0.04f);
            Hold(KeyCode.W, kmh < 55f);
            Hold(KeyCode.S, kmh > 80f);
        }
    }

    private static class UnityLike
    {
        public static List<Vector2>? FindRoute()
        {
            foreach (var r in Object.FindObjectsOfType<LevelRoute>())
                if (r.gameObject.activeInHierarchy && r.points.Count > 1)
                    return r.points.Select(v => new Vector2(v.X, v.Z)).ToList();
            return null;
        }
    }

    private static string NewDir() => Path.Combine(Path.GetTempPath(), "skidline-keys-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>Plays the run as the command line's headless start does, with the player at the keys instead of a script.</summary>
    private static (string Script, bool Completed, bool Done, string Trace) Play(string dir)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false }, 1f / 60f);
        var control = host.Context.AddSystem(new HeadlessHostControl());
        host.Context.App.QuitRequested += control.Quit;
        GameScenes.Register(host.Context.Scenes);
        RunServices.StartFirst(host.Context.Scenes, GameScenes.Splash);
        new ScriptRunner(host.Context, host.ScriptedInput, new List<ScriptAction>()).Start();
        var player = host.Context.AddSystem(new PlayerAtTheKeys(host.Context, host.ScriptedInput));
        for (int frame = 0; frame < 60 * 240 && !player.Done; frame++) host.Step();
        return (player.Script, player.Completed, player.Done, player.Trace.ToString());
    }

    [Fact]
    public void A_keys_only_script_goes_from_the_splash_through_level_1_to_the_garage()
    {
        string recordDir = NewDir(), playDir = NewDir();
        Directory.CreateDirectory(recordDir);
        Directory.CreateDirectory(playDir);
        try
        {
            var (script, completed, done, trace) = Play(recordDir);
            Assert.True(completed, "the player at the keys never finished level 1:\n" + trace);
            Assert.True(done, "the player at the keys never reached the garage");
            var actions = ScriptParser.Parse(script, "keys-only.script", ScriptRunner.IsKeyName);
            Assert.All(actions, a => Assert.Contains(a.Kind, new[] { ScriptActionKind.Key, ScriptActionKind.Hold, ScriptActionKind.Quit }));
            string path = Path.Combine(playDir, "keys-only.script");
            File.WriteAllText(path, script);
            // To watch it: SKIDLINE_KEYS_RUN_OUT=run.script, then `Skidline --script run.script --fixed-dt 0.0166667`.
            if (Environment.GetEnvironmentVariable("SKIDLINE_KEYS_RUN_OUT") is { Length: > 0 } copy) File.WriteAllText(copy, script);

            int rc = Program.Main(["--headless", "--data-dir", playDir, "--script", path]);
            Assert.Equal(0, rc);
            var log = File.ReadAllLines(Path.Combine(playDir, "skidline.log"));
            string[] events = ["Event:  PlayBtn", "Event:  Started Level 1", "Event:  LevelComplete"];
            int at = 0;
            foreach (var line in log)
                if (at < events.Length && line.Contains(events[at], StringComparison.Ordinal)) at++;
            Assert.True(at == events.Length, "the scripted run stopped short of " + (at < events.Length ? events[at] : "") + ":\n" + script);
            // Level 2 is open, and the garage's locks have written their first choices: the run reached the garage.
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(playDir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("int");
            Assert.Equal(2, ints.GetProperty(GameConstants.UnlockedLevels).GetInt32());
            Assert.Equal(1, ints.GetProperty("0Paint0").GetInt32());
        }
        finally
        {
            foreach (var d in new[] { recordDir, playDir })
                try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }
}
