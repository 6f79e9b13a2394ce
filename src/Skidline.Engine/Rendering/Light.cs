using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

public enum LightType { Directional }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light shining along its object's forward direction (+Z), as the sun does.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = new(1f, 0.96f, 0.84f, 1f);

    public float intensity { get; set; } = 1f;

    /// <summary>Shadows this light casts (the first directional light only), limited by the quality level.</summary>
    public LightShadows shadows { get; set; }

    /// <summary>Layers the light reaches.</summary>
    public int cullingMask { get; set; } = -1;

    public override void OnEnable()
    {
        var s = RenderingState.Current;
        if (!s.Lights.Contains(this)) s.Lights.Add(this);
    }

    public override void OnDisable() => RenderingState.Current.Lights.Remove(this);
}
