/*
 * Reduces the live game state to four 32-bit hashes, so two runs can be compared frame by frame
 * without storing the state itself. Recorder and playback both call Take once a frame has run, and
 * playback hands the recorded and fresh results to FirstDifference. Take reads live singletons and
 * EngineContext.Current, so the run's context must be current. The fields hashed and their order
 * are part of what a recording holds: changing either makes existing replays diverge.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Gameplay;

namespace Skidline.Replays;

/// <summary>
/// Checksums of what a run is made of, taken at the end of a frame: the car's pose, its motion, the level's state
/// (checkpoints, countdown, damage, screens shown, time scale, coins) and the other bodies (crates, chunks, bumpers).
/// </summary>
public static class StateChecksum
{
    /// <summary>What each part of a checksum covers, for the sentence that says what differed.</summary>
    public static readonly string[] PartNames = { "the car's position and rotation", "the car's velocity", "the level's state", "the other bodies' positions" };

    /// <summary>
    /// An initializer on a thread-static field runs on one thread only, so the property below
    /// creates each thread's list on first use.
    /// </summary>
    [ThreadStatic] private static List<Rigidbody>? movingList;
    private static List<Rigidbody> moving => movingList ??= new List<Rigidbody>();

    public static ReplayChecksum Take(int frame)
    {
        // Without a live car, pose and motion keep this start value and still match a recording
        // that had none.
        uint pose = Fnv.Start, motion = Fnv.Start, level = Fnv.Start, props = Fnv.Start;
        var controller = GameplayController.Instance.Alive();
        var car = controller?.selectedCar;
        var body = car is not null && car.IsAlive() ? car.GetComponent<Rigidbody>() : null;
        if (body is not null)
        {
            pose = Fnv.Add(Fnv.Add(pose, body.position), body.rotation);
            motion = Fnv.Add(Fnv.Add(motion, body.velocity), body.angularVelocity);
        }
        if (controller is not null) level = Fnv.Add(level, controller.checkpointsPassed);
        if (Skidline.Gameplay.Timer.Instance.Alive() is { } timer) level = Fnv.Add(level, timer.RemainingTime);
        level = Fnv.Add(level, DamageManager.damageScore);
        level = Fnv.Add(level, EngineContext.Current.Clock.timeScale);
        level = Fnv.Add(level, Prefs.GetInt(GameConstants.TotalCoins, 0));
        // One bit per screen: fail and pause showing together give 2 + 8 = 10.
        if (GameplayButtonsHandler.Instance.Alive() is { } hud)
            level = Fnv.Add(level, Shown(hud.gameCompleteScreen) | Shown(hud.gameFailScreen) << 1 | Shown(hud.timeUpScreen) << 2
                | Shown(hud.gamePauseScreen) << 3 | Shown(hud.levelObjectiveScreen) << 4);
        if (RunClock.Instance.Alive() is { } clock) level = Fnv.Add(level, clock.ElapsedMs);
        if (car is not null && car.IsAlive())
        {
            PhysicsWorld.For(car).GetMovingBodies(moving);
            foreach (var rb in moving)
            {
                // The car is already in pose and motion; hashing is order-dependent, so the
                // remaining bodies must come in the same order in both runs.
                if (body is not null && ReferenceEquals(rb, body)) continue;
                props = Fnv.Add(Fnv.Add(props, rb.position), rb.rotation);
            }
            // Drops the references, so the reused list does not keep bodies alive between calls.
            moving.Clear();
        }
        return new ReplayChecksum(frame, pose, motion, level, props);
    }

    /// <summary>The name of the first part that differs, or null when the two agree.</summary>
    public static string? FirstDifference(ReplayChecksum recorded, ReplayChecksum now)
    {
        // The first mismatch wins: if pose and level both differ, only the pose is named.
        if (recorded.CarPose != now.CarPose) return PartNames[0];
        if (recorded.CarMotion != now.CarMotion) return PartNames[1];
        if (recorded.LevelState != now.LevelState) return PartNames[2];
        if (recorded.Props != now.Props) return PartNames[3];
        return null;
    }

    private static int Shown(GameObject? go) => go is not null && go.IsAlive() && go.activeInHierarchy ? 1 : 0;

    private static class Fnv
    {
        public const uint Start = 2166136261;

        public static uint Add(uint h, int v)
        {
            for (int i = 0; i < 4; i++)
            {
                // FNV-1a, low byte first: 0x0102 feeds 02, 01, 00, 00. The multiplication relies
                // on wrapping at 32 bits.
                h ^= (byte)(v >> (8 * i));
                h *= 16777619;
            }
            return h;
        }

        /// <summary>
        /// Hashes the raw bits, so there is no tolerance: even 0 and -0 differ.
        /// </summary>
        public static uint Add(uint h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));
        public static uint Add(uint h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);
        public static uint Add(uint h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
    }
}
