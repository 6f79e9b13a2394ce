using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>The HUD's speed readout: the spawned car's ground speed in whole km/h, with a bar that fills towards top speed.</summary>
public class Speedometer : Behaviour
{
    public Text? speedText;

    /// <summary>Optional bar whose fill is the share of the car's top speed.</summary>
    public Image? speedBar;

    [NonSerialized] private CarController? car;
    [NonSerialized] private GameObject? carObject;
    [NonSerialized] private int shown = -1;

    // Readouts made once, so a changing speed allocates nothing.
    private static readonly string[] Readouts = Enumerable.Range(0, 401).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public override void Update()
    {
        var spawned = GameplayController.Instance.Alive()?.selectedCar;
        if (!ReferenceEquals(spawned, carObject))
        {
            carObject = spawned;
            car = spawned is not null && spawned.IsAlive() ? spawned.GetComponent<CarController>() : null;
        }
        float kmh = car is not null && car.IsAlive() ? car.speedKmh : 0f;
        int whole = Math.Clamp((int)(kmh + 0.5f), 0, Readouts.Length - 1);
        if (whole != shown)
        {
            shown = whole;
            if (speedText is not null) speedText.text = Readouts[whole];
        }
        if (speedBar is not null && car is not null)
            speedBar.fillAmount = Math.Clamp(kmh / MathF.Max(1f, car.tuning.maxSpeed), 0f, 1f);
    }
}
