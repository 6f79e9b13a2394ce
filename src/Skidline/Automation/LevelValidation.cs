using System.Globalization;
using System.Numerics;
using Skidline.Content;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;

namespace Skidline.Automation;

/// <summary>
/// <c>--validate-level FILE</c>: checks a level file, then lets the autopilot drive it headless on the real car
/// and physics. A bad file gets one sentence per problem (exit 2); a level the autopilot finishes gets its
/// time (exit 0); one it cannot finish gets where the car got stuck, fell or ran out of time (exit 5).
/// Nothing of the player's is touched: the run keeps its saves in a folder of its own, removed afterwards.
/// </summary>
public static class LevelValidation
{
    public const int Finished = 0, BadFile = 2, NotFinished = 5;

    /// <summary>Game seconds without progress along the route that count as stuck.</summary>
    public const float StuckSeconds = 20f;

    private const float Fps = 60f;

    /// <summary>Checks and drives the level at <paramref name="path"/>; writes what it found to <paramref name="output"/>; returns the exit status.</summary>
    public static int Run(string path, TextWriter output)
    {
        var read = LevelFileReader.ReadFile(path);
        string name = Path.GetFileName(path);
        if (!read.Ok)
        {
            foreach (var p in read.Problems) output.WriteLine(name + ": " + p);
            return BadFile;
        }
        var level = read.Level!;
        var dataDir = Path.Combine(Path.GetTempPath(), "skidline-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var outcome = Drive(path, level, dataDir);
            output.WriteLine(name + ": " + outcome.Message);
            return outcome.Code;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public sealed record Outcome(int Code, string Message, float Seconds);

    /// <summary>Drives the level (already read cleanly) with the autopilot; the engine runs on this thread and is gone afterwards.</summary>
    public static Outcome Drive(string path, LevelData level, string dataDir)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, LogToConsole = false, RecordPlatformCalls = true, Identity = GameIdentity.Product }, 1f / Fps);
        var context = host.Context;
        context.MakeCurrent();
        context.AddSystem(new LevelFileOverride(path, watch: false));
        Prefs.SetInt(GameConstants.SelectedMode, 0);
        GameScenes.Register(context.Scenes);
        context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        host.Step(2);

        var controller = GameplayController.Instance!;
        var hud = GameplayButtonsHandler.Instance!;
        var route = new RouteProgress(level.RoutePoints);
        hud.LevelObjectiveOKButtonPressed();

        float limit = (level.TimeLimit ?? 0f) + 120f;
        float best = 0f, bestAt = 0f;
        string entered = "";
        for (int frame = 0; frame < limit * Fps; frame++)
        {
            host.Step();
            var car = controller.selectedCar;
            if (car is null || !car.IsAlive()) return new Outcome(NotFinished, "the car is gone.", 0f);
            var at = car.transform.position;
            float now = (float)context.Clock.time;
            // The failure comes a second after the car drives in: remember which volume it was.
            if (Volume(controller, at) is { Length: > 0 } inside) entered = inside;
            if (Shown(hud.gameCompleteScreen))
            {
                float seconds = RunSeconds(pilot);
                return new Outcome(Finished, "finished by the autopilot in " + Sec(seconds) + " s (author time " + Ms(seconds) + " ms).", seconds);
            }
            if (Shown(hud.gameFailScreen))
                return new Outcome(NotFinished, "the autopilot failed the level at " + Where(at) + ", " + route.Describe(at) + entered + ".", now);
            if (Shown(hud.timeUpScreen))
                return new Outcome(NotFinished, "time ran out with the car at " + Where(at) + ", " + route.Describe(at) + ".", now);
            float progress = route.Along(at);
            if (progress > best + 1f)
            {
                best = progress;
                bestAt = now;
            }
            else if (now - bestAt > StuckSeconds)
                return new Outcome(NotFinished, "stuck at " + Where(at) + ", " + route.Describe(at) + ": no progress along the route for "
                    + Sec(StuckSeconds) + " s.", now);
        }
        return new Outcome(NotFinished, "not finished after " + Sec(limit) + " s with the car at " + Where(controller.selectedCar!.transform.position) + ".", limit);
    }

    // The run clock's time (GO! to the finish) where there is one, else the autopilot's driving time.
    private static float RunSeconds(Autopilot pilot)
    {
        var clock = RunClock.Instance.Alive();
        if (clock is not null && clock.IsFinished) return clock.FinishMs / 1000f;
        return pilot.DriveTime;
    }

    private static string Volume(GameplayController controller, Vector3 at)
    {
        var root = controller.selectedLevelInfo?.LevelObject;
        if (root is null) return "";
        foreach (var f in root.GetComponentsInChildren<LevelFailCollider>())
        {
            var box = f.GetComponent<Engine.Physics.BoxCollider>();
            if (box is null) continue;
            var local = at - f.transform.position - box.center;
            var half = box.size * 0.5f + new Vector3(0.5f);
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z)
                return ", after driving in \"" + f.gameObject.name + "\"";
        }
        return "";
    }

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;
    private static string Sec(float s) => s.ToString("0.00", CultureInfo.InvariantCulture);
    private static string Ms(float s) => ((int)MathF.Round(s * 1000f)).ToString(CultureInfo.InvariantCulture);
    private static string Where(Vector3 p) =>
        "(" + p.X.ToString("0.0", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0.0", CultureInfo.InvariantCulture) + ", " + p.Z.ToString("0.0", CultureInfo.InvariantCulture) + ")";
}

/// <summary>How far along a route (in metres over the ground) the point nearest a position lies.</summary>
public sealed class RouteProgress
{
    private readonly Vector3[] points;
    private readonly float[] start;

    public RouteProgress(IReadOnlyList<Vector3> route)
    {
        points = route.ToArray();
        start = new float[points.Length];
        for (int i = 1; i < points.Length; i++) start[i] = start[i - 1] + Flat(points[i] - points[i - 1]).Length();
    }

    public float Length => start.Length == 0 ? 0f : start[^1];

    /// <summary>Metres along the route of the route point nearest <paramref name="at"/>.</summary>
    public float Along(Vector3 at) => Nearest(at).Along;

    /// <summary>"42 m along the route (35 %), near route point 3".</summary>
    public string Describe(Vector3 at)
    {
        var (along, segment) = Nearest(at);
        float share = Length > 0f ? along / Length * 100f : 0f;
        return along.ToString("0", CultureInfo.InvariantCulture) + " m along the route (" + share.ToString("0", CultureInfo.InvariantCulture)
            + " %), between route points " + segment.ToString(CultureInfo.InvariantCulture) + " and " + (segment + 1).ToString(CultureInfo.InvariantCulture);
    }

    private (float Along, int Segment) Nearest(Vector3 at)
    {
        float bestDist = float.PositiveInfinity, bestAlong = 0f;
        int bestSeg = 0;
        var p = Flat(at);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = Flat(points[i]);
            var d = Flat(points[i + 1]) - a;
            float len2 = d.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f) : 0f;
            float dist = Vector2.DistanceSquared(p, a + d * t);
            if (dist < bestDist)
            {
                bestDist = dist;
                bestAlong = start[i] + MathF.Sqrt(len2) * t;
                bestSeg = i;
            }
        }
        return (bestAlong, bestSeg);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
