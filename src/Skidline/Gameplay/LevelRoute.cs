using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>A level's driving line, start to finish: the points a driver (or the autopilot) steers through in order.</summary>
public class LevelRoute : Component
{
    /// <summary>World points, in driving order.</summary>
    public List<Vector3> points = new();
    /// <summary>Cruising speed along the route (km/h); slower levels set less.</summary>
    public float cruiseSpeed = 70f;
}
