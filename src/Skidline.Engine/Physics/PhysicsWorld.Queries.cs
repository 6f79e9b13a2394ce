using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The cast's settings live in fields so the filters are made once and casting allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;
    private Jitter2.Dynamics.RigidBody? queryIgnore;
    private Collider? queryOnly;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (queryOnly is not null) return ReferenceEquals(c, queryOnly);
        if (c.isTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (queryIgnore is not null && ReferenceEquals(s.RigidBody, queryIgnore)) return false;
        return true;
    }

    // A ray that starts inside a shape meets it at once with no normal: that shape is not in the way.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along a ray within <paramref name="maxDistance"/>
    /// (<paramref name="direction"/> need not be unit length). Triggers are skipped unless asked for; so is
    /// <paramref name="ignore"/> (a vehicle's own body).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !JitterConvert.IsFinite(origin) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        FlushPending();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnore = ignore?.body?.Body;
        queryOnly = null;
        return Cast(origin, dir, maxDistance, out hit);
    }

    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (disposed || c.body is null) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        FlushPending();
        queryOnly = c;
        try { return Cast(ray.origin, ray.direction, maxDistance, out hit); }
        finally { queryOnly = null; }
    }

    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost,
            out var proxy, out var normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        var n = normal.ToV();
        float nl = n.Length();
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = nl > 1e-12f ? n / nl : -dir,
            distance = lambda,
            collider = c,
        };
        return true;
    }
}
