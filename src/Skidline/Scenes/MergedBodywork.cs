using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes;

/// <summary>
/// Draws a car's rigid bodywork (shell, glass, lights, trim) as one mesh per material once the car exists: a
/// dozen small parts would otherwise each cost a draw in every pass. The parts keep their renderers, switched
/// off, so paint and tint (which change the shared materials) still reach what is drawn.
/// </summary>
public sealed class MergedBodywork : Behaviour
{
    public override void Start() => StaticBatching.Combine(gameObject, float.PositiveInfinity, seeThrough: true);
}
