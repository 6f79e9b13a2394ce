using System.Collections.Concurrent;
using System.Reflection;
using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>What a bound call passes to its operation.</summary>
public enum UiArgumentMode
{
    /// <summary>No argument.</summary>
    Void,
    Int,
    Float,
    String,
    Bool,
    /// <summary>A fixed object reference (remapped in copies like any other reference).</summary>
    Object,
    /// <summary>The event's own argument (a toggle's bool, a slider's float).</summary>
    Dynamic,
}

/// <summary>
/// One binding of an event: a target (a component, or a game object for <c>SetActive</c>) and the name of a public
/// operation on it, with a fixed argument or the event's own. Stored as data, not as a closure, so a copy of an
/// object tree calls the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Object? target;
    public string methodName = "";
    public UiArgumentMode mode;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;
    public bool boolArgument;
    public Object? objectArgument;

    private static readonly ConcurrentDictionary<(Type, string, UiArgumentMode, Type?), MethodInfo?> cache = new();

    internal MethodInfo? Resolve(Type? dynamicType)
    {
        if (target is null) return null;
        var key = (target.GetType(), methodName, mode, mode == UiArgumentMode.Dynamic ? dynamicType : null);
        return cache.GetOrAdd(key, k => Find(k.Item1, k.Item2, k.Item3, k.Item4));
    }

    private static MethodInfo? Find(Type type, string name, UiArgumentMode mode, Type? dynamicType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            switch (mode)
            {
                case UiArgumentMode.Void:
                    if (ps.Length == 0) return m;
                    break;
                case UiArgumentMode.Dynamic:
                    if (ps.Length == 1 && dynamicType is not null && ps[0].ParameterType.IsAssignableFrom(dynamicType)) return m;
                    break;
                default:
                    if (ps.Length == 1 && Accepts(ps[0].ParameterType, mode)) return m;
                    break;
            }
        }
        return null;
    }

    private static bool Accepts(Type p, UiArgumentMode mode) => mode switch
    {
        UiArgumentMode.Int => p == typeof(int),
        UiArgumentMode.Float => p == typeof(float),
        UiArgumentMode.String => p == typeof(string),
        UiArgumentMode.Bool => p == typeof(bool),
        UiArgumentMode.Object => typeof(Object).IsAssignableFrom(p),
        _ => false,
    };

    internal object?[] Arguments(object? dynamicArgument) => mode switch
    {
        UiArgumentMode.Void => Array.Empty<object?>(),
        UiArgumentMode.Int => new object?[] { intArgument },
        UiArgumentMode.Float => new object?[] { floatArgument },
        UiArgumentMode.String => new object?[] { stringArgument },
        UiArgumentMode.Bool => new object?[] { boolArgument },
        UiArgumentMode.Object => new object?[] { objectArgument is null || !objectArgument.IsAlive() ? null : objectArgument },
        _ => new[] { dynamicArgument },
    };
}

/// <summary>The shared part of interface events: persistent bindings (copied and remapped with their object) and runtime listeners.</summary>
[Serializable]
public abstract class UiEventBase
{
    private List<PersistentCall> calls = new();

    /// <summary>Number of persistent bindings.</summary>
    public int GetPersistentEventCount() => calls.Count;

    public Object? GetPersistentTarget(int index) => calls[index].target;

    public string GetPersistentMethodName(int index) => calls[index].methodName;

    public PersistentCall GetPersistentCall(int index) => calls[index];

    /// <summary>Binds a public operation without arguments.</summary>
    public void AddPersistentListener(Object target, string methodName) => Add(target, methodName, UiArgumentMode.Void, c => { });

    /// <summary>Binds a public operation with a fixed integer (a level button's <c>LevelDidSelected(3)</c>).</summary>
    public void AddPersistentListener(Object target, string methodName, int argument) =>
        Add(target, methodName, UiArgumentMode.Int, c => c.intArgument = argument);

    public void AddPersistentListener(Object target, string methodName, float argument) =>
        Add(target, methodName, UiArgumentMode.Float, c => c.floatArgument = argument);

    public void AddPersistentListener(Object target, string methodName, string argument) =>
        Add(target, methodName, UiArgumentMode.String, c => c.stringArgument = argument);

