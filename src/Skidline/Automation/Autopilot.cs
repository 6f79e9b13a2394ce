using System.Globalization;
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Automation;

/// <summary>
/// Lets the spawned car drive itself along the level's route (or a route given by a test) through the kit's
/// inputs, from the moment the objective is dismissed. With <see cref="pressButtons"/> it also plays the
/// screens — OK on the objective, no to the rate-us prompt, next after a completion, restart after a
/// failure or time-up — so a demo or soak run needs nobody at the keys. The driver is the expert, or with
/// <see cref="novice"/> a new player whose mistakes come from <see cref="seed"/>. A checkpoint the car went
/// past without counting is driven back to; a car that makes no headway for a while is put back on the road.
/// </summary>
public class Autopilot : Behaviour
{
    public static Autopilot? Instance;

    /// <summary>Press the screens' buttons as well as driving.</summary>
    public bool pressButtons;

    /// <summary>
    /// In a level just opened: dismisses its objective (and the rate-us prompt every third start brings) as a player
    /// would, then gives the car to an autopilot that presses no buttons.
    /// </summary>
    public static Autopilot TakeOver()
    {
        var hud = GameplayButtonsHandler.Instance!;
        hud.LevelObjectiveOKButtonPressed();
        if (hud.RateUsScreen is { activeInHierarchy: true }) hud.RateUsNoPressed();
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.pressButtons = false;
        return pilot;
    }

    /// <summary>Seconds of real time the autopilot waits on a screen before pressing its button.</summary>
    public float buttonDelay = 1.5f;

    /// <summary>Drive like a new player instead of the expert.</summary>
    public bool novice;

    /// <summary>The run's seed; with the level's number it picks the novice's mistakes.</summary>
    public int seed = 1;

    /// <summary>Game seconds without headway along the route before the car is put back on the road.</summary>
    public float watchdogSeconds = 12f;

    /// <summary>Metres past a checkpoint, along the route, at which it counts as missed.</summary>
    public float missedGateMetres = 12f;

    /// <summary>A route to drive instead of the level's (a test driving into a fail volume).</summary>
    [NonSerialized] public List<Vector3>? routeOverride;
    [NonSerialized] private float overrideCruise = 45f;

    [NonSerialized] private RouteDriver? driver;
    [NonSerialized] private RouteDriver? levelLine;
    [NonSerialized] private LevelRoute? route;
    [NonSerialized] private CarController? kit;
    [NonSerialized] private GameObject? car;
    [NonSerialized] private GameplayController? level;
    [NonSerialized] private float driveStart = -1f, screenSince = -1f;
    [NonSerialized] private bool reported;
    [NonSerialized] private float bestProgress, bestProgressAt;
    [NonSerialized] private GameObject? detourGate;
    [NonSerialized] private int resets, detours;

    /// <summary>The driver of the current car, once one has been found.</summary>
    public RouteDriver? Driver => driver;

    /// <summary>Game seconds since the car set off, or −1 before.</summary>
    public float DriveTime => driveStart < 0f ? -1f : Time.time - driveStart;

    /// <summary>Game seconds from setting off to the last checkpoint or the goal (before the finish's delay), or −1.</summary>
    public float FinishTime { get; private set; } = -1f;

    /// <summary>How often the watchdog put the car back on the road, and how often it drove back to a missed checkpoint.</summary>
    public int Resets => resets;
    public int Detours => detours;

    public override void Awake() => Instance = this;

    /// <summary>Drives <paramref name="route"/> from now on instead of the level's route.</summary>
    public void UseRoute(List<Vector3> route, float cruiseKmh = 45f)
    {
        routeOverride = route;
        overrideCruise = cruiseKmh;
        car = null;
    }

