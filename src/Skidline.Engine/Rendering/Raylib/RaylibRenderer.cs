using System.Numerics;
using System.Runtime.InteropServices;
using Skidline.Engine.Loop;
using Skidline.Engine.Scenes;
using RL = Raylib_cs;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// The window renderer: draws each camera with raylib (OpenGL 3.3). Meshes, textures and shader programs are
/// made on the GPU the first time something draws with them. Needs the window's GL context: only the window
/// host installs it.
/// </summary>
public sealed unsafe class RaylibRenderer : RenderSystem, IEngineSystem, IRenderDevice, IDisposable
{
    private const int MapLocBase = 15; // SHADER_LOC_MAP_ALBEDO: the sampler of material map 0
    private const int MaxMaps = 12;

    private sealed class GpuProgram
    {
        public RL.Shader Shader;
        public RL.Material Material;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public (string Name, int Slot, string Default)[] Samplers = Array.Empty<(string, int, string)>();
        public (ShaderProperty Property, int Location, string? TilingOf)[] Uniforms = Array.Empty<(ShaderProperty, int, string?)>();
        public int PassStamp = -1;
        public Material? LastMaterial;
        public int LastRevision;
        public int ShadowSlot = -1, LocLightVP, LocShadowParams, LocShadowOffset;
        public int LocCameraPos, LocLightCount, LocLightDir, LocLightColor, LocAmbient, LocFogColor, LocFogParams, LocSpecular, LocInvViewProj, LocSunDir;

