/*
 * Compares the engine's cost of drawing 500 boxes with hand-written raylib calls in the same
 * window. BuildScene creates the boxes through engine objects and hands out their positions;
 * PlainRaylib then takes those positions, the main camera's matrices and the Standard shader's
 * source, so it must be built after the scene and while the window is open. Measure times both
 * sides in alternating rounds, and Run prints the ratio of their medians. Values that PlainRaylib
 * writes out by hand, such as background and sun angle, have to stay equal to those in BuildScene
 * for the comparison to hold.
 */
using System.Diagnostics;
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// Frame time of a 500-renderer scene in the window host next to plain raylib code drawing the same boxes with
/// the same shader in the same window and process. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Skidline.Bench -- render-frames</c>
/// </summary>
public static unsafe class RenderingFrameBench
{
    private const int Count = 500;
    /// <summary>
    /// Applied to each side separately, so both have drawn 120 frames before timing starts.
    /// </summary>
    private const int Warmup = 120;
    private const int FramesPerRound = 200;
    private const int Rounds = 3;

    /// <summary>
    /// Both sides pick a colour by box index modulo this array's length, so box i looks the same in
    /// either.
    /// </summary>
    private static readonly Color[] Paints =
    {
        new(0.85f, 0.12f, 0.1f), new(0.95f, 0.78f, 0.12f), new(0.1f, 0.6f, 0.62f), new(0.5f, 0.26f, 0.72f), new(0.8f, 0.82f, 0.86f),
    };

