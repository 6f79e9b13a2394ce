using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Skidline.Engine.Hosts;
using Skidline.Engine.Rendering;
using Skidline.Engine.Rendering.Raylib;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>
/// The limit for a frame: the same passes (shadow map, the mirror's picture, the screen picture and its
/// finish) drawn with plain raylib calls, each pass's geometry merged into one mesh per shader program and
/// blend state, with the same GPU programs and textures. It leaves out what is not geometry: game logic,
/// physics and the interface.
/// </summary>
internal static unsafe class MergedLimit
{
    private sealed record Group(RL.Material Material, bool Transparent, RL.Mesh Mesh);

    private sealed record Pass(FrameCapture.Pass Source, List<Group> Groups);

    /// <summary>Each pass's median time (drawn alone and waited for), in ms, after the last <see cref="Measure"/>.</summary>
    public static string LastBreakdown { get; private set; } = "";

    public static (FrameStats Stats, int DrawCalls) Measure(WindowHost w, int frames)
    {
        var times = new List<double>(frames);
        int calls = Sample(w, frames, times, breakdown: true, warmup: 20);
        return (FrameStats.Of(times), calls);
    }

    /// <summary>
    /// Captures the frame the game draws next, times <paramref name="frames"/> frames of its limit into
    /// <paramref name="times"/> and returns the limit's draw calls; <paramref name="breakdown"/> also times each pass alone.
    /// </summary>
    public static int Sample(WindowHost w, int frames, List<double> times, bool breakdown, int warmup)
    {
        // A picture for a surface redrawn only every few frames is replayed as often: the frame captured is one
        // that draws it, if the next few have one.
        int interval = RenderingState.Of(w.Context).SurfacePictureInterval;
        FrameCapture capture;
        for (int tries = 0; ; tries++)
        {
            capture = new FrameCapture();
            w.Renderer.Capture = capture;
            w.Step(ShippedFrameBench.Step);
            w.Renderer.Capture = null;
            if (tries + 1 >= interval || capture.Passes.Any(p => Offscreen(p, capture))) break;
        }
        var passes = capture.Passes.Select(p => new Pass(p, Merge(p))).ToList();
        int calls = passes.Sum(p => p.Groups.Count + (p.Source.Sky is null ? 0 : 1)) + (capture.Finish >= 1 ? 1 : 0);

        for (int i = 0; i < warmup; i++) Frame(passes, capture, i % interval == 0);
        FrameStats.Readback();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame(passes, capture, i % interval == 0);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (breakdown) LastBreakdown = Breakdown(passes, capture, frames);
        foreach (var p in passes)
            foreach (var g in p.Groups) RL.Raylib.UnloadMesh(g.Mesh);
        FrameStats.Readback();
        return calls;
    }

