using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.VehicleKit;

namespace Skidline.Bench;

/// <summary>
/// One physics step of a gameplay-sized scene — a 3,000-triangle ground, 300 static boxes, the kit's car
/// driving a wide circle and 30 small chunks — through the engine layer (a headless frame that runs exactly one
/// fixed step: the car's FixedUpdate and the physics step with its notifications), beside plain Jitter2 stepping
/// the same bodies (the car moving as the kit's does, with its four wheel rays and spring impulses done by hand). Goal: the engine layer
/// within 1.3× plain Jitter2 and nothing allocated per steady step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private PhysicsScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsScene();
        scene.Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainJitter2Step() => scene.PlainStep();

    [Benchmark]
    public void EngineLayerStep() => scene.EngineStep();
}

/// <summary>The benchmark scene, built twice: once through the engine's components and once in plain Jitter2.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const int GroundCells = 39; // 39 × 39 × 2 ≈ 3,000 triangles
    public const float CellSize = 10f;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skidline-bench-physics-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly CarController car;
    private readonly World plain;
    private readonly RigidBody plainCar;
    private readonly DynamicTreeRay ray;
    private int stepIndex;
    private readonly Probe before, after;

    /// <summary>Notes when the fixed step's behaviours reach it, so the car's own work can be told apart.</summary>
    private sealed class Probe : Behaviour
    {
        public long Stamp;
        public override void FixedUpdate() => Stamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds the car's FixedUpdate took in the last engine step.</summary>
    public double LastCarMs => (after.Stamp - before.Stamp) * 1000.0 / Stopwatch.Frequency;

    public PhysicsScene()
    {
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dataDir, LogToConsole = false, RecordPlatformCalls = true });
        host.FrameDelta = host.Context.Clock.fixedDeltaTime;
        var (vertices, indices) = GroundMesh();

        // Through the engine.
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        foreach (var (p, s) in StaticBoxes())
        {
            var go = new GameObject("Static");
            go.transform.position = p;
            go.AddComponent<BoxCollider>().size = s;
        }
        foreach (var p in ChunkPositions())
        {
            var go = new GameObject("Chunk");
            go.transform.position = p;
            go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
            go.AddComponent<Rigidbody>().mass = 2f;
        }
        before = new GameObject("Probe before").AddComponent<Probe>();
        car = CarBuilder.Build("Car", new Vector3(5, 0.2f, 0), Quaternion.Identity);
        after = new GameObject("Probe after").AddComponent<Probe>();
        car.SetInputs(0.35f, 0f, 0.25f);

        // Plain Jitter2, the same bodies.
        plain = new World { SolveMode = SolveMode.Deterministic, SubstepCount = Physics.Substeps };
        var tris = new List<JTriangle>();
        for (int i = 0; i < indices.Length; i += 3)
            tris.Add(new JTriangle(J(vertices[indices[i]]), J(vertices[indices[i + 1]]), J(vertices[indices[i + 2]])));
        var groundBody = plain.CreateRigidBody();
        groundBody.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(tris)), MassInertiaUpdateMode.Preserve);
        groundBody.MotionType = MotionType.Static;
        foreach (var (p, s) in StaticBoxes())
        {
            var b = plain.CreateRigidBody();
            b.Position = J(p);
            b.AddShape(new BoxShape(s.X, s.Y, s.Z));
            b.MotionType = MotionType.Static;
        }
        foreach (var p in ChunkPositions())
        {
            var b = plain.CreateRigidBody();
            b.Position = J(p);
            b.AddShape(new BoxShape(0.3f));
            b.SetMassInertia(2f);
        }
        plainCar = plain.CreateRigidBody();
        plainCar.Position = new JVector(-5, 0.6f, 0);
        plainCar.AddShape(new TransformedShape(new BoxShape(1.8f, 0.6f, 4.2f), new JVector(0, 0.2f, 0)));
        plainCar.SetMassInertia(1200f);
        ray = new DynamicTreeRay(plain, plainCar);
    }

    public int Triangles => GroundCells * GroundCells * 2;

    /// <summary>Contacts of each side's car body (its chassis should ride clear of the ground on its springs).</summary>
    public string CarContacts => $"kit car at {car.speedKmh:0} km/h, plain car body at y {plainCar.Position.Y:0.00} with {plainCar.Contacts.Count} contact pairs";

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>A gently rolling grid, wound so its triangles face up.</summary>
    public static (Vector3[] vertices, int[] indices) GroundMesh()
    {
        int n = GroundCells + 1;
        var v = new Vector3[n * n];
        float half = GroundCells * CellSize * 0.5f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x * CellSize - half, 0.15f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), z * CellSize - half);
        var idx = new List<int>();
        for (int z = 0; z < GroundCells; z++)
            for (int x = 0; x < GroundCells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                idx.AddRange(new[] { a, c, d, a, d, b });
            }
        return (v, idx.ToArray());
    }

    public static IEnumerable<(Vector3 position, Vector3 size)> StaticBoxes()
    {
        // A ring of 300 posts and walls well away from the car's circle.
        for (int i = 0; i < 300; i++)
        {
            float a = i / 300f * MathF.PI * 2f;
            float r = 60f + (i % 3) * 25f;
            yield return (new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r), new Vector3(1f + i % 4, 2f, 1f));
        }
    }

    public static IEnumerable<Vector3> ChunkPositions()
    {
        for (int i = 0; i < 30; i++)
            yield return new Vector3(-30f + (i % 6) * 1.2f, 0.6f + (i / 6) * 0.35f, 30f + (i % 3) * 0.4f);
    }

    /// <summary>Runs both worlds until the chunks have settled and the car is under way.</summary>
    public void Warm()
    {
        for (int i = 0; i < 600; i++)
        {
            EngineStep();
            PlainStep();
        }
    }

    /// <summary>One headless frame of exactly one fixed step.</summary>
    public void EngineStep() => host.Step(1);

    /// <summary>The same bodies in plain Jitter2: four wheel rays with spring impulses on the car, then the step.</summary>
    public void PlainStep()
    {
        // The plain car moves as the kit's car does (same speed and turn), so both trees see a moving body.
        var v = car.body!.velocity;
        var w = car.body.angularVelocity;
        plainCar.Velocity = new JVector(v.X, plainCar.Velocity.Y, v.Z);
        plainCar.AngularVelocity = new JVector(plainCar.AngularVelocity.X, w.Y, plainCar.AngularVelocity.Z);
        ray.SpringCar(0.02f);
        plain.Step(0.02f, false);
        stepIndex++;
    }

    /// <summary>Where the engine step's time goes (for tuning; not part of the report).</summary>
    public void Parts(int steps)
    {
        var sys = PhysicsSystem.For(host.Context);
        var world = sys.ActiveWorld!;
        double Time(Action a)
        {
            var t = new double[steps];
            for (int i = 0; i < steps; i++) { long t0 = Stopwatch.GetTimestamp(); a(); t[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency; }
            Array.Sort(t);
            return t[steps / 2];
        }
        var rb = car.GetComponent<Rigidbody>()!;
        var o = rb.position + Vector3.Transform(new Vector3(-0.8f, 0.62f, 1.35f), rb.rotation);
        var dn = -Vector3.Transform(Vector3.UnitY, rb.rotation);
        Console.WriteLine($"  1000 wheel rays  {Time(() => { for (int i = 0; i < 1000; i++) Physics.RaycastIgnoring(rb, o, dn, out _, 0.65f); }):0.000} ms");
        Console.WriteLine($"  step + 4 rays    {Time(() => { world.World.Step(0.02f, false); for (int i = 0; i < 4; i++) Physics.RaycastIgnoring(rb, o, dn, out _, 0.65f); }):0.000} ms");
        Console.WriteLine($"  step + 4 jrays   {Time(() => { world.World.Step(0.02f, false); for (int i = 0; i < 4; i++) world.World.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(dn.X, dn.Y, dn.Z), 0.65f, null, null, out _, out _, out _); }):0.000} ms");
        Console.WriteLine($"  step only        {Time(() => { world.World.Step(0.02f, false); }):0.000} ms");
        Console.WriteLine($"  1000 long rays   {Time(() => { for (int i = 0; i < 1000; i++) Physics.RaycastIgnoring(rb, o, dn, out _, 100f); }):0.000} ms");
        Console.WriteLine($"  1000 jitter rays {Time(() => { for (int i = 0; i < 1000; i++) world.World.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(dn.X, dn.Y, dn.Z), 0.65f, null, null, out _, out _, out _); }):0.000} ms");
        Console.WriteLine($"  1000 rays        {Time(() => { for (int i = 0; i < 1000; i++) Physics.RaycastIgnoring(rb, o, -Vector3.UnitY, out _, 0.65f); }):0.000} ms");
        Console.WriteLine($"  1000 point vel   {Time(() => { for (int i = 0; i < 1000; i++) rb.GetPointVelocity(o); }):0.000} ms");
        Console.WriteLine($"  1000 eff mass    {Time(() => { for (int i = 0; i < 1000; i++) rb.GetEffectiveMass(o, Vector3.UnitX); }):0.000} ms");
        Console.WriteLine($"  1000 impulses    {Time(() => { for (int i = 0; i < 1000; i++) rb.AddForceAtPosition(Vector3.UnitY * 1e-6f, o, ForceMode.Impulse); }):0.000} ms");
        Console.WriteLine($"  1000 position    {Time(() => { for (int i = 0; i < 1000; i++) _ = rb.position; }):0.000} ms");
        Console.WriteLine($"  1000 gravity     {Time(() => { for (int i = 0; i < 1000; i++) _ = Physics.gravity; }):0.000} ms");
        Console.WriteLine($"  world.Step      {Time(() => world.Step(0.02f, null)):0.000} ms");
        car.enabled = false;
        Console.WriteLine($"  frame, no car   {Time(() => host.Step(1)):0.000} ms");
        car.enabled = true;
    }

    public void Dispose()
    {
        host.Dispose();
        plain.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>The hand-made suspension of the plain car: the same rays and spring impulses as the kit's.</summary>
    private sealed class DynamicTreeRay
    {
        private readonly World world;
        private readonly RigidBody car;
        private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre pre;
        private static readonly JVector[] Mounts =
        {
            new(-0.8f, 0f, 1.35f), new(0.8f, 0f, 1.35f), new(-0.8f, 0f, -1.35f), new(0.8f, 0f, -1.35f),
        };

        public DynamicTreeRay(World world, RigidBody car)
        {
            this.world = world;
            this.car = car;
            pre = proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, car);
        }

        public void SpringCar(float dt)
        {
            var q = car.Orientation;
            var down = -JVector.Transform(JVector.UnitY, q);
            foreach (var m in Mounts)
            {
                var origin = car.Position + JVector.Transform(m, q);
                if (!world.DynamicTree.RayCast(origin, down, 0.65f, pre, null, out _, out _, out float lambda)) continue;
                float x = 0.65f - lambda;
                var r = origin - car.Position;
                var pv = car.Velocity + (car.AngularVelocity % r);
                float f = 38000f * x - 3000f * JVector.Dot(pv, down);
                if (f <= 0f) continue;
                var j = -down * (f * dt);
                car.ApplyImpulse(j, origin);
            }
        }
    }
}

