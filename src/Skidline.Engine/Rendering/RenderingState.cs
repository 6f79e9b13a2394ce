using System.Runtime.CompilerServices;

namespace Skidline.Engine.Rendering;

/// <summary>
/// Everything rendering keeps per engine: the shader library, live cameras, renderers and lights, the sky,
/// ambient and fog settings, the quality level and the culling switch. Each engine has its own, so tests
/// never see another engine's state.
/// </summary>
public sealed class RenderingState
{
    private static readonly ConditionalWeakTable<EngineContext, RenderingState> states = new();

    private readonly EngineContext context;
    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private Shader? fallback;

    private RenderingState(EngineContext context)
    {
        this.context = context;
        Quality = new QualityState(this);
    }

    /// <summary>The state of the engine running on this thread.</summary>
    public static RenderingState Current => Of(EngineContext.Current);

    public static RenderingState? CurrentOrNull => EngineContext.CurrentOrNull is { } c ? Of(c) : null;

    public static RenderingState Of(EngineContext context) => states.GetValue(context, c => new RenderingState(c));

    public EngineContext Context => context;

    // ---------- shaders ----------

    internal int GlobalMaximumLod = int.MaxValue;

    internal Shader? FindShader(string name)
    {
        if (name is null) return null;
        if (shaders.TryGetValue(name, out var s)) return s;
        var text = Shader.BuiltInText(name);
        if (text is null) return null;
        s = Shader.FromDefinition(ShaderSource.Parse(text, name));
        shaders[name] = s;
        return s;
    }

    internal void AddShader(Shader shader) => shaders[shader.name] = shader;

    /// <summary>What draws when a material has no shader or its shader failed to compile: plain magenta.</summary>
    public Shader FallbackShader => fallback ??= FindShader("Hidden/Fallback")!;

    // ---------- live objects ----------

    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();

    /// <summary>The camera rendering right now (between its OnPreRender and OnPostRender), else null.</summary>
    public Camera? CurrentCamera { get; internal set; }

    // ---------- before the cameras ----------

    private readonly List<(Objects.Behaviour Owner, Action Call)> beforeCameras = new();
    private readonly List<(Objects.Behaviour Owner, Action Call)> beforeCamerasSnapshot = new();

    /// <summary>
    /// Calls <paramref name="call"/> every frame after all LateUpdates and before the first camera renders, while
    /// <paramref name="owner"/> is active and enabled: work that must see every camera's final placement
    /// (a mirror placing its reflection camera). Frames run it even when no camera exists.
    /// </summary>
    public void AddBeforeCameras(Objects.Behaviour owner, Action call)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(call);
        beforeCameras.Add((owner, call));
        EnsureRenderSystem();
    }

    /// <summary>Stops every call <paramref name="owner"/> added with <see cref="AddBeforeCameras"/>.</summary>
    public void RemoveBeforeCameras(Objects.Behaviour owner) => beforeCameras.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    internal void RunBeforeCameras()
    {
        if (beforeCameras.Count == 0) return;
        // A snapshot, so a call may add or remove others; the buffer is reused every frame.
        beforeCamerasSnapshot.Clear();
        beforeCamerasSnapshot.AddRange(beforeCameras);
        foreach (var (owner, call) in beforeCamerasSnapshot)
        {
            if (!owner || !owner.isActiveAndEnabled) continue;
            try
            {
                call();
            }
            catch (Exception e)
            {
                context.Objects.ReportFault(owner, "BeforeCameras", e);
            }
        }
    }

    // ---------- settings ----------

    /// <summary>
    /// The sky, ambient and fog of a scene. Each scene has its own, as a scene file would store them: a scene
    /// being built sets its own without touching the one on screen, and the next scene starts from defaults.
    /// </summary>
    public SceneRenderSettings Settings => SettingsOf(context.Scenes.BuildTarget ?? context.Scenes.Active);

    /// <summary>The settings the active scene draws with.</summary>
    public SceneRenderSettings ActiveSettings => SettingsOf(context.Scenes.Active);

    public static SceneRenderSettings SettingsOf(Scenes.Scene scene) => scene.GetService(() => new SceneRenderSettings());

    /// <summary>Triangle winding is reversed while true (mirrored passes).</summary>
    public bool InvertCulling;

    public QualityState Quality { get; }

    /// <summary>The window renderer when there is one; render textures ask it for GPU storage.</summary>
    public IRenderDevice? Device { get; set; }

    /// <summary>
    /// Whether a picture read on screen is best drawn a frame ahead (<see cref="RenderTexture.drawnAhead"/>): true
    /// on a software renderer, where a draw that reads a picture still being drawn waits for all it was handed.
    /// </summary>
    public bool DrawPicturesAhead => Device?.ReadsWaitForDrawing ?? false;

    /// <summary>
    /// Every how many frames a picture for a surface drawn ahead is drawn again: the quality level's
    /// <see cref="QualityLevel.SoftwareReflectionInterval"/> where pictures are drawn ahead, else every frame.
    /// </summary>
    public int SurfacePictureInterval => DrawPicturesAhead ? System.Math.Max(1, Quality.Current.SoftwareReflectionInterval) : 1;

    /// <summary>Makes sure some renderer renders the cameras: the null renderer unless a host installed another.</summary>
    internal void EnsureRenderSystem()
    {
        if (context.GetSystem<RenderSystem>() is null) context.AddSystem(new NullRenderer(context));
    }
}

/// <summary>One scene's sky, ambient light and fog.</summary>
public sealed class SceneRenderSettings
{
    public Material? Skybox;
    public Color AmbientLight = new(0.42f, 0.45f, 0.52f, 1f);
    public bool Fog;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogDensity = 0.01f;
    public float FogStartDistance;
    public float FogEndDistance = 300f;

    /// <summary>The sun of the procedural sky; the first directional light when unset.</summary>
    public Light? Sun;
}

/// <summary>What a window renderer offers the rest of rendering: GPU storage for render textures.</summary>
public interface IRenderDevice
{
    void CreateRenderTexture(RenderTexture texture);
    void ReleaseRenderTexture(RenderTexture texture);

    /// <summary>True when a draw reading a picture drawn earlier in the frame waits for the renderer to finish.</summary>
    bool ReadsWaitForDrawing { get; }
}
