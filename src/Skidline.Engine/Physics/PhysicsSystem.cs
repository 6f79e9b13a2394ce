using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Engine.Scenes;

namespace Skidline.Engine.Physics;

using Input = Skidline.Engine.Input.Input;

/// <summary>
/// The engine's physics: steps every scene's world in the loop's fixed steps (after FixedUpdate), keeps the
/// layer collision matrix and gravity, and routes a pointer press on a collider to its OnMouseDown.
/// Made the first time an object needs physics.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem, IDisposable
{
    private readonly List<PhysicsWorld> worlds = new();
    private readonly uint[] layerMasks = new uint[32];
    private Vector3 gravity = new(0f, -9.81f, 0f);

    private PhysicsSystem(EngineContext context)
    {
        Context = context;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>The engine's physics system, added to its frame on first use.</summary>
    public static PhysicsSystem For(EngineContext context) =>
        context.GetSystem<PhysicsSystem>() ?? context.AddSystem(new PhysicsSystem(context));

    public EngineContext Context { get; }

    /// <summary>Worlds of the loaded scenes.</summary>
    public IReadOnlyList<PhysicsWorld> Worlds => worlds;

    /// <summary>
    /// Maps a screen point (pixels, origin bottom-left) to the pointer's ray; by default through
    /// <see cref="Camera.main"/>.
    /// </summary>
    public Func<Vector2, Ray?>? ScreenPointToRay { get; set; }

    /// <summary>
    /// Where the pointer went down this frame (pixels, origin bottom-left), or null; polled before Update.
    /// By default the primary mouse button from the input facade, unless the pointer is over the interface.
    /// </summary>
    public Func<Vector2?>? PointerPressedThisFrame { get; set; }

    private static Ray? MainCameraRay(Vector2 p) => Camera.main?.ScreenPointToRay(new Vector3(p, 0f));

    private static Vector2? PrimaryButtonPressed()
    {
        if (!Input.GetMouseButtonDown(0)) return null;
        if (EventSystem.current?.IsPointerOverGameObject() == true) return null;
        var m = Input.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>How far drawing is between the last two fixed steps (0–1).</summary>
    public float DrawAlpha { get; private set; } = 1f;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            foreach (var w in worlds) w.World.Gravity = value.ToJ();
        }
    }

    internal void Register(PhysicsWorld w) => worlds.Add(w);

    internal void Unregister(PhysicsWorld w) => worlds.Remove(w);

    public bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>The world of the active scene, or null.</summary>
    internal PhysicsWorld? ActiveWorld => Context.Scenes.Active.FindService<PhysicsWorld>();

    /// <summary>The world of the persistent objects, or null.</summary>
    internal PhysicsWorld? PersistentWorld => Context.Scenes.Persistent.FindService<PhysicsWorld>();

    void IEngineSystem.ProcessUiInput()
    {
        // Before this frame's fixed steps: if none will run, the frame is drawn further between the last two
        // steps; if some will, behaviours' FixedUpdate sees the exact poses first.
        var clock = Context.Clock;
        float step = clock.fixedDeltaTime;
        double owed = clock.fixedAccumulator + clock.deltaTime;
        if (owed < step * (1 - 1e-5))
        {
            DrawAlpha = step > 0f ? (float)Math.Clamp(owed / step, 0.0, 1.0) : 1f;
            for (int i = 0; i < worlds.Count; i++) worlds[i].WritePoses(DrawAlpha);
        }
        else
        {
            for (int i = 0; i < worlds.Count; i++) worlds[i].WritePoses(null);
        }

        var pressed = PointerPressedThisFrame is { } source ? source() : PrimaryButtonPressed();
        if (pressed is { } p) PointerDown(p);
    }

    void IEngineSystem.FixedStep(float dt)
    {
        var clock = Context.Clock;
        // The loop has already taken this step from what it owes: what is left says if it is the frame's last.
        double left = clock.fixedAccumulator;
        float? alpha = null;
        if (left < dt * (1 - 1e-5))
        {
            DrawAlpha = dt > 0f ? (float)Math.Clamp(left / dt, 0.0, 1.0) : 1f;
            alpha = DrawAlpha;
        }
        for (int i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            if (w.Scene.IsRunning) w.Step(dt, alpha);
        }
    }

    /// <summary>Sends OnMouseDown to the collider under a screen point (triggers included), if any.</summary>
    public bool PointerDown(Vector2 screenPoint)
    {
        var ray = ScreenPointToRay is { } map ? map(screenPoint) : MainCameraRay(screenPoint);
        if (ray is not { } r) return false;
        PhysicsWorld? best = null;
        RaycastHit bestHit = default;
        for (int i = 0; i < 2; i++)
        {
            var w = i == 0 ? ActiveWorld : PersistentWorld;
            if (w is not null && w.Raycast(r.origin, r.direction, float.PositiveInfinity, Physics.DefaultRaycastLayers, true, null, out var hit)
                && (best is null || hit.distance < bestHit.distance))
            {
                best = w;
                bestHit = hit;
            }
        }
        if (best is null) return false;
        best.SendMouseDown(bestHit.collider!);
        return true;
    }

    void IEngineSystem.SceneUnloading(Scene scene) { }

    /// <summary>The engine is shutting down: the worlds' memory (Jitter keeps bodies outside the managed heap) goes back.</summary>
    public void Dispose()
    {
        foreach (var w in worlds.ToArray()) w.Dispose();
        worlds.Clear();
    }
}
