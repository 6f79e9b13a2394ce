/*
 * Turns what Jitter finds during one physics step into calls on scene behaviours. While the world
 * steps, the two filters decide which shapes may meet and note trigger overlaps, and the begin and
 * end handlers count touching shapes and queue collisions. Step then calls EndStepTriggers,
 * CheckJoints, SortEvents and Dispatch in that order, each adding to, ordering or draining the
 * shared events list. Queued collisions refer to slices of the contacts list, so Dispatch clears
 * both together. BeginStepTriggers must run before the world steps, or the last step's overlaps
 * and event indices would leak into this one.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders, compared by identity (a trigger and what is in it, or two touching colliders).</summary>
    internal readonly struct PairKey : IEquatable<PairKey>
    {
        /// <summary>
        /// Keeps the order given. Trigger pairs rely on that, with the trigger as A; touching pairs
        /// go through Ordered first.
        /// </summary>
        public PairKey(Collider a, Collider b) { A = a; B = b; }

        public Collider A { get; }
        public Collider B { get; }

        /// <summary>The same pair whichever way round it was met.</summary>
        public static PairKey Ordered(Collider a, Collider b) =>
            a.GetInstanceID() <= b.GetInstanceID() ? new PairKey(a, b) : new PairKey(b, a);

        /// <summary>
        /// Order matters here: (a, b) and (b, a) are different keys.
        /// </summary>
        public bool Equals(PairKey other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        /// <summary>
        /// HashCode.Combine is seeded per process, so sets of these keys enumerate in a different
        /// order from run to run. SortEvents exists to undo that.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(A.GetInstanceID(), B.GetInstanceID());
    }

    /// <summary>
    /// The declared order is the delivery order, because CompareEvents compares the numeric values.
    /// </summary>
    private enum EventKind { Collision, TriggerEnter, TriggerExit, JointBreak }

    /// <summary>
    /// One struct serves every kind. Collisions and triggers fill A and B; a joint break fills
    /// Joint and Force and leaves A and B null.
    /// </summary>
    private struct PendingEvent
    {
        public EventKind Kind;
        /// <summary>
        /// For a trigger event A is the trigger. For a collision A sits on the arbiter's first
        /// body, which fixes the sign of the velocity and the normals.
        /// </summary>
        public Collider A, B;
        /// <summary>
        /// Velocity of A minus velocity of B; MakeCollision negates it for B's side.
        /// </summary>
        public Vector3 RelativeVelocity;
        /// <summary>
        /// A slice of the contacts list, valid until Dispatch clears that list.
        /// </summary>
        public int ContactStart, ContactCount;
        public Joint? Joint;
        public float Force;
        /// <summary>The shapes that met, lower id first (a collision's pair may meet on several shapes at once).</summary>
        public ulong ShapeLow, ShapeHigh;
        /// <summary>
        /// Position in the queue before sorting, used as the last tie-break.
        /// </summary>
        public int Order;
    }

    private struct RawContact
    {
        public Vector3 Point, Normal;
        public float Separation;
    }

    /// <summary>
    /// The two sets trade places at the end of each step, so neither field can be readonly.
    /// </summary>
    private HashSet<PairKey> triggersNow = new();
    private HashSet<PairKey> triggersBefore = new();
    /// <summary>
    /// How many shape pairs are in contact for each collider pair. An entry is removed when its
    /// count would reach zero, so a missing key means not touching.
    /// </summary>
    private readonly Dictionary<PairKey, int> touching = new();
    private readonly List<PendingEvent> events = new();
    private readonly List<RawContact> contacts = new();
    private readonly List<Behaviour> receivers = new();
    private readonly List<PairKey> pairBuffer = new();
    /// <summary>
    /// Body ids, lower first, of bodies whose joint forbids contact between them. Derived from
    /// joints by RebuildJointedPairs.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> jointedPairs = new();
    /// <summary>
    /// Index in events of the collision queued this step for a pair. The indices hold until
    /// SortEvents moves the entries.
    /// </summary>
    private readonly Dictionary<PairKey, int> newThisStep = new();
    private readonly Comparison<PendingEvent> eventOrder = CompareEvents;
    /// <summary>
    /// Set while some joint waits for a body that does not exist yet; FlushPending then tries
    /// again.
    /// </summary>
    private bool jointsPending;

    // ---------- filters ----------

    /// <summary>Layers, and bodies held together by a joint, never meet.</summary>
    private sealed class BroadFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld world;
        public BroadFilter(PhysicsWorld world) { this.world = world; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A proxy that is not a body shape, or a shape with no registered collider, is let
            // through: a pair is refused on known layers or joints alone.
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!world.shapeOwners.TryGetValue(sa.ShapeId, out var ca) || !world.shapeOwners.TryGetValue(sb.ShapeId, out var cb)) return true;
            // A pair refused here does not reach the narrow filter, so layers that do not collide
            // give no trigger events either.
            if (!world.system.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            if (world.jointedPairs.Count > 0)
            {
                // The lookup must order the ids as RebuildJointedPairs does: bodies 9 and 4 are
                // looked up as (4, 9).
                ulong a = sa.RigidBody.RigidBodyId, b = sb.RigidBody.RigidBodyId;
                if (world.jointedPairs.Contains(a < b ? (a, b) : (b, a))) return false;
            }
            return true;
        }
    }

    /// <summary>Pairs with a trigger are recorded and make no contact; the rest go to Jitter's edge filter.</summary>
    private sealed class NarrowFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld world;
        private readonly TriangleEdgeCollisionFilter edges = new();
        public NarrowFilter(PhysicsWorld world) { this.world = world; }

        /// <summary>
        /// Runs inside World.Step and writes to a plain HashSet without a lock, so it depends on
        /// the world being stepped on a single thread.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (world.shapeOwners.TryGetValue(shapeA.ShapeId, out var ca) && world.shapeOwners.TryGetValue(shapeB.ShapeId, out var cb))
            {
                if (ca.isTrigger || cb.isTrigger)
                {
                    // The trigger goes first; if both are triggers, shapeA's collider does.
                    // Colliders that overlap on several shapes in the same order still make one
                    // entry.
                    if (ca.isTrigger) world.triggersNow.Add(new PairKey(ca, cb));
                    else world.triggersNow.Add(new PairKey(cb, ca));
                    return false;
                }
            }
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    // ---------- triggers ----------

    private void BeginStepTriggers()
    {
        // After the swap this set holds the overlaps of the step before last, so it must be
        // emptied before the filter fills it.
        triggersNow.Clear();
        newThisStep.Clear();
    }

    private void EndStepTriggers()
    {
        // Entries and exits are the difference between two steps. With P and Q before and Q and R
        // now, R enters, P exits and Q is silent.
        foreach (var p in triggersNow)
            if (!triggersBefore.Contains(p))
                events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = p.A, B = p.B });
        foreach (var p in triggersBefore)
        {
            if (triggersNow.Contains(p)) continue;
            // A collider that has left the world is dropped without an exit. The check also
            // guarantees the bodies read below are not null.
            if (!Registered(p.A) || !Registered(p.B)) continue;
            // Pairs whose bodies all rest are not tested again: resting inside a trigger is still inside.
            if (!p.A.body!.Body.IsActive && !p.B.body!.Body.IsActive)
            {
                // Carried over so the next step still knows the pair; otherwise it would be
                // reported as entering again once a body wakes.
                triggersNow.Add(p);
                continue;
            }
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B });
        }
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
    }

    private bool Registered(Collider c) => !c.destroyed && c.world == this && c.body is not null && !c.body.Removed;

    /// <summary>A collider leaving the world takes its trigger and contact pairs with it, without notifications.</summary>
    private void ForgetPairs(Collider c)
    {
        // Detach calls this for a collider that merely changes body too, so an overlap that lasts
        // through the change counts as a new entry at the next step.
        if (triggersBefore.Count > 0) triggersBefore.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        if (triggersNow.Count > 0) triggersNow.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        // Detach has already taken the shapes out of shapeOwners, so OnEndCollide can no longer
        // identify them and lower the count. The whole entry is dropped here instead.
        if (touching.Count > 0)
        {
            pairBuffer.Clear();
            // Keys are gathered first and removed afterwards, so the dictionary is not changed
            // while it is being enumerated.
            foreach (var k in touching.Keys)
                if (ReferenceEquals(k.A, c) || ReferenceEquals(k.B, c)) pairBuffer.Add(k);
            foreach (var k in pairBuffer) touching.Remove(k);
            pairBuffer.Clear();
        }
    }

    // ---------- contacts ----------

    private void OnBeginCollide(PhysicsBody self, Arbiter arb)
    {
        // Both bodies hear of every new contact: take it once, from the first body.
        if (!ReferenceEquals(arb.Body1, self.Body)) return;
        ref var cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        // Which collider sits on which body: the key is ordered by shape id, the bodies likewise.
        if (!ReferenceEquals(c1.body?.Body, arb.Body1)) (c1, c2) = (c2, c1);
        // OnEndCollide does not work out which collider is on which body, so both handlers use the
        // ordered key to reach the same count.
        var key = PairKey.Ordered(c1, c2);
        touching.TryGetValue(key, out int n);
        // One count per shape pair: colliders meeting on three shapes reach 3 and stay touching
        // until all three contacts end.
        touching[key] = n + 1;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        ulong low = Math.Min(k1, k2), high = Math.Max(k1, k2);
        // -1 means append a new event; an index means overwrite the one already queued for this
        // pair.
        int replace = -1;
        // The pair was touching already. If that began in an earlier step, newThisStep has no
        // entry and nothing is reported.
        if (n > 0)
        {
            // Jitter hands new contacts over in no fixed order: when a pair starts touching on several shapes in
            // one step, the report is the one of its lowest shapes, whichever came first.
            if (!newThisStep.TryGetValue(key, out replace)) return;
            var was = events[replace];
            // Compares the low id, then the high one. If (3, 9) is queued, (3, 7) replaces it,
            // while (3, 12) and (4, 5) are ignored.
            if (low > was.ShapeLow || (low == was.ShapeLow && high >= was.ShapeHigh)) return;
        }

        var b1 = arb.Body1;
        var b2 = arb.Body2;
        int start = contacts.Count;
        // Fallback from the bodies' linear velocities, kept when no contact slot is in use.
        var relVel = b1.Velocity.ToV() - b2.Velocity.ToV();
        bool first = true;
        for (int i = 0; i < 4; i++)
        {
            // Bit i marks slot i as used: a mask of 0101 reads slots 0 and 2.
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var ct = ref ContactAt(ref cd, i);
            var r1 = ct.RelativePosition1.ToV();
            var r2 = ct.RelativePosition2.ToV();
            var p1 = b1.Position.ToV() + r1;
            var p2 = b2.Position.ToV() + r2;
            // The reported velocity is taken at the first used contact and includes spin. A body
            // turning at (0, 0, 2) with its contact at offset (1, 0, 0) adds (0, 2, 0) there.
            if (first)
            {
                first = false;
                var v1 = b1.Velocity.ToV() + Vector3.Cross(b1.AngularVelocity.ToV(), r1);
                var v2 = b2.Velocity.ToV() + Vector3.Cross(b2.AngularVelocity.ToV(), r2);
                relVel = v1 - v2;
            }
            var nrm = ct.Normal.ToV();
            // The point lies midway between the two surfaces, and separation is signed along the
            // normal. With p1 at height 1, p2 at 0.98 and the normal up, the point is at 0.99 and
            // the separation is -0.02.
            contacts.Add(new RawContact { Point = (p1 + p2) * 0.5f, Normal = nrm, Separation = Vector3.Dot(p2 - p1, nrm) });
        }
        var ev = new PendingEvent
        {
            Kind = EventKind.Collision,
            A = c1,
            B = c2,
            RelativeVelocity = relVel,
            ContactStart = start,
            ContactCount = contacts.Count - start,
            ShapeLow = low,
            ShapeHigh = high,
        };
        // Overwriting keeps the index in newThisStep correct. The replaced event's contacts stay
        // in the list, unreferenced, until Dispatch clears it.
        if (replace >= 0) events[replace] = ev;
        else
        {
            // The count before adding is the index the new event will get.
            newThisStep[key] = events.Count;
            events.Add(ev);
        }
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so nothing is copied. The index must be 0 to 3,
    /// and the default arm serves 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void OnEndCollide(PhysicsBody self, Arbiter arb)
    {
        // Counts the end once, from the first body, to match the single count in OnBeginCollide.
        if (!ReferenceEquals(arb.Body1, self.Body)) return;
        ref var cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        var key = PairKey.Ordered(c1, c2);
        // ForgetPairs may have removed the entry already. No event is queued for an end; dropping
        // the last count is what lets the next touch be reported as new.
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key);
        else touching[key] = n - 1;
    }

    // ---------- joints ----------

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        jointsPending = true;
        RefreshJoints();
    }

    internal void RemoveJoint(Joint j)
    {
        j.ReleaseJitterJoint();
        joints.Remove(j);
        // Rebuilt rather than removing one pair, since another joint may still hold the same two
        // bodies.
        RebuildJointedPairs();
    }

    /// <summary>Makes the Jitter joints that can be made now (both bodies exist).</summary>
    internal void RefreshJoints()
    {
        // Cleared first, then set again below for each joint that still lacks a body.
        jointsPending = false;
        bool changed = false;
        foreach (var j in joints)
        {
            if (j.HasJitterJoint || j.broken || !j.isActiveAndEnabled) continue;
            var own = j.GetComponent<Rigidbody>()?.body;
            if (own is null || own.Removed || !ReferenceEquals(own.World, this)) { jointsPending = true; continue; }
            // Stays null when the joint names no connected body, which CreateJitterJoint accepts.
            // A named body that is not ready makes the joint wait instead.
            PhysicsBody? other = null;
            if (j.connectedBody is not null)
            {
                other = j.connectedBody.body;
                if (other is null || other.Removed || !ReferenceEquals(other.World, this)) { jointsPending = true; continue; }
            }
            j.CreateJitterJoint(this, own, other);
            changed = true;
        }
        if (changed) RebuildJointedPairs();
    }

    internal void RebuildJointedPairs()
    {
        jointedPairs.Clear();
        foreach (var j in joints)
        {
            // Joints that allow collision, or that have no connected body, put no pair in the set.
            if (!j.HasJitterJoint || j.enableCollision || j.connectedBody?.body is not { } other) continue;
            var own = j.OwnBody;
            if (own is null) continue;
            ulong a = own.Body.RigidBodyId, b = other.Body.RigidBodyId;
            jointedPairs.Add(a < b ? (a, b) : (b, a));
        }
    }

    private void CheckJoints(float dt)
    {
        if (joints.Count == 0) return;
        // Measure is given the length of one substep, not of the step: a step of 0.02 with 4
        // substeps gives 0.005.
        float substep = dt / World.SubstepCount;
        bool removed = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.HasJitterJoint || j.broken) continue;
            // With both limits infinite the joint cannot break, so measuring is skipped and
            // currentForce and currentTorque keep their values.
            if (float.IsPositiveInfinity(j.breakForce) && float.IsPositiveInfinity(j.breakTorque)) continue;
            j.Measure(substep, out float force, out float torque);
            j.currentForce = force;
            j.currentTorque = torque;
            // Exceeding either limit breaks the joint; a load equal to the limit holds.
            if (force <= j.breakForce && torque <= j.breakTorque) continue;
            // Stops RefreshJoints from making the joint again before Dispatch destroys the
            // component.
            j.broken = true;
            // The constraint goes now, while the notification waits its turn in the queue.
            j.ReleaseJitterJoint();
            removed = true;
            events.Add(new PendingEvent { Kind = EventKind.JointBreak, Joint = j, Force = force });
        }
        if (removed) RebuildJointedPairs();
    }

    // ---------- notifications ----------

    /// <summary>
    /// Puts the step's notifications in an order that depends only on the scene: collisions, trigger entries,
    /// trigger exits, joint breaks, each by the colliders' instance ids (Jitter and the trigger sets give them
    /// in an order that changes from process to process).
    /// </summary>
    private void SortEvents()
    {
        if (events.Count < 2) return;
        for (int i = 0; i < events.Count; i++)
        {
            // The list holds structs, so the numbered copy has to be written back.
            var e = events[i];
            e.Order = i;
            events[i] = e;
        }
        // List.Sort is not stable; the Order tie-break makes the result repeatable for equal keys.
        events.Sort(eventOrder);
    }

    private static int CompareEvents(PendingEvent x, PendingEvent y)
    {
        int c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0) return c;
        // Joint breaks have no colliders to compare, so they keep the order in which CheckJoints
        // found them.
        if (x.Kind != EventKind.JointBreak)
        {
            int xa = x.A.GetInstanceID(), xb = x.B.GetInstanceID(), ya = y.A.GetInstanceID(), yb = y.B.GetInstanceID();
            // Lower id first, then higher, so (12, 5) and (5, 12) rank alike whichever side came
            // first.
            c = Math.Min(xa, xb).CompareTo(Math.Min(ya, yb));
            if (c != 0) return c;
            c = Math.Max(xa, xb).CompareTo(Math.Max(ya, yb));
            if (c != 0) return c;
        }
        return x.Order.CompareTo(y.Order);
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        var registry = system.Context.Objects;
        // Handlers run inside this loop and may change the scene. Going by index with the count
        // read each time tolerates the list growing.
        for (int e = 0; e < events.Count; e++)
        {
            var ev = events[e];
            switch (ev.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                {
                    bool enter = ev.Kind == EventKind.TriggerEnter;
                    var trigger = ev.A;
                    var other = ev.B;
                    // A handler for an earlier event may have destroyed or disabled either
                    // collider.
                    if (!Live(trigger) || !Live(other)) break;
                    CollectReceivers(trigger, other, enter ? Receives.TriggerEnter : Receives.TriggerExit);
                    for (int r = 0; r < receivers.Count; r++)
                    {
                        var b = receivers[r];
                        // Checked again before each call, because the previous receiver may have
                        // disabled a collider or this behaviour.
                        if (!Live(trigger) || !Live(other) || !Hears(b)) continue;
                        // Each behaviour is handed the collider opposite its own. One that belongs
                        // to both sides is treated as the trigger's.
                        var arg = OnSide(b, trigger) ? other : trigger;
                        try
                        {
                            if (enter) b.OnTriggerEnter(arg);
                            else b.OnTriggerExit(arg);
                        }
                        catch (Exception ex) { registry.ReportFault(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
                    }
                    break;
                }
                case EventKind.Collision:
                {
                    var a = ev.A;
                    var b2 = ev.B;
                    if (!Live(a) || !Live(b2)) break;
                    CollectReceivers(a, b2, Receives.Collision);
                    // With no listeners, no Collision or contact array is allocated.
                    if (receivers.Count == 0) break;
                    // Each side's view is built when its first receiver needs it, then shared by
                    // the other receivers on that side.
                    Collision? forA = null, forB = null;
                    for (int r = 0; r < receivers.Count; r++)
                    {
                        var b = receivers[r];
                        if (!Live(a) || !Live(b2) || !Hears(b)) continue;
                        bool sideA = OnSide(b, a);
                        var col = sideA ? forA ??= MakeCollision(ev, a, b2, true) : forB ??= MakeCollision(ev, b2, a, false);
                        try { b.OnCollisionEnter(col); }
                        catch (Exception ex) { registry.ReportFault(b, "OnCollisionEnter", ex); }
                    }
                    break;
                }
                case EventKind.JointBreak:
                {
                    var j = ev.Joint!;
                    // An earlier handler may have destroyed the joint already.
                    if (j.destroyed) break;
                    var go = j.gameObject;
                    // An inactive object gets no call, but its joint is still destroyed below.
                    if (!go.destroyed && go.activeInHierarchy)
                    {
                        receivers.Clear();
                        AddReceivers(go, Receives.JointBreak);
                        for (int r = 0; r < receivers.Count; r++)
                        {
                            var b = receivers[r];
                            if (!Hears(b)) continue;
                            try { b.OnJointBreak(ev.Force); }
                            catch (Exception ex) { registry.ReportFault(b, "OnJointBreak", ex); }
                        }
                    }
                    // A broken joint is gone.
                    Object.DestroyImmediate(j);
                    break;
                }
            }
        }
        receivers.Clear();
        events.Clear();
        contacts.Clear();
    }

    private Collision MakeCollision(in PendingEvent ev, Collider self, Collider other, bool selfIsFirst)
    {
        // A fresh array, so the Collision stays valid after Dispatch clears the contacts.
        var points = new ContactPoint[ev.ContactCount];
        for (int i = 0; i < points.Length; i++)
        {
            var raw = contacts[ev.ContactStart + i];
            // Jitter's normal pushes the second body: seen from the first body it points the other way.
            var n = selfIsFirst ? -raw.Normal : raw.Normal;
            points[i] = new ContactPoint(raw.Point, n, raw.Separation, self, other);
        }
        // Stored as A minus B: if A hits a resting B at (5, 0, 0), A is told (5, 0, 0) and B (-5,
        // 0, 0).
        var rel = selfIsFirst ? ev.RelativeVelocity : -ev.RelativeVelocity;
        return new Collision(self, other, rel, points);
    }

    private static bool Live(Collider c) => !c.destroyed && c.isActiveAndEnabled && c.gameObject.activeInHierarchy;

    private static bool Hears(Behaviour b) => !b.destroyed && b.isActiveAndEnabled && b.gameObject.activeInHierarchy;

    /// <summary>True when the behaviour is on the collider's object or its body's object.</summary>
    private static bool OnSide(Behaviour b, Collider c)
    {
        var go = b.gameObject;
        if (ReferenceEquals(go, c.gameObject)) return true;
        var rb = c.attachedRigidbody;
        return rb is not null && ReferenceEquals(go, rb.gameObject);
    }

    /// <summary>
    /// MouseDown has no arm of its own in AddReceivers and is served by the default one.
    /// </summary>
    private enum Receives { TriggerEnter, TriggerExit, Collision, JointBreak, MouseDown }

    /// <summary>The behaviours that hear about a pair: on each collider's object and on its body's object.</summary>
    private void CollectReceivers(Collider a, Collider b, Receives what)
    {
        // Up to four objects are visited: a's, a's body's, b's and b's body's. Each is compared
        // with the earlier ones so that no behaviour is called twice for one event.
        receivers.Clear();
        AddReceivers(a.gameObject, what);
        var ra = a.attachedRigidbody;
        if (ra is not null && !ReferenceEquals(ra.gameObject, a.gameObject)) AddReceivers(ra.gameObject, what);
        // Skips b when it shares a's object or sits on a's body object, as when a is a child
        // collider of the body that carries b.
        if (!ReferenceEquals(b.gameObject, a.gameObject) && !(ra is not null && ReferenceEquals(ra.gameObject, b.gameObject)))
            AddReceivers(b.gameObject, what);
        var rb = b.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, b.gameObject) && !ReferenceEquals(rb.gameObject, a.gameObject)
            && !(ra is not null && ReferenceEquals(ra.gameObject, rb.gameObject)))
            AddReceivers(rb.gameObject, what);
    }

    /// <summary>
    /// Appends without clearing, so one list can gather several objects; the caller clears it
    /// first.
    /// </summary>
    private void AddReceivers(GameObject go, Receives what)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            // The table of handled callbacks is looked up once per behaviour and then kept on it.
            var t = b.callbacks ??= CallbackTable.For(b.GetType());
            bool wants = what switch
            {
                Receives.TriggerEnter => t.OnTriggerEnter,
                Receives.TriggerExit => t.OnTriggerExit,
                Receives.Collision => t.OnCollisionEnter,
                Receives.JointBreak => t.OnJointBreak,
                _ => t.OnMouseDown,
            };
            if (wants) receivers.Add(b);
        }
    }

    /// <summary>Tells the behaviours on a collider's object that the pointer went down on it.</summary>
    internal void SendMouseDown(Collider c)
    {
        if (!Live(c)) return;
        receivers.Clear();
        // Unlike pair events, a press goes to the collider's own object and not to its body's
        // object.
        AddReceivers(c.gameObject, Receives.MouseDown);
        var registry = system.Context.Objects;
        // Handlers run from a copy, which leaves the shared receivers list free for other use
        // meanwhile.
        var list = receivers.ToArray();
        receivers.Clear();
        foreach (var b in list)
        {
            // An earlier handler in this loop may have destroyed or disabled this one.
            if (!Hears(b)) continue;
            try { b.OnMouseDown(); }
            catch (Exception ex) { registry.ReportFault(b, "OnMouseDown", ex); }
        }
    }
}
