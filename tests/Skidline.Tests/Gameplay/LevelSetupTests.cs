/*
 * Checks the state a level is in once its first frames have run: what survives, how the scenery is
 * drawn, where the car stands and what the HUD and guide arrow show. A test builds a GameplayRun
 * for a zero-based level index, then calls either Load, which leaves room to read the scene before
 * the first step, or Start. It goes on with Step, Click or PlaceCar and reads the results back
 * through the run's controller, timer, car and recorded events.
 */
using Skidline.Content;
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Scenes;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Gameplay;

public class LevelSetupTests
{
    [Fact]
    public void Level_0_keeps_its_objects_destroys_the_others_spawns_the_car_at_its_start_and_posts_started_level_1()
    {
        using var run = new GameplayRun(level: 0).Load();
        // The roots are gathered before the first step because stepping destroys the levels that
        // were not chosen; the list keeps the references, so IsAlive can be asked of them
        // afterwards.
        var roots = run.Controller.levelsInfo.Select(i => i.LevelObject!).ToList();
        var start = run.Controller.levelsInfo[0].playerPos!.position;
        run.Step(2);

        Assert.Equal(LevelCatalogue.Count, roots.Count);
        Assert.True(roots[0].activeInHierarchy);
        Assert.All(roots.Skip(1), r => Assert.False(r.IsAlive()));
        Assert.True(Vector3.Distance(start, run.Car.transform.position) < 0.3f);
        Assert.Equal("Player", run.Car.tag);
        // Event names count levels from 1 while the index counts from 0, and this event carries no
        // map.
        Assert.Contains(("Started Level 1", (IReadOnlyDictionary<string, string?>?)null), run.Sdk.Events);
        // An untimed checkpoint level: no countdown, the counter at 0 of its chain, the objective up.
        Assert.False(run.Shown(GameplayScene.TimeSlot));
        Assert.True(run.Shown(GameplayScene.CheckpointSlot));
        Assert.Equal("0 / 3", run.Controller.checkpointsText!.text);
        Assert.True(run.Shown(GameplayScene.ObjectiveScreen));
        Assert.Equal(run.Controller.levelsInfo[0].levelObjective, run.Controller.LevelObjectiveText!.text);
        Assert.Same(run.Controller.skyBoxes[0], RenderSettings.skybox);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_kept_level_draws_its_still_scenery_merged_while_gates_and_props_keep_their_own_renderers(int level)
    {
        using var run = new GameplayRun(level: level).Load();
        var root = run.Controller.levelsInfo[level].LevelObject!;
        // Counted before the first step, as the baseline for the merge. It goes by each object's
        // own active flag, so an inactive parent does not lower the count.
        int before = root.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.enabled && r.gameObject.activeSelf);
        run.Step(2);

        var drawing = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).ToList();
        Assert.Contains(drawing, r => r.name.StartsWith(StaticBatching.BatchName, StringComparison.Ordinal));
        // Strictly less than half must remain: of 100 renderers, 49 pass and 50 fail.
        Assert.True(drawing.Count * 2 < before, "merging should at least halve the renderers: " + before + " before, " + drawing.Count + " after");
        // What moves or hides keeps its renderer; the merged scenery keeps its colliders.
        foreach (var name in new[] { LevelKit.BreakableName, "Post", LevelKit.TargetName })
            Assert.All(root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name == name), r => Assert.True(r.enabled, name));
        Assert.All(root.GetComponentsInChildren<Skidline.Engine.Physics.BoxCollider>().Where(c => c.name == "Ground"), c => Assert.True(c.enabled));
        // Ground, roads and what lies lowest (a lake's bed, a drop's floor) receive the sun's shadows and cast none;
        // what stands on them still casts.
        var all = root.GetComponentsInChildren<MeshRenderer>(true);
        // Assert.All accepts an empty sequence, so a level need not contain every one of these
        // names.
        Assert.All(all.Where(r => r.name is "Ground" or "Road" or "Water Bed" or "Drop Floor" or "Closed Floor"), r => Assert.False(r.castShadows, r.name));
        // Level 0 has a lake, so its bed must be present for the shadow check above to cover it.
        if (level == 0) Assert.Contains(all, r => r.name == "Water Bed");
        Assert.Contains(drawing, r => r.castShadows && r.name.StartsWith(StaticBatching.BatchName, StringComparison.Ordinal));
        Assert.All(all.Where(r => r.name is "Trunk" or "Crown" or LevelKit.BreakableName), r => Assert.True(r.castShadows, r.name));
    }

    [Fact]
    public void The_main_camera_draws_what_stands_on_the_ground_first_then_the_road_then_the_ground()
    {
        using var run = new GameplayRun(level: 0).Load();
        run.Step(2);
        var items = new List<DrawItem>();
        RenderList.Build(Camera.main!, RenderingState.Current, items);
        // Queues below 2500 are the opaque ones; their material names, kept in draw order, are
        // what the checks compare.
        var opaque = items.Where(i => i.Queue < 2500).Select(i => i.Material.name).ToList();
        // IndexOf gives -1 for a missing name, so the assertion below also fails when there is no
        // road or no grass. A road at index 0 fails too, since something must be drawn before it.
        int firstRoad = opaque.IndexOf("Road"), lastRoad = opaque.LastIndexOf("Road"), firstGrass = opaque.IndexOf("Grass");
        Assert.True(firstRoad > 0 && firstGrass > lastRoad, string.Join(", ", opaque));
        // The car, trees and barriers all come before the road.
        Assert.All(opaque.Take(firstRoad), name => Assert.DoesNotContain(name, new[] { "Grass", "Sand", "Road" }));
    }

    [Fact]
    public void A_timed_level_shows_its_time_paused_behind_the_objective_and_its_start_number_in_the_event()
    {
        using var run = new GameplayRun(level: 1).Start();
        // Thirty steps are half a second of play, yet the display must still hold the full level
        // time because the objective has not been dismissed.
        run.Step(30);
        Assert.True(run.Shown(GameplayScene.TimeSlot));
        Assert.False(run.Shown(GameplayScene.CheckpointSlot));
        Assert.Equal("00:25", run.Timer.TimerText!.text);
        Assert.False(run.Timer.IsRunning);
        Assert.Contains("Started Level 2", run.EventNames);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void Mode_3_removes_the_guide_arrow_before_the_first_frame_and_the_other_modes_keep_it(int mode, bool arrow)
    {
        // The mode goes in through the prefs callback so that it is already stored when the level
        // decides whether to keep the arrow.
        using var run = new GameplayRun(level: 0, prefs: () => Prefs.SetInt(GameConstants.SelectedMode, mode)).Start();
        Assert.Equal(arrow, run.Find(CarTemplate.ArrowName) is not null);
    }

    [Fact]
    public void The_guide_arrow_turns_to_the_checkpoint_revealed_when_one_is_passed()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var chain = run.Controller.levelsInfo[0].CheckPoint;
        var arrow = run.Find(CarTemplate.ArrowName)!.GetComponent<Skidline.Gameplay.CarArrow>()!;
        // The target may be a part inside the checkpoint, so the check goes by ancestry and not by
        // equality.
        Assert.True(arrow.Target!.transform.IsChildOf(chain[0].transform));

        run.PlaceCar(chain[0].transform.position);
        run.Step(4);
        Assert.True(arrow.Target!.transform.IsChildOf(chain[1].transform));
        var toTarget = Vector3.Normalize(arrow.Target.transform.position - arrow.transform.position);
        // Both vectors have unit length, so a dot product above 0.99 means the arrow points within
        // about 8 degrees of its target.
        Assert.True(Vector3.Dot(arrow.transform.forward, toTarget) > 0.99f);
    }

    [Fact]
    public void Every_level_starts_its_car_on_the_ground_and_holds_it_still()
    {
        for (int level = 0; level < LevelCatalogue.Count; level++)
        {
            // Each level gets its own run, disposed at the end of the iteration before the next
            // one is created.
            using var run = new GameplayRun(level: level).Start();
            run.Click(GameplayScene.ObjectiveOkButton);
            var start = run.Controller.levelsInfo[level].playerPos!.position;
            run.RunFor(2f);
            // The distance is taken from the start marker, not from where the car first settled,
            // so a drop and a slow roll both count towards the half unit allowed.
            Assert.True(Vector3.Distance(start, run.Car.transform.position) < 0.5f, "level " + level + " car moved to " + run.Car.transform.position);
            Assert.True(run.Car.GetComponent<Skidline.VehicleKit.CarController>()!.allWheelsGrounded, "level " + level);
        }
    }
}
