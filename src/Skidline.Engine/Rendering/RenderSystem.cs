using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

/// <summary>
/// The render phase of the frame: the before-camera calls (<see cref="RenderingState.AddBeforeCameras"/>), then
/// every enabled camera in order of depth (stable for equal depths), each
/// between the OnPreRender and OnPostRender of the behaviours on its object, with <see cref="Camera.current"/>
/// set. A subclass draws; the null renderer only calls the notifications, so camera-driven logic runs headless.
/// </summary>
public abstract class RenderSystem : IEngineSystem
{
    private readonly List<Camera> order = new();
    private readonly List<Behaviour> listeners = new();

    protected RenderSystem(EngineContext context)
    {
        Context = context;
        State = RenderingState.Of(context);
    }

    public EngineContext Context { get; }

    public RenderingState State { get; }

    /// <summary>Cameras rendered in the last frame, in order (tests read it).</summary>
    public IReadOnlyList<Camera> LastFrameCameras => lastFrame;
    private readonly List<Camera> lastFrame = new();

    public void Render()
    {
        State.RunBeforeCameras();
        order.Clear();
        order.AddRange(State.Cameras);
        // By depth, keeping enable order for equal depths: an insertion sort is stable and allocates nothing.
        for (int i = 1; i < order.Count; i++)
        {
            var cam = order[i];
            int j = i - 1;
            for (; j >= 0 && order[j].depth > cam.depth; j--) order[j + 1] = order[j];
            order[j + 1] = cam;
        }
        lastFrame.Clear();
        BeginFrame();
        foreach (var cam in order)
        {
            if (!cam || !cam.isActiveAndEnabled) continue;
            State.CurrentCamera = cam;
            try
            {
                Notify(cam, pre: true);
                if (!cam || !cam.isActiveAndEnabled) continue;
                lastFrame.Add(cam);
                try
                {
                    RenderCamera(cam);
                }
                catch (Exception e)
                {
                    Context.Log.Error("Camera '" + cam.name + "' failed to render: " + e.Message);
                }
                Notify(cam, pre: false);
            }
            finally
            {
                State.CurrentCamera = null;
            }
        }
        EndCameras();
    }

    private void Notify(Camera cam, bool pre)
    {
        listeners.Clear();
        var components = cam.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour c && !c.destroyed && c.isActiveAndEnabled) listeners.Add(c);
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (!b || !b.isActiveAndEnabled) continue;
            try
            {
                if (pre) b.OnPreRender(); else b.OnPostRender();
            }
            catch (Exception e)
            {
                Context.Objects.ReportFault(b, pre ? "OnPreRender" : "OnPostRender", e);
            }
        }
    }

    /// <summary>Before the first camera of a frame.</summary>
    protected virtual void BeginFrame() { }

    /// <summary>Draws one camera's view into its target.</summary>
    protected abstract void RenderCamera(Camera camera);

    /// <summary>After the last camera of a frame.</summary>
    protected virtual void EndCameras() { }
}

/// <summary>The renderer of headless runs: draws nothing, but cameras still hear OnPreRender / OnPostRender.</summary>
public sealed class NullRenderer : RenderSystem
{
    public NullRenderer(EngineContext context) : base(context) { }

    protected override void RenderCamera(Camera camera) { }
}
