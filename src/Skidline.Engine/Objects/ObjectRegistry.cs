/*
 * Keeps objects and their behaviours in step with the hierarchy, the owning scene and destruction.
 * Changes to components, parents or active state all lead to RefreshBehaviour, which compares the
 * wanted state with the recorded flags and issues the missing callbacks through Call. A first
 * enable also queues the behaviour in PendingStart, which RunPendingStarts drains later.
 * Destruction goes through DestroyNow, directly or from the timed queue, and runs callbacks before
 * anything is marked destroyed. Callbacks can re-enter this code, so flags are set before each
 * call and lists that may change are copied or walked by index.
 */
using Skidline.Engine.Scenes;

namespace Skidline.Engine.Objects;

/// <summary>
/// The engine's bookkeeping of objects: ids, where new objects go, lifecycle callbacks as active states change,
/// destruction (deferred and immediate), persistence, and finding loaded objects.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly EngineContext context;
    /// <summary>
    /// Ids start at 1 and count up; the id of a destroyed object is not handed out again.
    /// </summary>
    private int nextId = 1;
    /// <summary>
    /// Due is an absolute clock time, not a remaining delay; negative infinity means due at the
    /// next processing.
    /// </summary>
    private readonly List<(Object Target, double Due)> destroyQueue = new();
    /// <summary>
    /// Wake fills these four lists according to the callbacks a type has, and MarkDestroyed marks
    /// them dirty.
    /// </summary>
    internal readonly BehaviourList UpdateList = new();
    internal readonly BehaviourList FixedUpdateList = new();
    internal readonly BehaviourList LateUpdateList = new();
    internal readonly BehaviourList GuiList = new();
    /// <summary>
    /// A behaviour's startQueued flag mirrors its place here, which keeps it from being queued
    /// twice.
    /// </summary>
    internal readonly List<Behaviour> PendingStart = new();

    internal ObjectRegistry(EngineContext context) { this.context = context; }

    internal int NextId() => nextId++;

    /// <summary>When set, new root objects go here (template building).</summary>
    internal Scene? OverrideTarget { get; set; }

    /// <summary>Where a new root object goes: a template being built, the scene being built, or the active scene.</summary>
    internal Scene SceneForNewObjects => OverrideTarget ?? context.Scenes.BuildTarget ?? context.Scenes.Active;

    // ---------- lifecycle ----------

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.callbacks = CallbackTable.For(b.GetType());
        // If the object is already live, Awake and OnEnable run before this returns.
        RefreshBehaviour(b);
    }

    /// <summary>Brings a behaviour's callbacks in line with its state: Awake once when first live, then OnEnable / OnDisable.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        var go = b.gameObject;
        // The component's own enabled switch is left out on purpose: a disabled behaviour on a
        // live object still gets Awake, just not OnEnable.
        bool live = !b.destroyed && !go.destroyed && go.owner.IsRunning && go.activeInHierarchyFlag;
        if (!live)
        {
            if (b.enabledState)
            {
                // enabledState records which side was last reported. Changing it before the call
                // keeps a nested refresh from reporting OnDisable twice.
                b.enabledState = false;
                Call(b, Callback.OnDisable);
            }
            return;
        }
        if (!b.awoken)
        {
            // Wake comes back to this method once awoken is set, and that second pass handles
            // enabling.
            Wake(b);
            return;
        }
        if (b.enabled && !b.enabledState)
        {
            b.enabledState = true;
            // Switching off and on again before Start has run finds startQueued still set, so no
            // second entry is added.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                PendingStart.Add(b);
            }
            Call(b, Callback.OnEnable);
        }
        else if (!b.enabled && b.enabledState)
        {
            b.enabledState = false;
            Call(b, Callback.OnDisable);
        }
    }

    private void Wake(Behaviour b)
    {
        // Set before Awake runs, so a refresh triggered from inside Awake takes the enable path
        // instead of waking again.
        b.awoken = true;
        var table = b.callbacks ??= CallbackTable.For(b.GetType());
        if (table.Update) UpdateList.Add(b);
        if (table.FixedUpdate) FixedUpdateList.Add(b);
        if (table.LateUpdate) LateUpdateList.Add(b);
        if (table.OnGUI) GuiList.Add(b);
        Call(b, Callback.Awake);
        // Awake may have destroyed the component or its object; OnEnable must not follow then.
        if (b.destroyed || b.gameObject.destroyed) return;
        RefreshBehaviour(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and calls what changed.</summary>
    internal void RefreshActiveState(GameObject go)
    {
        // A root has no parent to hide it, so it counts as being under an active one.
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        bool before = go.activeInHierarchyFlag;
        // Flags of the whole subtree are settled before any callback runs, so callbacks see the
        // final state everywhere.
        SetHierarchyFlags(go, parentActive);
        // Skipped only when the object was inactive and still is. Active before and after still
        // refreshes, because a move may have changed the owner.
        if (before != go.activeInHierarchyFlag || go.activeInHierarchyFlag)
            RefreshTree(go);
    }

    private static void SetHierarchyFlags(GameObject go, bool parentActive)
    {
        // An object switched on under an inactive parent gets false here, and so does everything
        // below it.
        go.activeInHierarchyFlag = go.activeSelfFlag && parentActive;
        foreach (var child in go.transform.children)
            SetHierarchyFlags(child.gameObject, go.activeInHierarchyFlag);
    }

    /// <summary>Walks a subtree in order, refreshing each behaviour; an object destroyed on the way runs nothing more.</summary>
    internal void RefreshTree(GameObject go)
    {
        if (go.destroyed) return;
        var comps = go.components;
        // Walked by index with Count read again each time, since callbacks may change the list and
        // a foreach would then throw.
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.destroyed) return;
            if (comps[i] is Behaviour b && !b.destroyed) RefreshBehaviour(b);
        }
        if (go.destroyed) return;
        // Routines belong to an active object: hiding it ends them (disabling the component alone does not).
        if (!go.activeInHierarchyFlag)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) context.Coroutines.StopAll(b);
        var children = go.transform.children;
        if (children.Count == 0) return;
        // Callbacks may move or destroy children, so a copy is walked. A child that has left this
        // parent is skipped; its own Reparent call refreshed it.
        foreach (var child in children.ToArray())
            if (!child.destroyed && ReferenceEquals(child.parent, go.transform))
                RefreshTree(child.gameObject);
    }

    /// <summary>Moves a transform under a new parent (or to the roots of its scene), carrying ownership and active state.</summary>
    internal void Reparent(Transform t, Transform? newParent)
    {
        // Local position, rotation and scale are left alone here; Transform.SetParent reads the
        // world placement beforehand and restores it afterwards.
        var go = t.gameObject;
        var oldOwner = go.owner;
        // Only parentless objects are in a scene's root list, so the entry is removed while the
        // old link is still readable.
        if (t.parent is null) oldOwner.RemoveRoot(go);
        t.SetParentRaw(newParent);
        // An object moved to the roots stays in the scene it was in; under a parent it takes that
        // parent's scene.
        var newOwner = newParent?.gameObject.owner ?? oldOwner;
        if (newParent is null) newOwner.AddRoot(go);
        if (!ReferenceEquals(newOwner, oldOwner)) SetOwner(go, newOwner);
        // Comes last because the callbacks it triggers depend on the new parent and owner.
        RefreshActiveState(go);
    }

    private static void SetOwner(GameObject go, Scene owner)
    {
        // Each object stores its own owner, and RefreshBehaviour reads it, so the whole subtree
        // must be updated.
        go.owner = owner;
        foreach (var child in go.transform.children) SetOwner(child.gameObject, owner);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.owner.Kind != SceneKind.Regular) return;
        // Expects a parentless object: the root lists change but no parent link is cut.
        root.owner.RemoveRoot(root);
        var persistent = context.Scenes.Persistent;
        SetOwner(root, persistent);
        persistent.AddRoot(root);
        // The active flags have not changed, but the new owner's IsRunning may differ, so
        // behaviours are checked again.
        RefreshTree(root);
    }

    // ---------- destruction ----------

    internal void QueueDestroy(Object target, float delay)
    {
        // At time 10 a delay of 2.5 gives 12.5. A zero or negative delay is due whatever the clock
        // says.
        double due = delay > 0f ? context.Clock.time + delay : double.NegativeInfinity;
        destroyQueue.Add((target, due));
    }

    /// <summary>Destroys what is due: everything destroyed this frame, and delayed destroys whose time has come.</summary>
    internal void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = context.Clock.time;
        var due = new List<Object>();
        // Going backwards keeps the remaining indices valid after RemoveAt. Due items are taken
        // out before any is destroyed, so destroys queued by callbacks wait for the next call.
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].Due <= now)
            {
                due.Add(destroyQueue[i].Target);
                destroyQueue.RemoveAt(i);
            }
        }
        // The list was gathered in reverse, so this restores queue order: with A and C due it
        // holds C, A and destroys A, then C.
        for (int i = due.Count - 1; i >= 0; i--) DestroyNow(due[i]);
    }

    internal void DestroyNow(Object target)
    {
        // destroyQueued is set when teardown begins, not by QueueDestroy, so a callback that
        // destroys the same target again ends here.
        if (target.destroyed || target.destroyQueued) return;
        switch (target)
        {
            case GameObject go: DestroyGameObject(go); break;
            // A Transform is also a Component, so this case has to precede the general one.
            case Transform t:
                context.Log.Error("Destroying the transform of '" + t.gameObject.name + "' is not allowed; destroy its object instead.");
                break;
            case Component c: DestroyComponent(c); break;
            default:
                target.destroyed = true;
                target.ReleaseResources();
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var all = new List<GameObject>();
        Collect(go, all);
        // The whole subtree is flagged first, so a callback cannot start a second teardown of an
        // object within it.
        foreach (var g in all) g.destroyQueued = true;
        foreach (var g in all)
            foreach (var c in g.components.ToArray())
                if (c is Behaviour b && b.enabledState)
                {
                    b.enabledState = false;
                    Call(b, Callback.OnDisable);
                }
        // Runs after every OnDisable in the subtree. Behaviours that never woke get no OnDestroy,
        // matching the Awake they never had.
        foreach (var g in all)
            foreach (var c in g.components.ToArray())
                if (c is Behaviour b && b.awoken)
                    Call(b, Callback.OnDestroy);
        // Only the top object is unlinked; its descendants stay attached to one another.
        var parent = go.transform.parent;
        if (parent is null) go.owner.RemoveRoot(go);
        else go.transform.SetParentRaw(null);
        foreach (var g in all)
        {
            foreach (var c in g.components) MarkDestroyed(c);
            g.destroyed = true;
            g.activeInHierarchyFlag = false;
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children) Collect(child.gameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        c.destroyQueued = true;
        if (c is Behaviour b)
        {
            if (b.enabledState)
            {
                b.enabledState = false;
                Call(b, Callback.OnDisable);
            }
            if (b.awoken) Call(b, Callback.OnDestroy);
        }
        // Removed only after the callbacks, which can therefore still find the component on its
        // object.
        c.gameObject.components.Remove(c);
        MarkDestroyed(c);
    }

    private void MarkDestroyed(Component c)
    {
        c.destroyed = true;
        if (c is Behaviour b)
        {
            context.Scheduler.Cancel(b, null);
            context.Coroutines.StopAll(b);
            // All four lists are marked without checking which of them hold the behaviour.
            UpdateList.MarkDirty();
            FixedUpdateList.MarkDirty();
            LateUpdateList.MarkDirty();
            GuiList.MarkDirty();
        }
        c.ReleaseResources();
    }

    // ---------- finding ----------

    /// <summary>The first active object (depth first, active scene then persistent ones) whose tag or name matches; allocates nothing.</summary>
    internal GameObject? FindFirstActive(string value, bool byTag)
    {
        // Persistent objects are searched only if the active scene has no match.
        return FindIn(context.Scenes.Active.Roots, value, byTag) ?? FindIn(context.Scenes.Persistent.Roots, value, byTag);
    }

    private static GameObject? FindIn(List<GameObject> roots, string value, bool byTag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindBelow(roots[i], value, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindBelow(GameObject go, string value, bool byTag)
    {
        // An inactive object ends the search of its branch, as everything below it is inactive
        // too.
        if (go.destroyed || !go.activeInHierarchyFlag) return null;
        if ((byTag ? go.tag : go.name) == value) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindBelow(children[i].gameObject, value, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Objects of the active scene and the persistent holder, depth first; inactive ones only when asked.</summary>
    public IEnumerable<GameObject> EnumerateLoadedObjects(bool includeInactive)
    {
        // Runs lazily, with each scene's roots copied when reached, so the caller may add or
        // remove roots between items.
        foreach (var scene in new[] { context.Scenes.Active, context.Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) yield break;
        yield return go;
        // Copied only after the caller has handled the object, so children it gained meanwhile are
        // included.
        foreach (var child in go.transform.children.ToArray())
            foreach (var g in Walk(child.gameObject, includeInactive))
                yield return g;
    }

    public IEnumerable<T> EnumerateLoaded<T>(bool includeInactive) where T : class
    {
        foreach (var go in EnumerateLoadedObjects(includeInactive))
        {
            // T may be GameObject, a component type or an interface. The component list is not
            // copied, so components of the current object must not be added or removed during the
            // loop.
            if (go is T asObject) yield return asObject;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t) yield return t;
        }
    }

    // ---------- calling ----------

    internal enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy }

    internal void Call(Behaviour b, Callback which)
    {
        var table = b.callbacks ??= CallbackTable.For(b.GetType());
        // An exception is logged and goes no further, so one failing callback does not stop the
        // refresh or teardown around it.
        try
        {
            switch (which)
            {
                case Callback.Awake: if (table.Awake) b.Awake(); break;
                case Callback.OnEnable: if (table.OnEnable) b.OnEnable(); break;
                case Callback.Start: if (table.Start) b.Start(); break;
                case Callback.OnDisable: if (table.OnDisable) b.OnDisable(); break;
                case Callback.OnDestroy: if (table.OnDestroy) b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFault(b, which.ToString(), e);
        }
    }

    /// <summary>Logs a fault in one component's callback with the component and object names; the frame goes on.</summary>
    internal void ReportFault(Component c, string callback, Exception e)
    {
        // The object's name is read only while the component is not destroyed.
        string objectName = c.destroyed ? "(destroyed)" : c.gameObject.name;
        context.Log.Error(c.GetType().Name + "." + callback + " on '" + objectName + "' failed: " + e);
    }

    /// <summary>Runs Start for behaviours that are enabled and have not started, including ones made by other Starts.</summary>
    internal void RunPendingStarts()
    {
        // Count is read on each pass, so entries appended by a Start run in this same loop.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            // Cleared even if the entry is then skipped, so a behaviour disabled at this moment
            // can queue again when next enabled.
            b.startQueued = false;
            if (b.destroyed || b.started || !b.enabledState) continue;
            // Set before the call, so a Start that throws is not tried again.
            b.started = true;
            Call(b, Callback.Start);
        }
        PendingStart.Clear();
    }
}
