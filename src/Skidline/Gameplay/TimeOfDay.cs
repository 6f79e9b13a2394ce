using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;

namespace Skidline.Gameplay;

/// <summary>
/// The mode panel's time of day, applied once the level is set up: 0 day, 1 dusk, 2 night (3, expert, is
/// daylight). Sets the sun's colour and angle, the ambient light and fog, tints a copy of the level's sky and
/// turns the car's headlights on after dark.
/// </summary>
public class TimeOfDay : Behaviour
{
    public Light? sun;
    [NonSerialized] private bool applied;

    /// <summary>The mode applied (0–3), or −1 before the level has started.</summary>
    [NonSerialized] public int appliedMode = -1;

    public override void LateUpdate()
    {
        if (applied) return;
        applied = true;
        Apply(ModeFor(GameplayController.Instance.Alive()?.selectedLevelInfo, Prefs.GetInt(GameConstants.SelectedMode, 0)));
    }

    /// <summary>The mode whose light a level is shown in: its own choice, else the chosen mode's.</summary>
    public static int ModeFor(LevelInfo? level, int selectedMode) => level?.timeOfDay switch
    {
        "day" => 0,
        "dusk" => 1,
        "night" => 2,
        _ => selectedMode,
    };

    /// <summary>Lights the level for a mode.</summary>
    public void Apply(int mode)
    {
        appliedMode = mode;
        var (sunColor, pitch, intensity, ambient, fog, skyTint, lights) = mode switch
        {
            1 => (new Color(1f, 0.58f, 0.32f), 9f, 0.85f, new Color(0.36f, 0.28f, 0.32f), new Color(0.72f, 0.5f, 0.42f), new Color(1f, 0.62f, 0.48f), true),
            2 => (new Color(0.45f, 0.55f, 0.85f), 35f, 0.32f, new Color(0.1f, 0.12f, 0.2f), new Color(0.05f, 0.07f, 0.12f), new Color(0.12f, 0.15f, 0.3f), true),
            _ => (new Color(1f, 0.95f, 0.86f), 48f, 1f, new Color(0.36f, 0.4f, 0.48f), new Color(0.74f, 0.82f, 0.91f), Color.white, false),
        };
        if (sun is not null)
        {
            sun.color = sunColor;
            sun.intensity = intensity;
            sun.transform.rotation = Quat.Euler(pitch, mode == 1 ? -70f : -40f, 0f);
        }
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fog;
        RenderSettings.fogStartDistance = mode == 2 ? 25f : 60f;
        RenderSettings.fogEndDistance = mode == 2 ? 220f : 420f;
        var sky = RenderSettings.skybox;
        if (sky is not null && skyTint != Color.white)
        {
            var tinted = new Material(sky) { name = sky.name + " (" + (mode == 1 ? "Dusk" : "Night") + ")" };
            foreach (var prop in new[] { "_SkyTint", "_HorizonColor", "_GroundColor" })
                tinted.SetColor(prop, sky.GetColor(prop) * skyTint);
            if (mode == 2) tinted.SetColor("_SunColor", new Color(0.8f, 0.85f, 1f));
            RenderSettings.skybox = tinted;
        }
        var car = GameplayController.Instance.Alive()?.selectedCar;
        if (car is not null)
            foreach (var t in car.GetComponentsInChildren<Transform>(includeInactive: true))
                if (t.gameObject.name == Scenes.CarTemplate.HeadlightBeamName) t.gameObject.SetActive(lights);
    }
}
