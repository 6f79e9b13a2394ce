/*
 * Opens a window, builds the test track with one car and steps it at a fixed 1/60 s while a simple
 * driver follows the oval. The scene callback in Run hands the car to the frame callback, which
 * sets the car's inputs through Autopilot and, every 90 frames, asks for a screenshot and prints
 * the car's state. OvalRoute is computed once, before the first frame. Without a display, Run
 * prints the reason and returns 1.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.VehicleKit;

namespace Skidline.Bench;

/// <summary>
/// A scripted drive round the kit's test track in a real window, with a picture every second and a half:
/// <c>xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Skidline.Bench -- --physics-drive-shots DIR</c>.
/// For looking at: wheels on the ground, the body rolling and pitching, the chase camera following.
/// </summary>
public static class PhysicsDriveShots
{
    public static int Run(string folder, float seconds = 30f)
    {
        Directory.CreateDirectory(folder);
        WindowHost host;
        try
        {
            host = new WindowHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = Path.Combine(folder, "data"), LogToConsole = false },
                new WindowHostOptions { FixedDelta = 1f / 60f, VSync = false, FrameCap = 0, Title = "Skidline drive" });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            CarController? car = null;
            host.Context.Scenes.Register("drive", () => car = BuildScene());
            host.Context.Scenes.LoadSceneImmediately("drive");
            var route = OvalRoute();
            int frame = 0, shot = 0;
            host.Run(h =>
            {
                if (car is not null) Autopilot(car, route);
                if (frame > 0 && frame % 90 == 0)
                {
                    string path = Path.Combine(folder, $"drive-{shot++:00}.png");
                    h.RequestScreenshot(path);
                    Console.WriteLine($"{path}: t {frame / 60f:0.0} s, {car!.speedKmh:0} km/h, gear {car.gear}, wheels down {car.Wheels.Count(w => w.isGrounded)}");
                }
                // True ends the run. With 30 seconds the last call sees frame 1800, so there are
                // 20 pictures, drive-00 to drive-19.
                return ++frame > seconds * 60f;
            });
        }
        return 0;
    }

    private static CarController BuildScene()
    {
        var haze = new Color(0.74f, 0.82f, 0.91f);
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "Drive Sky" };
        sky.SetColor("_HorizonColor", haze);
        sky.SetColor("_GroundColor", haze);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.34f, 0.38f, 0.46f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().color = new Color(1f, 0.95f, 0.86f);
        sun.transform.rotation = Quat.Euler(42f, -52f, 0f);

        // OvalRoute lays its points about the world origin, so the track has to be built there
        // too, or the driver follows a line off the road.
        TestTrackBuilder.Build(Vector3.Zero);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;
        var car = TestTrackBuilder.AddDrivableCar(Vector3.Zero, cam);
        return car;
    }

    /// <summary>The oval's centre line, anticlockwise from the start.</summary>
    public static List<Vector3> OvalRoute()
    {
        var pts = new List<Vector3>();
        float w = TestTrackBuilder.OvalHalfWidth, l = TestTrackBuilder.StraightHalfLength;
        for (float z = -l; z < l; z += 4f) pts.Add(new Vector3(-w, 0, z));
        // The angle runs from pi down to 0, so i = 12 gives the far tip (0, 0, l + w). The end
        // angle is left out because the next straight starts on that point; the other joins work
        // the same way.
        for (int i = 0; i < 24; i++) { float a = MathF.PI - i / 24f * MathF.PI; pts.Add(new Vector3(MathF.Cos(a) * w, 0, l + MathF.Sin(a) * w)); }
        for (float z = l; z > -l; z -= 4f) pts.Add(new Vector3(w, 0, z));
        for (int i = 0; i < 24; i++) { float a = -i / 24f * MathF.PI; pts.Add(new Vector3(MathF.Cos(a) * w, 0, -l + MathF.Sin(a) * w)); }
        return pts;
    }

    /// <summary>Pure pursuit: aim at the route a dozen metres ahead, ease off for the bends.</summary>
    public static void Autopilot(CarController car, List<Vector3> route)
    {
        var p = car.transform.position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            float d = Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), route[i]);
            if (d < best) { best = d; nearest = i; }
        }
        // Three points are 12 m on a straight. The modulo closes the loop past the last point, and
        // the route must not be empty.
        var aim = route[(nearest + 3) % route.Count];
        var fwd = car.transform.forward;
        var to = Vector3.Normalize(new Vector3(aim.X - p.X, 0, aim.Z - p.Z));
        // Positive when the aim lies to the right: facing +Z with the aim towards +X gives 1, and
        // so a positive steering angle.
        float cross = fwd.Z * to.X - fwd.X * to.Z;
        float dot = fwd.X * to.X + fwd.Z * to.Z;
        float angle = MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
        var ahead = route[(nearest + 8) % route.Count];
        // Slows when the route eight points on has moved over 6 m in both x and z, or when the car
        // is within 8 m of a straight's end or beyond it.
        bool bend = MathF.Abs(ahead.X - route[nearest].X) > 6f && MathF.Abs(ahead.Z - route[nearest].Z) > 6f || MathF.Abs(p.Z) > TestTrackBuilder.StraightHalfLength - 8f;
        float targetKmh = bend ? 45f : 70f;
        float err = targetKmh - car.speedKmh;
        // Throttle and brake are never both on, as they take opposite signs of the error: 50 km/h
        // in a bend gives err -5, no throttle and half brake. Steering reaches full lock at 20
        // degrees.
        car.SetInputs(Math.Clamp(err * 0.2f, 0f, 1f), Math.Clamp(-err * 0.1f, 0f, 1f), Math.Clamp(angle / 20f, -1f, 1f));
    }
}
