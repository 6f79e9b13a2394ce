using Skidline.Engine.Scenes;

namespace Skidline.Engine.Objects;

/// <summary>An object in a scene (or a template): a name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : Object
{
    [NonSerialized] internal Scene owner;
    [NonSerialized] internal readonly List<Component> components = new();
    [NonSerialized] internal bool activeSelfFlag = true;
    [NonSerialized] internal bool activeInHierarchyFlag = true;
    private string tagName = "Untagged";

    /// <summary>A new root object in the scene being built, or else the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    /// <summary>A new object under <paramref name="parent"/> (in the parent's scene or template), or a root when null.</summary>
    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        var registry = EngineContext.Current.Objects;
        owner = parent?.gameObject.owner ?? registry.SceneForNewObjects;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent is not null)
        {
            transform.SetParentRaw(parent);
            activeInHierarchyFlag = parent.gameObject.activeInHierarchyFlag;
        }
        else
        {
            owner.AddRoot(this);
        }
    }

    /// <summary>A new object with components of the given types added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The root of a new template: kept outside every scene, never woken, updated or drawn, and freed with the
    /// scene that built it. Copies made with <see cref="Object.Instantiate{T}(T)"/> live in the scene.
    /// </summary>
    public static GameObject CreateTemplate(string name)
    {
        var registry = EngineContext.Current.Objects;
        var holder = registry.SceneForNewObjects.Templates;
        var previous = registry.OverrideTarget;
        registry.OverrideTarget = holder;
        try { return new GameObject(name); }
        finally { registry.OverrideTarget = previous; }
    }

    public Transform transform { get; }

    /// <summary>The scene this object belongs to (for a template, its holder).</summary>
    public Scene scene => owner;

    /// <summary>True for objects of a template.</summary>
    public bool isTemplate => owner.Kind == SceneKind.Template;

    public string tag
    {
        get => tagName;
        set => tagName = value ?? "Untagged";
    }

    public bool CompareTag(string t) => tagName == t;

    /// <summary>The physics and camera layer, 0–31.</summary>
    public int layer { get; set; }

    /// <summary>This object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>Shows or hides the object; components hear OnEnable / OnDisable as their hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        EngineContext.Current.Objects.RefreshActiveState(this);
    }

    /// <summary>Adds a component; its Awake runs at once when the object is active in a running scene.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException("Cannot add a component to the destroyed object '" + name + "'.");
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        EngineContext.Current.Objects.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or a descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type on this object or a parent.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>An active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Objects.FindFirstActive(name, byTag: false);

    /// <summary>An active object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Objects.FindFirstActive(tag, byTag: true);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in EngineContext.Current.Objects.EnumerateLoadedObjects(includeInactive: false))
            if (go.tagName == tag) list.Add(go);
        return list.ToArray();
    }
}
