using System.Numerics;
using System.Runtime.CompilerServices;
using Skidline.Engine;
using Skidline.Engine.Objects;

namespace Skidline.VehicleKit;

/// <summary>What a tyre stands on: it sets the grip, the marks a sliding tyre leaves and how much the assists help.</summary>
public enum SurfaceKind
{
    /// <summary>Sealed road (and anything solid no one marked): full grip, black skid marks.</summary>
    Asphalt,
    /// <summary>Grass, dirt and sand: less grip, dust instead of marks.</summary>
    Grass,
}

/// <summary>Marks a ground collider's surface. A collider without one is asphalt.</summary>
public sealed class GroundSurface : Component, Skidline.Engine.Rendering.IStillScenery
{
    public SurfaceKind kind = SurfaceKind.Grass;

    /// <summary>Share of the tyres' grip this surface gives.</summary>
    public float grip = 0.8f;
}

/// <summary>
/// A road painted on loose ground (it has no collider of its own): tyres inside its rectangle count as on
/// asphalt. The rectangle is the object's local x (width) by z (length), centred on the object.
/// </summary>
public sealed class RoadStrip : Behaviour, Skidline.Engine.Rendering.IStillScenery
{
    private static readonly ConditionalWeakTable<EngineContext, List<RoadStrip>> live = new();

    public float width = 9f;
    public float length = 10f;

    private static List<RoadStrip> Live => live.GetValue(EngineContext.Current, _ => new List<RoadStrip>());

    public override void OnEnable() => Live.Add(this);

    public override void OnDisable() => Live.Remove(this);

    /// <summary>True when <paramref name="point"/> lies on a shown road strip (within half a metre of its height).</summary>
    public static bool Covers(Vector3 point)
    {
        foreach (var strip in Live)
        {
            var t = strip.transform;
            var local = Vector3.Transform(point - t.position, Quaternion.Inverse(t.rotation));
            if (MathF.Abs(local.X) <= strip.width * 0.5f && MathF.Abs(local.Z) <= strip.length * 0.5f && MathF.Abs(local.Y) < 0.5f)
                return true;
        }
        return false;
    }
}
