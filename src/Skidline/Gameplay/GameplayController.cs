using System.Numerics;
using System.Globalization;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Garage;
using Skidline.Services;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// Sets up the selected level when the gameplay scene starts — keeps its objects, destroys the others, starts
/// its countdown, spawns and paints the car, picks the sky, shows the objective — and holds the level's state.
/// </summary>
public class GameplayController : Behaviour
{
    public static GameplayController? Instance;

    // Levels Info
    public List<LevelInfo> levelsInfo = new();
    // Cars
    public List<GameObject> cars = new();
    // SkyBoxes
    public List<Material> skyBoxes = new();
    // Vehicles Starting Position
    public Transform? vehiclePos;
    // UI Screens
    public GameObject? objectiveScreen;
    public GameObject? checkpointSlot;
    public GameObject? TimeSlot;
    public bool alreadyRevived;
    // UI Texts
    public Text? LevelObjectiveText;
    public Text? checkpointsText;

    [NonSerialized] public GameObject? selectedCar;
    [NonSerialized] public LevelInfo? selectedLevelInfo;
    [NonSerialized] public int checkpointsPassed;
    private int levelNo;

    /// <summary>
    /// The key (file name) of the custom level this scene holds instead of the numbered ones, or null. A custom
    /// level is the only entry of <see cref="levelsInfo"/>, pays nothing, unlocks nothing and brings its own sky.
    /// </summary>
    public string? customLevel;

    /// <summary>The custom level's own sky.</summary>
    public Material? customSky;

    public bool IsCustomLevel => customLevel is not null;

    /// <summary>The level being played (0-based; 0 for a custom level).</summary>
    public int LevelNumber => levelNo;

    /// <summary>The key this level's runs are filed under in the records.</summary>
    public string RecordsKey => customLevel is not null ? "custom-" + customLevel : RunRecords.LevelKey(levelNo);

    public override void Awake() => Instance = this;

