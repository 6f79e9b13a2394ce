using System.Numerics;

namespace Skidline.Engine.Physics;

/// <summary>Facade: queries and settings of the current engine's physics (the active scene's world and the persistent one).</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Layer 2: colliders that casts skip unless asked for it.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Substeps of each fixed step: forces and gravity are integrated this many times per step.</summary>
    public const int Substeps = 2;

    private static PhysicsSystem System => PhysicsSystem.For(EngineContext.Current);

    /// <summary>Gravity of every scene's world (m/s²).</summary>
    public static Vector3 gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>The nearest non-trigger collider on <paramref name="layerMask"/> along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, direction, maxDistance, layerMask, null, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, direction, maxDistance, layerMask, null, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(ray.origin, ray.direction, maxDistance, layerMask, null, out hitInfo);

    /// <summary>A ray cast that passes through one body (a vehicle casting from inside itself).</summary>
    public static bool RaycastIgnoring(Rigidbody? ignore, Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, direction, maxDistance, layerMask, ignore, out hitInfo);

    /// <summary>
    /// The first non-trigger collider on <paramref name="layerMask"/> on the line from <paramref name="start"/> to
    /// <paramref name="end"/>; <c>hitInfo.distance</c> is measured from <paramref name="start"/>.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-9f)
        {
            hitInfo = default;
            return false;
        }
        return Cast(start, d / len, len, layerMask, null, out hitInfo);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    /// <summary>Makes colliders on the two layers pass through each other (or meet again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !System.LayersCollide(layer1, layer2);

    private static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hitInfo)
    {
        hitInfo = default;
        bool any = false;
        var sys = System;
        for (int i = 0; i < 2; i++)
        {
            var w = i == 0 ? sys.ActiveWorld : sys.PersistentWorld;
            if (w is not null && w.Raycast(origin, direction, maxDistance, layerMask, false, ignore, out var hit) && (!any || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                any = true;
            }
        }
        return any;
    }
}
