using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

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

    /// <summary>
    /// The place on the line nearest <paramref name="p"/> (seen from above), on the ground there, and the line's
    /// heading at it (degrees, 0 is +Z): where a car put back on the road belongs. Null without a line.
    /// </summary>
    public (Vector3 Position, float Yaw)? NearestPose(Vector3 p) => NearestPose(p, float.PositiveInfinity);

    /// <summary>
    /// As <see cref="NearestPose(Vector3)"/>, but never further along the line than <paramref name="upTo"/> metres
    /// from its start: a car put back must not skip the gate it has still to drive through.
    /// </summary>
    public (Vector3 Position, float Yaw)? NearestPose(Vector3 p, float upTo)
    {
        if (Nearest(p, upTo) is not { } n) return null;
        return (OnGround(n.Point), MathF.Atan2(n.Direction.X, n.Direction.Z) * (180f / MathF.PI));
    }

    /// <summary>How far along the line (metres from its start, seen from above) the point nearest <paramref name="p"/> lies.</summary>
    public float DistanceAlong(Vector3 p) => Nearest(p, float.PositiveInfinity)?.Along ?? 0f;

    // The point of the line nearest p seen from above, no further along than upTo: where it is, how far along, and
    // the direction of its segment. Null without a line.
    private (Vector3 Point, float Along, Vector3 Direction)? Nearest(Vector3 p, float upTo)
    {
        if (points.Count < 2) return null;
        float best = float.PositiveInfinity;
        (Vector3, float, Vector3)? nearest = null;
        float along = 0f;
        for (int i = 0; i + 1 < points.Count && along <= upTo; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            var flat = new Vector2(d.X, d.Z);
            float len2 = flat.LengthSquared();
            if (len2 < 1e-6f) continue;
            float len = MathF.Sqrt(len2);
            float tMax = Math.Clamp((upTo - along) / len, 0f, 1f);
            float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), flat) / len2, 0f, tMax);
            var on = a + d * t;
            float dist = new Vector2(p.X - on.X, p.Z - on.Z).LengthSquared();
            if (dist < best)
            {
                best = dist;
                nearest = (on, along + t * len, d);
            }
            along += len;
        }
        return nearest;
    }

    /// <summary>The point on the solid ground (road, deck, ramp) under or over <paramref name="p"/>.</summary>
    public static Vector3 OnGround(Vector3 p)
    {
        var from = new Vector3(p.X, p.Y + 30f, p.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f) ? hit.point : p;
    }
}
