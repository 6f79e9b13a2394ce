/*
 * Plays levels that come from files through the menus, the gameplay scene and the autopilot, and
 * checks that a bad or missing file never takes the place of a numbered level. LevelText makes a
 * playable file out of shipped level one, and Put writes it to the custom folder in the setup
 * callback, ahead of the scenes that list it. The choice then travels through Prefs: the level
 * page writes CustomLevels.SelectedKey, and the tests read the outcome from
 * GameplayController.Instance. The last test leaves the menus out and checks where LevelSkies
 * places each level's sky.
 */
using System.Text.Json.Nodes;
using Skidline.Automation;
using Skidline.Content;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Scenes.Levels;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.Content;

/// <summary>Custom levels: a file dropped in the data folder's levels/ is a level, chosen on the Custom page by its file name.</summary>
public class CustomLevelTests
{
    /// <summary>Level one's file under another title, sky and (optionally) with its pieces cut down.</summary>
    public static string LevelText(string title, float skyRed = 0.9f)
    {
        // Only the title and the top sky colour are changed; pieces and route stay as shipped,
        // which is what lets the autopilot drive the result to its end.
        var node = JsonNode.Parse(File.ReadAllText(LevelCatalogue.Shipped[0].Path))!;
        node["title"] = title;
        // Red is the one channel a caller can vary, so a test can recognise its own sky by reading
        // the tint back.
        node["sky"]!["top"] = new JsonArray(skyRed, 0.2f, 0.3f);
        return node.ToJsonString();
    }

