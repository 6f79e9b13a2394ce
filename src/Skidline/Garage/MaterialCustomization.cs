using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Garage;

/// <summary>
/// Paints, tints and fits wheels on a vehicle by changing its renderers' shared materials, so every copy made
/// from the same template shows the change. One lives for the whole run.
/// </summary>
public class MaterialCustomization : Behaviour
{
    public static MaterialCustomization? Instance;

    /// <summary>The wheel textures; their count bounds the wheel index.</summary>
    public List<Texture> Wheels = new();

    public override void Awake()
    {
        if (Instance is not null && Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Sets "_Color" on the shared materials of the vehicle's "VehicleBody" renderers whose name holds <paramref name="materialNamePart"/>.</summary>
    public void ApplyColor(string materialNamePart, GameObject vehicle, Color color)
    {
        if (materialNamePart.Contains("Window", StringComparison.Ordinal)) color.a = GameConstants.TintAlpha;
        foreach (var renderer in vehicle.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.gameObject.CompareTag("VehicleBody")) continue;
            foreach (var m in renderer.sharedMaterials)
                if (m is not null && m.name.Contains(materialNamePart, StringComparison.Ordinal))
                    m.SetColor("_Color", color);
        }
    }

    /// <summary>Puts wheel texture <paramref name="index"/> on the vehicle's "Tyre" materials.</summary>
    public void ChangeTire(int index, GameObject vehicle)
    {
        if (index < 0 || index >= Wheels.Count) return;
        var texture = Wheels[index];
        foreach (var renderer in vehicle.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.gameObject.CompareTag("Tyre")) continue;
            foreach (var m in renderer.sharedMaterials)
                if (m is not null && m.name.Contains("Tyre", StringComparison.Ordinal))
                {
                    m.SetTexture("_MainTex", texture);
                    m.SetTexture("_EmissionMap", texture);
                }
        }
    }
}
