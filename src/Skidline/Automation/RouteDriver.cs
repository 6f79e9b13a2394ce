using System.Numerics;
using Skidline.Engine;
using Skidline.VehicleKit;

namespace Skidline.Automation;

/// <summary>
/// Drives a car along a line of points through the kit's pedals and steering, on the car's own physics.
/// Steering is pure pursuit of a point some way ahead on the line; the pedals follow a speed plan that
/// brakes early enough for every corner and speed limit ahead. When the car stops against something it
/// backs off and tries again. A <see cref="DriverStyle"/> makes it an expert or a novice (late to react,
/// over- and under-steering by a seeded error, braking late). Everything depends only on the car's state and
/// the style's seed, so a run replays exactly.
/// </summary>
public sealed class RouteDriver : ICarInputSource
{
    private const float Wheelbase = 2.7f;
    private const float PlanReach = 160f;       // metres of line the plan looks ahead
    private const float YawDamping = 0.4f;

    private readonly DriverStyle style;
    private readonly System.Random rng;
    private readonly CarInputs[] delayLine;
    private int delayAt, delayFilled;
    private float errorGain = 1f, errorBias, errorLeft, liftLeft = 4f, liftFor;
    private readonly bool[] limited;
    private readonly float[] at;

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
    /// <param name="style">How the driver drives; the expert when absent.</param>
    public RouteDriver(IReadOnlyList<Vector3> points, float cruiseKmh, IReadOnlyList<float>? limitsKmh = null, DriverStyle? style = null)
    {
        if (points.Count < 2) throw new ArgumentException("A route needs two points.", nameof(points));
        this.style = style ?? DriverStyle.Expert;
        rng = new System.Random(this.style.Seed);
        delayLine = new CarInputs[Math.Max(1, (int)MathF.Round(this.style.ReactionDelay / 0.02f) + 1)];
        this.points = points.ToArray();
        int n = this.points.Length;
        segmentLimit = new float[n];
        limited = new bool[n];
        for (int i = 0; i < n; i++)
        {
            limited[i] = limitsKmh is not null && i < limitsKmh.Count && limitsKmh[i] > 0f;
            float limit = limited[i] ? limitsKmh![i] : cruiseKmh;
            // A slower driver cruises slower, but still takes a jump's run-up at the speed it needs.
            segmentLimit[i] = MathF.Min(limit, cruiseKmh * this.style.SpeedShare) / 3.6f;
        }
        // Each bend's speed: its turn, counting the near points of a bend cut into several (a chamfer), over the
        // arc the aim point cuts across it (about a lookahead at town speeds each side, or the shorter half-leg).
        var turn = new float[n];
        at = new float[n];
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
            cornerSpeed[i] = MathF.Sqrt(this.style.CornerGrip * 9.81f * MathF.Max(radius, 3f));
        }
    }

    /// <summary>Take the points strictly in order, never cutting to a nearer later one (a way back to a missed gate).</summary>
    public bool KeepOrder { get; init; }

    /// <summary>When false the car is held still on its brakes (the objective is still on screen).</summary>
    public bool Driving { get; set; } = true;

    /// <summary>The segment the car is on (from point <c>Segment</c> to the next).</summary>
    public int Segment => segment;

    /// <summary>True once the car has passed the last point.</summary>
    public bool Finished { get; private set; }

    /// <summary>The speed the plan wanted in the last step (m/s).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Metres along the line to the car's place on it (never going back).</summary>
    public float Progress { get; private set; }

    /// <summary>The line's points, in driving order.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Metres along the line to the point of it nearest <paramref name="p"/>.</summary>
    public float DistanceAlong(Vector3 p)
    {
        var flat = Flat(p);
        float best = float.PositiveInfinity, along = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var (d, t, len) = Project(i, flat);
            if (d < best)
            {
                best = d;
                along = at[i] + Math.Clamp(t, 0f, 1f) * len;
            }
        }
        return along;
    }

    /// <summary>The point <paramref name="distance"/> metres along the line and the line's heading there (degrees, 0 is +Z).</summary>
    public (Vector3 Position, float Yaw) PoseAt(float distance)
    {
        int i = 0;
        while (i < points.Length - 2 && at[i + 1] < distance) i++;
        var a = points[i];
        var b = points[i + 1];
        float len = MathF.Max(1e-4f, at[i + 1] - at[i]);
        float t = Math.Clamp((distance - at[i]) / len, 0f, 1f);
        var d = b - a;
        return (a + d * t, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg);
    }

    /// <summary>Carries on from <paramref name="distance"/> metres along the line (after the car was put back there).</summary>
    public void Restart(float distance)
    {
        segment = 0;
        while (segment < points.Length - 2 && at[segment + 1] < distance) segment++;
        Progress = distance;
        Finished = false;
        stuckTime = reverseTime = 0f;
        attempts = 0;
        hasYaw = false;
    }

    public CarInputs Read(CarController car, float dt)
    {
        var wanted = Decide(car, dt);
        if (delayLine.Length <= 1) return wanted;
        // A driver who reacts late: what is done now was decided a reaction time ago.
        delayLine[delayAt] = wanted;
        delayAt = (delayAt + 1) % delayLine.Length;
        if (delayFilled < delayLine.Length)
        {
            delayFilled++;
            return new CarInputs(0f, 0f, 0f);
        }
        return delayLine[delayAt];
    }

    private CarInputs Decide(CarController car, float dt)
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
        Progress = MathF.Max(Progress, at[segment] + along);

        // Steering: aim at a point ahead on the line.
        float look = Math.Clamp(style.LookBase + style.LookPerSpeed * speed, 5.5f, style.LookMax);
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
        if (style.SteerError > 0f)
        {
            // A new player's hands: each stretch of driving turns the wheel a little too much or too little.
            errorLeft -= dt;
            if (errorLeft <= 0f)
            {
                errorLeft = 0.8f + (float)rng.NextDouble() * 1.4f;
                errorGain = 1f + style.SteerError * (2f * (float)rng.NextDouble() - 1f);
                errorBias = 0.06f * (2f * (float)rng.NextDouble() - 1f);
            }
            steer = Math.Clamp(steer * errorGain + errorBias, -1f, 1f);
        }

        // Pedals: the speed the plan allows here, from the limits and corners ahead.
        float target = Finished ? 0f : PlannedSpeed(flat, along);
        TargetSpeed = target;
        float error = target - MathF.Max(forward, 0f);
        float throttle = 0f, brake = 0f;
        if (error > 0f) throttle = Math.Clamp(0.25f + error / 3f, 0f, 1f);
        else if (error < -0.8f && forward > 1.5f) brake = Math.Clamp(-error / 2.5f, 0f, 1f);
        if (style.LiftOffs && !limited[segment])
        {
            // Now and then a new player lifts off for a moment, unsure (never on a run-up the level sets).
            liftLeft -= dt;
            if (liftLeft <= -liftFor)
            {
                liftLeft = 1.5f + (float)rng.NextDouble() * 2f;
                liftFor = 0.6f + (float)rng.NextDouble() * 0.6f;
            }
            if (liftLeft < 0f) throttle = 0f;
        }
        if (style.KeyPedals)
        {
            // On keys: the pedal is down or up.
            throttle = throttle > 0.5f ? 1f : 0f;
            brake = brake > 0.8f ? 1f : 0f;
        }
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
        for (int i = segment; i <= Math.Min(last, KeepOrder ? segment : segment + 3); i++)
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
            // A late braker counts on stopping harder than the car can, and so starts too late.
            d = MathF.Max(0f, d - style.LateBrakeMetres);
            allowed = MathF.Min(allowed, MathF.Sqrt(there * there + 2f * style.Deceleration * d));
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