    /// <summary>
    /// Creates the folder if need be and overwrites a file of the same name. Call it before the
    /// level page or the controller reads the folder.
    /// </summary>
    private static void Put(GameTestEngine e, string file, string text)
    {
        var dir = LevelCatalogue.CustomFolder(e.DataDir);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), text);
    }

    [Fact]
    public void A_file_in_levels_is_on_the_custom_page_playable_with_its_own_sky_pays_nothing_and_the_grids_fit_the_screen()
    {
        // The 100 coins are the baseline for the check after the finish that a custom level pays
        // nothing.
        using var game = new GameRun(e =>
        {
            Put(e, "my-loop.json", LevelText("My Loop", 0.9f));
            Prefs.SetInt(GameConstants.TotalCoins, 100);
        });
        game.ToLevels();
        // Button names count from 1 while the saved SelectedLevel counts from 0, so LevelButton1
        // stores 0.
        AssertInsideScreen(game, Enumerable.Range(1, LevelCatalogue.Count).Select(i => "LevelButton" + i));

        game.Click(LevelSelectionScene.CustomButton);
        Assert.False(game.Shown("LevelButton1"));
        var button = LevelSelectionScene.CustomLevelButton("my-loop.json");
        Assert.True(game.Shown(button));
        AssertInsideScreen(game, new[] { button });
        game.Click(button);
        Assert.Equal("my-loop.json", Prefs.GetString(CustomLevels.SelectedKey));
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(GameConstants.SelectedLevel, -1));
        Assert.True(game.Shown("LevelNextButton"));
        game.Click("LevelNextButton");
        // The scene name alone is not enough to go on: the checks below need a controller that has
        // already picked its car.
        game.RunUntil(() => game.Scene == GameConstants.Gameplay && GameplayController.Instance?.selectedCar is not null, 20f, "the custom level never started");
        // An ad card may or may not be up. If one is, it has to report CanClose before it is
        // closed.
        if (game.Ads.Card is not null) { game.RunUntil(() => game.Ads.Card!.CanClose); game.Ads.CloseCard(); }
        game.Step(2);

        var controller = GameplayController.Instance!;
        Assert.Equal("my-loop.json", controller.customLevel);
        // A custom level stands alone in the list, whereas a numbered run holds all
        // LevelCatalogue.Count entries.
        Assert.Single(controller.levelsInfo);
        Assert.StartsWith("Custom Level My Loop", controller.selectedLevelInfo!.LevelObject!.name);
        // Cutting at the first " (" drops any bracketed suffix on the material's name, so only the
        // part made from the file name is compared.
        Assert.Equal("Sky my-loop.json", RenderSettings.skybox!.name.Split(" (")[0]);
        Assert.Equal(0.9f, RenderSettings.skybox.GetColor("_SkyTint").r, 3);

        // Driven to the end by the autopilot: complete, nothing paid, nothing unlocked.
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        GameplayButtonsHandler.Instance!.LevelObjectiveOKButtonPressed();
        game.RunUntil(() => GameplayButtonsHandler.Instance!.gameCompleteScreen!.activeInHierarchy, 120f, "the custom level was not completed");
        // The extra second gives a late payment or unlock time to land, so the checks below would
        // catch it.
        game.RunFor(1f);
        Assert.Equal(100, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(-1, Prefs.GetInt(GameConstants.UnlockedLevels, -1));
        Assert.Equal("custom-my-loop.json", controller.RecordsKey);
        Assert.Contains("Started Custom Level", game.EventNames);
        Assert.Contains("Custom LevelComplete", game.EventNames);
        // The names are compared whole, so "Custom LevelComplete" does not count as
        // "LevelComplete".
        Assert.DoesNotContain("LevelComplete", game.EventNames);
    }

    [Fact]
    public void The_custom_page_pages_past_nine_lists_a_broken_file_unplayable_and_a_numbered_pick_takes_over()
    {
        using var game = new GameRun(e =>
        {
            // Two-digit numbers keep name order equal to number order; unpadded, "c10" would sort
            // before "c2". With the broken file there are 12 entries: c00 to c08 fill the first
            // page, and c09, c10 and zz-broken go to the second.
            for (int i = 0; i < 11; i++) Put(e, "c" + i.ToString("00") + ".json", LevelText("Custom " + i));
            Put(e, "zz-broken.json", "{ \"format\": \"skidline-level\", \"version\": 1 }");
            Put(e, "notes.txt", "not a level");
        });
        game.ToLevels();
        game.Click(LevelSelectionScene.CustomButton);
        var names = Enumerable.Range(0, 11).Select(i => LevelSelectionScene.CustomLevelButton("c" + i.ToString("00") + ".json")).ToList();
        Assert.All(names.Take(9), n => Assert.True(game.Shown(n), n));
        Assert.All(names.Skip(9), n => Assert.False(game.Shown(n), n));
        Assert.True(game.Shown(LevelSelectionScene.CustomNextPageButton));
        AssertInsideScreen(game, names.Take(9));

        game.Click(LevelSelectionScene.CustomNextPageButton);
        Assert.All(names.Take(9), n => Assert.False(game.Shown(n), n));
        Assert.True(game.Shown(names[10]));
        // The broken file still gets its button, but one that cannot be pressed. Its format and
        // version are right, so the missing title is the problem shown first.
        var broken = game.Find(LevelSelectionScene.CustomLevelButton("zz-broken.json"))!;
        Assert.False(broken.GetComponent<Button>()!.IsInteractable());
        Assert.Contains(broken.GetComponentsInChildren<Text>(), t => t.text.StartsWith("Can't be played: title is missing", StringComparison.Ordinal));
        AssertInsideScreen(game, new[] { names[9], names[10], "CustomLevel zz-broken.json" });

        // A custom file is picked first so that the numbered pick has a stored key to clear.
        game.Click(names[10]);
        Assert.Equal("c10.json", Prefs.GetString(CustomLevels.SelectedKey));
        game.Click(LevelSelectionScene.NumberedButton);
        game.Click("LevelButton1");
        Assert.Equal("", Prefs.GetString(CustomLevels.SelectedKey));
        Assert.Equal(0, Prefs.GetInt(GameConstants.SelectedLevel, -1));
    }

    [Fact]
    public void A_chosen_file_that_broke_or_a_saved_key_with_a_path_plays_the_numbered_level_instead()
    {
        // Each key fails in its own way: no such file, a climb out of the folder, an absolute
        // path, a subfolder, and a file that exists but does not parse. Each gets a fresh harness,
        // disposed before the next begins.
        foreach (var key in new[] { "gone.json", "../prefs.json", "/etc/passwd", "sub/level.json", "broken.json" })
        {
            using var h = new Skidline.Tests.Levels.LevelHarness(2, unlocked: 3, before: e =>
            {
                Put(e, "broken.json", "{ not json");
                Prefs.SetString(CustomLevels.SelectedKey, key);
            });
            h.Engine.Step(2);
            Assert.Null(h.Controller.customLevel);
            Assert.Equal(LevelCatalogue.Count, h.Controller.levelsInfo.Count);
            // The harness's level 2 counts from 0, hence "Level 3". The trailing space stops a
            // name such as "Level 30" from matching.
            Assert.StartsWith("Level 3 ", h.Controller.selectedLevelInfo!.LevelObject!.name);
            Assert.Equal("", Prefs.GetString(CustomLevels.SelectedKey));
        }
    }

    [Fact]
    public void A_level_opened_from_a_file_is_played_again_when_the_file_changes_and_a_broken_save_only_shows_its_problems()
    {
        var path = Path.Combine(Path.GetTempPath(), "skidline-open-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, LevelText("First Draft"));
        try
        {
            // The harness is disposed when the try block ends, so the watcher is gone before the
            // finally block deletes the file.
            using var h = new Skidline.Tests.Levels.LevelHarness(0, unlocked: 1, before: e => e.Context.AddSystem(new LevelFileOverride(path, watch: true)));
            h.Engine.Step(2);
            var first = h.Controller;
            Assert.Equal(Path.GetFileName(path), first.customLevel);
            Assert.StartsWith("Custom Level First Draft", first.selectedLevelInfo!.LevelObject!.name);

            // A save that breaks the file: the level goes on, the problem is on screen.
            File.WriteAllText(path, "{ \"format\": \"skidline-level\", oops");
            // The write time is pushed 5 s ahead, and 10 s for the next save, so each save is
            // clearly newer than the last even where the file system keeps coarse times.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
            h.Engine.RunFor(1.5f);
            // The same controller instance means the running level was not rebuilt.
            Assert.Same(first, GameplayController.Instance);
            var note = GameObject.Find(GameplayScene.LevelFileNote)!.GetComponent<Text>()!;
            Assert.Contains("not valid JSON", note.text);

            // A good save: the level is built afresh from the file.
            File.WriteAllText(path, LevelText("Second Draft"));
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
            // A new controller can exist before it has chosen its level, so both the changed
            // instance and its level info are awaited.
            Assert.True(h.Engine.Host.RunUntil(() => GameplayController.Instance is { } c && !ReferenceEquals(c, first) && c.selectedLevelInfo is not null, 600));
            Assert.StartsWith("Custom Level Second Draft", GameplayController.Instance!.selectedLevelInfo!.LevelObject!.name);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Skies_stand_at_the_index_the_controller_reads_for_any_number_of_levels()
    {
        using var engine = new GameTestEngine();
        engine.Context.MakeCurrent();
        GameScenes.Register(engine.Context.Scenes);
        // Red carries the level's index, i / 20, so a sky found in the wrong slot gives itself
        // away.
        var looks = Enumerable.Range(0, 12).Select(i => new SkyLook(new Color(i / 20f, 0f, 0f), Color.white, Color.white, Color.white)).ToList();
        var skies = LevelSkies.ForLevels(looks);
        Assert.Equal(22, skies.Count);
        for (int level = 0; level < 12; level++)
        {
            // Levels 0 to 9 sit at their own index and later ones 10 further on: level 11 is read
            // at 21 with red 0.55. Twelve looks therefore need 22 slots, while ten need no gap and
            // give 10.
            int k = level <= 9 ? level : level + 10;
            Assert.Equal(level / 20f, skies[k].GetColor("_SkyTint").r);
        }
        Assert.Equal(10, LevelSkies.ForLevels(looks.Take(10).ToList()).Count);
    }

    // Every named widget lies inside the window and clear of the buttons along the bottom.
    private static void AssertInsideScreen(GameRun game, IEnumerable<string> names)
    {
        var screen = game.Context.Screen;
        // Buttons that are absent or hidden on the current page are dropped, since they cannot be
        // covered.
        var bottom = new[] { "LevelBackButton", "LevelNextButton", LevelSelectionScene.CustomButton, LevelSelectionScene.NumberedButton }
            .Select(game.Find).Where(g => g is not null && g.activeInHierarchy).Select(g => g!.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        foreach (var name in names)
        {
            var r = game.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.Width && r.yMax <= screen.Height, name + " at " + r + " is off the screen");
            // The comparisons are strict, so rectangles that only share an edge pass: one ending
            // at x = 100 does not overlap one starting there.
            foreach (var b in bottom) Assert.False(r.xMin < b.xMax && b.xMin < r.xMax && r.yMin < b.yMax && b.yMin < r.yMax, name + " at " + r + " overlaps a bottom button at " + b);
        }
    }
}