/// <summary>
/// Per-step timings of both sides in the same run (median, p99 and bytes allocated per step), printed by
/// <c>dotnet run -c Release --project bench/Skidline.Bench -- --physics-report</c>.
/// </summary>
public static class PhysicsStepReport
{
    public static void Run(int steps = 5000)
    {
        using var scene = new PhysicsScene();
        scene.Warm();
        var engine = new double[steps];
        var layer = new double[steps];
        var plain = new double[steps];
        long engineBytes = 0, plainBytes = 0;
        // Interleaved so both sides see the same machine state.
        for (int i = 0; i < steps; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.EngineStep();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            scene.PlainStep();
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            engine[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            layer[i] = engine[i] - scene.LastCarMs;
            plain[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            engineBytes += a1 - a0;
            plainBytes += a2 - a1;
        }
        Array.Sort(engine);
        Array.Sort(plain);
        Array.Sort(layer);
        double Median(double[] s) => s[s.Length / 2];
        double P99(double[] s) => s[(int)(s.Length * 0.99)];
        Console.WriteLine($"Physics step, {scene.Triangles} ground triangles, 300 static boxes, 1 car, 30 chunks, {steps} steps");
        Console.WriteLine($"  plain Jitter2 : median {Median(plain):0.000} ms, p99 {P99(plain):0.000} ms, {plainBytes / (double)steps:0.0} B/step");
        Console.WriteLine($"  engine layer  : median {Median(engine):0.000} ms, p99 {P99(engine):0.000} ms, {engineBytes / (double)steps:0.0} B/step");
        Console.WriteLine($"  engine layer without the car's own FixedUpdate (tyres, drivetrain): median {Median(layer):0.000} ms, p99 {P99(layer):0.000} ms");
        Console.WriteLine("  " + scene.CarContacts);
        Console.WriteLine($"  ratio (median): {Median(engine) / Median(plain):0.00}x whole step, {Median(layer) / Median(plain):0.00}x layer only");
        if (Environment.GetEnvironmentVariable("SKIDLINE_BENCH_PARTS") == "1") scene.Parts(steps);
    }
}
