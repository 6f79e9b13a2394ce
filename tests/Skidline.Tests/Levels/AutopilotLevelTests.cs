/*
 * Plays whole levels through LevelHarness, which gives access to the engine, controller, HUD and
 * autopilot. A run steps two frames, presses the objective's OK button, then advances until an
 * outcome screen shows or the frame budget runs out; the results are read from the screens, the
 * controller and Prefs. The fail-volume test first lists a level's volumes from a short-lived
 * harness, then has RouteInto work out a detour into each one and hands it to the pilot before OK
 * is pressed.
 */
using Skidline.Content;
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Levels;

/// <summary>The autopilot on the real levels, the real car and its physics: every level completed in time, every fail volume failing.</summary>
public class AutopilotLevelTests
{
    /// <summary>
    /// Turns seconds of play into the frame counts that RunUntil takes.
    /// </summary>
    private const int Fps = 60;

    /// <summary>
    /// Gives zero-based level indices, whereas failure messages and the unlocked count are
    /// one-based.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalogue.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_completes_the_level_in_time_and_is_paid(int level)
    {
        // With level + 1 unlocked, the level played is the newest one, so winning it must raise
        // the count to level + 2: index 0 goes from 1 to 2.
        using var h = new LevelHarness(level, unlocked: level + 1);
        h.Engine.Step(2);
        var info = h.Controller.selectedLevelInfo!;
        h.Hud.LevelObjectiveOKButtonPressed();

        // levelTime is in sixtieths of a second, so 3600 means 60 s. The 10 s added to the budget
        // below let the time-up screen appear, so that a slow run is reported as such and not as
        // having no outcome.
        float limit = info.isTimedLevel ? info.levelTime / 60f : 120f;
        bool done = h.Engine.Host.RunUntil(() => Shown(h.Hud.gameCompleteScreen) || Shown(h.Hud.gameFailScreen) || Shown(h.Hud.timeUpScreen),
            (int)((limit + 10f) * Fps));

        Assert.True(done, $"no outcome: car at {h.Controller.selectedCar!.transform.position}, checkpoints {h.Controller.checkpointsPassed}, drive {h.Pilot.DriveTime}, segment {h.Pilot.Driver?.Segment}");
        Assert.True(Shown(h.Hud.gameCompleteScreen), $"level {level + 1}: fail {Shown(h.Hud.gameFailScreen)}, time up {Shown(h.Hud.timeUpScreen)}, car at {h.Controller.selectedCar!.transform.position}, checkpoints {h.Controller.checkpointsPassed}, drive {h.Pilot.DriveTime}");
        Assert.False(Shown(h.Hud.gameFailScreen));
        Assert.False(Shown(h.Hud.timeUpScreen));
        if (info.isTimedLevel) Assert.True(Skidline.Gameplay.Timer.Instance!.RemainingTime > 0f);
        if (info.isCheckpointLevel) Assert.Equal(info.totalCheckPoints, h.Controller.checkpointsPassed);
        // The balance equals one payout exactly, so this also shows that the run started with no
        // coins and was paid once.
        Assert.Equal(info.isCheckpointLevel ? 2500 : 500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal(level + 2, Prefs.GetInt(GameConstants.UnlockedLevels));
    }

    [Fact]
    public void Autopilot_needs_no_arrow_in_expert_mode()
    {
        // Index 4 is played with a single level unlocked, and that count must still be 1 after the
        // win.
        using var h = new LevelHarness(4, unlocked: 1, selectedMode: 3);
        h.Engine.Step(2);
        Assert.Null(GameObject.FindWithTag("CarArrow"));
        h.Hud.LevelObjectiveOKButtonPressed();
        h.Engine.Host.RunUntil(() => Shown(h.Hud.gameCompleteScreen) || Shown(h.Hud.gameFailScreen) || Shown(h.Hud.timeUpScreen), 60 * Fps);
        Assert.True(Shown(h.Hud.gameCompleteScreen));
        // An earlier level than the highest unlocked pays and unlocks nothing more.
        Assert.Equal(1, Prefs.GetInt(GameConstants.UnlockedLevels));
        Assert.Equal(2500, Prefs.GetInt(GameConstants.TotalCoins));
    }

    [Fact]
    public void Every_level_is_a_checkpoint_chain_or_a_goal_with_a_route_and_fail_volumes()
    {
        using var h = new LevelHarness(0, unlocked: 1);
        int timed = 0, water = 0;
        foreach (var info in h.Controller.levelsInfo)
        {
            var root = info.LevelObject!;
            var route = root.GetComponent<LevelRoute>()!;
            Assert.True(route.points.Count >= 2);
            var checkpoints = root.GetComponentsInChildren<CheckPointScript>(includeInactive: true);
            var goals = root.GetComponentsInChildren<LevelCompleteCollider>(includeInactive: true);
            // Comparison binds tighter than ^, so this reads as exactly one of the two: a level
            // with both checkpoints and goals fails, and so does one with neither.
            Assert.True(checkpoints.Length > 0 ^ goals.Length > 0, root.name);
            Assert.Equal(info.isCheckpointLevel ? checkpoints.Length : 0, info.totalCheckPoints);
            Assert.NotEmpty(root.GetComponentsInChildren<LevelFailCollider>(includeInactive: true));
            if (info.isTimedLevel) timed++;
            if (root.GetComponentsInChildren<Transform>(includeInactive: true).Any(t => t.gameObject.name == LevelKit.WaterName)) water++;
        }
        // At least one level must be timed and at least one untimed.
        Assert.InRange(timed, 1, LevelCatalogue.Count - 1);
        Assert.True(water >= 3, "water in " + water + " levels");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_drive_into_each_fail_volume_fails_the_level(int level)
    {
        var volumes = FailVolumes(level);
        Assert.NotEmpty(volumes);
        for (int v = 0; v < volumes.Count; v++)
        {
            // Each volume gets a fresh harness, because a run ends with its outcome screen.
            using var h = new LevelHarness(level, unlocked: level + 1);
            h.Engine.Step(2);
            var route = RouteInto(h, volumes[v]);
            h.Pilot.UseRoute(route);
            h.Hud.LevelObjectiveOKButtonPressed();
            h.Engine.Host.RunUntil(() => Shown(h.Hud.gameFailScreen) || Shown(h.Hud.gameCompleteScreen), 45 * Fps);
            Assert.True(Shown(h.Hud.gameFailScreen), $"level {level + 1}, volume {v} at {volumes[v].Centre}: car at {h.Controller.selectedCar!.transform.position}, route {string.Join(" ", route)}");
            Assert.False(Shown(h.Hud.gameCompleteScreen));
        }
    }

    /// <summary>
    /// Holds plain values only, so the list stays usable after the harness it was read from is
    /// disposed.
    /// </summary>
    private record Volume(string Name, Vector3 Centre, Vector3 Size);

    private static List<Volume> FailVolumes(int level)
    {
        using var h = new LevelHarness(level, unlocked: level + 1);
        return h.Controller.levelsInfo[level].LevelObject!.GetComponentsInChildren<LevelFailCollider>(includeInactive: true)
            .Select(f => new Volume(f.gameObject.name, f.transform.position, f.GetComponent<BoxCollider>()!.size)).ToList();
    }

    // The level's route to the first place from which the volume lies straight off to one side (or ahead),
    // with nothing solid in between, then straight into it.
    private static List<Vector3> RouteInto(LevelHarness h, Volume volume)
    {
        var level = h.Controller.levelsInfo[Prefs.GetInt(GameConstants.SelectedLevel)];
        var points = level.LevelObject!.GetComponent<LevelRoute>()!.points;
        var half = volume.Size * 0.5f;
        // Looks at X and Z only and keeps 0.5 m inside the edges: a volume 10 m wide counts as
        // entered within 4.5 m of its centre. The box is taken as lined up with the world axes.
        bool Inside(Vector3 p) => MathF.Abs(p.X - volume.Centre.X) < half.X - 0.5f && MathF.Abs(p.Z - volume.Centre.Z) < half.Z - 0.5f;
        List<Vector3>? best = null;
        float bestReach = float.PositiveInfinity;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            along.Y = 0f;
            float length = along.Length();
            // Points that almost coincide give no usable direction, and dividing by their distance
            // would blow up.
            if (length < 0.1f) continue;
            along /= length;
            // A quarter turn on the flat: a road along (0, 0, 1) gives the side (1, 0, 0), and
            // -side covers the other edge.
            var side = new Vector3(along.Z, 0f, -along.X);
            for (float s = i == 0 ? 12f : 0f; s < length; s += 6f)
            {
                var at = a + (b - a) * (s / length);
                var toward = Vector3.Normalize(new Vector3(volume.Centre.X - at.X, 0f, volume.Centre.Z - at.Z));
                foreach (var dir in new[] { side, -side, toward })
                    for (float d = 5f; d <= 70f; d += 2.5f)
                    {
                        var target = at + dir * d;
                        // Into the volume, and not onto a deck or island that stands in it.
                        if (!Inside(target) || Physics.Raycast(target + new Vector3(0f, 6f, 0f), -Vector3.UnitY, out var below, 12f)
                            && below.point.Y > volume.Centre.Y + half.Y - 0.5f) continue;
                        // Straight on (over any ramp) only when no turn off the road will do.
                        float reach = d + (dir == toward ? 40f : 0f) + (i + s / length) * 0.01f;
                        // The lowest reach wins. A side turn of 20 m halfway along segment 2
                        // scores 20.025, while going straight at a volume only 5 m off scores over
                        // 45. The ray, 0.9 m up, must be clear to 3 m beyond the target.
                        if (reach < bestReach && !Physics.Raycast(at + new Vector3(0f, 0.9f, 0f), dir, d + 3f))
                        {
                            bestReach = reach;
                            // The route runs on 3 m and then 25 m past the target, so that the car
                            // drives through the volume and does not stop at its edge.
                            best = points.Take(i + 1).Append(at).Append(target + dir * 3f).Append(target + dir * 25f).ToList();
                        }
                        // Only the nearest target in each direction is tried, blocked or not,
                        // since a farther one would score worse along the same line.
                        break;
                    }
            }
        }
        // Null means that no sampled place had a clear way in, which fails the test here and not
        // as a puzzling drive later.
        Assert.NotNull(best);
        return best!;
    }

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;
}
