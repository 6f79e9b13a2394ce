using Skidline.Engine.App;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.Storage;

namespace Skidline.Engine;

/// <summary>
/// One running engine. Every facade (<c>Time</c>, <c>Input</c>, <c>Prefs</c>, <c>Debug</c>, <c>Application</c>,
/// <c>SceneManager</c>, <c>Physics</c>) reaches the context that is current on this thread, so each test can
/// make its own engine and nothing static leaks between them.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    /// <summary>The engine running on this thread.</summary>
    public static EngineContext Current =>
        current ?? throw new InvalidOperationException("No engine is running on this thread; create an EngineContext first.");

    /// <summary>The engine running on this thread, or null.</summary>
    public static EngineContext? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public EnginePaths Paths { get; }
    public Clock Clock { get; }
    public GameLoop Loop { get; }
    public ObjectRegistry Objects { get; }
    public SceneRegistry Scenes { get; }
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }
    public PrefsStore Prefs { get; }
    public Logger Log { get; }
    public ApplicationServices App { get; }
    public InputState Input { get; }
    public RandomSource Random { get; }
    public ScreenState Screen { get; }

    private readonly List<IEngineSystem> systems = new();

    /// <summary>Systems that plug into the frame (UI events, physics, rendering, audio), in the order added.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        // Numbers as text read the same on every machine ("2.5", never "2,5").
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Paths = EnginePaths.Resolve(Options);
        Log = new Logger(Paths, Options);
        Clock = new Clock();
        Random = new RandomSource(Options.Seed);
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Objects = new ObjectRegistry(this);
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneRegistry(this);
        Prefs = new PrefsStore(Paths, Log);
        App = new ApplicationServices(this);
        Input = new InputState(this);
        Loop = new GameLoop(this);
    }

    /// <summary>Makes this engine the one the facades reach on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Adds a system to the frame; it is told about each phase it implements.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        return system;
    }

    /// <summary>The first system of the given type, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    private bool disposed;

    /// <summary>True once the engine has shut down; its objects then read as dead.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Saves what is unsaved and releases the engine's files.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var previous = current;
        current = this;
        try
        {
            Prefs.Save();
            for (int i = systems.Count - 1; i >= 0; i--)
                if (systems[i] is IDisposable d) d.Dispose();
            Log.Dispose();
        }
        finally
        {
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
