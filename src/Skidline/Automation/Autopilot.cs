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

        var hud = GameplayButtonsHandler.Instance.Alive();
        if (hud is null) return;
        bool complete = Shown(hud.gameCompleteScreen), lost = Shown(hud.gameFailScreen) || Shown(hud.timeUpScreen);
        if ((complete || lost) && !reported)
        {
            reported = true;
            Debug.Log("Autopilot: level " + (controller.LevelNumber + 1).ToString(CultureInfo.InvariantCulture)
                + (complete ? " complete" : " lost") + " after " + DriveTime.ToString("0.00", CultureInfo.InvariantCulture) + " s of driving"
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
        if (levelLine is null || kit?.body is null) return;
        float now = Time.time;
        float progress = levelLine.DistanceAlong(kit.body.position);
        if (detourGate is not null)
        {
            // Back on the level's line once the missed checkpoint is behind us.
            if (!detourGate.activeInHierarchy)
            {
                detourGate = null;
                driver = levelLine;
                kit.inputSource = driver;
                levelLine.Restart(progress);
                bestProgress = progress;
                bestProgressAt = now;
            }
        }
        else
        {
            var gate = NextGate();
            if (gate is not null && levelLine.Progress > levelLine.DistanceAlong(gate.transform.position) + missedGateMetres)
                DriveBackTo(gate);
        }

        var line = driver ?? levelLine;
        float headway = ReferenceEquals(line, levelLine) ? progress : line.Progress;
        if (headway > bestProgress + 3f || (line.Finished && NextGate() is null))
        {
            bestProgress = MathF.Max(bestProgress, headway);
            bestProgressAt = now;
        }
        else if (now - bestProgressAt > watchdogSeconds) PutBackOnRoad();
    }

    // Turns round for a checkpoint that was passed wide: to a point before it, through it, then on along the line.
    private void DriveBackTo(GameObject gate)
    {
        if (levelLine is null || kit?.body is null || route is null) return;
        detours++;
        detourGate = gate;
        var g = gate.transform.position;
        float at = levelLine.DistanceAlong(g);
        var (_, yaw) = levelLine.PoseAt(at);
        var along = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        var points = new List<Vector3> { kit.body.position, g - along * 14f, g, g + along * 10f };
        foreach (var p in levelLine.Points)
            if (levelLine.DistanceAlong(p) > at + 12f) points.Add(p);
        if (points.Count < 5) points.Add(g + along * 30f);
        driver = new RouteDriver(points, MathF.Min(40f, route.cruiseSpeed), null, Style(level!));
        kit.inputSource = driver;
        bestProgress = 0f;
        bestProgressAt = Time.time;
        Debug.Log("Autopilot: missed " + gate.name + ", driving back to it");
    }

    // The watchdog: no headway for a while (pinned on a rock, beached on a crate, lost on the grass), so the
    // car goes back on the road where it last made headway, facing along the route.
    private void PutBackOnRoad()
    {
        if (levelLine is null || kit is null) return;
        resets++;
        var (position, yaw) = levelLine.PoseAt(MathF.Max(0f, bestProgress - 2f));
        kit.Teleport(LevelRoute.OnGround(position), Quat.Euler(0f, yaw, 0f));
        detourGate = null;
        driver = levelLine;
        kit.inputSource = driver;
        levelLine.Restart(bestProgress);
        bestProgressAt = Time.time;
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