    public override void Start()
    {
        SceneFlow.RemoveLoading();
        alreadyRevived = false;
        levelNo = IsCustomLevel ? 0 : Prefs.GetInt(GameConstants.SelectedLevel, 0);
        InitLevels();
        if (MaterialCustomization.Instance.Alive() is not null) LoadPref();
        InitSkyBox();
        InitObjective();
        TallyoEventsHandler.Instance.Alive()?.PostEvent(IsCustomLevel ? "Started Custom Level"
            : "Started Level " + (levelNo + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void InitLevels()
    {
        for (int i = 0; i < levelsInfo.Count; i++)
        {
            var info = levelsInfo[i];
            if (i == levelNo)
            {
                info.LevelObject?.SetActive(true);
                // The kept level's still scenery draws as a few merged meshes instead of one call per prop.
                if (info.LevelObject is not null) StaticBatching.Combine(info.LevelObject);
                selectedLevelInfo = info;
                if (info.isTimedLevel)
                {
                    Timer.Instance.Alive()?.StartTimer(info.levelTime);
                    TimeSlot?.SetActive(true);
                }
                else TimeSlot?.SetActive(false);
                if (info.isCheckpointLevel)
                {
                    UpdateCheckPointsText();
                    checkpointSlot?.SetActive(true);
                }
                else checkpointSlot?.SetActive(false);
            }
            else if (info.LevelObject is not null)
            {
                Destroy(info.LevelObject);
            }
        }
        var start = selectedLevelInfo?.playerPos;
        if (cars.Count > 0 && start is not null)
        {
            selectedCar = Instantiate(cars[0], start.position, start.rotation);
            // R puts the car on the level's road, facing along the route.
            var route = selectedLevelInfo?.LevelObject?.GetComponent<LevelRoute>();
            if (route is not null && selectedCar.GetComponent<CarController>() is { } spawned) spawned.roadPose = p => RoadPoseBeforeNextGate(route, p);
        }
        if (selectedCar?.GetComponent<CarController>() is { } kit && GameplayButtonsHandler.Instance.Alive() is { } screens)
            HeldBehindScreens.Install(kit, screens);
        if (Prefs.GetInt(GameConstants.SelectedMode, 0) == 3)
        {
            var arrow = GameObject.FindWithTag("CarArrow");
            if (arrow is not null) DestroyImmediate(arrow);
        }
    }

    // Put back on the road short of the gate still to be driven through, never past it or inside it.
    private (Vector3 Position, float Yaw)? RoadPoseBeforeNextGate(LevelRoute route, Vector3 from)
    {
        const float clearance = 6f;
        var root = selectedLevelInfo?.LevelObject;
        GameObject? gate = null;
        if (root is not null)
            foreach (var chk in root.GetComponentsInChildren<CheckPointScript>())
                if (chk.gameObject.activeInHierarchy) { gate = chk.gameObject; break; }
        float upTo = gate is null ? float.PositiveInfinity : System.Math.Max(0f, route.DistanceAlong(gate.transform.position) - clearance);
        return route.NearestPose(from, upTo);
    }

    public void InitSkyBox()
    {
        if (IsCustomLevel)
        {
            if (customSky is not null) RenderSettings.skybox = customSky;
            return;
        }
        int k = levelNo <= 9 ? levelNo : levelNo + 10;
        if (k >= 0 && k < skyBoxes.Count) RenderSettings.skybox = skyBoxes[k];
    }

    public void InitObjective()
    {
        Timer.Instance.Alive()?.PauseTimer();
        if (LevelObjectiveText is not null && selectedLevelInfo is not null) LevelObjectiveText.text = selectedLevelInfo.levelObjective;
        // A restart at once goes straight to GO!: the player has read the objective already.
        if (InstantRestart.TakePending()) GameplayButtonsHandler.Instance.Alive()?.StartRun();
        else objectiveScreen?.SetActive(true);
    }

    public void SetObjective()
    {
        Timer.Instance.Alive()?.PauseTimer();
        objectiveScreen?.SetActive(true);
    }

    public void UpdateCheckPointsText()
    {
        if (checkpointsText is null) return;
        int total = selectedLevelInfo?.totalCheckPoints ?? 0;
        checkpointsText.text = checkpointsPassed.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateFreeModeCheckPointsText()
    {
        if (checkpointsText is null) return;
        checkpointsText.text = checkpointsPassed.ToString(CultureInfo.InvariantCulture) + " / 17";
    }

    public void CheckpointHandler()
    {
        if (!alreadyRevived) alreadyRevived = true;
    }

    // The level variant of the customisation operations: the first vehicle's keys, on the spawned car.

    public void LoadPref()
    {
        int color = Prefs.GetInt(GameConstants.ColorSelection[0], 0);
        int tint = Prefs.GetInt(GameConstants.TintSelection[0], 0);
        int wheel = Prefs.GetInt(GameConstants.WheelSelection[0], 0);
        SelectColor(color);
        ChangeTint(tint);
        SelectWheel(wheel);
    }

    public void SelectColor(int index)
    {
        var mc = MaterialCustomization.Instance.Alive();
        if (mc is not null)
        {
            if (index < 0 || index >= GameConstants.Colors.Length) return;
            if (selectedCar is not null) mc.ApplyColor("body", selectedCar, GameConstants.Colors[index]);
        }
        Prefs.SetInt(GameConstants.ColorSelection[0], index);
    }

    public void ChangeTint(int index)
    {
        var mc = MaterialCustomization.Instance.Alive();
        if (mc is not null)
        {
            if (index < 0 || index >= GameConstants.Colors.Length) return;
            if (selectedCar is not null) mc.ApplyColor("Window", selectedCar, GameConstants.Colors[index]);
        }
        Prefs.SetInt(GameConstants.TintSelection[0], index);
    }

    public void SelectWheel(int index)
    {
        var mc = MaterialCustomization.Instance.Alive();
        if (mc is not null)
        {
            if (index < 0 || index >= mc.Wheels.Count) return;
            if (selectedCar is not null) mc.ChangeTire(index, selectedCar);
        }
        Prefs.SetInt(GameConstants.WheelSelection[0], index);
    }

    public void AudioManager(int index)
    {
        Prefs.SetInt(GameConstants.AudioSetting, index);
        if (index == 1) SceneFlow.MuteMusic();
        else if (index == 0) SceneFlow.PlayMusic();
    }
}
