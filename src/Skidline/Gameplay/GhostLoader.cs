using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Replays;

namespace Skidline.Gameplay;

/// <summary>
/// Puts the level's best run beside the player as a ghost when the level starts: the fastest completed replay of
/// this level whose level content hash matches the level as built (a ghost from another version of the level
/// would drive through walls that moved, so it is not shown).
/// </summary>
public class GhostLoader : Behaviour
{
    [NonSerialized] private GhostCar? ghost;

    /// <summary>The ghost on the road, or null when the level has no best run to show.</summary>
    public GhostCar? Ghost => ghost;

    public override void Start()
    {
        var controller = GameplayController.Instance.Alive();
        if (controller?.selectedLevelInfo is null || controller.cars.Count == 0) return;
        var context = EngineContext.Current;
        var store = new ReplayStore(Path.Combine(context.Paths.DataDir, ReplayStore.FolderName));
        string? hash = context.GetSystem<ReplayRecorder>()?.LevelHash;
        foreach (var path in store.Completed(controller.LevelNumber))
        {
            Replay replay;
            try { replay = Replay.Load(path); }
            catch (Exception e) when (e is ReplayRefusedException or IOException or UnauthorizedAccessException) { continue; }
            hash ??= LevelContentHash.Of(controller.selectedLevelInfo);
            if (!string.Equals(replay.Header.LevelHash, hash, StringComparison.Ordinal)) continue;
            var poses = PoseTrack.Read(replay.PoseData);
            if (poses.Count == 0) continue;
            var track = new GhostTrack(poses.Select(p => p.Position).ToArray(), poses.Select(p => p.Rotation).ToArray());
            ghost = GhostCar.Spawn(controller.cars[0], track);
            Debug.Log("Ghost: the best run (" + Path.GetFileName(path) + ") drives beside the car.");
            return;
        }
    }
}