    public override void Update()
    {
        var controller = GameplayController.Instance.Alive();
        var spawned = controller?.selectedCar;
        if (controller is null || spawned is null || !spawned.IsAlive()) return;
        if (!ReferenceEquals(spawned, car)) TakeOver(controller, spawned);
        if (driver is null) return;

        bool objective = controller.objectiveScreen is not null && controller.objectiveScreen.activeInHierarchy;
        driver.Driving = !objective;
        if (!objective && driveStart < 0f)
        {
            driveStart = Time.time;
            bestProgressAt = Time.time;
        }

        if (driveStart >= 0f && FinishTime < 0f && Arrived(controller)) FinishTime = DriveTime;

        var hud = GameplayButtonsHandler.Instance.Alive();
        if (hud is null) return;
        bool complete = Shown(hud.gameCompleteScreen), lost = Shown(hud.gameFailScreen) || Shown(hud.timeUpScreen);
        if ((complete || lost) && !reported)
        {
            reported = true;
            Debug.Log("Autopilot: level " + (controller.LevelNumber + 1).ToString(CultureInfo.InvariantCulture)
                + (complete ? " complete" : " lost") + " after " + (complete && FinishTime >= 0f ? FinishTime : DriveTime).ToString("0.00", CultureInfo.InvariantCulture) + " s of driving"
                + (novice ? " (novice, seed " + seed.ToString(CultureInfo.InvariantCulture) + ")" : ""));
        }
        if (!objective && !complete && !lost && routeOverride is null) Watch();
        if (pressButtons) PressButtons(hud, objective, complete, lost);
    }

    private void TakeOver(GameplayController controller, GameObject spawned)
    {
        car = spawned;
        level = controller;
        driver = levelLine = null;
        detourGate = null;
        driveStart = -1f;
        FinishTime = -1f;
        bestProgress = 0f;
        reported = false;
        kit = spawned.GetComponent<CarController>();
        route = controller.selectedLevelInfo?.LevelObject?.GetComponent<LevelRoute>();
        if (kit is null) return;
        var points = routeOverride ?? route?.points;
        if (points is null || points.Count < 2) return;
        driver = routeOverride is null
            ? new RouteDriver(points, route?.cruiseSpeed ?? 60f, route?.speedLimits, Style(controller))
            : new RouteDriver(points, overrideCruise);
        levelLine = driver;
        kit.inputSource = driver;
    }

    // Through the last checkpoint, or into the goal (which slows the game for its finish).
    private static bool Arrived(GameplayController controller)
    {
        var info = controller.selectedLevelInfo;
        if (info is null) return false;
        return info.isCheckpointLevel ? controller.checkpointsPassed >= info.totalCheckPoints : Time.timeScale < 0.99f;
    }

    private DriverStyle Style(GameplayController controller) =>
        novice ? DriverStyle.Novice(unchecked(seed * 7919 + controller.LevelNumber)) : DriverStyle.Expert;

    // The level's checkpoint still to pass (the first shown one of the chain), or null.
    private GameObject? NextGate()
    {
        var chain = level?.selectedLevelInfo?.CheckPoint;
        if (chain is null) return null;
        foreach (var gate in chain)
            if (gate is not null && gate.IsAlive() && gate.activeInHierarchy) return gate;
        return null;
    }

    private void Watch()
    {
        if (levelLine is null || driver is null || kit?.body is null) return;
        float now = Time.time;
        if (detourGate is not null)
        {
            if (!detourGate.activeInHierarchy)
            {
                // Through it at last: back on the level's line from here.
                detourGate = null;
                FollowLevelLine(levelLine.DistanceAlong(kit.body.position));
            }
            else if (driver.Finished) DriveBackTo(detourGate);
            else if (Stalled(driver.Progress, now)) PlaceBefore(detourGate);
            return;
        }
        var gate = NextGate();
        if (gate is not null && levelLine.Progress > levelLine.DistanceAlong(gate.transform.position) + missedGateMetres)
        {
            DriveBackTo(gate);
            return;
        }
        // At the end of the line with the level not done (a goal passed wide), or held somewhere: start again
        // a little way back on the road.
        if (Stalled(levelLine.Finished ? bestProgress : levelLine.Progress, now)) PutBackOnRoad();
    }

