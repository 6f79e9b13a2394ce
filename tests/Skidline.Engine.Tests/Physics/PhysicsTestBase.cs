/*
 * Gives each physics test its own headless engine and data folder, since xUnit creates a new
 * instance of the class per test and disposes it afterwards. The static helpers build objects in
 * the current engine, so they rely on the host made in the constructor, and Steps then advances
 * it. Recorder is attached to an object to keep what it hears, in order, for the assertions.
 */
using System.Numerics;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

/// <summary>A headless engine in a temporary folder, with helpers to build physics scenes.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-physics-" + Guid.NewGuid().ToString("N"));

    protected PhysicsTestBase()
    {
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
    }

    protected HeadlessHost Host { get; }

    /// <summary>Runs whole fixed steps: the host's frames are set to one step each.</summary>
    protected void Steps(int n)
    {
        // Set on each call, so it replaces a frame length the test chose earlier, and it stays in
        // force afterwards.
        Host.FrameDelta = EngineContext.Current.Clock.fixedDeltaTime;
        Host.Step(n);
    }

    protected static GameObject Ground(float size = 100f)
    {
        var g = new GameObject("Ground");
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        g.transform.position = new Vector3(0, -0.5f, 0);
        return g;
    }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return go;
    }

    protected static GameObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first so that it is done with the folder. A folder that still can't be
        // deleted is left behind rather than failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Records the physics notifications its object hears.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<float> Breaks = new();
    public Action<Collider>? OnEnter;

    public override void OnTriggerEnter(Collider other)
    {
        Log.Add("enter " + other.name);
        // Runs after the entry is logged, so the log holds it even if the callback hides this
        // object.
        OnEnter?.Invoke(other);
    }

    public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.name);

    public override void OnCollisionEnter(Collision collision)
    {
        Log.Add("hit " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    public override void OnJointBreak(float breakForce)
    {
        Log.Add("break");
        Breaks.Add(breakForce);
    }

    public override void OnMouseDown() => Log.Add("mouse");
}
