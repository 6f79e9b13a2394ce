/*
 * Measures what a mirror reflection costs by timing one lake scene in three mirror states and
 * printing medians, percentiles, draw calls and two ratios. Run opens the window host first, then
 * BuildScene fills it and returns the mirror, which is the handle the modes switch between rounds.
 * After the warm-up, Run either saves a picture and returns or times the rounds. Orbit moves the
 * camera a fixed angle per frame, so the view depends on the frame count and not on how fast
 * frames render.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Scenes;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// Frame time of a driving scene over a lake with the mirror reflection on, switched off (its camera keeps
/// rendering, only the water's detail level drops) and with the mirror disabled (no reflection camera), in the
/// same window and process, rounds interleaved. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Skidline.Bench -- reflection-frames</c>
/// (add <c>--screenshot FILE</c> for a picture of the scene instead of timings).
/// </summary>
public static class ReflectionFrameBench
{
    private const int Warmup = 120;
    private const int FramesPerRound = 200;
    /// <summary>
    /// Each mode gets 3 × 200 = 600 timed frames.
    /// </summary>
    private const int Rounds = 3;

    /// <summary>Times the three modes; with <paramref name="screenshot"/> it only saves one picture of the scene instead.</summary>
    public static int Run(string? screenshot = null)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(Skidline.Core.GameIdentity.Product.Name));
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        // A frame cap or vsync would add waiting to the measured times, so neither is used.
        using var host = new WindowHost(
            new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false },
            new WindowHostOptions { FrameCap = 0, VSync = false });
        var mirror = BuildScene();

        for (int i = 0; i < Warmup; i++) host.Step(1f / 60f);
        // Done before the timed rounds, because a first screen readback can change the software
        // renderer's pace.
        FrameStats.Readback();
        if (screenshot is not null)
        {
            // The request precedes the two steps, so frames are still drawn after it is made. A
            // relative path resolves against the working directory.
            host.RequestScreenshot(Path.GetFullPath(screenshot));
            host.Step(1f / 60f);
            host.Step(1f / 60f);
            return 0;
        }

        // The order matters: the ratios below read index 0 as on, 1 as switched off and 2 as
        // disabled. The first two entries set both flags, so neither depends on the mode that ran
        // before it.
        var modes = new (string Name, Action Apply)[]
        {
            ("reflection on", () => { mirror.enabled = true; mirror.enableMirrorReflection = true; }),
            ("switched off", () => { mirror.enabled = true; mirror.enableMirrorReflection = false; }),
            ("mirror disabled", () => { mirror.enabled = false; }),
        };
        // ToArray creates the lists once; a lazy query would hand out new empty lists each time it
        // was read.
        var times = modes.Select(_ => new List<double>()).ToArray();
        var drawCalls = new int[modes.Length];
        // Modes alternate within each round, so slow drift in machine speed spreads over all three
        // instead of falling on one.
        for (int round = 0; round < Rounds; round++)
            for (int m = 0; m < modes.Length; m++)
            {
                modes[m].Apply();
                // Let a re-enabled mirror make its camera and texture before timing.
                for (int i = 0; i < 10; i++) host.Step(1f / 60f);
                var sw = new Stopwatch();
                for (int i = 0; i < FramesPerRound; i++)
                {
                    // Restart zeroes the watch, so a sample covers a single Step and not the
                    // bookkeeping around it.
                    sw.Restart();
                    host.Step(1f / 60f);
                    times[m].Add(sw.Elapsed.TotalMilliseconds);
                }
                // Overwritten each round, so the report shows the count read after the last
                // round's final frame.
                drawCalls[m] = host.Renderer.DrawCalls;
            }

        var stats = times.Select(FrameStats.Of).ToArray();
        // The 512x512 is literal text and isn't read from the mirror.
        Console.WriteLine("Lake scene at " + RL.Raylib.GetRenderWidth() + "x" + RL.Raylib.GetRenderHeight() +
                          ", reflection texture 512x512, " + times[0].Count + " frames per mode in " + Rounds + " interleaved rounds");
        Console.WriteLine("                   median     p95     p99   draw calls  (ms)");
        for (int m = 0; m < modes.Length; m++)
            Console.WriteLine(modes[m].Name.PadRight(17) + stats[m].Row() + drawCalls[m].ToString(CultureInfo.InvariantCulture).PadLeft(12));
        // Medians of 9 ms with the reflection and 6 ms without the mirror print 1.500, within the
        // goal. The goal is only printed; missing it doesn't change the exit code.
        Console.WriteLine("reflection cost ratio " + (stats[0].Median / stats[2].Median).ToString("0.000", CultureInfo.InvariantCulture) +
                          " (median on / median mirror disabled; goal <= 1.8)");
        Console.WriteLine("switched-off ratio    " + (stats[1].Median / stats[2].Median).ToString("0.000", CultureInfo.InvariantCulture) +
                          " (its camera keeps rendering while switched off)");
        // A folder that can't be removed because of an I/O error doesn't fail a finished run.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>A sky, a grass field with a road, a lake with a box standing in it, 300 props and a car-sized box.</summary>
    private static MirrorReflection BuildScene()
    {
        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "Bench Sky" };
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        // The farthest prop is about 45 + 120 = 165 units from the camera, so linear fog covers it
        // by roughly (165 - 60) / (350 - 60) = 36%.
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 350f;
        RenderSettings.fogColor = new Color(0.74f, 0.82f, 0.91f);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;
        camera.AddComponent<Orbit>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(40f, -40f, 0f);

        var standard = Shader.Find("Standard")!;
        var grass = new Material(standard) { name = "Grass", color = new Color(0.35f, 0.54f, 0.27f) };
        Prop("Ground", Mesh.CreatePlane(1000f, 1000f, 10), grass, new Vector3(0f, -0.4f, 0f));
        // The road lies 0.02 above the ground so the two planes don't fight for the same depth.
        var road = new Material(standard) { name = "Road", color = new Color(0.2f, 0.2f, 0.22f) };
        Prop("Road", Mesh.CreatePlane(8f, 600f), road, new Vector3(-40f, -0.38f, 0f));

        var mirror = Water.Build("Lake", Vector3.Zero, new Vector2(70f, 70f));

        var box = Mesh.CreateBox(Vector3.One);
        var cylinder = Mesh.CreateCylinder(0.5f, 1f, 16);
        var paints = new[] { new Color(0.85f, 0.12f, 0.1f), new Color(0.95f, 0.78f, 0.12f), new Color(0.1f, 0.6f, 0.62f), new Color(0.5f, 0.26f, 0.72f) }
            .Select((c, i) => new Material(standard) { name = "Prop " + i, color = c }).ToArray();
        // The fixed seed gives the same layout on every run, which keeps results comparable.
        var random = new System.Random(7);
        for (int i = 0; i < 300; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            // Radii run from 40 to 120, so some props stand inside the camera's circle of 45 and
            // most outside it.
            float radius = 40f + (float)random.NextDouble() * 80f;
            var p = Prop("Prop " + i, i % 3 == 0 ? cylinder : box, paints[i % paints.Length],
                new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius));
            // Heights cycle through 2 to 5. With four paints, height and colour go together: prop
            // 6 has paint 2 and is 4 high.
            p.transform.localScale = new Vector3(1.2f, 2f + i % 4, 1.2f);
        }
        Prop("Car", box, paints[0], new Vector3(0f, 0.6f, -30f)).transform.localScale = new Vector3(1.8f, 1.2f, 4f);
        Prop("Half-Sunk Box", box, paints[1], new Vector3(6f, 0f, 8f)).transform.localScale = new Vector3(3f, 3f, 3f);
        return mirror;
    }

    /// <summary>
    /// The mesh and material are shared, not made per object, so the 300 props use two meshes and
    /// four materials. Callers set the scale on the returned object.
    /// </summary>
    private static GameObject Prop(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        return go;
    }

    /// <summary>Circles the lake at driving height, looking across it, moved in LateUpdate as a chase camera is.</summary>
    private sealed class Orbit : Behaviour
    {
        private float angle;

        public override void LateUpdate()
        {
            // In radians per frame: a full circle takes about 1,571 frames, and one mode's 210
            // frames in a round sweep about 48 degrees.
            angle += 0.004f;
            // Angle zero is at z = -45, behind the car at z = -30, so the first frames look over
            // the car towards the lake.
            transform.position = new Vector3(MathF.Sin(angle) * 45f, 4f, -MathF.Cos(angle) * 45f);
            transform.LookAt(new Vector3(0f, 1f, 0f));
        }
    }
}