/// <summary>How a <see cref="RouteDriver"/> drives.</summary>
public sealed record DriverStyle
{
    /// <summary>The level designer's driver: on the line, on time, braking just in time.</summary>
    public static DriverStyle Expert { get; } = new();

    /// <summary>
    /// A new player at the keys: reacts 0.3 s late, turns the wheel too much or too little by a seeded error,
    /// brakes late, lifts off now and then, follows the road rather than a racing line and cruises at about 75 % of
    /// the expert's speed.
    /// </summary>
    public static DriverStyle Novice(int seed) => new()
    {
        Name = "novice",
        Seed = seed,
        ReactionDelay = 0.3f,
        SteerError = 0.35f,
        SpeedShare = 0.68f,
        CornerGrip = 0.45f,
        LateBrakeMetres = 6f,
        LookBase = 4.5f,
        LookPerSpeed = 0.55f,
        LookMax = 20f,
        KeyPedals = true,
        LiftOffs = true,
    };

    public string Name { get; init; } = "expert";
    public int Seed { get; init; } = 1;
    /// <summary>Seconds between seeing and doing.</summary>
    public float ReactionDelay { get; init; }
    /// <summary>Largest share by which the steering over- or under-shoots.</summary>
    public float SteerError { get; init; }
    /// <summary>Share of the route's cruise and speed limits the driver drives at.</summary>
    public float SpeedShare { get; init; } = 1f;
    /// <summary>Share of g the driver asks of the tyres in a bend.</summary>
    public float CornerGrip { get; init; } = 0.62f;
    /// <summary>m/s² the driver plans to brake with.</summary>
    public float Deceleration { get; init; } = 3.3f;
    /// <summary>Metres the driver brakes later than the plan says.</summary>
    public float LateBrakeMetres { get; init; }
    /// <summary>How far ahead the driver looks: a base, metres per m/s, and at most.</summary>
    public float LookBase { get; init; } = 3.5f;
    public float LookPerSpeed { get; init; } = 0.5f;
    public float LookMax { get; init; } = 22f;
    /// <summary>Pedals all or nothing, as on a keyboard.</summary>
    public bool KeyPedals { get; init; }
    /// <summary>Lifts off the throttle now and then for a moment.</summary>
    public bool LiftOffs { get; init; }
}
