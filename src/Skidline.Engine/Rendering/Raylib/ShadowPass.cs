using System.Numerics;
using Skidline.Engine.Objects;
using RL = Raylib_cs;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// The sun's shadow map: the opaque renderers near the main camera drawn into a depth texture from the sun's
/// direction (orthographic, snapped to whole texels so shadows do not shimmer as the camera moves).
/// </summary>
/// <remarks>
/// Each frame also draws the map for the next frame, from where every caster and the camera are heading
/// (<see cref="ShadowForecast"/>). The next frame looks that map up if what it shows is still true: the same casters
/// with the same shapes, none more than 2 cm (and a quarter of a texel) from where the map has it, the same light and
/// settings; or, when nothing has moved, the map it looked up before. A software renderer waits for a map to be drawn
/// before it can take in the first draw that reads it, and meanwhile draws nothing; a map drawn the frame before is
/// long finished. When neither holds (a crate bursts, the car is put back at the start), the frame draws its own first.
/// </remarks>
internal sealed class ShadowPass : IDisposable
{
    private readonly struct Caster(MeshRenderer renderer, Mesh mesh, int subMesh, Matrix4x4 model, int revision)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = mesh;
        public readonly int SubMesh = subMesh;
        public readonly Matrix4x4 Model = model;
        public readonly int Revision = revision;
    }

    private sealed class Map
    {
        public uint Fbo, Depth;
        public bool Valid;
        public Matrix4x4 ViewProjection;
        public Vector2 Centre;
        public Vector3 SunDirection;
        public float Range;
        public int Mask;
        public bool Soft;
        // Every candidate caster as the map was drawn for it (forecast or real), and the draws that went in.
        public readonly List<Caster> Candidates = new();
        public readonly List<(Mesh Mesh, int SubMesh, Matrix4x4 Model)> Drawn = new();
    }

    private readonly Map[] maps = { new(), new() };
    // Looked up this frame; drawn last frame for this one; looked up last frame.
    private Map? current, ahead, held;
    // This frame's candidate casters.
    private readonly List<Caster> now = new();
    private double fixedTimeBefore;
    private long frame;
    private Vector2 centreBefore;
    private bool haveBefore;

    /// <summary>Off: only this frame's own map is drawn, and waited for (the bench's ablation).</summary>
    internal static bool DrawAhead = true;

    public int Size { get; private set; }

    /// <summary>The map looked up this frame: its framebuffer and what was drawn into it (the bench's capture reads them).</summary>
    public uint Framebuffer => current?.Fbo ?? 0;
    public IReadOnlyList<(Mesh Mesh, int SubMesh, Matrix4x4 Model)> Casters => current?.Drawn ?? (IReadOnlyList<(Mesh, int, Matrix4x4)>)Array.Empty<(Mesh, int, Matrix4x4)>();

    /// <summary>World to the looked-up map's clip space (row-vector).</summary>
    public Matrix4x4 LightViewProjection => current?.ViewProjection ?? Matrix4x4.Identity;

    public bool Active { get; private set; }

    public bool Soft { get; private set; }

    /// <summary>World size of one shadow-map texel.</summary>
    public float TexelWorld { get; private set; }

    public RL.Texture2D DepthTexture => new() { Id = current?.Depth ?? 0, Width = Size, Height = Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };

    /// <summary>Draw calls and triangles of the maps drawn this frame.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Whether this frame looked up a map drawn in an earlier frame (false: its own was drawn first).</summary>
    public bool Forecast { get; private set; }

    public void Clear()
    {
        Active = false;
        Forecast = false;
        DrawCalls = Triangles = 0;
    }

    /// <summary>Renders the maps for this frame; false (and no shadows) when the light or the quality level casts none.</summary>
    public bool Render(RenderingState state, Loop.Clock clock, Camera around, Light? sun, Func<Mesh, RL.Mesh[]> upload, RL.Material casterMaterial)
    {
        Active = false;
        var q = state.Quality.Current;
        if (sun is null || sun.shadows == LightShadows.None || q.Shadows == LightShadows.None || q.ShadowResolution <= 0)
        {
            Forget();
            return false;
        }
        bool soft = sun.shadows == LightShadows.Soft && q.Shadows == LightShadows.Soft;
        if (!Ensure(q.ShadowResolution)) return false;

        float range = q.ShadowDistance;
        var d = Vector3.Normalize(sun.transform.forward);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
        var eye = Vector3.Transform(Vector3.Zero, around.cameraToWorldMatrix);
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, around.cameraToWorldMatrix));
        var centre = Vector3.Transform(eye + forward * range * 0.45f, rotation);
        float texel = 2f * range / Size;
        var snapped = Snap(new Vector2(centre.X, centre.Y), texel);
        int mask = sun.cullingMask;

        now.Clear();
        Gather(state, mask);
        // Physics steps this frame took and the next will take, at this frame's pace.
        double fixedStep = clock.fixedDeltaTime;
        int stepsNow = fixedStep > 0 && haveBefore ? (int)System.Math.Round((clock.fixedTime - fixedTimeBefore) / fixedStep) : 1;
        int stepsNext = fixedStep > 0 ? (int)System.Math.Floor((clock.fixedAccumulator + clock.deltaTime) / fixedStep) : 1;
        fixedTimeBefore = clock.fixedTime;
        frame++;

        float tolerance = MathF.Min(0.02f, texel * 0.25f);
        if (!DrawAhead)
        {
            current = maps[0];
            Draw(current, rotation, snapped, centre.Z, range, d, mask, soft, now, upload, casterMaterial, 0f);
            ahead = held = null;
            Forecast = false;
        }
        else
        {
            // The map drawn last frame for this one if it came true, else last frame's own if nothing has moved since.
            Forecast = true;
            if (Holds(ahead, range, soft, mask, d, snapped, tolerance)) current = ahead;
            else if (Holds(held, range, soft, mask, d, snapped, tolerance)) current = held;
            else
            {
                current = ahead ?? maps[0];
                Draw(current, rotation, snapped, centre.Z, range, d, mask, soft, now, upload, casterMaterial, 0f);
                Forecast = false;
            }

            // The next frame's map, from where the camera and every caster are heading.
            var next = current == maps[0] ? maps[1] : maps[0];
            var centreNext = haveBefore ? Snap(2f * snapped - centreBefore, texel) : snapped;
            next.Candidates.Clear();
            foreach (var c in now)
                next.Candidates.Add(new Caster(c.Renderer, c.Mesh, c.SubMesh, Foresee(c, stepsNow, stepsNext, tolerance), c.Revision));
            Draw(next, rotation, centreNext, centre.Z, range, d, mask, soft, next.Candidates, upload, casterMaterial, tolerance);
            held = current;
            ahead = next;
            centreBefore = snapped;
            haveBefore = true;
        }

        Soft = soft;
        TexelWorld = texel;
        Active = true;
        return true;
    }

    private static bool SameSlot(in Caster a, in Caster b) =>
        ReferenceEquals(a.Renderer, b.Renderer) && ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh;

    private static bool Aligned(List<Caster> a, List<Caster> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!SameSlot(a[i], b[i])) return false;
        return true;
    }

    // A map drawn earlier holds for this frame when it was drawn for the same light and settings, nearly the same
    // place, the same slots with unchanged shapes, and none of them has drifted past the tolerance since.
    private bool Holds(Map? map, float range, bool soft, int mask, Vector3 sunDirection, Vector2 centre, float tolerance) =>
        map is { Valid: true } && map.Range == range && map.Soft == soft && map.Mask == mask
        && Vector3.Dot(map.SunDirection, sunDirection) > 0.99999f && Vector2.Distance(map.Centre, centre) <= 1f
        && Holds(map.Candidates, now, tolerance);

    private static bool Holds(List<Caster> forecast, List<Caster> real, float tolerance)
    {
        if (!Aligned(forecast, real)) return false;
        for (int i = 0; i < real.Count; i++)
        {
            var f = forecast[i];
            var r = real[i];
            if (f.Revision != r.Revision) return false;
            if (ShadowForecast.Drift(f.Model, r.Model, r.Mesh.bounds) > tolerance) return false;
        }
        return true;
    }

    private static Vector2 Snap(Vector2 c, float texel) => new(MathF.Round(c.X / texel) * texel, MathF.Round(c.Y / texel) * texel);

    // Where a caster will be next frame, foreseen two ways: as a whole, and node by node up to the root, each node
    // one more step along its own motion (a wheel spinning with the physics step on a body drawn moving every frame).
    // A part the physics places by itself under a moving parent is foreseen best whole. Each caster keeps the way
    // it is foreseen until that way misses where the other would not have.
    private Matrix4x4 Foresee(in Caster c, int stepsNow, int stepsNext, float tolerance)
    {
        var node = c.Renderer.transform;
        var whole = node.ShadowWholeTrack ??= new NodeTrack();
        if (whole.Frame == frame - 1)
        {
            var b = c.Mesh.bounds;
            float byNodesMiss = ShadowForecast.Drift(whole.NextByNodes, c.Model, b), wholeMiss = ShadowForecast.Drift(whole.Next, c.Model, b);
            // Kept until it misses where the other would not have.
            if (whole.ByNodes ? byNodesMiss > tolerance && wholeMiss < byNodesMiss : wholeMiss > tolerance && byNodesMiss < wholeMiss)
                whole.ByNodes = !whole.ByNodes;
        }
        if (whole.Frame != frame) Follow(whole, c.Model, stepsNow, stepsNext);
        var byNodes = Matrix4x4.Identity;
        for (var t = node; t is not null; t = t.parent)
        {
            var track = t.ShadowTrack ??= new NodeTrack();
            if (track.Frame != frame) Follow(track, t.LocalMatrix, stepsNow, stepsNext);
            byNodes *= track.Next;
        }
        whole.NextByNodes = byNodes;
        return whole.ByNodes ? byNodes : whole.Next;
    }

    private void Follow(NodeTrack track, in Matrix4x4 local, int stepsNow, int stepsNext)
    {
        if (track.Frame == frame - 1)
        {
            track.StepFrom = ShadowForecast.LastStep(track.StepFrom, track.Last, local);
            // A frame without a physics step shows which of a node's moves follow the frame and which the step.
            if (stepsNow == 0) track.EveryFrame = ShadowForecast.MovesOf(track.Last, local);
        }
        else
        {
            track.StepFrom = local;
            track.EveryFrame = ShadowForecast.EveryFrame;
        }
        track.Last = local;
        track.Frame = frame;
        var from = stepsNext == 0 ? ShadowForecast.Hold(track.StepFrom, local, track.EveryFrame) : track.StepFrom;
        track.Next = ShadowForecast.Extrapolate(from, local);
    }

    // Every opaque slot of every renderer the sun can see that casts shadows, in the renderers' order.
    private void Gather(RenderingState state, int mask)
    {
        foreach (var any in state.Renderers)
        {
            if (any is not MeshRenderer r || !r.isActiveAndEnabled || !r.castShadows) continue;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var mesh = r.Filter?.sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var slots = r.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                var m = slots[i];
                if (m is null || !m || m.renderQueue >= 2500) continue;
                now.Add(new Caster(r, mesh, System.Math.Min(i, mesh.subMeshCount - 1), model, mesh.Revision));
            }
        }
    }

    // Draws the candidates that reach into the map (each box grown by the forecast's margin) and records how.
    private void Draw(Map map, Matrix4x4 rotation, Vector2 centre, float depth, float range, Vector3 sunDirection, int mask, bool soft,
        List<Caster> candidates, Func<Mesh, RL.Mesh[]> upload, RL.Material casterMaterial, float margin)
    {
        var view = rotation * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, -(depth + range * 2f));
        var proj = Camera.Orthographic(range, 1f, 0.1f, range * 4f);
        map.ViewProjection = view * proj;
        map.Centre = centre;
        map.SunDirection = sunDirection;
        map.Range = range;
        map.Mask = mask;
        map.Soft = soft;
        if (!ReferenceEquals(candidates, map.Candidates))
        {
            map.Candidates.Clear();
            map.Candidates.AddRange(candidates);
        }
        map.Drawn.Clear();
        var frustum = new Frustum(map.ViewProjection);
        foreach (var c in candidates)
        {
            var box = c.Mesh.bounds.Transformed(c.Model);
            if (margin > 0f) box.Expand(2f * margin);
            if (frustum.Intersects(box)) map.Drawn.Add((c.Mesh, c.SubMesh, c.Model));
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(map.Fbo);
        RL.Rlgl.Viewport(0, 0, Size, Size);
        RL.Rlgl.EnableDepthMask();
        GlNative.ClearDepth();
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableBackfaceCulling();
        // Back faces into the map: the lit side of a surface is then never compared against itself.
        GlNative.FrontFace(GlNative.GL_CCW);
        RL.Rlgl.DisableColorBlend();
        foreach (var (mesh, sub, model) in map.Drawn)
        {
            var parts = upload(mesh);
            if (sub < parts.Length && parts[sub].VertexCount > 0)
            {
                RL.Raylib.DrawMesh(parts[sub], casterMaterial, Matrix4x4.Transpose(model));
                DrawCalls++;
                Triangles += parts[sub].TriangleCount;
            }
        }
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.EndMode3D();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        map.Valid = true;
    }

    // Without shadows nothing carries over: the next map drawn starts from this frame alone.
    private void Forget()
    {
        foreach (var m in maps) m.Valid = false;
        ahead = held = null;
        haveBefore = false;
        now.Clear();
    }

    private bool Ensure(int size)
    {
        if (maps[0].Fbo != 0 && maps[1].Fbo != 0 && Size == size) return true;
        Dispose();
        Size = size;
        foreach (var m in maps)
        {
            m.Fbo = RL.Rlgl.LoadFramebuffer();
            m.Depth = RL.Rlgl.LoadTextureDepth(size, size, false);
            RL.Rlgl.FramebufferAttach(m.Fbo, m.Depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
            // Compared in the sampler, blended: every lookup is already a filtered edge.
            GlNative.MakeShadowSampler(m.Depth);
            if (!RL.Rlgl.FramebufferComplete(m.Fbo))
            {
                Dispose();
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var m in maps)
        {
            // Unloading the framebuffer deletes its depth texture too.
            if (m.Fbo != 0) RL.Rlgl.UnloadFramebuffer(m.Fbo);
            else if (m.Depth != 0) RL.Rlgl.UnloadTexture(m.Depth);
            m.Fbo = m.Depth = 0;
        }
        Forget();
        current = null;
        Size = 0;
    }
}