        public int Loc(string name)
        {
            if (!Locations.TryGetValue(name, out var loc))
                Locations[name] = loc = RL.Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    private sealed class GpuMesh
    {
        public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
        public int Revision;
        public int ShapeRevision;
    }

    private sealed class GpuTexture
    {
        public RL.Texture2D Texture;
        public int Revision;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int Aniso;
    }

    private readonly List<DrawItem> items = new();
    private readonly List<GpuProgram> programs = new();
    private readonly HashSet<Mesh> meshes = new();
    private readonly HashSet<Texture2D> textures = new();
    private readonly HashSet<RenderTexture> renderTextures = new();
    private readonly Dictionary<string, RL.Texture2D> builtinTextures = new();
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> targets = new();
    // The second picture of a texture drawn a frame ahead, and the textures whose second picture was drawn this
    // frame: those two swap as the next frame begins.
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> aheadTargets = new();
    private readonly List<RenderTexture> drawnAhead = new();
    private Mesh? skyQuad;
    private readonly ShadowPass shadows = new();
    private readonly ScenePicture picture = new();
    private bool pictureBound, pictureChecked;
    private readonly Func<Mesh, RL.Mesh[]> uploadParts;

    /// <summary>When set, the next frames' passes are recorded into it (the bench's merged-geometry limit).</summary>
    internal FrameCapture? Capture;
    private bool shadowsDone;
    private int passStamp;
    private int sceneKey;
    private Vector3 eye;
    private Matrix4x4 viewProj;
    private readonly Vector3[] lightDirs = new Vector3[4];
    private readonly Vector3[] lightColors = new Vector3[4];
    private int lightCount;

    public RaylibRenderer(EngineContext context) : base(context)
    {
        uploadParts = m => Upload(m).Parts;
        GlNative.Load();
        DeviceName = GlNative.RendererName();
        SoftwareRenderer = IsSoftware(DeviceName);
        HandOverPasses = SoftwareRenderer;
        State.Device = this;
        State.Quality.Changed += _ => RefreshFilters();
    }

    /// <summary>Whether the last frame looked up a shadow map drawn in an earlier frame, not its own (the bench counts them).</summary>
    internal bool ShadowMapForecast => shadows.Forecast;

    /// <summary>Draw calls issued in the last frame, shadow map included (the bench reads it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame, over every pass.</summary>
    public int Triangles { get; private set; }

    /// <summary>The GL renderer's own name.</summary>
    public string DeviceName { get; }

    /// <summary>True on a renderer that draws with the processor (llvmpipe, softpipe, SwiftShader, …).</summary>
    public bool SoftwareRenderer { get; }

    /// <summary>A software renderer waits at a draw reading a picture still being drawn, for all it was handed.</summary>
    public bool ReadsWaitForDrawing => SoftwareRenderer;

    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Software", StringComparison.OrdinalIgnoreCase) || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// How the screen picture's edges are smoothed at the current quality level on this renderer: 0 not at all,
    /// 1 by the smoothing pass, 2 or more samples of multisampling. A graphics card takes 4 samples where a
    /// software renderer runs the pass.
    /// </summary>
    public int AntiAliasing
    {
        get
        {
            int mode = State.Quality.Current.AntiAliasing;
            return !SoftwareRenderer && mode == 1 ? 4 : mode;
        }
    }

    /// <summary>The share of the window's size the screen picture is drawn at (below 1 only on a software renderer's smoothing pass).</summary>
    public float RenderScale => SoftwareRenderer && AntiAliasing == 1 ? System.Math.Clamp(State.Quality.Current.SoftwareRenderScale, 0.25f, 1f) : 1f;

    /// <summary>What the screen picture used in the last frame (as <see cref="AntiAliasing"/>).</summary>
    public int AntiAliasingUsed => picture.Samples < 0 ? 0 : picture.Samples;

    protected override void BeginFrame()
    {
        foreach (var rt in drawnAhead)
            if (targets.TryGetValue(rt, out var read) && aheadTargets.TryGetValue(rt, out var drawn))
            {
                targets[rt] = drawn;
                aheadTargets[rt] = read;
            }
        drawnAhead.Clear();
        pictureChecked = false;
        DrawCalls = 0;
        Triangles = 0;
        shadowsDone = false;
        shadows.Clear();
    }

    // Once a frame, before the first camera: the sun's shadow map around the main camera.
    private void RenderShadows(Camera camera)
    {
        shadowsDone = true;
        var settings = State.ActiveSettings;
        Light? sun = settings.Sun is { } l && l && l.isActiveAndEnabled ? l : null;
        if (sun is null)
            foreach (var light in State.Lights)
                if (light.isActiveAndEnabled && light.type == LightType.Directional) { sun = light; break; }
        var casterShader = State.FindShader("Hidden/ShadowCaster");
        if (casterShader is null) return;
        var caster = Program(casterShader);
        shadows.Render(State, Context.Clock, Camera.main ?? camera, sun, uploadParts, caster.Material);
        DrawCalls += shadows.DrawCalls;
        Triangles += shadows.Triangles;
        HandOver();
        if (Capture is not null && shadows.Active)
        {
            var pass = new FrameCapture.Pass
            {
                Kind = FrameCapture.PassKind.Shadow, Framebuffer = shadows.Framebuffer, Width = shadows.Size, Height = shadows.Size,
                View = Matrix4x4.Identity, Projection = shadows.LightViewProjection,
            };
            foreach (var (mesh, sub, model) in shadows.Casters) pass.Draws.Add(new(mesh, sub, model, caster.Material, false));
            Capture.Passes.Add(pass);
        }
    }

    protected override void RenderCamera(Camera camera)
    {
        if (!shadowsDone) RenderShadows(camera);
        var target = camera.targetTexture;
        RL.Rlgl.DrawRenderBatchActive();
        bool toTexture = target is not null && target;
        // A picture nothing on screen shows this frame (the lake behind the car) keeps its last content.
        if (toTexture && !ShownOnScreen(target!)) return;
        var drawTarget = toTexture ? DrawTarget(target!) : default;
        if (toTexture) RL.Raylib.BeginTextureMode(drawTarget);
        else BindPicture();

        var view = camera.worldToCameraMatrix;
        var proj = camera.projectionMatrix;
        viewProj = view * proj;
        eye = Vector3.Transform(Vector3.Zero, camera.cameraToWorldMatrix);
        passStamp++;
        GatherLights();
        sceneKey = SceneKey();

        Material? sky = null;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                var own = camera.GetComponent<Skybox>();
                sky = own is not null && own.isActiveAndEnabled && own.material is not null ? own.material : State.ActiveSettings.Skybox;
                if (sky is not null && !sky) sky = null;
                RL.Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                RL.Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                RL.Rlgl.EnableDepthMask();
                GlNative.ClearDepth();
                break;
        }

        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableBackfaceCulling();
        // Our meshes wind clockwise seen from the front; a mirrored pass reverses that.
        GlNative.FrontFace(State.InvertCulling ? GlNative.GL_CCW : GlNative.GL_CW);

        bool offscreen = toTexture;
        RenderList.Build(camera, State, items);
        // A picture for a surface (the mirror) leaves out what would be a speck in it, and draws without shadows.
        if (offscreen) DropSpecks(camera);
        var captured = Capture is null ? null : new FrameCapture.Pass
        {
            Kind = FrameCapture.PassKind.Camera, View = view, Projection = proj, Inverted = State.InvertCulling,
            Clear = camera.clearFlags, Background = ToRaylib(camera.backgroundColor),
            Framebuffer = toTexture ? drawTarget.Id : pictureBound ? picture.Framebuffer : 0,
            Width = toTexture ? target!.width : pictureBound ? picture.Width : RL.Raylib.GetRenderWidth(),
            Height = toTexture ? target!.height : pictureBound ? picture.Height : RL.Raylib.GetRenderHeight(),
        };
        if (captured is not null) Capture!.Passes.Add(captured);
        int lodBefore = State.GlobalMaximumLod;
        if (offscreen) State.GlobalMaximumLod = System.Math.Min(lodBefore, State.Quality.Current.OffscreenDetail);
        try
        {
            bool? blending = null;
            bool skyDone = sky is null;
            foreach (var item in items)
            {
                bool transparent = item.Queue >= 2500;
                // The sky goes behind the opaque scene and under what is see-through.
                if (transparent && !skyDone) { DrawSky(sky!, camera); skyDone = true; blending = null; }
                if (blending != transparent)
                {
                    if (transparent)
                    {
                        RL.Rlgl.EnableColorBlend();
                        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                        RL.Rlgl.DisableDepthMask();
                    }
                    else
                    {
                        RL.Rlgl.DisableColorBlend();
                        RL.Rlgl.EnableDepthMask();
                    }
                    blending = transparent;
                }
                Draw(item);
                if (captured is not null && item.Material.shader is { } sh)
                    captured.Draws.Add(new(item.Mesh, item.SubMesh, item.Model, Program(sh, item.Material).Material, transparent));
            }
            if (!skyDone) DrawSky(sky!, camera);
            if (captured is not null && sky is not null)
            {
                captured.Sky = Program(sky.shader, sky).Material;
                captured.SkyQuad = Upload(skyQuad!).Parts[0];
            }
        }
        finally
        {
            State.GlobalMaximumLod = lodBefore;
        }
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
        GlNative.FrontFace(GlNative.GL_CCW);
        if (toTexture)
        {
            RL.Raylib.EndTextureMode();
            target!.drawsCompleted++;
        }
        else if (pictureBound)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableFramebuffer();
            RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        }
        HandOver();
    }

