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
    /// <summary>Speed limits (km/h) from a point on, by point index (a run-up to a jump, a tight gap); 0 or absent is none.</summary>
    public List<float> speedLimits = new();
}
