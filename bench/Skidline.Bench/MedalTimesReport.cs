/*
 * Run drives each shipped level once with the expert autopilot and ten times with the novice,
 * prints a row per level and, if a folder was given, rewrites the medals entry in that level's
 * file. Drive supplies each figure from a fresh headless host and returns 0 for a run without a
 * finish. Files are touched only after all levels are measured, so an exception in a drive leaves
 * them as they were.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skidline.Automation;
using Skidline.Content;
using Skidline.Core;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Gameplay;

namespace Skidline.Bench;

/// <summary>
/// Measures every shipped level's medal times on the real car, headless: the author time is the expert autopilot's
/// run, bronze the median of the novice's runs over ten seeds (a failed run counts as slowest). With
/// <c>--write FOLDER</c> it puts them into the level files of that folder (the source tree's <c>src/Skidline/Levels</c>).
/// </summary>
internal static partial class MedalTimesReport
{
    public const int Seeds = 10;

    public static int Run(string[] args)
    {
        string? writeTo = args.Length > 2 && args[1] == "--write" ? args[2] : null;
        var levels = LevelCatalogue.Shipped;
        Console.WriteLine("level  author    novice median  novice runs (ms; 0 = not finished)");
        var results = new List<(string File, int Author, int Bronze)>();
        for (int level = 0; level < levels.Count; level++)
        {
            int author = Drive(level, novice: false, seed: 0);
            var novice = new List<int>();
            for (int seed = 1; seed <= Seeds; seed++) novice.Add(Drive(level, novice: true, seed: seed));
            var sorted = novice.Select(t => t <= 0 ? int.MaxValue : t).OrderBy(t => t).ToList();
            // Ten runs give index 4, the fifth fastest. Failed runs sort to the end as
            // int.MaxValue, so five failures still give a time, while six make the median a
            // failure and bronze 0.
            int median = sorted[(sorted.Count - 1) / 2];
            int bronze = median == int.MaxValue ? 0 : median;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,7}  {2,13}  {3}", level + 1, author, bronze, string.Join(" ", novice)));
            results.Add((Path.GetFileName(levels[level].Path), author, bronze));
        }
        if (writeTo is null) return 0;
        foreach (var (file, author, bronze) in results)
        {
            var path = Path.Combine(writeTo, file);
            string text = File.ReadAllText(path);
            string medals = "\"medals\": { \"authorMs\": " + Opt(author) + ", \"bronzeMs\": " + Opt(bronze) + " }";
            string updated = MedalsLine().Replace(text, medals, 1);
            // Unchanged text is an error only when the wanted entry is absent too: a file that
            // already holds these times passes. Returning here leaves the files before this one
            // already rewritten.
            if (updated == text && !text.Contains(medals, StringComparison.Ordinal))
            {
                Console.Error.WriteLine(file + ": no medals line to update.");
                return 1;
            }
            File.WriteAllText(path, updated);
        }
        Console.WriteLine("Medal times written to " + writeTo);
        return 0;
    }

    private static string Opt(int ms) => ms > 0 ? ms.ToString(CultureInfo.InvariantCulture) : "null";

    /// <summary>
    /// Matches up to the first closing brace, so the medals object must stay flat; a nested object
    /// would be cut in the middle.
    /// </summary>
    [GeneratedRegex("\"medals\": \\{[^}]*\\}")]
    private static partial Regex MedalsLine();

    /// <summary>The run clock's time at the finish, or 0 when the level was failed or not finished.</summary>
    private static int Drive(int level, bool novice, int seed)
    {
        using var host = GameplayBench.NewHost(out var dir);
        try
        {
            Prefs.SetInt(GameConstants.SelectedLevel, level);
            Prefs.SetInt(GameConstants.UnlockedLevels, level + 1);
            host.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
            var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            pilot.novice = novice;
            pilot.seed = seed;
            host.Step(2);
            GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
            var hud = GameplayButtonsHandler.Instance!;
            static bool Up(GameObject? s) => s is not null && s.activeInHierarchy;
            // Stops at the first of the three end screens or at the limit of 14,400; the complete
            // screen is checked again below because a run that hit the limit may show none.
            host.RunUntil(() => Up(hud.gameCompleteScreen) || Up(hud.gameFailScreen) || Up(hud.timeUpScreen), 240 * 60);
            var clock = RunClock.Instance;
            return Up(hud.gameCompleteScreen) && clock is not null && clock.IsFinished ? clock.FinishMs : 0;
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