    private bool ShownOnScreen(RenderTexture texture)
    {
        foreach (var cam in State.Cameras)
        {
            if (!cam || !cam.isActiveAndEnabled || cam.targetTexture is { } t && t) continue;
            if (RenderList.Shows(cam, State, texture)) return true;
        }
        return false;
    }

    // Screen cameras draw into the off-screen picture when the quality level smooths edges.
    private void BindPicture()
    {
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        if (!pictureChecked)
        {
            pictureChecked = true;
            float scale = RenderScale;
            pictureBound = picture.Prepare(AntiAliasing, System.Math.Max(1, (int)MathF.Round(w * scale)), System.Math.Max(1, (int)MathF.Round(h * scale)));
        }
        if (!pictureBound) return;
        RL.Rlgl.EnableFramebuffer(picture.Framebuffer);
        RL.Rlgl.Viewport(0, 0, picture.Width, picture.Height);
    }

    protected override void EndCameras()
    {
        if (!pictureChecked || !pictureBound) return;
        pictureBound = false;
        RL.Rlgl.DrawRenderBatchActive();
        if (Capture is not null)
        {
            Capture.Finish = picture.Samples;
            Capture.Picture = picture.Texture;
            Capture.PictureFramebuffer = picture.Framebuffer;
            Capture.PictureWidth = picture.Width;
            Capture.PictureHeight = picture.Height;
            Capture.FinishFiltered = !SoftwareRenderer || State.Quality.Current.SoftwareEdgeFilter;
            Capture.HandedOver = HandOverPasses;
            if (State.FindShader("Hidden/Fxaa") is { } f) Capture.FinishMaterial = Program(f).Material;
        }
        if (picture.Samples >= 2)
        {
            picture.Resolve();
            return;
        }
        // A software renderer's first level only scales the picture up: the edge filter would cost a fifth of its frame.
        var fxaa = SoftwareRenderer && !State.Quality.Current.SoftwareEdgeFilter ? null : State.FindShader("Hidden/Fxaa");
        var p = fxaa is null ? null : Program(fxaa);
        RL.Rlgl.DisableDepthTest();
        if (p is null)
        {
            // A plain scale-up is a framebuffer copy: the same blend between pixels for less work a pixel than a quad.
            GlNative.ScaleToScreen(picture.Framebuffer, picture.Width, picture.Height, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        }
        else
        {
            // Through raylib's own textured-quad path, so the interface drawn next finds raylib's state as it left it.
            RL.Rlgl.DisableColorBlend();
            RL.Raylib.BeginShaderMode(p.Shader);
            SetVec4(p.Loc("_TexelSize"), new Vector4(1f / picture.Width, 1f / picture.Height, picture.Width, picture.Height));
            // Render textures are stored bottom-up: read them upside down; a picture drawn smaller is scaled up here.
            RL.Raylib.DrawTexturePro(picture.Texture, new RL.Rectangle(0, 0, picture.Width, -picture.Height),
                new RL.Rectangle(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight()), Vector2.Zero, 0f, RL.Color.White);
            RL.Raylib.EndShaderMode();
        }
        HandOver();
        DrawCalls++;
        Triangles += 2;
        // The interface draws next with raylib's 2D state: blending on, no depth test.
        RL.Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Whether each finished pass is handed to the renderer at once. A software renderer only starts drawing what
    /// it was given when asked to: handed over, its threads draw one pass (the shadow map, the mirror, the
    /// picture and its finish) while this thread prepares the next and the interface. On by default there.
    /// </summary>
    internal bool HandOverPasses { get; set; }

    private void HandOver()
    {
        if (!HandOverPasses) return;
        RL.Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        if (PassTimes is not null)
        {
            GlNative.Finish();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            PassTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(PassClock, now).TotalMilliseconds);
            PassClock = now;
        }
    }

    /// <summary>When set (the bench's frame anatomy), each pass handed over is also waited for and its time since <see cref="PassClock"/> added here.</summary>
    internal List<double>? PassTimes;
    internal long PassClock;

    // The pass's lights, sun shadow and fog, which lit programs have compiled in.
    private int SceneKey()
    {
        var s = State.ActiveSettings;
        int fog = s.Fog && s.FogMode is FogMode.Linear or FogMode.Exponential or FogMode.ExponentialSquared ? (int)s.FogMode : 0;
        return LitScene.Key(lightCount, shadows.Active ? (shadows.Soft ? 4 : 1) : 0, fog);
    }

    private void GatherLights()
    {
        lightCount = 0;
        foreach (var l in State.Lights)
        {
            if (lightCount == 4) break;
            if (!l.isActiveAndEnabled || l.type != LightType.Directional) continue;
            lightDirs[lightCount] = Vector3.Normalize(l.transform.forward);
            var c = l.color * l.intensity;
            lightColors[lightCount] = new Vector3(c.r, c.g, c.b);
            lightCount++;
        }
    }

    private void Draw(in DrawItem item)
    {
        var program = Program(item.Material.shader, item.Material);
        var gpu = Upload(item.Mesh);
        if (item.SubMesh >= gpu.Parts.Length) return;
        var part = gpu.Parts[item.SubMesh];
        if (part.VertexCount == 0) return;
        ApplyPass(program);
        ApplyMaterial(program, item.Material);
        RL.Raylib.DrawMesh(part, program.Material, Matrix4x4.Transpose(item.Model));
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    private void DrawSky(Material sky, Camera camera)
    {
        skyQuad ??= FullScreenQuad();
        var program = Program(sky.shader, sky);
        ApplyPass(program);
        ApplyMaterial(program, sky);
        if (program.LocInvViewProj >= 0)
        {
            Matrix4x4.Invert(SkyProjection.ViewProjection(camera), out var inv);
            RL.Rlgl.EnableShader(program.Shader.Id);
            RL.Rlgl.SetUniformMatrix(program.LocInvViewProj, Matrix4x4.Transpose(inv));
        }
        // Depth-tested on the far plane, drawn after the opaque scene: only uncovered pixels run the sky.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawMesh(Upload(skyQuad).Parts[0], program.Material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += 2;
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    // Drops, in place, the items whose bounds would cover less than a few pixels of the picture.
    private void DropSpecks(Camera camera)
    {
        float minAngle = State.Quality.Current.OffscreenMinSize;
        if (minAngle <= 0f) return;
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float radius = item.Mesh.bounds.extents.Length() * MaxScale(item.Model);
            if (radius < minAngle * System.Math.Max(item.Distance, 1f)) continue;
            items[kept++] = item;
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(System.Math.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            System.Math.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Mesh FullScreenQuad()
    {
        var m = new Mesh { name = "Sky quad" };
        m.SetData(
            new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    // ---------- per-pass and per-material uniforms ----------

    private void ApplyPass(GpuProgram p)
    {
        if (p.PassStamp == passStamp) return;
        p.PassStamp = passStamp;
        p.LastMaterial = null;
        RL.Rlgl.EnableShader(p.Shader.Id);
        var s = State.ActiveSettings;
        SetVec3(p.LocCameraPos, eye);
        if (p.LocLightCount >= 0) { int n = lightCount; RL.Rlgl.SetUniform(p.LocLightCount, &n, (int)RL.ShaderUniformDataType.Int, 1); }
        if (p.LocLightDir >= 0) fixed (Vector3* d = lightDirs) RL.Rlgl.SetUniform(p.LocLightDir, d, (int)RL.ShaderUniformDataType.Vec3, 4);
        if (p.LocLightColor >= 0) fixed (Vector3* c = lightColors) RL.Rlgl.SetUniform(p.LocLightColor, c, (int)RL.ShaderUniformDataType.Vec3, 4);
        SetVec3(p.LocAmbient, new Vector3(s.AmbientLight.r, s.AmbientLight.g, s.AmbientLight.b));
        SetVec4(p.LocFogColor, s.FogColor.ToVector4());
        SetVec4(p.LocFogParams, s.Fog ? new Vector4((int)s.FogMode, s.FogDensity, s.FogStartDistance, s.FogEndDistance) : Vector4.Zero);
        if (p.LocSpecular >= 0) { float on = State.Quality.Current.SpecularHighlights ? 1f : 0f; RL.Rlgl.SetUniform(p.LocSpecular, &on, (int)RL.ShaderUniformDataType.Float, 1); }
        if (p.ShadowSlot >= 0)
        {
            p.Material.Maps[p.ShadowSlot].Texture = shadows.Active ? shadows.DepthTexture : Builtin("white");
            var vp = shadows.LightViewProjection;
            if (p.LocLightVP >= 0) RL.Rlgl.SetUniformMatrix(p.LocLightVP, Matrix4x4.Transpose(vp));
            SetVec4(p.LocShadowParams, shadows.Active
                ? new Vector4(1f, 1f / shadows.Size, 0.0006f, shadows.Soft ? 4f : 1f)
                : Vector4.Zero);
            if (p.LocShadowOffset >= 0) { float o = shadows.TexelWorld * 1.5f; RL.Rlgl.SetUniform(p.LocShadowOffset, &o, (int)RL.ShaderUniformDataType.Float, 1); }
        }
        if (p.LocSunDir >= 0)
        {
            var sun = s.Sun is { } l && l ? l : null;
            if (sun is null)
                foreach (var x in State.Lights)
                    if (x.isActiveAndEnabled) { sun = x; break; }
            var dir = sun is null ? Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.7f)) : -Vector3.Normalize(sun.transform.forward);
            SetVec3(p.LocSunDir, dir);
        }
        // Game time for shaders that move (water ripples); it stands still with the time scale.
        int locTime = p.Loc("_Time");
        if (locTime >= 0) { float t = (float)Context.Clock.time; RL.Rlgl.SetUniform(locTime, &t, (int)RL.ShaderUniformDataType.Float, 1); }
    }

    private void ApplyMaterial(GpuProgram p, Material m)
    {
        if (ReferenceEquals(p.LastMaterial, m) && p.LastRevision == m.Revision && !HasTextureWork(p, m)) return;
        p.LastMaterial = m;
        p.LastRevision = m.Revision;
        RL.Rlgl.EnableShader(p.Shader.Id);
        foreach (var (prop, loc, tilingOf) in p.Uniforms)
        {
            switch (prop.Type)
            {
                case ShaderPropertyType.Color:
                    SetVec4(loc, m.GetVector(prop.Name));
                    break;
                case ShaderPropertyType.Vector:
                    var v = m.GetVector(prop.Name);
                    // Render textures are stored bottom-up, code-made ones top-down: flip a render texture's tiling.
                    if (tilingOf is not null && m.GetTexture(tilingOf) is RenderTexture)
                        v = new Vector4(v.X, -v.Y, v.Z, 1f - v.W);
                    SetVec4(loc, v);
                    break;
                case ShaderPropertyType.Float:
                    float f = m.GetFloat(prop.Name);
                    RL.Rlgl.SetUniform(loc, &f, (int)RL.ShaderUniformDataType.Float, 1);
                    break;
                case ShaderPropertyType.Matrix:
                    RL.Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m.GetMatrix(prop.Name)));
                    break;
            }
        }
        foreach (var (name, slot, fallback) in p.Samplers)
            p.Material.Maps[slot].Texture = TextureFor(m.GetTexture(name), fallback);
    }

    // A texture whose pixels changed since upload must be re-bound even for the same material.
    private static bool HasTextureWork(GpuProgram p, Material m)
    {
        foreach (var (name, _, _) in p.Samplers)
            if (m.GetTexture(name) is Texture2D t && (t.Gpu is not GpuTexture g || g.Revision != t.Revision)) return true;
        return false;
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec4, 1);
    }

    // ---------- programs ----------

    private GpuProgram Program(Shader shader, Material? material = null)
    {
        var variant = material is null ? shader.ActiveVariant : shader.VariantFor(material);
        if (variant.SceneKeyed) variant = variant.ForScene(sceneKey);
        if (variant.Gpu is GpuProgram ready) return ready;
        if (variant.Compiled == false) return Program(State.FallbackShader);
        var compiled = Compile(shader, variant);
        if (compiled is null)
        {
            variant.Compiled = false;
            if (variant.Parent is { Compiled: not true } parent) parent.Compiled = false;
            Context.Log.Error("Shader '" + shader.name + "' (detail level " + variant.Lod + ") failed to compile; drawing with the fallback.");
            if (ReferenceEquals(shader, State.FallbackShader)) throw new InvalidOperationException("The fallback shader does not compile.");
            return Program(State.FallbackShader);
        }
        variant.Compiled = true;
        if (variant.Parent is { } made) made.Compiled = true;
        variant.Gpu = compiled;
        programs.Add(compiled);
        return compiled;
    }

    /// <summary>Whether a variant's source compiles and links here (the program is thrown away again).</summary>
    internal static bool Compiles(ShaderVariant variant)
    {
        var s = RL.Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource);
        if (!Loaded(s)) return false;
        RL.Raylib.UnloadShader(s);
        return true;
    }

    // raylib hands back its default program when a source does not compile or link.
    private static bool Loaded(RL.Shader s) => RL.Raylib.IsShaderValid(s) && s.Id != RL.Rlgl.GetShaderIdDefault();

    private GpuProgram? Compile(Shader shader, ShaderVariant variant)
    {
        var s = RL.Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource);
        if (!Loaded(s)) return null;
        var p = new GpuProgram { Shader = s };
        var samplers = new List<(string, int, string)>();
        var uniforms = new List<(ShaderProperty, int, string?)>();
        foreach (var prop in shader.Properties)
        {
            int loc = p.Loc(prop.Name);
            if (loc < 0) continue;
            if (prop.Type == ShaderPropertyType.Texture)
            {
                if (samplers.Count == MaxMaps) continue;
                int slot = samplers.Count;
                s.Locs[MapLocBase + slot] = loc;
                samplers.Add((prop.Name, slot, prop.DefaultTexture));
            }
            // A texture's tiling ("_MainTex_ST") names its texture once here, not on every draw.
            else uniforms.Add((prop, loc, prop.Name.EndsWith("_ST", StringComparison.Ordinal) ? prop.Name[..^3] : null));
        }
        p.Samplers = samplers.ToArray();
        int shadowLoc = p.Loc("_ShadowMap");
        if (shadowLoc >= 0 && samplers.Count < MaxMaps)
        {
            p.ShadowSlot = samplers.Count;
            s.Locs[MapLocBase + p.ShadowSlot] = shadowLoc;
        }
        p.LocLightVP = p.Loc("_LightVP");
        p.LocShadowParams = p.Loc("_ShadowParams");
        p.LocShadowOffset = p.Loc("_ShadowNormalOffset");
        p.Uniforms = uniforms.ToArray();
        p.LocCameraPos = p.Loc("_WorldSpaceCameraPos");
        p.LocLightCount = p.Loc("_LightCount");
        p.LocLightDir = p.Loc("_LightDir");
        p.LocLightColor = p.Loc("_LightColor");
        p.LocAmbient = p.Loc("_AmbientColor");
        p.LocFogColor = p.Loc("_FogColor");
        p.LocFogParams = p.Loc("_FogParams");
        p.LocSpecular = p.Loc("_SpecularOn");
        p.LocInvViewProj = p.Loc("_InvViewProj");
        p.LocSunDir = p.Loc("_SunDir");
        if (p.LocLightDir < 0) p.LocLightDir = p.Loc("_LightDir[0]");
        if (p.LocLightColor < 0) p.LocLightColor = p.Loc("_LightColor[0]");
        var material = RL.Raylib.LoadMaterialDefault();
        material.Shader = s;
        p.Material = material;
        return p;
    }

