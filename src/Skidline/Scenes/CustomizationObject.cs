using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Garage;

namespace Skidline.Scenes;

/// <summary>The persistent customisation object with its wheel textures, as the first scene places it.</summary>
public static class CustomizationObject
{
    public const string Name = "MaterialCustomization";

    public static MaterialCustomization Build()
    {
        var go = new GameObject(Name);
        var mc = go.AddComponent<MaterialCustomization>();
        mc.Wheels = WheelTextures.CreateAll();
        return mc;
    }
}
