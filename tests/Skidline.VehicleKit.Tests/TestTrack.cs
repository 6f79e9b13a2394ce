using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.VehicleKit.Tests;

/// <summary>A headless engine with flat ground and the kit's car, stepped one fixed step per frame.</summary>
public sealed class TestTrack : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-kit-" + Guid.NewGuid().ToString("N"));

    public TestTrack(Vector3? start = null, float yaw = 0f)
    {
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
        Host.FrameDelta = EngineContext.Current.Clock.fixedDeltaTime;
        var ground = Ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(6000f, 1f, 6000f);
        Car = CarBuilder.Build("Car", start ?? Vector3.Zero, Quat.Euler(0, yaw, 0));
        Body = Car.GetComponent<Rigidbody>()!;
    }

    public HeadlessHost Host { get; }
    public GameObject Ground { get; }
    public CarController Car { get; }
    public Rigidbody Body { get; }

    public float Time => (float)Host.Context.Clock.fixedTime;
    public Vector3 Position => Body.position;
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Body.rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Body.rotation);
    public float SpeedKmh => Car.speedKmh;

    /// <summary>Angle of the car's up from the world's up (degrees).</summary>
    public float Tilt => MathF.Acos(Math.Clamp(Up.Y, -1f, 1f)) * Mathf.Rad2Deg;

    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Mathf.Rad2Deg;

    public void Step(int n = 1)
    {
        Host.FrameDelta = EngineContext.Current.Clock.fixedDeltaTime;
        Host.Step(n);
    }

    /// <summary>Steps while <paramref name="each"/> (called before every step) returns true, at most <paramref name="maxSeconds"/>.</summary>
    public bool RunWhile(Func<bool> each, float maxSeconds)
    {
        int steps = (int)(maxSeconds / EngineContext.Current.Clock.fixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            if (!each()) return true;
            Step();
        }
        return false;
    }

    public void Settle(float seconds = 1.5f)
    {
        Car.SetInputs(0, 0, 0);
        Step((int)(seconds / 0.02f));
    }

    /// <summary>Accelerates in a straight line until the speed is reached; false if it never was.</summary>
    public bool ReachSpeed(float kmh, float maxSeconds = 30f)
    {
        Car.SetInputs(1, 0, 0);
        return RunWhile(() => SpeedKmh < kmh, maxSeconds);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
