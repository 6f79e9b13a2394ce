using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Gameplay;

/// <summary>
/// Times a level run in game time, from GO! to the moment the car's collider enters the last checkpoint or the
/// goal, with a split at every checkpoint. The entry is placed inside the fixed step where it happened (from the
/// car's pose before and after the step), so a run's time does not snap to the step. Slow motion after the finish
/// and the completion screen's delay do not count.
/// </summary>
public class RunClock : Behaviour
{
    public static RunClock? Instance;

    [NonSerialized] private bool running;
    [NonSerialized] private bool finished;
    // Game time driven since GO!, counted in fixed steps (a trigger reports at the end of its step).
    [NonSerialized] private double elapsed;
    [NonSerialized] private int steps;
    [NonSerialized] private int finishMs;
    [NonSerialized] private readonly List<int> splits = new();
    // The car's body before the current fixed step and before the one ahead of it, to place an entry inside a step.
    [NonSerialized] private Vector3 bodyBefore, bodyTwoBefore;
    [NonSerialized] private Quaternion rotationBefore = Quaternion.Identity, rotationTwoBefore = Quaternion.Identity;
    [NonSerialized] private bool haveBefore, haveTwoBefore;

    /// <summary>Raised at each checkpoint with its index (0-based) and the split time in ms.</summary>
    public event Action<int, int>? SplitTaken;

    /// <summary>Raised once when the run's finish is crossed, with its time in ms.</summary>
    public event Action<int>? Finished;

    public bool IsRunning => running;

    /// <summary>Fixed steps driven since GO! (they stop counting at the finish).</summary>
    public int Steps => steps;
    public bool IsFinished => finished;

    /// <summary>The run's time so far in ms (the final time once finished).</summary>
    public int ElapsedMs => finished ? finishMs : ToMs(elapsed);

    /// <summary>The run's final time in ms, or 0 while it is not finished.</summary>
    public int FinishMs => finished ? finishMs : 0;

    /// <summary>Split times of this run so far, one per checkpoint passed.</summary>
    public IReadOnlyList<int> SplitsMs => splits;

    public override void Awake() => Instance = this;

    /// <summary>GO!: the car may move, the run's clock starts from zero.</summary>
    public void Go()
    {
        if (running || finished) return;
        running = true;
        elapsed = 0;
        steps = 0;
    }

    /// <summary>Back to before GO!, for a restart in place.</summary>
    public void ResetRun()
    {
        running = false;
        finished = false;
        elapsed = 0;
        steps = 0;
        finishMs = 0;
        splits.Clear();
        haveBefore = haveTwoBefore = false;
    }

    public override void FixedUpdate()
    {
        if (!running) return;
        elapsed += Time.fixedDeltaTime;
        steps++;
        var body = CarBody();
        haveTwoBefore = haveBefore;
        bodyTwoBefore = bodyBefore;
        rotationTwoBefore = rotationBefore;
        haveBefore = body is not null;
        if (body is null) return;
        bodyBefore = body.position;
        rotationBefore = body.rotation;
    }

    /// <summary>A checkpoint's <paramref name="trigger"/> was entered by the car's <paramref name="car"/> collider.</summary>
    public void CheckpointPassed(Collider? trigger, Collider car, bool last)
    {
        if (!running) return;
        int ms = EntryMs(trigger, car);
        splits.Add(ms);
        SplitTaken?.Invoke(splits.Count - 1, ms);
        if (last) Finish(ms);
    }

    /// <summary>The goal's <paramref name="trigger"/> was entered by the car's <paramref name="car"/> collider.</summary>
    public void GoalReached(Collider? trigger, Collider car)
    {
        if (!running) return;
        Finish(EntryMs(trigger, car));
    }

    private void Finish(int ms)
    {
        running = false;
        finished = true;
        finishMs = ms;
        Finished?.Invoke(ms);
    }

