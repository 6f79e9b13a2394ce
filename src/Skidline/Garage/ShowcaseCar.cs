using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;

namespace Skidline.Garage;

/// <summary>Dresses a showcase car (the main menu's) in the look saved for the first vehicle, when the customisation singleton is there.</summary>
public class ShowcaseCar : Behaviour
{
    public override void Start()
    {
        var mc = MaterialCustomization.Instance;
        if (mc == null) return;
        int color = Prefs.GetInt(GameConstants.ColorSelection[0], 0);
        int tint = Prefs.GetInt(GameConstants.TintSelection[0], 0);
        int wheel = Prefs.GetInt(GameConstants.WheelSelection[0], 0);
        if (color >= 0 && color < GameConstants.Colors.Length) mc.ApplyColor("Body", gameObject, GameConstants.Colors[color]);
        if (tint >= 0 && tint < GameConstants.Colors.Length) mc.ApplyColor("Window", gameObject, GameConstants.Colors[tint]);
        mc.ChangeTire(wheel, gameObject);
    }
}
