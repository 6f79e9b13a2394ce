using System.Numerics;
using Skidline.Engine;
using Skidline.VehicleKit;

namespace Skidline.Automation;

/// <summary>
/// Drives a car along a line of points through the kit's pedals and steering, on the car's own physics.
/// Steering is pure pursuit of a point some way ahead on the line; the pedals follow a speed plan that
/// brakes early enough for every corner and speed limit ahead. When the car stops against something it
/// backs off and tries again. Everything depends only on the car's state, so a run replays exactly.
/// </summary>
public sealed class RouteDriver : ICarInputSource
{
    private const float Wheelbase = 2.7f;
    private const float CornerGrip = 0.62f;     // share of g the plan asks of the tyres in a bend
    private const float Deceleration = 3.3f;    // m/s² the plan brakes with
    private const float PlanReach = 160f;       // metres of line the plan looks ahead
    private const float YawDamping = 0.4f;

    private readonly Vector3[] points;
    private readonly float[] segmentLimit;      // m/s on the segment from each point
    private readonly float[] cornerSpeed;       // m/s at each point
    private int segment;
    private float stuckTime, reverseTime, reverseSteer;
    private int attempts;
    private float lastYaw;
    private bool hasYaw;

    /// <param name="points">The line, in driving order (at least two points).</param>
    /// <param name="cruiseKmh">Speed where nothing asks for less.</param>
    /// <param name="limitsKmh">Limit from each point on (km/h); 0 or absent is none.</param>
    public RouteDriver(IReadOnlyList<Vector3> points, float cruiseKmh, IReadOnlyList<float>? limitsKmh = null)
    {
        if (points.Count < 2) throw new ArgumentException("A route needs two points.", nameof(points));
        this.points = points.ToArray();
        int n = this.points.Length;
        segmentLimit = new float[n];
        for (int i = 0; i < n; i++)
        {
            float limit = limitsKmh is not null && i < limitsKmh.Count && limitsKmh[i] > 0f ? limitsKmh[i] : cruiseKmh;
            segmentLimit[i] = MathF.Min(limit, cruiseKmh) / 3.6f;
        }
        // Each bend's speed: its turn, counting the near points of a bend cut into several (a chamfer), over the
        // arc the aim point cuts across it (about a lookahead at town speeds each side, or the shorter half-leg).
        var turn = new float[n];
        var at = new float[n];
        var legIn = new float[n];
        var legOut = new float[n];
        for (int i = 1; i < n; i++) at[i] = at[i - 1] + Vector2.Distance(Flat(this.points[i - 1]), Flat(this.points[i]));
        for (int i = 1; i + 1 < n; i++)
        {
            var a = Flat(this.points[i] - this.points[i - 1]);
            var b = Flat(this.points[i + 1] - this.points[i]);
            legIn[i] = a.Length();
            legOut[i] = b.Length();
            if (legIn[i] < 0.01f || legOut[i] < 0.01f) continue;
            turn[i] = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (legIn[i] * legOut[i]), -1f, 1f));
        }
        cornerSpeed = new float[n];
        for (int i = 0; i < n; i++)
        {
            cornerSpeed[i] = float.PositiveInfinity;
            if (turn[i] < 0.05f) continue;
            float total = 0f, leg = float.PositiveInfinity;
            for (int j = 1; j + 1 < n; j++)
                if (MathF.Abs(at[j] - at[i]) < 10f)
                {
                    total += turn[j];
                    if (MathF.Abs(at[j] - at[i]) < 0.01f || turn[j] > 0.05f) leg = MathF.Min(leg, MathF.Max(legIn[j], legOut[j]));
                }
            total = MathF.Min(total, 3f);
            float radius = MathF.Min(0.5f * leg, 8.5f) / MathF.Tan(total * 0.5f);
            cornerSpeed[i] = MathF.Sqrt(CornerGrip * 9.81f * MathF.Max(radius, 3f));
        }
    }

    /// <summary>When false the car is held still on its brakes (the objective is still on screen).</summary>
    public bool Driving { get; set; } = true;

    /// <summary>The segment the car is on (from point <c>Segment</c> to the next).</summary>
    public int Segment => segment;

    /// <summary>True once the car has passed the last point.</summary>
    public bool Finished { get; private set; }

    /// <summary>The speed the plan wanted in the last step (m/s).</summary>
    public float TargetSpeed { get; private set; }

    public CarInputs Read(CarController car, float dt)
    {
        var rb = car.body;
        if (rb is null) return default;
        if (!Driving) return new CarInputs(0f, 0f, 0f, handbrake: true);

        var pos = rb.position;
        var flat = Flat(pos);
        var rot = rb.rotation;
        float speed = rb.velocity.Length();
        float forward = car.forwardSpeed;

        // Where on the line the car is: the nearest of the next few segments, never going back.
        float along = Advance(flat);

        // Steering: aim at a point ahead on the line.
        float look = Math.Clamp(3.5f + 0.5f * speed, 5.5f, 22f);
        var aim = PointAhead(along, look);
        var local = Vector3.Transform(new Vector3(aim.X, pos.Y, aim.Y) - pos, Quaternion.Inverse(rot));
        float alpha = MathF.Atan2(local.X, MathF.Max(local.Z, 0.01f));
        if (local.Z < 0f) alpha = MathF.Sign(local.X == 0f ? 1f : local.X) * MathF.PI * 0.5f;
        float wheelAngle = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / look) * Mathf.Rad2Deg;
        // Damp the turn: steer against any yaw rate beyond what the arc to the aim point needs, so the car
        // does not swing past the line after a bend.
        var heading = Vector3.Transform(Vector3.UnitZ, rot);
        float yaw = MathF.Atan2(heading.X, heading.Z);
        float yawRate = hasYaw && dt > 0f ? WrapAngle(yaw - lastYaw) / dt : 0f;
        lastYaw = yaw;
        hasYaw = true;
        float wantedRate = MathF.Max(speed, 0.5f) * 2f * MathF.Sin(alpha) / look;
        wheelAngle += YawDamping * Wheelbase * (wantedRate - yawRate) / MathF.Max(speed, 4f) * Mathf.Rad2Deg;
        float maxLock = car.SteerLockAt(speed);
        float steer = Math.Clamp(wheelAngle / MathF.Max(1f, maxLock), -1f, 1f);

        // Pedals: the speed the plan allows here, from the limits and corners ahead.
        float target = Finished ? 0f : PlannedSpeed(flat, along);
        TargetSpeed = target;
        float error = target - MathF.Max(forward, 0f);
        float throttle = 0f, brake = 0f;
        if (error > 0f) throttle = Math.Clamp(0.25f + error / 3f, 0f, 1f);
        else if (error < -0.8f && forward > 1.5f) brake = Math.Clamp(-error / 2.5f, 0f, 1f);
        // Steering hard at speed: ease off so the front keeps its grip.
        if (MathF.Abs(steer) > 0.85f && speed > 12f) throttle *= 0.5f;
        // Brake in a straight line: a locked front in a bend goes straight on.
        brake *= 1f - 0.6f * MathF.Min(1f, MathF.Abs(steer));

        // Stuck against something: back off with the wheels turned the other way, then go again.
        if (reverseTime > 0f)
        {
            reverseTime -= dt;
            return new CarInputs(0f, 1f, reverseSteer);
        }
        if (throttle > 0.4f && MathF.Abs(forward) < 0.6f) stuckTime += dt;
        else stuckTime = 0f;
        if (stuckTime > 1.5f)
        {
            stuckTime = 0f;
            // Each try backs further, for a longer run-up at whatever holds the car.
            attempts++;
            reverseTime = MathF.Min(1.3f + 0.5f * attempts, 3.5f);
            reverseSteer = (attempts % 2 == 0 ? 1f : -1f) * MathF.Sign(steer == 0f ? 1f : steer) * 0.6f;
        }
        return new CarInputs(throttle, brake, steer);
    }

    // Moves the segment index on and returns the car's distance along the current segment.
    private float Advance(Vector2 p)
    {
        int last = points.Length - 2;
        int best = segment;
        float bestDistance = float.PositiveInfinity, bestAlong = 0f;
        for (int i = segment; i <= Math.Min(last, segment + 3); i++)
        {
            var (d, t, len) = Project(i, p);
            // A later segment wins only when the car is really nearer it.
            if (d < bestDistance - (i > best ? 0.5f : 0f))
            {
                bestDistance = d;
                best = i;
                bestAlong = t * len;
            }
        }
        segment = best;
        var (_, tNow, lenNow) = Project(segment, p);
        if (tNow >= 1f && segment < last)
        {
            segment++;
            (_, tNow, lenNow) = Project(segment, p);
        }
        bestAlong = Math.Clamp(tNow, 0f, 1.5f) * lenNow;
        if (segment == last && tNow >= 1f) Finished = true;
        return bestAlong;
    }

    private (float Distance, float T, float Length) Project(int i, Vector2 p)
    {
        var a = Flat(points[i]);
        var b = Flat(points[i + 1]);
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-4f) return (Vector2.Distance(p, a), 1f, 0f);
        float t = Vector2.Dot(p - a, ab) / (len * len);
        var nearest = a + ab * Math.Clamp(t, 0f, 1f);
        return (Vector2.Distance(p, nearest), t, len);
    }

    // The point <paramref name="distance"/> metres on from the car's place on the line (past the end, straight on).
    private Vector2 PointAhead(float along, float distance)
    {
        int i = segment;
        float left = along + distance;
        while (true)
        {
            var a = Flat(points[i]);
            var b = Flat(points[i + 1]);
            float len = Vector2.Distance(a, b);
            if (left <= len || i == points.Length - 2)
            {
                var dir = len > 1e-4f ? (b - a) / len : Vector2.UnitY;
                return a + dir * left;
            }
            left -= len;
            i++;
        }
    }

    private float PlannedSpeed(Vector2 p, float along)
    {
        float allowed = segmentLimit[segment];
        float distance = -along;
        for (int i = segment + 1; i < points.Length && distance < PlanReach; i++)
        {
            distance += Vector2.Distance(Flat(points[i - 1]), Flat(points[i]));
            float there = MathF.Min(cornerSpeed[i], i < points.Length - 1 ? segmentLimit[i] : float.PositiveInfinity);
            if (float.IsPositiveInfinity(there)) continue;
            float d = MathF.Max(0f, distance);
            allowed = MathF.Min(allowed, MathF.Sqrt(there * there + 2f * Deceleration * d));
        }
        return allowed;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