    // A trigger is found where the shapes already overlap as a step begins, so the entry may lie in the step
    // before the one that reports it: that step is searched when the car was inside from the start.
    private int EntryMs(Collider? trigger, Collider car)
    {
        double step = Time.fixedDeltaTime;
        var body = CarBody();
        if (body is null || !haveBefore) return ToMs(elapsed);
        double fraction = EntryFraction(trigger, car, body, bodyBefore, rotationBefore, body.position, body.rotation);
        if (fraction > 0.0 || !haveTwoBefore) return ToMs(elapsed - (1.0 - fraction) * step);
        double earlier = EntryFraction(trigger, car, body, bodyTwoBefore, rotationTwoBefore, bodyBefore, rotationBefore);
        return ToMs(elapsed - step - (1.0 - earlier) * step);
    }

    private static int ToMs(double seconds) => (int)Math.Round(Math.Max(0.0, seconds) * 1000.0, MidpointRounding.AwayFromZero);

    private Rigidbody? CarBody() => GameplayController.Instance.Alive()?.selectedCar?.GetComponent<Rigidbody>();

    // How far along a step (0–1) the car's collider first touched the trigger's box: the collider's centre moves on a
    // straight line between the car's two poses against the box grown by the collider's own half size.
    private static double EntryFraction(Collider? trigger, Collider car, Rigidbody body, Vector3 fromBody, Quaternion fromRotation,
        Vector3 toBody, Quaternion toRotation)
    {
        if (trigger is not BoxCollider box) return 1.0;
        // The collider's place on the car, taken from where both are now.
        var (centre, rotation) = PlaceOf(car);
        var offset = Vector3.Transform(centre - body.position, Quaternion.Inverse(body.rotation));
        var carFrom = fromBody + Vector3.Transform(offset, fromRotation);
        var carTo = toBody + Vector3.Transform(offset, toRotation);

        var t = trigger.transform;
        var inverse = Quaternion.Inverse(t.rotation);
        var boxCentre = t.TransformPoint(box.center);
        var half = Vector3.Abs(box.size * t.lossyScale) * 0.5f + CarHalfExtentsIn(car, rotation, inverse);
        var from = Vector3.Transform(carFrom - boxCentre, inverse);
        var to = Vector3.Transform(carTo - boxCentre, inverse);
        return SegmentEntry(from, to, half);
    }

    // Where physics has the collider (its centre and its turn): its place on its body carried onto the body's pose at
    // the step, not where the body is drawn (a body drawn between steps is drawn behind it).
    private static (Vector3 Centre, Quaternion Rotation) PlaceOf(Collider c)
    {
        var centre = c is BoxCollider b ? c.transform.TransformPoint(b.center) : c.transform.position;
        if (c.attachedRigidbody is not { } rb) return (centre, c.transform.rotation);
        var anchor = rb.transform;
        var toBody = Quaternion.Inverse(anchor.rotation);
        return (rb.position + Vector3.Transform(Vector3.Transform(centre - anchor.position, toBody), rb.rotation),
            rb.rotation * (toBody * c.transform.rotation));
    }

    // The collider's half size measured along the trigger's axes (its box, turned as <paramref name="rotation"/>, turned into them).
    private static Vector3 CarHalfExtentsIn(Collider car, Quaternion rotation, Quaternion toTrigger)
    {
        if (car is not BoxCollider b) return Vector3.Zero;
        var h = Vector3.Abs(b.size * car.transform.lossyScale) * 0.5f;
        var r = Matrix4x4.CreateFromQuaternion(Quaternion.Concatenate(rotation, toTrigger));
        return new Vector3(
            MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
            MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
            MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
    }

    /// <summary>The first point (0–1) of the segment inside the box ±<paramref name="half"/>; 0 when it starts inside, 1 when it never enters.</summary>
    internal static double SegmentEntry(Vector3 from, Vector3 to, Vector3 half)
    {
        double enter = 0.0, leave = 1.0;
        for (int axis = 0; axis < 3; axis++)
        {
            double a = Component(from, axis), b = Component(to, axis), h = Component(half, axis);
            double d = b - a;
            if (Math.Abs(d) < 1e-9)
            {
                if (a < -h || a > h) return 1.0;
                continue;
            }
            double t0 = (-h - a) / d, t1 = (h - a) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = Math.Max(enter, t0);
            leave = Math.Min(leave, t1);
            if (enter > leave) return 1.0;
        }
        return Math.Clamp(enter, 0.0, 1.0);
    }

    private static double Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