    public static int Run()
    {
        if (!DisplayCheck.CanOpenWindow())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(Skidline.Core.GameIdentity.Product.Name));
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "skidline-bench-" + Guid.NewGuid().ToString("N"));
        // With a cap or vsync, both sides would mostly measure the same wait and the ratio would
        // drift towards 1.
        using var host = new WindowHost(
            new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false },
            new WindowHostOptions { FrameCap = 0, VSync = false });
        BuildScene(out var positions);
        var plain = new PlainRaylib(positions);

        // The first screen readback changes llvmpipe's pace; take one for each before measuring.
        for (int i = 0; i < Warmup; i++) host.Step(1f / 60f);
        FrameStats.Readback();
        for (int i = 0; i < Warmup; i++) plain.Frame();
        FrameStats.Readback();

        var engineTimes = new List<double>();
        var plainTimes = new List<double>();
        // Alternating the sides lets a slow spell of the machine touch both, not just one.
        for (int round = 0; round < Rounds; round++)
        {
            Measure(engineTimes, () => host.Step(1f / 60f));
            Measure(plainTimes, plain.Frame);
        }
        // Unloading needs the graphics context, so this comes before the host is disposed at the
        // end of the method.
        plain.Dispose();

        var e = FrameStats.Of(engineTimes);
        var p = FrameStats.Of(plainTimes);
        // The draw call count comes from the host's renderer, which the plain frames don't go
        // through, so it still describes the engine frame.
        Console.WriteLine("500 renderers at " + RL.Raylib.GetRenderWidth() + "x" + RL.Raylib.GetRenderHeight() +
                          ", " + engineTimes.Count + " frames each (draw calls per engine frame: " + host.Renderer.DrawCalls + ")");
        Console.WriteLine("                 median     p95     p99  (ms)");
        Console.WriteLine("engine         " + e.Row());
        Console.WriteLine("plain raylib   " + p.Row());
        // Medians of 5.5 ms and 5.0 ms print 1.100, within the goal. The ratio is only reported
        // and the exit code stays 0.
        Console.WriteLine("overhead ratio " + (e.Median / p.Median).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " (median engine / median plain; goal <= 1.15)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private static void BuildScene(out List<Vector3> positions)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.5f, 0.6f, 0.75f, 1f);
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 500f;
        camera.transform.position = new Vector3(0, 18, -30);
        camera.transform.LookAt(new Vector3(0, 0, 10));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(45, -30, 0);
        // Matches the zero fog vector that the plain side uploads.
        RenderSettings.fog = false;

        var mesh = Mesh.CreateBox(Vector3.One);
        var shader = Shader.Find("Standard")!;
        var materials = Paints.Select((c, i) => new Material(shader) { name = "Paint " + i, color = c }).ToArray();
        positions = new List<Vector3>();
        for (int i = 0; i < Count; i++)
        {
            // 25 columns centred on x = 0 and 20 rows going back from z = 0. Box 27 is column 2,
            // row 1, so it lands at x = (2 - 12) × 1.6 = -16 and z = 2.
            var p = new Vector3((i % 25 - 12) * 1.6f, 0.5f, (i / 25) * 2f);
            positions.Add(p);
            var go = new GameObject("Box " + i);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            // Neighbouring boxes in a row differ in material. As 25 is a multiple of 5, each
            // column keeps one colour.
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
            go.transform.position = p;
        }
    }

    /// <summary>
    /// Appends to the list it is given, so the three rounds add up to 600 samples per side. Both
    /// sides run through the same delegate call, which adds the same small cost to each.
    /// </summary>
    private static void Measure(List<double> into, Action frame)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < FramesPerRound; i++)
        {
            sw.Restart();
            frame();
            into.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>What a programmer would write with raylib alone: one cube mesh, the same GLSL, DrawMesh per box.</summary>
    private sealed class PlainRaylib : IDisposable
    {
        private readonly List<Vector3> positions;
        private readonly RL.Shader shader;
        private readonly RL.Material material;
        private readonly RL.Mesh mesh;
        /// <summary>
        /// Looked up once in the constructor, so Frame does no lookups by name.
        /// </summary>
        private readonly int locColor, locGloss, locEye, locLightCount, locLightDir, locLightColor, locAmbient, locFog, locSpecular, locSt;
        /// <summary>
        /// Captured once, which is enough because nothing in this scene moves the camera.
        /// </summary>
        private readonly Matrix4x4 view, projection;
        private readonly Vector3 eye;

        public PlainRaylib(List<Vector3> positions)
        {
            this.positions = positions;
            // Using the engine's own shader source keeps the GPU work alike, so the difference
            // lies in the code that issues the draws.
            var variant = Shader.Find("Standard")!.ActiveVariant;
            shader = RL.Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource);
            locColor = RL.Raylib.GetShaderLocation(shader, "_Color");
            locGloss = RL.Raylib.GetShaderLocation(shader, "_Glossiness");
            locEye = RL.Raylib.GetShaderLocation(shader, "_WorldSpaceCameraPos");
            locLightCount = RL.Raylib.GetShaderLocation(shader, "_LightCount");
            locLightDir = RL.Raylib.GetShaderLocation(shader, "_LightDir");
            locLightColor = RL.Raylib.GetShaderLocation(shader, "_LightColor");
            locAmbient = RL.Raylib.GetShaderLocation(shader, "_AmbientColor");
            locFog = RL.Raylib.GetShaderLocation(shader, "_FogParams");
            locSpecular = RL.Raylib.GetShaderLocation(shader, "_SpecularOn");
            locSt = RL.Raylib.GetShaderLocation(shader, "_MainTex_ST");
            // DrawMesh finds the sampler for each material map through this table, where 15 is
            // raylib's albedo slot and 16 its metalness slot. The shader uses its own sampler
            // names, so they are mapped by hand.
            shader.Locs[15] = RL.Raylib.GetShaderLocation(shader, "_MainTex");
            shader.Locs[16] = RL.Raylib.GetShaderLocation(shader, "_EmissionMap");
            material = RL.Raylib.LoadMaterialDefault();
            material.Shader = shader;
            mesh = RL.Raylib.GenMeshCube(1, 1, 1);
            var cam = Camera.main!;
            // Transposed into the layout that the Rlgl matrix calls in Frame take.
            view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
            projection = Matrix4x4.Transpose(cam.projectionMatrix);
            eye = cam.transform.position;
        }

        public void Frame()
        {
            RL.Raylib.BeginDrawing();
            // The engine camera's background in bytes: 0.5, 0.6 and 0.75 times 255 round to 128,
            // 153 and 191.
            RL.Raylib.ClearBackground(new RL.Color(128, 153, 191, 255));
            // This camera is only a placeholder to enter 3D mode; its matrices are replaced just
            // below.
            RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
            // Flushes whatever is batched before the matrices change, so it isn't drawn with the
            // new ones.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.SetMatrixProjection(projection);
            RL.Rlgl.SetMatrixModelView(view);
            // Copied to a local because the address of a field in a heap object can't be taken
            // without pinning it.
            var e = eye;
            int n = 1;
            // The same rotation as the scene's sun, applied to the forward axis.
            var dir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Quat.Euler(45, -30, 0)));
            var col = new Vector3(1f, 0.96f, 0.84f);
            var amb = new Vector3(0.42f, 0.45f, 0.52f);
            var fog = Vector4.Zero;
            var st = new Vector4(1, 1, 0, 0);
            float spec = 1, gloss = 0.35f;
            // These uniforms hold for the whole frame, so they are set once, outside the loop;
            // only the colour changes per box.
            RL.Raylib.SetShaderValue(shader, locEye, &e, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(shader, locLightCount, &n, RL.ShaderUniformDataType.Int);
            RL.Raylib.SetShaderValue(shader, locLightDir, &dir, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(shader, locLightColor, &col, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(shader, locAmbient, &amb, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(shader, locFog, &fog, RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(shader, locSpecular, &spec, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValue(shader, locGloss, &gloss, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValue(shader, locSt, &st, RL.ShaderUniformDataType.Vec4);
            // The boxes are opaque, so blending is off while they are drawn and back on afterwards
            // for later drawing.
            RL.Rlgl.DisableColorBlend();
            for (int i = 0; i < positions.Count; i++)
            {
                var c = Paints[i % Paints.Length].ToVector4();
                // Must come before DrawMesh, which draws at once with the uniform values then in
                // force.
                RL.Raylib.SetShaderValue(shader, locColor, &c, RL.ShaderUniformDataType.Vec4);
                var p = positions[i];
                RL.Raylib.DrawMesh(mesh, material, RL.Raymath.MatrixTranslate(p.X, p.Y, p.Z));
            }
            RL.Rlgl.EnableColorBlend();
            RL.Raylib.EndMode3D();
            // Presents the frame, so the swap is part of the time Measure records.
            RL.Raylib.EndDrawing();
        }

        public void Dispose()
        {
            RL.Raylib.UnloadMesh(mesh);
            RL.Raylib.UnloadShader(shader);
        }
    }
}
