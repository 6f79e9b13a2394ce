using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Physics = Skidline.Engine.Physics.Physics;

namespace Skidline.VehicleKit;

/// <summary>
/// A raycast-suspension car on the engine's physics. Each fixed step it casts a ray down from every
/// <see cref="CarWheel"/>, springs the body off the ground, and pushes it with the tyres' grip — all as
/// impulses, which act within the step (forces would act a step late and let the body tilt). It has an
/// engine with a torque curve, an automatic gearbox with reverse, brakes biased to the front, a handbrake,
/// steering that is rate-limited and narrows with speed, anti-roll bars, mild downforce, and a self-righting
/// aid. Its inputs come from <see cref="inputSource"/>, or from code through <see cref="SetInputs"/>.
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>Shared settings (steering switches and control feel); the engine's shared one when empty.</summary>
    public KitSettings? settings;

    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = Physics.DefaultRaycastLayers & ~(1 << CarBuilder.DebrisLayer);

    /// <summary>Engine, brakes, steering, suspension and tyres (a copy of the CarSpec's the car was built from).</summary>
    public CarTuning tuning = new();

    /// <summary>Where the inputs come from when code does not set them.</summary>
    [NonSerialized] public ICarInputSource? inputSource;

    /// <summary>The on-screen controls the player's input also reads, when the scene has them.</summary>
    public OnScreenCarControls? onScreenControls;

    /// <summary>When true, the inputs are what code last passed to <see cref="SetInputs"/>.</summary>
    public bool useExternalInputs;

    [NonSerialized] private CarInputs externalInputs;
    [NonSerialized] private CarInputs inputs;
    [NonSerialized] private Rigidbody? rb;
    [NonSerialized] private CarWheel[] wheels = Array.Empty<CarWheel>();
    [NonSerialized] private WheelStep[] work = Array.Empty<WheelStep>();
    [NonSerialized] private float currentSteer;
    [NonSerialized] private int currentGear = 1;
    [NonSerialized] private float shiftTimer;
    [NonSerialized] private float engineRpmValue;
    [NonSerialized] private float flippedTime;
    [NonSerialized] private float goodPoseTimer;
    [NonSerialized] private Vector3 lastGoodPosition;
    [NonSerialized] private float lastGoodYaw;
    [NonSerialized] private bool hasGoodPose;
    [NonSerialized] private float skid;
    [NonSerialized] private bool resetHeld;

    private struct WheelStep
    {
        public bool Grounded;
        public Vector3 Mount, Point, Normal, Forward, Side, ApplyAt;
        public float Compression, Load, MaxImpulse, Drive, BrakeMax, AccLong, AccLat, MassLong, MassLat, Grip, SlipLat;
    }

    /// <summary>The car's rigid body.</summary>
    public Rigidbody? body => rb;

    /// <summary>The wheels, in the order found.</summary>
    public IReadOnlyList<CarWheel> Wheels => wheels;

    /// <summary>The inputs used in the last step.</summary>
    public CarInputs currentInputs => inputs;

    /// <summary>Speed along the car's nose (m/s; negative when reversing).</summary>
    public float forwardSpeed { get; private set; }

    /// <summary>Ground speed in km/h.</summary>
    public float speedKmh => rb is null ? 0f : rb.velocity.Length() * 3.6f;

    /// <summary>Engine speed (rpm), for the engine sound's pitch.</summary>
    public float engineRpm => engineRpmValue;

    /// <summary>Engine speed between idle (0) and the limiter (1).</summary>
    public float engineLoad01 => Mathf.Clamp01((engineRpmValue - tuning.idleRpm) / MathF.Max(1f, tuning.maxRpm - tuning.idleRpm));

    /// <summary>Gear: −1 reverse, 1 and up forwards.</summary>
    public int gear => currentGear;

    /// <summary>How hard the tyres slide (0–1), for the skid sound.</summary>
    public float skidAmount => skid;

    /// <summary>The front wheels' steering angle now (degrees).</summary>
    public float steerAngle => currentSteer;

    /// <summary>True when every wheel touches the ground.</summary>
    public bool allWheelsGrounded
    {
        get
        {
            if (wheels.Length == 0) return false;
            foreach (var w in wheels) if (!w.isGrounded) return false;
            return true;
        }
    }

    /// <summary>Hands the car's pedals and steering to code (the autopilot, tests) until <see cref="ReleaseInputs"/>.</summary>
    public void SetInputs(float throttle, float brake, float steer, bool handbrake = false)
    {
        useExternalInputs = true;
        externalInputs = new CarInputs(throttle, brake, steer, handbrake);
    }

    public void SetInputs(CarInputs values)
    {
        useExternalInputs = true;
        externalInputs = values;
    }

    /// <summary>Gives the controls back to <see cref="inputSource"/>.</summary>
    public void ReleaseInputs()
    {
        useExternalInputs = false;
        externalInputs = default;
    }

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        inputSource ??= new PlayerCarInput();
        FindWheels();
    }

    public override void Start()
    {
        if (rb is null) return;
        FindWheels();
        lastGoodPosition = rb.position;
        lastGoodYaw = YawOf(rb.rotation);
        hasGoodPose = true;
    }

    /// <summary>Finds the wheels below the car again (after adding or removing some).</summary>
    public void FindWheels()
    {
        wheels = GetComponentsInChildren<CarWheel>();
        work = new WheelStep[wheels.Length];
        var inv = Quaternion.Inverse(transform.rotation);
        float zMid = 0f;
        foreach (var w in wheels)
        {
            w.mountLocal = Vector3.Transform(w.transform.position - transform.position, inv);
            zMid += w.mountLocal.Z;
        }
        if (wheels.Length > 0) zMid /= wheels.Length;
        foreach (var w in wheels)
        {
            w.front = w.mountLocal.Z > zMid;
            w.left = w.mountLocal.X < 0f;
        }
    }

    public override void FixedUpdate()
    {
        if (rb is null || wheels.Length == 0) return;
        float dt = Time.fixedDeltaTime;
        if (!(dt > 0f)) return;

        var raw = useExternalInputs ? externalInputs : inputSource?.Read(this, dt) ?? default;
        inputs = raw.Clamped();
        if (inputs.reset && !resetHeld) ResetToRoad();
        resetHeld = inputs.reset;

        var rot = rb.rotation;
        var pos = rb.position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var velocity = rb.velocity;
        forwardSpeed = Vector3.Dot(velocity, fwd);
        float speed = velocity.Length();
        // Sweeping the body each step keeps a fast car out of thin walls; at town speeds it is not needed.
        var sweep = speed > tuning.continuousCollisionSpeed ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        if (rb.collisionDetectionMode != sweep) rb.collisionDetectionMode = sweep;

        // Pedals: the back pedal brakes while rolling forwards and reverses once stopped (and the other way round).
        float drive = 0f, brake = 0f;
        if (inputs.throttle > 0.01f)
        {
            if (forwardSpeed < -1f) brake = inputs.throttle;
            else drive = inputs.throttle;
        }
        if (inputs.brake > 0.01f)
        {
            if (forwardSpeed > 1f) brake = MathF.Max(brake, inputs.brake);
            else if (drive == 0f) drive = -inputs.brake;
        }
        bool hold = MathF.Abs(drive) < 0.01f && MathF.Abs(forwardSpeed) < 0.8f;

        UpdateGearbox(drive, dt);
        float driveForce = DriveForce(drive);

        // Steering: rate-limited, narrower with speed.
        float maxLock = SteerLockAt(speed);
        currentSteer = Mathf.MoveTowards(currentSteer, inputs.steer * maxLock, tuning.steerRate * dt);

        float sprungMass = rb.mass / wheels.Length;
        float k = sprungMass * MathF.Pow(2f * MathF.PI * tuning.springFrequency, 2f);
        float criticalDamping = 2f * MathF.Sqrt(k * sprungMass);
        var com = rb.worldCenterOfMass;

        // 1. Suspension: a ray down from each mount; the spring holds the body up.
        int drivenOnGround = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            ref var s = ref work[i];
            s = default;
            s.Mount = pos + Vector3.Transform(w.mountLocal, rot);
            float reach = w.suspensionLength + w.radius;
            bool hit = Physics.RaycastIgnoring(rb, s.Mount, -up, out var h, reach, groundMask);
            if (!hit)
            {
                // Rays exactly on a mesh's shared edge slip through: try once a hair to the side.
                hit = Physics.RaycastIgnoring(rb, s.Mount + right * 0.013f + fwd * 0.007f, -up, out h, reach, groundMask);
            }
            if (!hit && w.isGrounded && w.missedSteps == 0)
            {
                // Or keep last step's contact for one step.
                w.missedSteps++;
                s.Grounded = true;
                s.Point = pos + Vector3.Transform(w.lastHitLocal, rot);
                s.Normal = w.contactNormal;
                s.Compression = w.lastCompression;
            }
            else if (hit)
            {
                w.missedSteps = 0;
                s.Grounded = true;
                s.Point = h.point;
                s.Normal = h.normal;
                s.Compression = Math.Clamp(reach - h.distance, 0f, w.suspensionLength);
                w.lastHitLocal = Vector3.Transform(h.point - pos, Quaternion.Inverse(rot));
            }
            if (hit) Surface(w, h.collider, h.point);
            w.isGrounded = s.Grounded;
            w.compression = s.Grounded ? s.Compression : 0f;
            w.lastCompression = w.compression;
            if (!s.Grounded)
            {
                w.load = 0f;
                w.slipSpeed = 0f;
                continue;
            }
            if (w.drive) drivenOnGround++;

            float compressionSpeed = -Vector3.Dot(rb.GetPointVelocity(s.Point), up);
            float zeta = compressionSpeed > 0f ? tuning.compressionDamping : tuning.reboundDamping;
            float force = k * s.Compression + zeta * criticalDamping * compressionSpeed;
            force *= MathF.Max(0f, Vector3.Dot(s.Normal, up));
            force = Math.Clamp(force, 0f, sprungMass * 9.81f * 8f);
            s.Load = force;
            w.load = force;
            w.contactPoint = s.Point;
            w.contactNormal = s.Normal;
            rb.AddForceAtPosition(up * (force * dt), s.Point, ForceMode.Impulse);

            // Bump stop: a bottomed-out spring stops the corner instead of letting the body hit the ground.
            if (s.Compression >= w.suspensionLength * 0.98f)
            {
                float closing = -Vector3.Dot(rb.GetPointVelocity(s.Point), up);
                if (closing > 0f)
                    rb.AddForceAtPosition(up * (closing * rb.GetEffectiveMass(s.Point, up) * 0.5f), s.Point, ForceMode.Impulse);
            }
        }

        // 2. Anti-roll bars: the more pressed side of an axle is held up, the other pulled down.
        ApplyAntiRoll(true, up, dt);
        ApplyAntiRoll(false, up, dt);

        // 3. Air: drag against the motion and a little tuning.downforce.
        if (speed > 0.1f)
        {
            rb.AddForce(-velocity * (speed * tuning.aeroDrag), ForceMode.Force);
            rb.AddForce(-up * (tuning.downforce * speed * speed), ForceMode.Force);
        }

        // 4. Tyres: drive, brakes and sideways grip inside each tyre's friction circle.
        float frontBrakeEach = brake * tuning.brakeForce * tuning.frontBrakeBias * 0.5f;
        float rearBrakeEach = brake * tuning.brakeForce * (1f - tuning.frontBrakeBias) * 0.5f;
        var steerTurn = Quaternion.CreateFromAxisAngle(up, currentSteer * Mathf.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            ref var s = ref work[i];
            w.steerAngle = w.steer ? currentSteer : 0f;
            if (!s.Grounded) continue;
            var wf = w.steer ? Vector3.Transform(fwd, steerTurn) : fwd;
            var n = s.Normal;
            var f = wf - n * Vector3.Dot(wf, n);
            if (f.LengthSquared() < 1e-8f) f = fwd;
            s.Forward = Vector3.Normalize(f);
            s.Side = Vector3.Cross(n, s.Forward);
            float comHeight = Vector3.Dot(com - s.Point, up);
            s.ApplyAt = s.Point + up * (comHeight * tuning.tyreForceHeight);
            s.MassLong = rb.GetEffectiveMass(s.ApplyAt, s.Forward);
            s.MassLat = rb.GetEffectiveMass(s.ApplyAt, s.Side);
            float mu = (w.front ? tuning.frontGrip : tuning.rearGrip) * w.surfaceGrip;
            s.Grip = 1f;
            bool handbraked = inputs.handbrake && !w.front;
            if (handbraked) s.Grip = tuning.handbrakeGripScale;
            s.MaxImpulse = mu * s.Load * dt * s.Grip;
            float brakeEach = w.front ? frontBrakeEach : rearBrakeEach;
            if (handbraked) brakeEach += tuning.handbrakeForce * 0.5f;
            brakeEach += tuning.rollingResistance * s.Load;
            s.BrakeMax = hold ? s.MaxImpulse : MathF.Min(brakeEach * dt, s.MaxImpulse);
            if (w.drive && drivenOnGround > 0 && !handbraked)
            {
                // Traction control: the engine never takes the whole friction circle, so some grip is always
                // left for cornering and full throttle out of a bend does not spin the car round.
                float cornering = Mathf.Clamp01(MathF.Abs(currentSteer) / 8f);
                float tractionMax = s.MaxImpulse * Mathf.Lerp(0.95f, tuning.tractionLimit, cornering);
                s.Drive = Math.Clamp(driveForce / drivenOnGround * dt, -tractionMax, tractionMax);
            }
            if (s.Drive != 0f) rb.AddForceAtPosition(s.Forward * s.Drive, s.ApplyAt, ForceMode.Impulse);
        }

        // Gravity acts inside the coming step, substep by substep: the grip allows for the speed it will add
        // (so that the step's displacement is nil), or a parked car creeps downhill.
        const float substeps = Physics.Substeps;
        var gravityStep = rb.useGravity ? Physics.gravity * (dt * (substeps + 1f) / (2f * substeps)) : Vector3.Zero;

        // A few passes over the wheels, alternating the order, so the grip is shared between them.
        for (int pass = 0; pass < 4; pass++)
        {
            for (int j = 0; j < wheels.Length; j++)
            {
                int i = (pass & 1) == 0 ? j : wheels.Length - 1 - j;
                ref var s = ref work[i];
                if (!s.Grounded) continue;
                var vp = rb.GetPointVelocity(s.ApplyAt) + gravityStep;
                if (s.BrakeMax > 0f)
                {
                    float vLong = Vector3.Dot(vp, s.Forward);
                    float acc = Math.Clamp(s.AccLong - vLong * s.MassLong, -s.BrakeMax, s.BrakeMax);
                    float applied = acc - s.AccLong;
                    s.AccLong = acc;
                    if (applied != 0f)
                    {
                        rb.AddForceAtPosition(s.Forward * applied, s.ApplyAt, ForceMode.Impulse);
                        vp = rb.GetPointVelocity(s.ApplyAt) + gravityStep;
                    }
                }
                float vLat = Vector3.Dot(vp, s.Side);
                if (pass == 0) s.SlipLat = MathF.Abs(vLat);
                float longUsed = s.Drive + s.AccLong;
                float latMax = MathF.Sqrt(MathF.Max(0f, s.MaxImpulse * s.MaxImpulse - longUsed * longUsed));
                float accLat = Math.Clamp(s.AccLat - vLat * s.MassLat * tuning.lateralStiffness, -latMax, latMax);
                float dLat = accLat - s.AccLat;
                s.AccLat = accLat;
                if (dLat != 0f) rb.AddForceAtPosition(s.Side * dLat, s.ApplyAt, ForceMode.Impulse);
            }
        }

        Assist(up, fwd, right, dt);

        // Wheels roll with the ground (locked ones do not); the slide they are left with is what squeals.
        float worstSlide = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            ref var s = ref work[i];
            float along = s.Grounded ? Vector3.Dot(rb.GetPointVelocity(s.Point), s.Forward) : forwardSpeed;
            bool locked = s.Grounded && ((inputs.handbrake && !w.front) || (brake > 0.9f && MathF.Abs(s.AccLong) >= s.BrakeMax * 0.999f && s.BrakeMax > 0f));
            if (!locked) w.spinAngle = (w.spinAngle + along / MathF.Max(0.05f, w.radius) * Mathf.Rad2Deg * dt) % 360f;
            float slide = 0f;
            if (s.Grounded)
            {
                float latResidual = MathF.Abs(Vector3.Dot(rb.GetPointVelocity(s.ApplyAt), s.Side));
                slide = MathF.Max(latResidual, s.SlipLat - 1.5f);
                if (locked && MathF.Abs(along) > 1f) slide = MathF.Max(slide, MathF.Abs(along));
                if (w.drive && MathF.Abs(s.Drive) >= s.MaxImpulse * tuning.tractionLimit * 0.999f && MathF.Abs(currentSteer) > 8f && s.MaxImpulse > 0f && MathF.Abs(driveForce) > 0f)
                    slide = MathF.Max(slide, 2f);
            }
            w.slipSpeed = slide;
            worstSlide = MathF.Max(worstSlide, slide);
        }
        skid = Mathf.Clamp01((worstSlide - 1f) / 5f);

        SelfRight(up, speed, dt);
    }

    /// <summary>Full lock (degrees) at a ground speed (m/s): wide when parking, narrow at speed.</summary>
    public float SteerLockAt(float speed)
    {
        float x = speed * 3.6f / MathF.Max(1f, tuning.steerReferenceSpeed);
        return MathF.Max(tuning.highSpeedSteerAngle, tuning.maxSteerAngle / (1f + x * x));
    }

    // What each tyre stands on: a road strip painted on loose ground counts as the road.
    private static void Surface(CarWheel w, Collider? collider, Vector3 point)
    {
        if (!ReferenceEquals(collider, w.lastCollider))
        {
            w.lastCollider = collider;
            w.lastGround = collider?.GetComponent<GroundSurface>();
        }
        var ground = w.lastGround;
        if (ground is not null && ground.kind != SurfaceKind.Asphalt && !RoadStrip.Covers(point))
        {
            w.surface = ground.kind;
            w.surfaceGrip = ground.grip;
        }
        else
        {
            w.surface = SurfaceKind.Asphalt;
            w.surfaceGrip = 1f;
        }
    }

    // Stability: a car that spins faster than its steering asks for (a tap on grass, a kerb) has the extra spin
    // taken away, harder on loose ground; and a car sliding sideways is drawn back in line with its nose.
    private void Assist(Vector3 up, Vector3 fwd, Vector3 right, float dt)
    {
        if (inputs.handbrake) return;
        int grounded = 0, loose = 0;
        foreach (var w in wheels)
        {
            if (!w.isGrounded) continue;
            grounded++;
            if (w.surface != SurfaceKind.Asphalt) loose++;
        }
        if (grounded < 2) return;
        var r = rb!;
        var v = r.velocity;
        float vLong = Vector3.Dot(v, fwd);
        float speed = MathF.Abs(vLong);
        if (speed < 3f) return;
        float looseShare = loose / (float)grounded;
        float rate = Mathf.Lerp(tuning.stabilityAssist, tuning.looseStabilityAssist, looseShare);

        float wheelbase = MathF.Max(1f, WheelbaseLength());
        float asked = vLong * MathF.Tan(currentSteer * Mathf.Deg2Rad) / wheelbase;
        float gripRate = 9.81f * 1.1f / speed;
        asked = Math.Clamp(asked, -gripRate, gripRate);
        float yawRate = Vector3.Dot(r.angularVelocity, up);
        float lo = MathF.Min(0f, asked) - tuning.stabilityMargin, hi = MathF.Max(0f, asked) + tuning.stabilityMargin;
        float excess = yawRate - Math.Clamp(yawRate, lo, hi);
        if (excess != 0f && rate > 0f)
            r.AddTorque(up * (-excess * MathF.Min(1f, rate * dt)), ForceMode.VelocityChange);

        // Only the slide beyond an ordinary cornering slip angle (about 6°) is drawn back.
        float vLat = Vector3.Dot(v, right);
        float free = speed * 0.1f;
        float slide = vLat - Math.Clamp(vLat, -free, free);
        if (tuning.slideRecovery > 0f && slide != 0f)
            r.AddForce(-right * (slide * MathF.Min(1f, tuning.slideRecovery * (1f + looseShare) * dt)), ForceMode.VelocityChange);
    }

    private float WheelbaseLength()
    {
        float front = float.NegativeInfinity, rear = float.PositiveInfinity;
        foreach (var w in wheels)
        {
            front = MathF.Max(front, w.mountLocal.Z);
            rear = MathF.Min(rear, w.mountLocal.Z);
        }
        return front - rear;
    }

    private void ApplyAntiRoll(bool frontAxle, Vector3 up, float dt)
    {
        int l = -1, r = -1;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].front != frontAxle) continue;
            if (wheels[i].left) l = l < 0 ? i : l;
            else r = r < 0 ? i : r;
        }
        if (l < 0 || r < 0 || (!work[l].Grounded && !work[r].Grounded)) return;
        float diff = work[l].Compression - work[r].Compression;
        float f = tuning.antiRollStiffness * diff * dt;
        if (work[l].Grounded) rb!.AddForceAtPosition(up * f, work[l].Mount, ForceMode.Impulse);
        if (work[r].Grounded) rb!.AddForceAtPosition(-up * f, work[r].Mount, ForceMode.Impulse);
    }

    private void UpdateGearbox(float drive, float dt)
    {
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (drive < -0.01f) currentGear = -1;
        else if (drive > 0.01f && currentGear < 1) currentGear = 1;

        float wheelRpm = MathF.Abs(forwardSpeed) / (2f * MathF.PI * AverageDrivenRadius()) * 60f;
        float ratio = currentGear < 0 ? tuning.reverseRatio : tuning.gearRatios[Math.Clamp(currentGear - 1, 0, tuning.gearRatios.Length - 1)];
        float rpm = wheelRpm * ratio * tuning.finalDrive;
        if (currentGear >= 1 && shiftTimer <= 0f)
        {
            if (rpm > tuning.upshiftRpm && currentGear < tuning.gearRatios.Length)
            {
                currentGear++;
                shiftTimer = tuning.shiftTime;
            }
            else if (rpm < tuning.downshiftRpm && currentGear > 1)
            {
                currentGear--;
                shiftTimer = tuning.shiftTime;
            }
            ratio = tuning.gearRatios[currentGear - 1];
            rpm = wheelRpm * ratio * tuning.finalDrive;
        }
        float target = MathF.Max(tuning.idleRpm, rpm);
        // Revving in place when the wheels do not turn it yet (pulling away).
        if (MathF.Abs(drive) > 0.01f && rpm < tuning.idleRpm * 2.5f) target = MathF.Max(target, tuning.idleRpm + (tuning.idleRpm * 2.5f - tuning.idleRpm) * MathF.Abs(drive));
        engineRpmValue = MathF.Min(tuning.maxRpm, target);
    }

    private float AverageDrivenRadius()
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in wheels)
            if (w.drive) { sum += w.radius; n++; }
        return n > 0 ? MathF.Max(0.05f, sum / n) : 0.35f;
    }

    /// <summary>Engine torque (N·m) at an engine speed: rising to its peak, falling towards the limiter, none past it.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm >= tuning.maxRpm) return 0f;
        float r = MathF.Max(rpm, tuning.idleRpm);
        float shape = r <= tuning.peakTorqueRpm
            ? 0.62f + 0.38f * (r - tuning.idleRpm) / MathF.Max(1f, tuning.peakTorqueRpm - tuning.idleRpm)
            : 1f - 0.45f * MathF.Pow((r - tuning.peakTorqueRpm) / MathF.Max(1f, tuning.maxRpm - tuning.peakTorqueRpm), 2f);
        return tuning.maxEngineTorque * shape;
    }

    private float DriveForce(float drive)
    {
        if (MathF.Abs(drive) < 0.01f || shiftTimer > 0f) return 0f;
        float ratio = currentGear < 0 ? tuning.reverseRatio : tuning.gearRatios[Math.Clamp(currentGear - 1, 0, tuning.gearRatios.Length - 1)];
        float force = MathF.Abs(drive) * TorqueAt(engineRpmValue) * ratio * tuning.finalDrive * tuning.drivetrainEfficiency / AverageDrivenRadius();
        float kmh = MathF.Abs(forwardSpeed) * 3.6f;
        float limit = drive > 0f ? tuning.maxSpeed : tuning.maxReverseSpeed;
        force *= Mathf.Clamp01((limit - kmh) / 4f);
        return drive > 0f ? force : -force;
    }

    private void SelfRight(Vector3 up, float speed, float dt)
    {
        float upright = up.Y;
        if (upright < 0.5f && speed < 3f)
        {
            flippedTime += dt;
            if (flippedTime >= tuning.selfRightDelay)
            {
                flippedTime = 0f;
                PlaceUpright(rb!.position + Vector3.UnitY * 1.2f, YawOf(rb.rotation));
            }
        }
        else flippedTime = 0f;

        if (allWheelsGrounded && upright > 0.9f)
        {
            goodPoseTimer += dt;
            if (goodPoseTimer >= 0.5f)
            {
                goodPoseTimer = 0f;
                lastGoodPosition = rb!.position;
                lastGoodYaw = YawOf(rb.rotation);
                hasGoodPose = true;
            }
        }
    }

    /// <summary>Places the car at rest at a position and heading (a spawn point, a restart).</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (rb is null) return;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        PlaceUpright(position, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg);
        lastGoodPosition = position;
        lastGoodYaw = YawOf(rb.rotation);
        hasGoodPose = true;
    }

    /// <summary>
    /// Where the road is near a point, and which way it runs (degrees about up, 0 is +Z); set by a scene that
    /// knows its roads. Without it the car goes back to where it last stood on all four wheels.
    /// </summary>
    [NonSerialized] public Func<Vector3, (Vector3 Position, float Yaw)?>? roadPose;

    /// <summary>Puts the car back on its wheels, at rest: on the road nearest where it last stood, facing along it.</summary>
    public void ResetToRoad()
    {
        if (rb is null) return;
        var from = hasGoodPose ? lastGoodPosition : rb.position;
        if (roadPose?.Invoke(from) is { } road)
        {
            PlaceUpright(road.Position + Vector3.UnitY * 0.5f, road.Yaw);
            lastGoodPosition = road.Position;
            lastGoodYaw = road.Yaw;
        }
        else if (hasGoodPose) PlaceUpright(lastGoodPosition + Vector3.UnitY * 0.5f, lastGoodYaw);
        else PlaceUpright(rb.position + Vector3.UnitY * 1.2f, YawOf(rb.rotation));
    }

    private void PlaceUpright(Vector3 position, float yawDegrees)
    {
        var r = rb!;
        var oldPosition = r.position;
        var oldRotation = r.rotation;
        var newRotation = Quat.Euler(0f, yawDegrees, 0f);
        r.position = position;
        r.rotation = newRotation;
        r.velocity = Vector3.Zero;
        r.angularVelocity = Vector3.Zero;
        currentSteer = 0f;

        // Parts still held on by joints (bumpers, doors) go along, or their joints would yank the car back.
        var toLocal = Quaternion.Inverse(oldRotation);
        foreach (var part in GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (ReferenceEquals(part, r)) continue;
            var localPosition = Vector3.Transform(part.position - oldPosition, toLocal);
            var localRotation = toLocal * part.rotation;
            part.position = position + Vector3.Transform(localPosition, newRotation);
            part.rotation = newRotation * localRotation;
            part.velocity = Vector3.Zero;
            part.angularVelocity = Vector3.Zero;
        }
    }

    private static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    public override void LateUpdate()
    {
        // Tyres drawn where the springs hold them, steered and rolling.
        foreach (var w in wheels)
        {
            var m = w.model;
            if (m is null) continue;
            float drop = w.suspensionLength - (w.isGrounded ? w.compression : 0f);
            m.localPosition = new Vector3(0f, -drop, 0f);
            m.localRotation = Quat.Euler(w.spinAngle, w.steerAngle, 0f);
        }
    }
}