    // ---------- meshes ----------

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.Gpu is GpuMesh g && g.Revision == mesh.Revision) return g;
        if (mesh.Gpu is GpuMesh moved && MovePositions(moved, mesh)) return moved;
        // A mesh whose shape changes as it is drawn (a skid mark growing) keeps its record and its parts' slots.
        var gpu = mesh.Gpu as GpuMesh;
        if (gpu is not null) FreeParts(gpu);
        gpu ??= new GpuMesh();
        gpu.Revision = mesh.Revision;
        gpu.ShapeRevision = mesh.ShapeRevision;
        int n = mesh.subMeshCount;
        if (gpu.Parts.Length != n) gpu.Parts = new RL.Mesh[n];
        for (int i = 0; i < n; i++) gpu.Parts[i] = UploadPart(mesh, i);
        mesh.Gpu = gpu;
        if (meshes.Add(mesh)) mesh.GpuRelease = ReleaseMesh;
        return gpu;
    }

    // Only the positions changed (skid marks, effects): write them into the uploaded buffers in place, with no
    // new buffers and nothing allocated. Unindexed parts (very large meshes) are uploaded again instead.
    private static bool MovePositions(GpuMesh gpu, Mesh mesh)
    {
        var verts = mesh.Vertices;
        if (gpu.ShapeRevision != mesh.ShapeRevision || verts.Length > ushort.MaxValue) return false;
        foreach (var part in gpu.Parts)
            if (part.VertexCount != 0 && (part.VertexCount != verts.Length || part.Vertices == null)) return false;
        foreach (var part in gpu.Parts)
        {
            if (part.VertexCount == 0) continue;
            for (int k = 0; k < verts.Length; k++)
            {
                part.Vertices[k * 3] = verts[k].X;
                part.Vertices[k * 3 + 1] = verts[k].Y;
                part.Vertices[k * 3 + 2] = verts[k].Z;
            }
            RL.Raylib.UpdateMeshBuffer(part, 0, part.Vertices, verts.Length * 3 * sizeof(float), 0);
        }
        gpu.Revision = mesh.Revision;
        return true;
    }

    private static RL.Mesh UploadPart(Mesh mesh, int submesh)
    {
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        var tris = mesh.SubMesh(submesh);
        var m = new RL.Mesh();
        if (tris.Length == 0 || verts.Length == 0) return m;
        // Indices are 16-bit: a bigger mesh is drawn unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        m.VertexCount = count;
        m.TriangleCount = tris.Length / 3;
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : tris[k];
            var p = verts[i];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            var nn = i < norms.Length ? norms[i] : Vector3.UnitY;
            m.Normals[k * 3] = nn.X; m.Normals[k * 3 + 1] = nn.Y; m.Normals[k * 3 + 2] = nn.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            // Texture rows are stored from the top, UV v runs from the bottom.
            m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = 1f - uv.Y;
            var c = i < cols.Length ? cols[i] : Color.white;
            m.Colors[k * 4] = Byte(c.r); m.Colors[k * 4 + 1] = Byte(c.g); m.Colors[k * 4 + 2] = Byte(c.b); m.Colors[k * 4 + 3] = Byte(c.a);
        }
        if (indexed)
        {
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)(tris.Length * sizeof(ushort)));
            for (int k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)tris[k];
        }
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU has the data now; only the index pointer matters to DrawMesh (indexed or not).
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        return m;
    }

    private void ReleaseMesh(Mesh mesh)
    {
        if (mesh.Gpu is GpuMesh g) FreeParts(g);
        mesh.Gpu = null;
        mesh.GpuRelease = null;
        meshes.Remove(mesh);
    }

    private static void FreeParts(GpuMesh g)
    {
        for (int i = 0; i < g.Parts.Length; i++)
        {
            var m = g.Parts[i];
            if (m.VaoId == 0) continue;
            if (m.Indices != null) { NativeMemory.Free(m.Indices); m.Indices = null; }
            RL.Raylib.UnloadMesh(m);
            g.Parts[i] = default;
        }
    }

    private static byte Byte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RL.Color ToRaylib(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    // ---------- textures ----------

    private RL.Texture2D TextureFor(Texture? t, string fallback)
    {
        switch (t)
        {
            case Texture2D t2 when t2:
                return Upload(t2).Texture;
            case RenderTexture rt when rt:
                return Target(rt).Texture;
            default:
                return Builtin(fallback);
        }
    }

    private RL.Texture2D Builtin(string name)
    {
        if (builtinTextures.TryGetValue(name, out var t)) return t;
        var c = name switch
        {
            "black" => new RL.Color(0, 0, 0, 255),
            "gray" or "grey" => new RL.Color(128, 128, 128, 255),
            "bump" => new RL.Color(128, 128, 255, 255),
            _ => new RL.Color(255, 255, 255, 255),
        };
        var img = RL.Raylib.GenImageColor(2, 2, c);
        t = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        builtinTextures[name] = t;
        return t;
    }

    private GpuTexture Upload(Texture2D tex)
    {
        var g = tex.Gpu as GpuTexture;
        if (g is not null && g.Revision == tex.Revision)
        {
            if (g.Filter != tex.filterMode || g.Wrap != tex.wrapMode || g.Aniso != Aniso(tex)) ApplySampling(tex, g);
            return g;
        }
        if (g is not null) RL.Raylib.UnloadTexture(g.Texture);
        g ??= new GpuTexture();
        var px = tex.Pixels;
        int w = tex.width, h = tex.height;
        // raylib's own allocator: building the mipmaps below grows the image's data in place.
        var bytes = (byte*)RL.Raylib.MemAlloc((uint)(w * h * 4));
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = Byte(px[i].r); bytes[i * 4 + 1] = Byte(px[i].g);
            bytes[i * 4 + 2] = Byte(px[i].b); bytes[i * 4 + 3] = Byte(px[i].a);
        }
        var img = new RL.Image { Data = bytes, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // The smaller levels are made here and uploaded with the first, not left to the driver: a software
        // renderer asked for them while earlier passes are still being drawn kept only the full-size level, and a
        // level reloaded that way sampled every distant texel at full size (shimmering, and slower).
        if (tex.filterMode != FilterMode.Point) RL.Raylib.ImageMipmaps(ref img);
        g.Texture = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        g.Revision = tex.Revision;
        tex.Gpu = g;
        tex.NativeId = g.Texture.Id;
        ApplySampling(tex, g);
        if (textures.Add(tex)) tex.NativeRelease = ReleaseTexture;
        return g;
    }

    private int Aniso(Texture2D tex) =>
        tex.filterMode == FilterMode.Point ? 1 : System.Math.Max(tex.anisoLevel, State.Quality.Current.AnisotropicFiltering);

    private void ApplySampling(Texture2D tex, GpuTexture g)
    {
        g.Filter = tex.filterMode;
        g.Wrap = tex.wrapMode;
        g.Aniso = Aniso(tex);
        var t = g.Texture;
        RL.Raylib.SetTextureFilter(t, tex.filterMode == FilterMode.Point ? RL.TextureFilter.Point : t.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        if (g.Aniso >= 16) RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Anisotropic16X);
        else if (g.Aniso >= 8) RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Anisotropic8X);
        else if (g.Aniso >= 4) RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Anisotropic4X);
        RL.Raylib.SetTextureWrap(t, tex.wrapMode switch
        {
            TextureWrapMode.Clamp => RL.TextureWrap.Clamp,
            TextureWrapMode.Mirror => RL.TextureWrap.MirrorRepeat,
            _ => RL.TextureWrap.Repeat,
        });
    }

    private void RefreshFilters()
    {
        foreach (var t in textures)
            if (t.Gpu is GpuTexture g) ApplySampling(t, g);
    }

    private void ReleaseTexture(Texture2D tex)
    {
        if (tex.Gpu is GpuTexture g) RL.Raylib.UnloadTexture(g.Texture);
        tex.Gpu = null;
        tex.NativeId = 0;
        tex.NativeRelease = null;
        textures.Remove(tex);
    }

    // ---------- render textures ----------

    private RL.RenderTexture2D Target(RenderTexture rt)
    {
        if (!rt.IsCreated()) rt.Create();
        if (!targets.TryGetValue(rt, out var t)) CreateRenderTexture(rt);
        return targets[rt];
    }

    // Where a camera draws: the picture read, or for a texture drawn ahead its second one (read from next frame).
    private RL.RenderTexture2D DrawTarget(RenderTexture rt)
    {
        var read = Target(rt);
        if (!rt.drawnAhead) return read;
        if (!aheadTargets.TryGetValue(rt, out var ahead)) aheadTargets[rt] = ahead = LoadTarget(rt);
        if (!drawnAhead.Contains(rt)) drawnAhead.Add(rt);
        return ahead;
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        if (targets.ContainsKey(texture)) return;
        targets[texture] = LoadTarget(texture);
        renderTextures.Add(texture);
    }

    private static RL.RenderTexture2D LoadTarget(RenderTexture texture)
    {
        var t = RL.Raylib.LoadRenderTexture(texture.width, texture.height);
        RL.Raylib.SetTextureFilter(t.Texture, texture.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(t.Texture, texture.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        return t;
    }

    public void ReleaseRenderTexture(RenderTexture texture)
    {
        if (!targets.Remove(texture, out var t)) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.UnloadRenderTexture(t);
        if (aheadTargets.Remove(texture, out var ahead)) RL.Raylib.UnloadRenderTexture(ahead);
        drawnAhead.Remove(texture);
        renderTextures.Remove(texture);
    }

    /// <summary>A new scene: GPU copies of the old scene's meshes and textures go; what is still drawn uploads again.</summary>
    public void SceneActivated(Scene scene)
    {
        foreach (var m in meshes.ToArray()) ReleaseMesh(m);
        foreach (var t in textures.ToArray()) ReleaseTexture(t);
    }

    public void Dispose()
    {
        foreach (var rt in renderTextures.ToArray()) ReleaseRenderTexture(rt);
        foreach (var m in meshes.ToArray()) ReleaseMesh(m);
        foreach (var t in textures.ToArray()) ReleaseTexture(t);
        foreach (var t in builtinTextures.Values) RL.Raylib.UnloadTexture(t);
        builtinTextures.Clear();
        shadows.Dispose();
        picture.Dispose();
        foreach (var p in programs) RL.Raylib.UnloadShader(p.Shader);
        programs.Clear();
        if (ReferenceEquals(State.Device, this)) State.Device = null;
    }
}
