using Skidline.Engine.Objects;

namespace Skidline.Engine.Scenes;

public enum SceneKind
{
    /// <summary>A scene loaded by name; one is active at a time.</summary>
    Regular,
    /// <summary>The holder of objects that survive scene switches.</summary>
    Persistent,
    /// <summary>The holder of a scene's templates: never woken, updated or drawn.</summary>
    Template,
}

public enum SceneState { Building, Active, Unloaded }

/// <summary>A set of root objects that load and unload together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private Scene? templates;
    private readonly Dictionary<Type, object> services = new();

    internal Scene(string name, SceneKind kind, SceneState state)
    {
        this.name = name;
        Kind = kind;
        State = state;
    }

    public string name { get; }

    public SceneKind Kind { get; }

    public SceneState State { get; internal set; }

    /// <summary>True while the scene is the active one.</summary>
    public bool isLoaded => State == SceneState.Active;

    /// <summary>The scene whose objects get lifecycle callbacks: the active scene and the persistent holder.</summary>
    public bool IsRunning => Kind == SceneKind.Persistent || (Kind == SceneKind.Regular && State == SceneState.Active);

    /// <summary>The holder of this scene's templates, freed with it.</summary>
    public Scene Templates => templates ??= new Scene(name + " (templates)", SceneKind.Template, SceneState.Active);

    internal bool HasTemplates => templates is not null;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal List<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>A per-scene service (the physics world), made on first request and disposed when the scene unloads.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>The per-scene service of this type, or null when none was made.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void DisposeServices()
    {
        foreach (var s in services.Values)
            if (s is IDisposable d) d.Dispose();
        services.Clear();
    }

    public override string ToString() => name;
}
