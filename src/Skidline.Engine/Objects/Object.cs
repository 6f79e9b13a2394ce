using System.Numerics;

namespace Skidline.Engine.Objects;

/// <summary>
/// Base of everything the engine tracks: game objects, components and assets. A destroyed object reads as
/// dead: <see cref="IsAlive"/> is false and it compares equal to null.
/// </summary>
public abstract class Object
{
    [NonSerialized] private readonly int instanceId;
    [NonSerialized] internal bool destroyed;
    [NonSerialized] private readonly EngineContext? engine;
    [NonSerialized] internal bool destroyQueued;
    private string objectName = "";

    protected Object()
    {
        engine = EngineContext.CurrentOrNull;
        instanceId = engine?.Objects.NextId() ?? 0;
    }

    /// <summary>The object's name.</summary>
    public string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>Stored flags; the reflection camera marks itself <see cref="HideFlags.DontSave"/>.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>A number unique to this object within its engine.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>False once the object has been destroyed, or once the engine that made it has shut down.</summary>
    public bool IsAlive() => !Dead;

    // An object of an engine that has shut down is as dead as a destroyed one, so a class-level Instance
    // left over from an earlier engine never reads as live in the next.
    private bool Dead => destroyed || (engine?.IsDisposed ?? false);

    public override string ToString() => objectName + " (" + GetType().Name + ")";

    /// <summary>Frees what the object holds outside managed memory (GPU buffers, physics bodies) once it is destroyed.</summary>
    protected internal virtual void ReleaseResources() { }

    public static bool operator ==(Object? a, Object? b)
    {
        bool aDead = a is null || a.Dead;
        bool bDead = b is null || b.Dead;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    /// <summary>True for a live object, false for null or a destroyed one.</summary>
    public static implicit operator bool(Object? o) => o is not null && !o.Dead;

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && Dead;

    public override int GetHashCode() => instanceId;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="t"/> seconds of game time.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineContext.Current.Objects.QueueDestroy(obj, t);
    }

    /// <summary>Destroys the object now: its components hear OnDisable and OnDestroy before this returns.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineContext.Current.Objects.DestroyNow(obj);
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene switches.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        EngineContext.Current.Objects.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>A deep copy of a game object, a component's object or an asset; references inside the copied tree point into the copy.</summary>
    public static T Instantiate<T>(T original) where T : Object =>
        ObjectCopier.Instantiate(original, null, null, null);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        ObjectCopier.Instantiate(original, position, rotation, null);

    /// <summary>A copy placed under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform parent) where T : Object =>
        ObjectCopier.Instantiate(original, null, null, parent);

    /// <summary>A live, active object of the type in any loaded scene (persistent objects included), or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in EngineContext.Current.Objects.EnumerateLoaded<T>(includeInactive))
            return o;
        return null;
    }

    /// <summary>All live objects of the type in the loaded scenes (persistent objects included).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Objects.EnumerateLoaded<T>(includeInactive).ToArray();
}