    public void AddPersistentListener(Object target, string methodName, bool argument) =>
        Add(target, methodName, UiArgumentMode.Bool, c => c.boolArgument = argument);

    public void AddPersistentListener(Object target, string methodName, Object argument) =>
        Add(target, methodName, UiArgumentMode.Object, c => c.objectArgument = argument);

    /// <summary>Binds <c>SetActive(value)</c> of a game object.</summary>
    public void AddSetActive(GameObject target, bool value) => AddPersistentListener(target, nameof(GameObject.SetActive), value);

    /// <summary>Binds a component's own operation, named by the delegate: <c>onClick.Bind(handler.PauseButtonPressed)</c>.</summary>
    public void Bind(Action operation) => AddPersistentListener(TargetOf(operation), operation.Method.Name);

    public void Bind(Action<int> operation, int argument) => AddPersistentListener(TargetOf(operation), operation.Method.Name, argument);

    public void Bind(Action<float> operation, float argument) => AddPersistentListener(TargetOf(operation), operation.Method.Name, argument);

    public void Bind(Action<string> operation, string argument) => AddPersistentListener(TargetOf(operation), operation.Method.Name, argument);

    public void Bind(Action<bool> operation, bool argument) => AddPersistentListener(TargetOf(operation), operation.Method.Name, argument);

    public void RemovePersistentListeners(Object target) => calls.RemoveAll(c => ReferenceEquals(c.target, target));

    internal void AddDynamic(Object target, string methodName) => Add(target, methodName, UiArgumentMode.Dynamic, c => { });

    private void Add(Object target, string methodName, UiArgumentMode mode, Action<PersistentCall> fill)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is not Component && target is not GameObject)
            throw new ArgumentException("A binding's target must be a component or a game object.", nameof(target));
        var call = new PersistentCall { target = target, methodName = methodName, mode = mode };
        fill(call);
        calls.Add(call);
    }

    internal static Object TargetOf(Delegate d) =>
        d.Target as Object is { } o && (o is Component || o is GameObject)
            ? o
            : throw new ArgumentException("Bind needs an operation of a component or game object; use AddListener for code-only listeners.");

    /// <summary>Runs the persistent bindings; a missing target is skipped, a fault is logged and the others still run.</summary>
    protected void InvokePersistent(object? argument, Type? argumentType)
    {
        var log = EngineContext.CurrentOrNull?.Log;
        foreach (var call in calls.ToArray())
        {
            if (call.target is null || !call.target.IsAlive()) continue;
            var method = call.Resolve(argumentType);
            if (method is null)
            {
                log?.Error("Interface binding '" + call.methodName + "' was not found on " + call.target.GetType().Name +
                           " of '" + call.target.name + "'.");
                continue;
            }
            try
            {
                method.Invoke(call.target, call.Arguments(argument));
            }
            catch (TargetInvocationException e)
            {
                Report(call.target, call.methodName, e.InnerException ?? e);
            }
        }
    }

    protected static void Report(object? target, string what, Exception e)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx is null) return;
        if (target is Component c) ctx.Objects.ReportFault(c, what, e);
        else ctx.Log.Error("Interface event '" + what + "' failed: " + e);
    }
}

/// <summary>An event without an argument (a button's click): persistent bindings and runtime listeners.</summary>
[Serializable]
public class UiEvent : UiEventBase
{
    [NonSerialized] private List<Action>? listeners;

    /// <summary>Adds a listener for code (not copied with the object).</summary>
    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Removes the runtime listeners; persistent bindings stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report(l.Target, l.Method.Name, e); }
        }
    }
}

/// <summary>An event with one argument (a toggle's bool, a slider's float); bindings may pass it on or a fixed value.</summary>
[Serializable]
public class UiEvent<T> : UiEventBase
{
    [NonSerialized] private List<Action<T>>? listeners;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Binds an operation that receives the event's own argument.</summary>
    public void AddDynamicListener(Object target, string methodName) => AddDynamic(target, methodName);

    /// <summary>Binds a component's operation that receives the event's argument: <c>onValueChanged.Bind(settings.SetMusic)</c>.</summary>
    public void Bind(Action<T> operation) => AddDynamic(TargetOf(operation), operation.Method.Name);

    public void Invoke(T value)
    {
        InvokePersistent(value, typeof(T));
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Report(l.Target, l.Method.Name, e); }
        }
    }
}