    // True when the headway has not grown for the watchdog's time.
    private bool Stalled(float headway, float now)
    {
        if (headway > bestProgress + 3f)
        {
            bestProgress = headway;
            bestProgressAt = now;
            return false;
        }
        return now - bestProgressAt > watchdogSeconds;
    }

    private void FollowLevelLine(float from)
    {
        driver = levelLine;
        kit!.inputSource = driver;
        levelLine!.Restart(from);
        bestProgress = from;
        bestProgressAt = Time.time;
    }

    // The way through a gate: a run-up before it, the gate, and on along the line beyond it.
    private List<Vector3> WayThrough(GameObject gate, out Vector3 runUp, out float yaw)
    {
        var g = gate.transform.position;
        float at = levelLine!.DistanceAlong(g);
        (_, yaw) = levelLine.PoseAt(at);
        var along = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        runUp = g - along * 14f;
        var points = new List<Vector3> { runUp, g, g + along * 10f };
        foreach (var p in levelLine.Points)
            if (levelLine.DistanceAlong(p) > at + 12f) points.Add(p);
        if (points.Count < 4) points.Add(g + along * 30f);
        return points;
    }

    private void Detour(GameObject gate, List<Vector3> points)
    {
        detourGate = gate;
        driver = new RouteDriver(points, MathF.Min(40f, route?.cruiseSpeed ?? 40f), null, Style(level!)) { KeepOrder = true };
        kit!.inputSource = driver;
        bestProgress = 0f;
        bestProgressAt = Time.time;
    }

    // Turns round for a checkpoint passed wide: to its run-up, through it, then on along the line.
    private void DriveBackTo(GameObject gate)
    {
        if (levelLine is null || kit?.body is null) return;
        detours++;
        var points = WayThrough(gate, out _, out _);
        points.Insert(0, kit.body.position);
        Detour(gate, points);
        Debug.Log("Autopilot: missed " + gate.name + ", driving back to it");
    }

    // A way back that leads nowhere: the car is put at the gate's run-up, facing it.
    private void PlaceBefore(GameObject gate)
    {
        if (levelLine is null || kit is null) return;
        resets++;
        var points = WayThrough(gate, out var runUp, out float yaw);
        kit.Teleport(LevelRoute.OnGround(runUp), Quat.Euler(0f, yaw, 0f));
        Detour(gate, points);
        Debug.Log("Autopilot: no way back to " + gate.name + ", put before it");
    }

    // The watchdog: no headway for a while (pinned on a rock, beached on a crate, lost on the grass), so the
    // car goes back on the road a little behind where it last made headway, facing along the route.
    private void PutBackOnRoad()
    {
        if (levelLine is null || kit is null) return;
        resets++;
        float at = MathF.Max(0f, MathF.Max(bestProgress, levelLine.Progress) - (levelLine.Finished ? 40f : 5f));
        var (position, yaw) = levelLine.PoseAt(at);
        kit.Teleport(LevelRoute.OnGround(position), Quat.Euler(0f, yaw, 0f));
        FollowLevelLine(at);
        Debug.Log("Autopilot: no headway for " + watchdogSeconds.ToString("0", CultureInfo.InvariantCulture) + " s, back on the road");
    }

    private void PressButtons(GameplayButtonsHandler hud, bool objective, bool complete, bool lost)
    {
        bool rateUs = Shown(hud.RateUsScreen);
        bool waiting = objective || complete || lost || rateUs;
        if (!waiting)
        {
            screenSince = -1f;
            return;
        }
        if (screenSince < 0f) screenSince = Time.unscaledTime;
        if (Time.unscaledTime - screenSince < buttonDelay) return;
        screenSince = -1f;
        if (rateUs) hud.RateUsNoPressed();
        else if (complete) hud.NextButtonPressed();
        else if (lost) hud.RestartButtonPressed();
        else hud.LevelObjectiveOKButtonPressed();
    }

    private static bool Shown(GameObject? screen) => screen is not null && screen.activeInHierarchy;
}
