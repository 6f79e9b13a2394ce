using System.Globalization;
using System.Numerics;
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
/// failure or time-up — so a demo or soak run needs nobody at the keys.
/// </summary>
public class Autopilot : Behaviour
{
    public static Autopilot? Instance;

    /// <summary>Press the screens' buttons as well as driving.</summary>
    public bool pressButtons;

    /// <summary>Seconds of real time the autopilot waits on a screen before pressing its button.</summary>
    public float buttonDelay = 1.5f;

    /// <summary>A route to drive instead of the level's (a test driving into a fail volume).</summary>
    [NonSerialized] public List<Vector3>? routeOverride;
    [NonSerialized] private float overrideCruise = 45f;

    [NonSerialized] private RouteDriver? driver;
    [NonSerialized] private GameObject? car;
    [NonSerialized] private float driveStart = -1f, screenSince = -1f;
    [NonSerialized] private bool reported;

    /// <summary>The driver of the current car, once one has been found.</summary>
    public RouteDriver? Driver => driver;

    /// <summary>Game seconds since the car set off, or −1 before.</summary>
    public float DriveTime => driveStart < 0f ? -1f : Time.time - driveStart;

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
        if (!objective && driveStart < 0f) driveStart = Time.time;

        var hud = GameplayButtonsHandler.Instance.Alive();
        if (hud is null) return;
        bool complete = Shown(hud.gameCompleteScreen), lost = Shown(hud.gameFailScreen) || Shown(hud.timeUpScreen);
        if ((complete || lost) && !reported)
        {
            reported = true;
            Debug.Log("Autopilot: level " + (controller.LevelNumber + 1).ToString(CultureInfo.InvariantCulture)
                + (complete ? " complete" : " lost") + " after " + DriveTime.ToString("0.00", CultureInfo.InvariantCulture) + " s of driving");
        }
        if (pressButtons) PressButtons(hud, objective, complete, lost);
    }

    private void TakeOver(GameplayController controller, GameObject spawned)
    {
        car = spawned;
        driver = null;
        driveStart = -1f;
        reported = false;
        var kit = spawned.GetComponent<CarController>();
        var route = controller.selectedLevelInfo?.LevelObject?.GetComponent<LevelRoute>();
        if (kit is null) return;
        var points = routeOverride ?? route?.points;
        if (points is null || points.Count < 2) return;
        driver = routeOverride is null
            ? new RouteDriver(points, route?.cruiseSpeed ?? 60f, route?.speedLimits)
            : new RouteDriver(points, overrideCruise);
        kit.inputSource = driver;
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
