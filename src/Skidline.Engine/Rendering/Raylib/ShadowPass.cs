using System.Numerics;
using RL = Raylib_cs;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// The sun's shadow map: once a frame, the opaque renderers near the main camera drawn into a depth texture
/// from the sun's direction (orthographic, snapped to whole texels so shadows do not shimmer as the camera moves).
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    private uint fbo, depth;
    private readonly List<(Mesh Mesh, int SubMesh, Matrix4x4 Model)> casters = new();

    public int Size { get; private set; }

    /// <summary>The map's framebuffer and the casters drawn into it last (the bench's capture reads them).</summary>
    public uint Framebuffer => fbo;
    public IReadOnlyList<(Mesh Mesh, int SubMesh, Matrix4x4 Model)> Casters => casters;

    /// <summary>World to the shadow map's clip space (row-vector).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public bool Active { get; private set; }

    public bool Soft { get; private set; }

    /// <summary>World size of one shadow-map texel.</summary>
    public float TexelWorld { get; private set; }

    public RL.Texture2D DepthTexture => new() { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };

    /// <summary>Draw calls and triangles of the last map.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Clear()
    {
        Active = false;
        DrawCalls = Triangles = 0;
    }

    /// <summary>Renders the map for this frame; false (and no shadows) when the light or the quality level casts none.</summary>
    public bool Render(RenderingState state, Camera around, Light? sun, Func<Mesh, RL.Mesh[]> upload, RL.Material casterMaterial)
    {
        Active = false;
        var q = state.Quality.Current;
        if (sun is null || sun.shadows == LightShadows.None || q.Shadows == LightShadows.None || q.ShadowResolution <= 0) return false;
        Soft = sun.shadows == LightShadows.Soft && q.Shadows == LightShadows.Soft;
        if (!Ensure(q.ShadowResolution)) return false;

        float range = q.ShadowDistance;
        var d = Vector3.Normalize(sun.transform.forward);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
        var eye = Vector3.Transform(Vector3.Zero, around.cameraToWorldMatrix);
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, around.cameraToWorldMatrix));
        var centre = Vector3.Transform(eye + forward * range * 0.45f, rotation);
        float texel = 2f * range / Size;
        TexelWorld = texel;
        centre.X = MathF.Round(centre.X / texel) * texel;
        centre.Y = MathF.Round(centre.Y / texel) * texel;
        var view = rotation * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, -(centre.Z + range * 2f));
        var proj = Camera.Orthographic(range, 1f, 0.1f, range * 4f);
        LightViewProjection = view * proj;

        casters.Clear();
        var frustum = new Frustum(LightViewProjection);
        int mask = sun.cullingMask;
        foreach (var any in state.Renderers)
        {
            if (any is not MeshRenderer r || !r.isActiveAndEnabled || !r.castShadows) continue;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var mesh = r.Filter?.sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) continue;
            var model = r.transform.localToWorldMatrix;
            if (!frustum.Intersects(mesh.bounds.Transformed(model))) continue;
            var slots = r.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                var m = slots[i];
                if (m is null || !m || m.renderQueue >= 2500) continue;
                casters.Add((mesh, System.Math.Min(i, mesh.subMeshCount - 1), model));
            }
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(fbo);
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
        foreach (var (mesh, sub, model) in casters)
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
        Active = true;
        return true;
    }

    private bool Ensure(int size)
    {
        if (fbo != 0 && Size == size) return true;
        Dispose();
        fbo = RL.Rlgl.LoadFramebuffer();
        depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        // Compared in the sampler, blended: every lookup is already a filtered edge.
        GlNative.MakeShadowSampler(depth);
        Size = size;
        if (RL.Rlgl.FramebufferComplete(fbo)) return true;
        Dispose();
        return false;
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (fbo != 0) RL.Rlgl.UnloadFramebuffer(fbo);
        else if (depth != 0) RL.Rlgl.UnloadTexture(depth);
        fbo = depth = 0;
        Size = 0;
    }
}
