using Skidline.Engine.Objects;

namespace Skidline.Engine.Scenes;

/// <summary>
/// The scenes an engine knows by name and the one that is active. A load builds the new scene over several
/// frames (its definition yields its progress), then at the end of a frame destroys every object of the old
/// scene that is not persistent and activates the new one: Awake/OnEnable at once, Start before its first frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineContext context;
    private readonly Dictionary<string, Func<IEnumerable<float>>> definitions = new(StringComparer.Ordinal);
    private readonly Queue<PendingLoad> queue = new();
    private PendingLoad? loading;

    private sealed class PendingLoad
    {
        public required SceneLoad Operation;
        public required Func<IEnumerable<float>> Definition;
        public Scene? Scene;
        public IEnumerator<float>? Steps;
    }

    internal SceneRegistry(EngineContext context)
    {
        this.context = context;
        Active = new Scene("Untitled", SceneKind.Regular, SceneState.Active);
        Persistent = new Scene("DontDestroyOnLoad", SceneKind.Persistent, SceneState.Active);
    }

    /// <summary>The scene whose objects run now.</summary>
    public Scene Active { get; private set; }

    /// <summary>The holder of persistent objects.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene whose build step is running right now (new objects go there), else null.</summary>
    internal Scene? BuildTarget { get; private set; }

    /// <summary>Raised after a scene has become active.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised before a scene's objects are destroyed by a switch.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Registers a scene whose build yields its progress (0–1) between steps.</summary>
    public void Register(string name, Func<IEnumerable<float>> build) => definitions[name] = build;

    /// <summary>Registers a scene built in one step.</summary>
    public void Register(string name, Action build) => definitions[name] = () => Once(build);

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield break;
    }

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    public IEnumerable<string> Names => definitions.Keys;

    /// <summary>True while a load has been asked for and has not finished.</summary>
    public bool IsLoading => loading is not null || queue.Count > 0;

    /// <summary>
    /// Starts loading a scene by name; an unknown name logs an error and returns null. A request while a load is
    /// pending is absorbed: it returns the pending load, so a key pressed on two frames builds one scene, not two.
    /// </summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        if (name is null || !definitions.TryGetValue(name, out var definition))
        {
            context.Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return null;
        }
        var pending = loading?.Operation ?? (queue.Count > 0 ? queue.Peek().Operation : null);
        if (pending is not null)
        {
            context.Log.Info("Scene '" + name + "' was asked for while '" + pending.sceneName + "' is loading; the request is absorbed.");
            return pending;
        }
        var op = new SceneLoad(name);
        queue.Enqueue(new PendingLoad { Operation = op, Definition = definition });
        return op;
    }

    /// <summary>
    /// Loads a scene now, building it in one go and activating it before returning (for hosts and tests; game
    /// code uses <see cref="LoadSceneAsync"/>).
    /// </summary>
    public Scene? LoadSceneImmediately(string name)
    {
        var op = LoadSceneAsync(name);
        if (op is null) return null;
        while (!op.isDone) EndOfFrame();
        return Active;
    }

    /// <summary>Runs one build step of the pending load, or swaps scenes when its build has finished.</summary>
    internal void EndOfFrame()
    {
        if (loading is null)
        {
            if (queue.Count == 0) return;
            loading = queue.Dequeue();
            loading.Scene = new Scene(loading.Operation.sceneName, SceneKind.Regular, SceneState.Building);
        }
        var load = loading;
        load.Steps ??= load.Definition().GetEnumerator();
        bool more;
        BuildTarget = load.Scene;
        try
        {
            more = load.Steps.MoveNext();
            if (more) load.Operation.progress = System.Math.Clamp(load.Steps.Current, load.Operation.progress, 0.999f);
        }
        catch (Exception e)
        {
            context.Log.Error("Scene '" + load.Operation.sceneName + "' failed to build: " + e);
            more = false;
        }
        finally
        {
            BuildTarget = null;
        }
        if (more) return;
        load.Steps.Dispose();
        loading = null;
        Swap(load.Scene!);
        load.Operation.Complete();
    }

    private void Swap(Scene next)
    {
        var old = Active;
        SceneUnloading?.Invoke(old);
        foreach (var s in context.Systems) s.SceneUnloading(old);
        var objects = context.Objects;
        foreach (var root in old.Roots.ToArray()) objects.DestroyNow(root);
        if (old.HasTemplates)
            foreach (var root in old.Templates.Roots.ToArray()) objects.DestroyNow(root);
        old.State = SceneState.Unloaded;
        old.DisposeServices();
        if (old.HasTemplates) old.Templates.DisposeServices();

        Active = next;
        next.State = SceneState.Active;
        context.Prefs.Save();
        foreach (var root in next.Roots.ToArray()) objects.RefreshTree(root);
        foreach (var s in context.Systems) s.SceneActivated(next);
        SceneActivated?.Invoke(next);
    }
}
