/*
 * Paints the body materials of objects tagged as vehicle bodies with a colour read from three
 * saved preferences, once when the component starts.
 */
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;

namespace Skidline.Garage;

/// <summary>Recolours body materials from a custom colour saved as three components, once at start.</summary>
public class ApplyVehicleColor : Behaviour
{
    public override void Start() => ApplyColor();

    public void ApplyColor()
    {
        foreach (var body in GameObject.FindGameObjectsWithTag("VehicleBody"))
        {
            var renderer = body.GetComponent<Renderer>();
            if (renderer is null) continue;
            foreach (var m in renderer.materials)
            {
                // The match is case-sensitive, so a material named "body" keeps its colour.
                if (m is null || !m.name.Contains("Body", StringComparison.Ordinal)) continue;
                float r = Prefs.GetFloat("RedColor", -1f);
                float g = Prefs.GetFloat("GreenColor", -1f);
                float b = Prefs.GetFloat("BlueColor", -1f);
                // -1 stands for a component with no saved value; when all three are missing the
                // material's own colour stays.
                if (r == -1f && g == -1f && b == -1f) continue;
                m.color = new Color(r, g, b, m.color.a);
            }
        }
    }
}
