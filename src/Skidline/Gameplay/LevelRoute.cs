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
        if (points.Count < 2) return null;
        float best = float.PositiveInfinity;
        (Vector3, float) pose = default;
        float along = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            var flat = new Vector2(d.X, d.Z);
            float len2 = flat.LengthSquared();
            if (len2 < 1e-6f) continue;
            float len = MathF.Sqrt(len2);
            if (along > upTo) break;
            float tMax = Math.Clamp((upTo - along) / len, 0f, 1f);
            float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), flat) / len2, 0f, tMax);
            var on = a + d * t;
            float dist = new Vector2(p.X - on.X, p.Z - on.Z).LengthSquared();
            if (dist < best)
            {
                best = dist;
                pose = (OnGround(on), MathF.Atan2(d.X, d.Z) * (180f / MathF.PI));
            }
            along += len;
        }
        return pose;
    }

    /// <summary>How far along the line (metres from its start, seen from above) the point nearest <paramref name="p"/> lies.</summary>
    public float DistanceAlong(Vector3 p)
    {
        float best = float.PositiveInfinity, at = 0f, along = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            var flat = new Vector2(d.X, d.Z);
            float len2 = flat.LengthSquared();
            if (len2 < 1e-6f) continue;
            float len = MathF.Sqrt(len2);
            float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), flat) / len2, 0f, 1f);
            var on = a + d * t;
            float dist = new Vector2(p.X - on.X, p.Z - on.Z).LengthSquared();
            if (dist < best)
            {
                best = dist;
                at = along + t * len;
            }
            along += len;
        }
        return at;
    }

    /// <summary>The point on the solid ground (road, deck, ramp) under or over <paramref name="p"/>.</summary>
    public static Vector3 OnGround(Vector3 p)
    {
        var from = new Vector3(p.X, p.Y + 30f, p.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f) ? hit.point : p;
    }
}