    // Where the limit's frame goes: every pass waited for on its own, then the finish and the buffer swap; and the
    // game's interface (not part of the limit) drawn alone.
    private static string Breakdown(List<Pass> passes, FrameCapture capture, int frames)
    {
        var parts = new List<double>[passes.Count + 3];
        for (int i = 0; i < parts.Length; i++) parts[i] = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            RL.Raylib.BeginDrawing();
            GlNative.Finish();
            long t = Stopwatch.GetTimestamp();
            for (int i = 0; i < passes.Count; i++)
            {
                Draw(passes[i]);
                GlNative.Finish();
                parts[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                t = Stopwatch.GetTimestamp();
            }
            DrawFinish(capture);
            RL.Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            parts[passes.Count].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            RL.Raylib.EndDrawing();
            parts[passes.Count + 1].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // The interface the limit leaves out, drawn alone over a finished picture.
        var ui = Skidline.Engine.EngineContext.Current.GetSystem<Skidline.Engine.UI.UiDrawSystem>();
        for (int f = 0; f < frames && ui is not null; f++)
        {
            RL.Raylib.BeginDrawing();
            DrawFinish(capture);
            RL.Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            long t = Stopwatch.GetTimestamp();
            ui.Draw(Skidline.Engine.UI.RaylibUiPainter.Shared);
            RL.Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            parts[passes.Count + 2].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            RL.Raylib.EndDrawing();
        }
        var names = passes.Select(p => p.Source.Kind == FrameCapture.PassKind.Shadow ? "shadow map" : p.Source.Framebuffer == capture.PictureFramebuffer ? "screen" : "mirror " + p.Source.Width)
            .Append("finish").Append("swap").Append("interface");
        return string.Join(", ", names.Zip(parts.Where(l => l.Count > 0), (n, l) => n + " " + FrameStats.Of(l).Median.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
    }

    // A camera pass into a picture that is not the screen's: the mirror's.
    private static bool Offscreen(FrameCapture.Pass p, FrameCapture capture) =>
        p.Kind == FrameCapture.PassKind.Camera && p.Framebuffer != capture.PictureFramebuffer && p.Framebuffer != 0;

    private static void Frame(List<Pass> passes, FrameCapture capture, bool withPictures)
    {
        RL.Raylib.BeginDrawing();
        // Passes handed over as they finish, as the game does on a software renderer.
        foreach (var pass in passes)
        {
            if (!withPictures && Offscreen(pass.Source, capture)) continue;
            Draw(pass);
            if (capture.HandedOver) GlNative.Flush();
        }
        DrawFinish(capture);
        RL.Rlgl.DrawRenderBatchActive();
        if (capture.HandedOver) GlNative.Flush();
        RL.Raylib.EndDrawing();
    }

    private static void DrawFinish(FrameCapture capture)
    {
        if (capture.Finish == 1 && !capture.FinishFiltered)
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlNative.ScaleToScreen(capture.PictureFramebuffer, capture.PictureWidth, capture.PictureHeight, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        }
        else if (capture.Finish == 1)
        {
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.DisableColorBlend();
            if (capture.FinishFiltered) RL.Raylib.BeginShaderMode(capture.FinishMaterial.Shader);
            // Scaled up to the window as the game's pass does when the picture is drawn smaller.
            RL.Raylib.DrawTexturePro(capture.Picture, new RL.Rectangle(0, 0, capture.PictureWidth, -capture.PictureHeight),
                new RL.Rectangle(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight()), Vector2.Zero, 0f, RL.Color.White);
            if (capture.FinishFiltered) RL.Raylib.EndShaderMode();
            RL.Rlgl.EnableColorBlend();
        }
        else if (capture.Finish >= 2)
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlNative.ResolveToScreen(capture.PictureFramebuffer, capture.PictureWidth, capture.PictureHeight);
        }
    }

    private static void Draw(Pass pass)
    {
        var s = pass.Source;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(s.Framebuffer);
        RL.Rlgl.Viewport(0, 0, s.Width, s.Height);
        if (s.Kind == FrameCapture.PassKind.Shadow || s.Clear == CameraClearFlags.Depth)
        {
            RL.Rlgl.EnableDepthMask();
            GlNative.ClearDepth();
        }
        else RL.Raylib.ClearBackground(s.Background);
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(s.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(s.View));
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthTest();
        GlNative.FrontFace(s.Kind == FrameCapture.PassKind.Shadow || s.Inverted ? GlNative.GL_CCW : GlNative.GL_CW);
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.EnableDepthMask();
        foreach (var g in pass.Groups)
            if (!g.Transparent) RL.Raylib.DrawMesh(g.Mesh, g.Material, Matrix4x4.Identity);
        if (s.Sky is { } sky)
        {
            RL.Rlgl.DisableDepthMask();
            RL.Rlgl.DisableBackfaceCulling();
            RL.Raylib.DrawMesh(s.SkyQuad, sky, Matrix4x4.Identity);
            RL.Rlgl.EnableBackfaceCulling();
        }
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.DisableDepthMask();
        foreach (var g in pass.Groups)
            if (g.Transparent) RL.Raylib.DrawMesh(g.Mesh, g.Material, Matrix4x4.Identity);
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
        GlNative.FrontFace(GlNative.GL_CCW);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
    }

    // One unindexed mesh (no 16-bit limit) per program and blend state, in world space.
    private static List<Group> Merge(FrameCapture.Pass pass)
    {
        var groups = new List<Group>();
        foreach (var key in pass.Draws.Select(d => (d.Material.Shader.Id, d.Transparent)).Distinct().ToList())
        {
            var draws = pass.Draws.Where(d => d.Material.Shader.Id == key.Id && d.Transparent == key.Transparent).ToList();
            int count = draws.Sum(d => d.Mesh.triangles.Length == 0 ? 0 : d.Mesh.GetTriangles(d.SubMesh).Length);
            if (count == 0) continue;
            var m = new RL.Mesh
            {
                VertexCount = count,
                TriangleCount = count / 3,
                Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
                Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
                TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float))),
                Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4)),
            };
            int k = 0;
            foreach (var d in draws)
            {
                var v = d.Mesh.vertices;
                var n = d.Mesh.normals;
                var uv = d.Mesh.uv;
                var tris = d.Mesh.GetTriangles(d.SubMesh);
                foreach (int i in tris)
                {
                    var p = Vector3.Transform(v[i], d.Model);
                    var nn = Vector3.Normalize(Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, d.Model));
                    var t = i < uv.Length ? uv[i] : Vector2.Zero;
                    m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
                    m.Normals[k * 3] = nn.X; m.Normals[k * 3 + 1] = nn.Y; m.Normals[k * 3 + 2] = nn.Z;
                    m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = 1f - t.Y;
                    m.Colors[k * 4] = m.Colors[k * 4 + 1] = m.Colors[k * 4 + 2] = m.Colors[k * 4 + 3] = 255;
                    k++;
                }
            }
            RL.Raylib.UploadMesh(ref m, false);
            groups.Add(new Group(draws[0].Material, key.Transparent, m));
        }
        return groups;
    }
}
