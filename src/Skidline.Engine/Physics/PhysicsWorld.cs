using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;

namespace Skidline.Engine.Physics;

/// <summary>
/// The physics of one scene: a Jitter2 world stepped single-threaded in its deterministic mode, the bodies made
/// for the scene's rigid bodies and colliders, and the trigger, collision and joint-break notifications of each step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly PhysicsSystem system;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> moving = new();
    private bool movingOrderDirty;
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<PhysicsBody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    internal readonly List<Joint> joints = new();
    private bool disposed;

    internal PhysicsWorld(PhysicsSystem system, Scene scene)
    {
        this.system = system;
        Scene = scene;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Physics.Substeps,
            Gravity = system.Gravity.ToJ(),
        };
        World.NarrowPhaseFilter = new NarrowFilter(this);
        World.BroadPhaseFilter = new BroadFilter(this);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        system.Register(this);
    }

    /// <summary>The physics world of an object's scene, made on first use.</summary>
    public static PhysicsWorld For(GameObject go)
    {
        var system = PhysicsSystem.For(EngineContext.Current);
        var scene = go.scene;
        return scene.GetService(() => new PhysicsWorld(system, scene));
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The Jitter world (for measurements; scene code goes through the components).</summary>
    public World World { get; }

    /// <summary>The rigid bodies that move, in the world's own order (the same in every run of the same scene).</summary>
    public void GetMovingBodies(List<Rigidbody> into)
    {
        into.Clear();
        foreach (var b in moving)
            if (b.Owner is { } rb) into.Add(rb);
    }

    /// <summary>Number of bodies (rigid bodies plus static colliders).</summary>
    public int BodyCount => bodies.Count;

    internal PhysicsSystem System => system;

    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider) => shapeOwners.TryGetValue(shape.ShapeId, out collider!);

    // ---------- registration ----------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.body is not null) return;
        var body = CreateBody(rb.transform, rb, null);
        rb.body = body;
        // Colliders at or below the new body that now belong to it move over.
        colliderBuffer.Clear();
        rb.gameObject.CollectInChildren(colliderBuffer, includeInactive: false);
        foreach (var c in colliderBuffer)
        {
            if (c.world != this || ReferenceEquals(c.body, body)) continue;
            if (!ReferenceEquals(NearestBody(c), body)) continue;
            Detach(c);
            Attach(c, body);
        }
        colliderBuffer.Clear();
        Rebuild(body);
        RefreshJoints();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        rb.body = null;
        var orphans = body.Colliders.ToArray();
        foreach (var c in orphans) Detach(c);
        DestroyBody(body);
        if (disposed) return;
        foreach (var c in orphans)
        {
            // Colliders that are going away with the body (a hidden or destroyed object) are not re-homed.
            if (c.destroyed || c.gameObject.destroyQueued || !c.gameObject.activeInHierarchy || c.world != this) continue;
            Home(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (disposed || c.world is not null) return;
        c.world = this;
        Home(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        var body = c.body;
        Detach(c);
        c.world = null;
        if (body is null) return;
        if (ReferenceEquals(body.StaticOwner, c)) DestroyBody(body);
        else if (!disposed) Rebuild(body);
    }

    /// <summary>Puts a collider on the nearest rigid body above it, or on a static body of its own.</summary>
    private void Home(Collider c)
    {
        var owner = NearestBody(c) ?? CreateBody(c.transform, null, c);
        Attach(c, owner);
        Rebuild(owner);
    }

    private PhysicsBody? NearestBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.body is not null && ReferenceEquals(rb.body.World, this) && !rb.body.Removed) return rb.body;
        }
        return null;
    }

    private PhysicsBody CreateBody(Transform anchor, Rigidbody? owner, Collider? staticOwner)
    {
        var jb = World.CreateRigidBody();
        var body = new PhysicsBody(this, jb, anchor, owner, staticOwner);
        body.BeginHandler = arb => OnBeginCollide(body, arb);
        body.EndHandler = arb => OnEndCollide(body, arb);
        jb.BeginCollide += body.BeginHandler;
        jb.EndCollide += body.EndHandler;
        jb.MotionType = owner is null ? MotionType.Static : MotionType.Kinematic;
        bodies.Add(body);
        if (owner is not null)
        {
            moving.Add(body);
            movingOrderDirty = true;
        }
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        if (body.Removed) return;
        body.Removed = true;
        foreach (var c in body.Colliders.ToArray()) Detach(c);
        bodies.Remove(body);
        moving.Remove(body);
        foreach (var j in joints)
            if (j.UsesBody(body)) j.ReleaseJitterJoint();
        if (!disposed && body.Body.IsValid)
        {
            body.Body.BeginCollide -= body.BeginHandler;
            body.Body.EndCollide -= body.EndHandler;
            World.Remove(body.Body);
        }
    }

    private void Attach(Collider c, PhysicsBody body)
    {
        c.body = body;
        body.Colliders.Add(c);
    }

    private void Detach(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        RemoveShapes(c);
        body.Colliders.Remove(c);
        c.body = null;
        ForgetPairs(c);
    }

    private void RemoveShapes(Collider c)
    {
        if (c.shapes.Count == 0) return;
        var body = c.body;
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (body is not null && !disposed && body.Body.IsValid)
            body.Body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        c.shapes.Clear();
    }

    // ---------- shapes and mass ----------

    /// <summary>Builds a body's shapes from its colliders, places its centre of mass and sets its mass.</summary>
    private void Rebuild(PhysicsBody body)
    {
        if (disposed || body.Removed) return;
        body.ShapesDirty = false;
        var jb = body.Body;
        foreach (var c in body.Colliders) RemoveShapes(c);

        // Where the body's object is now: the body's own pose once it moves by physics (its transform may be
        // drawn between steps), otherwise its transform.
        Vector3 anchorPos;
        Quaternion anchorRot;
        if (body.Built && body.IsDynamic)
        {
            anchorRot = body.GetAnchorRotation();
            anchorPos = body.GetAnchorPosition();
        }
        else
        {
            anchorPos = body.Anchor.position;
            anchorRot = body.Anchor.rotation;
        }

        // Shapes are placed from the transforms: children sit where they are drawn relative to their anchor.
        var tPos = body.Anchor.position;
        var tRot = body.Anchor.rotation;
        bool dynamicShapes = body.Owner is not null;
        var com = Vector3.Zero;
        if (body.Owner is not null)
            com = body.Owner.HasExplicitCenterOfMass ? body.Owner.ExplicitCenterOfMass : ComputeCenterOfMass(body, tPos, tRot);
        body.CenterOfMass = com;

        var centre = anchorPos + Vector3.Transform(com, anchorRot);
        jb.Position = centre.ToJ();
        jb.Orientation = anchorRot.ToJ();

        bool anySolid = false;
        foreach (var c in body.Colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var frame = FrameOf(c, tPos, tRot, com);
            shapeBuffer.Clear();
            c.BuildShapes(shapeBuffer, c.transform.lossyScale, dynamicShapes, frame);
            if (shapeBuffer.Count == 0) continue;
            c.shapes.AddRange(shapeBuffer);
            foreach (var s in shapeBuffer) shapeOwners[s.ShapeId] = c;
            jb.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
            if (!c.isTrigger) anySolid = true;
            c.builtPosition = Vector3.Transform(c.transform.position - tPos, Quaternion.Inverse(tRot));
            c.builtRotation = Quaternion.Inverse(tRot) * c.transform.rotation;
            c.builtScale = c.transform.lossyScale;
        }
        shapeBuffer.Clear();

        RefreshBounds(body);
        if (!body.Built || !body.IsDynamic)
        {
            body.PrevPos = body.CurrPos = centre;
            body.PrevRot = body.CurrRot = anchorRot;
        }
        body.Built = true;
        body.hasSolidShapes = anySolid;
        ApplyMotion(body);
        ApplySettings(body);
    }

    private static BodyFrame FrameOf(Collider c, Vector3 anchorPos, Quaternion anchorRot, Vector3 com)
    {
        var inv = Quaternion.Inverse(anchorRot);
        var pos = Vector3.Transform(c.transform.position - anchorPos, inv) - com;
        var rot = Quaternion.Normalize(inv * c.transform.rotation);
        return new BodyFrame(pos, rot);
    }

    /// <summary>The mass-weighted centre of the body's solid shapes, in the anchor's frame.</summary>
    private Vector3 ComputeCenterOfMass(PhysicsBody body, Vector3 anchorPos, Quaternion anchorRot)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in body.Colliders)
        {
            if (!c.isActiveAndEnabled || c.isTrigger) continue;
            shapeBuffer.Clear();
            c.BuildShapes(shapeBuffer, c.transform.lossyScale, true, FrameOf(c, anchorPos, anchorRot, Vector3.Zero));
            foreach (var s in shapeBuffer)
            {
                s.CalculateMassInertia(out _, out var centre, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                total += m;
                sum += centre.ToV() * m;
            }
        }
        shapeBuffer.Clear();
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Motion type, mass and inertia from the component's settings.</summary>
    private void ApplyMotion(PhysicsBody body)
    {
        var jb = body.Body;
        var rb = body.Owner;
        if (rb is null)
        {
            if (jb.MotionType != MotionType.Static) jb.MotionType = MotionType.Static;
            return;
        }
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type)
        {
            jb.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }
        if (body.hasSolidShapes) jb.SetMassInertia(rb.mass);
        else
        {
            // No shapes to take an inertia from: a solid ball half a metre across.
            float i = 0.1f * rb.mass;
            var inertia = JSymmetricMatrix.CreateScale(i, i, i);
            jb.SetMassInertia(inertia, rb.mass);
        }
        if (type == MotionType.Dynamic) jb.SetActivationState(true);
    }

    /// <summary>Gravity, drag, frozen axes and continuous collision from the component's settings.</summary>
    internal void ApplySettings(PhysicsBody body)
    {
        var rb = body.Owner;
        if (rb is null || body.Removed) return;
        var jb = body.Body;
        float dt = system.Context.Clock.fixedDeltaTime;
        jb.AffectedByGravity = rb.useGravity;
        jb.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
        var axes = MotionAxes.All;
        var f = rb.constraints;
        if ((f & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((f & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((f & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((f & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((f & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((f & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        jb.EnableCcd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
    }

    internal void BodyMassChanged(PhysicsBody body)
    {
        if (body.Removed || disposed) return;
        bool wasDynamic = body.Body.MotionType == MotionType.Dynamic;
        if (!wasDynamic && body.IsDynamic)
        {
            // Starting to move: take the pose the transform shows now.
            var pos = body.Anchor.position;
            var rot = body.Anchor.rotation;
            body.Body.Orientation = rot.ToJ();
            body.Body.Position = (pos + Vector3.Transform(body.CenterOfMass, rot)).ToJ();
            body.PrevPos = body.CurrPos = body.Body.Position.ToV();
            body.PrevRot = body.CurrRot = rot;
        }
        ApplyMotion(body);
        ApplySettings(body);
    }

    internal void BodyShapesChanged(PhysicsBody body)
    {
        if (!body.Removed && !disposed) Rebuild(body);
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.body is not null) Rebuild(c.body);
    }

    // ---------- transforms moved by code ----------

    /// <summary>Code moved a body's object: the body goes there at once (velocities kept).</summary>
    internal void BodyMoved(PhysicsBody body)
    {
        if (body.Removed || disposed) return;
        body.PoseDirty = false;
        SetBodyPose(body, body.Anchor.position, body.Anchor.rotation);
        // Re-parented: parents' poses are written before their children's.
        if (body.Owner is not null && DepthOf(body.Anchor) != body.Depth) movingOrderDirty = true;
    }

    /// <summary>A body's object changed parent but kept its world placement: the body keeps its pose and motion.</summary>
    internal void BodyReparented(PhysicsBody body)
    {
        if (body.Removed || disposed) return;
        if (body.Owner is not null && DepthOf(body.Anchor) != body.Depth) movingOrderDirty = true;
    }

    internal void ColliderMoved(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        if (ReferenceEquals(body.StaticOwner, c)) BodyMoved(body);
        if (!ReferenceEquals(c.transform, body.Anchor) && !c.pendingCheck)
        {
            // A child collider: it may have moved within its body, or been re-parented to another body.
            c.pendingCheck = true;
            pendingColliders.Add(c);
        }
    }

    private void Queue(PhysicsBody body)
    {
        if (body.Queued) return;
        body.Queued = true;
        pendingBodies.Add(body);
    }

    /// <summary>Brings bodies up to date with transforms that code moved, and with re-parented colliders.</summary>
    internal void FlushPending()
    {
        if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                c.pendingCheck = false;
                if (c.world != this || c.body is null) continue;
                var owner = NearestBody(c);
                var current = c.body;
                bool ownStatic = ReferenceEquals(current.StaticOwner, c);
                if (owner is null && ownStatic) continue;
                if (!ReferenceEquals(owner, ownStatic ? null : current))
                {
                    Detach(c);
                    if (ownStatic) DestroyBody(current);
                    else { current.ShapesDirty = true; Queue(current); }
                    Home(c);
                    continue;
                }
                if (PlacementChanged(c, current))
                {
                    current.ShapesDirty = true;
                    Queue(current);
                }
            }
            pendingColliders.Clear();
        }
        if (pendingBodies.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var body = pendingBodies[i];
                body.Queued = false;
                if (body.Removed) continue;
                if (body.ShapesDirty) Rebuild(body);
                if (body.PoseDirty)
                {
                    body.PoseDirty = false;
                    SetBodyPose(body, body.Anchor.position, body.Anchor.rotation);
                }
            }
            pendingBodies.Clear();
        }
        if (jointsPending) RefreshJoints();
    }

    private static bool PlacementChanged(Collider c, PhysicsBody body)
    {
        Vector3 anchorPos;
        Quaternion anchorRot;
        anchorPos = body.Anchor.position;
        anchorRot = body.Anchor.rotation;
        var p = Vector3.Transform(c.transform.position - anchorPos, Quaternion.Inverse(anchorRot));
        var r = Quaternion.Inverse(anchorRot) * c.transform.rotation;
        return Vector3.DistanceSquared(p, c.builtPosition) > 1e-10f
            || MathF.Abs(MathF.Abs(Quaternion.Dot(r, c.builtRotation)) - 1f) > 1e-7f
            || Vector3.DistanceSquared(c.transform.lossyScale, c.builtScale) > 1e-10f;
    }

    /// <summary>Moves a body to where its object is placed; velocities are kept.</summary>
    private void SetBodyPose(PhysicsBody body, Vector3 anchorPos, Quaternion anchorRot)
    {
        var centre = anchorPos + Vector3.Transform(body.CenterOfMass, anchorRot);
        body.Body.Position = centre.ToJ();
        body.Body.Orientation = anchorRot.ToJ();
        body.PrevPos = body.CurrPos = centre;
        body.PrevRot = body.CurrRot = anchorRot;
        if (body.Body.MotionType == MotionType.Static) RefreshBounds(body);
        else body.Body.SetActivationState(true);
    }

    /// <summary>Static bodies are not swept each step: their shapes' boxes in the tree follow a move here.</summary>
    private void RefreshBounds(PhysicsBody body)
    {
        var shapes = body.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].UpdateWorldBoundingBox();
            World.DynamicTree.Update(shapes[i]);
        }
    }

    /// <summary>Places a body (and its object) at once, as <see cref="Rigidbody.position"/> does.</summary>
    internal void TeleportBody(PhysicsBody body, Vector3 anchorPos, Quaternion anchorRot, bool writeTransform)
    {
        if (body.Removed) return;
        SetBodyPose(body, anchorPos, anchorRot);
        if (writeTransform) body.Anchor.SetWorldPoseSilently(anchorPos, anchorRot);
        body.PoseDirty = false;
    }

    // ---------- forces ----------

    internal void AddForce(PhysicsBody body, Vector3 force, Vector3? point, ForceMode mode)
    {
        if (!body.IsDynamic || !JitterConvert.IsFinite(force)) return;
        var jb = body.Body;
        var impulse = ToImpulse(force, mode, jb.Mass);
        if (impulse.LengthSquared() == 0f) return;
        var j = impulse.ToJ();
        // Waking is not free: only a resting body needs it.
        bool wake = !jb.IsActive;
        if (point is { } p) jb.ApplyImpulse(j, p.ToJ(), wake);
        else jb.ApplyImpulse(j, wake);
    }

    internal void AddTorque(PhysicsBody body, Vector3 torque, ForceMode mode)
    {
        if (!body.IsDynamic || !JitterConvert.IsFinite(torque)) return;
        var jb = body.Body;
        // Angular impulse, turned into a change of spin through the world inverse inertia.
        var angular = ToImpulse(torque, mode, 1f);
        if (angular.LengthSquared() == 0f) return;
        JVector dw;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) dw = angular.ToJ();
        else
        {
            var invI = jb.Data.InverseInertiaWorld;
            dw = JVector.Transform(angular.ToJ(), invI);
        }
        jb.SetActivationState(true);
        jb.AngularVelocity += dw;
    }

    private Vector3 ToImpulse(Vector3 v, ForceMode mode, float mass)
    {
        float dt = system.Context.Clock.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => v * dt,
            ForceMode.Acceleration => v * dt * mass,
            ForceMode.Impulse => v,
            ForceMode.VelocityChange => v * mass,
            _ => v,
        };
    }

    // ---------- stepping ----------

    /// <summary>
    /// One fixed step: bodies catch up with moved transforms, the world steps, dynamic bodies' transforms follow
    /// (between the last two steps when <paramref name="drawAlpha"/> is given and the body interpolates), then
    /// the step's notifications go out.
    /// </summary>
    internal void Step(float dt, float? drawAlpha)
    {
        if (disposed) return;
        FlushPending();
        BeginStepTriggers();
        World.Step(dt, false);
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            b.PrevPos = b.CurrPos;
            b.PrevRot = b.CurrRot;
            b.CurrPos = b.Body.Position.ToV();
            b.CurrRot = b.Body.Orientation.ToQ();
            var rb = b.Owner!;
            if (b.IsDynamic && rb.maxAngularVelocity > 0f)
            {
                var w = b.Body.AngularVelocity;
                float len2 = w.LengthSquared();
                float max = rb.maxAngularVelocity;
                if (len2 > max * max) b.Body.AngularVelocity = w * (max / MathF.Sqrt(len2));
            }
        }
        WritePoses(drawAlpha);
        EndStepTriggers();
        CheckJoints(dt);
        SortEvents();
        Dispatch();
    }

    /// <summary>Writes dynamic bodies' poses to their transforms, parents first.</summary>
    internal void WritePoses(float? alpha)
    {
        if (movingOrderDirty)
        {
            movingOrderDirty = false;
            foreach (var b in moving) b.Depth = DepthOf(b.Anchor);
            moving.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            if (!b.IsDynamic || b.PoseDirty) continue;
            Vector3 pos;
            Quaternion rot;
            if (alpha is { } t && b.Owner!.interpolation == RigidbodyInterpolation.Interpolate)
            {
                pos = Vector3.Lerp(b.PrevPos, b.CurrPos, t);
                rot = Quaternion.Slerp(b.PrevRot, b.CurrRot, t);
            }
            else
            {
                pos = b.CurrPos;
                rot = b.CurrRot;
            }
            b.Anchor.SetWorldPoseSilently(pos - Vector3.Transform(b.CenterOfMass, rot), rot);
        }
    }

    /// <summary>The object's pose as drawn now (interpolated between the last two steps when the body interpolates).</summary>
    internal (Vector3, Quaternion) InterpolatedAnchorPose(PhysicsBody body)
    {
        float alpha = system.DrawAlpha;
        Vector3 pos = body.CurrPos;
        Quaternion rot = body.CurrRot;
        if (body.IsDynamic && body.Owner!.interpolation == RigidbodyInterpolation.Interpolate)
        {
            pos = Vector3.Lerp(body.PrevPos, body.CurrPos, alpha);
            rot = Quaternion.Slerp(body.PrevRot, body.CurrRot, alpha);
        }
        return (pos - Vector3.Transform(body.CenterOfMass, rot), rot);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var b in bodies.ToArray())
        {
            if (b.Owner is not null) b.Owner.body = null;
            foreach (var c in b.Colliders) { c.body = null; c.world = null; c.shapes.Clear(); }
        }
        foreach (var j in joints) j.ReleaseJitterJoint();
        disposed = true;
        bodies.Clear();
        moving.Clear();
        shapeOwners.Clear();
        joints.Clear();
        system.Unregister(this);
        World.Dispose();
    }
}
