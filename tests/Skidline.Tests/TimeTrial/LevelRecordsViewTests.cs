/*
 * Opens the level selection with seeded records and checks what it shows: best times and medal
 * letters on the level buttons, and the card listing one level's runs. LevelsWithRecords unlocks
 * three levels, files two runs for the first and places a recording for the faster one only, then
 * waits until the buttons exist. The tests click through the scene by object name and read the
 * texts back.
 */
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Tests.Scenes;

namespace Skidline.Tests.TimeTrial;

/// <summary>The level selection's records on the real scene, started as --scene starts it, with records on a real file.</summary>
public class LevelRecordsViewTests
{
    private static GameRun LevelsWithRecords()
    {
        // The seeding is passed as a callback because it needs the engine's data folder.
        var run = new GameRun(engine =>
        {
            Prefs.SetInt(GameConstants.UnlockedLevels, 3);
            var records = RunRecords.Open();
            records.Submit(RunRecords.LevelKey(0), new RunEntry(17_145, new[] { 5_620, 10_300, 17_145 }, Medal.None, "2026-12-20"));
            records.Submit(RunRecords.LevelKey(0), new RunEntry(18_020, new[] { 6_000, 11_000, 18_020 }, Medal.None, "2026-12-21"));
            // The best run's recording is kept; the other's was trimmed away.
            var replays = Directory.CreateDirectory(Path.Combine(engine.DataDir, Skidline.Replays.ReplayStore.FolderName));
            // The name carries the best entry's time, 17145 ms; no file carries 18020, so only the
            // first row can offer a recording to watch.
            File.WriteAllBytes(Path.Combine(replays.FullName, "level01-20261220-120000-completed-17145ms.skrp"), new byte[] { 1 });
        }, GameConstants.LevelSelection);
        run.RunUntil(() => run.Scene == GameConstants.LevelSelection && run.Find("LevelButton1") is not null);
        run.Step(3);
        return run;
    }

    private static string Text(GameRun run, string path) => run.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void Each_level_button_shows_its_best_time_and_a_level_never_finished_shows_none()
    {
        using var run = LevelsWithRecords();
        var best = run.Find("LevelButton1")!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == LevelRecordsUi.BestTimeName);
        // 17,145 ms reads 0:17.14 because the last digit is cut off, not rounded.
        Assert.Equal("0:17.14", best.text);
        var none = run.Find("LevelButton2")!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == LevelRecordsUi.BestTimeName);
        // Single demands that the label exists on an unfinished level too; it is just left empty,
        // whereas the medal letter is absent altogether.
        Assert.Equal("", none.text);
        // 17.14 s on level 1 is inside its gold time (the author's 16.94 s + 8 %), read from the level file.
        var badge = run.Find("LevelButton1")!.transform.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Letter");
        // The limit is 16.94 * 1.08 = about 18.30 s, and 17.145 s is slower than the author's
        // time, so it is gold and no higher. The entry was filed with Medal.None, so the letter
        // has to come from the time itself.
        Assert.Equal("G", badge.text);
        Assert.Null(run.Find("LevelButton2")!.GetComponentsInChildren<Text>().SingleOrDefault(t => t.gameObject.name == "Letter"));
    }

    [Fact]
    public void The_records_card_lists_the_chosen_levels_runs_and_the_back_key_closes_only_the_card()
    {
        using var run = LevelsWithRecords();
        // The card lists the chosen level, so the level is picked before the card is opened.
        run.Click("LevelButton1");
        run.Click(LevelRecordsUi.RecordsButton);
        Assert.True(run.Shown(LevelRecordsUi.RecordsCard));
        Assert.StartsWith("1.   0:17.14", Text(run, "RecordRow1"));
        Assert.EndsWith("2026-12-20", Text(run, "RecordRow1"));
        Assert.StartsWith("2.   0:18.02", Text(run, "RecordRow2"));
        Assert.Equal("", Text(run, "RecordRow3"));
        // The close button holds the selection while the card is open.
        Assert.Equal(LevelRecordsUi.RecordsCloseButton, EventSystem.For(run.Context).currentSelectedGameObject?.name);
        Assert.True(run.Shown(LevelRecordsUi.WatchButton(0)));
        Assert.False(run.Shown(LevelRecordsUi.WatchButton(1)));
        // Taken before the click, so that only lines logged by the click are searched.
        int before = run.Engine.LogCount;
        run.Click(LevelRecordsUi.WatchButton(0));
        Assert.Contains("Replay viewer recorded for level01-20261220-120000-completed-17145ms.skrp (not started: no desktop to show it on).", run.Engine.LogSince(before));

        run.Engine.Host.ScriptedInput.Tap(KeyCode.Escape);
        run.Step(5);
        Assert.False(run.Shown(LevelRecordsUi.RecordsCard));
        // Three more seconds give a delayed scene change time to happen, which would show that the
        // key had also left the level selection.
        run.RunFor(3f);
        Assert.Equal(GameConstants.LevelSelection, run.Scene);
    }
}
