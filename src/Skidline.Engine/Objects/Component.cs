/*
 * Ties a component to one game object and forwards names, tags and lookups to it. Attach must run
 * first, because gameObject throws while there is no owner and nearly everything else goes through
 * it.
 */
namespace Skidline.Engine.Objects;

/// <summary>Something attached to a game object. Its name and tag are its object's.</summary>
public abstract class Component : Object
{
    /// <summary>
    /// Marked [NonSerialized] so that ObjectCopier leaves the copy's own owner in place.
    /// </summary>
    [NonSerialized] private GameObject? owner;

    /// <summary>
    /// Runs after construction, so a component's constructor cannot use gameObject or transform
    /// yet.
    /// </summary>
    internal void Attach(GameObject go) => owner = go;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object.");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Hides the base property rather than overriding it: through a variable typed Object, the
    /// component's own stored name is used instead.
    /// </summary>
    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Reads the owner field directly so that an unattached component prints "?" instead of
    /// throwing.
    /// </summary>
    public override string ToString() => (owner?.name ?? "?") + " (" + GetType().Name + ")";
}
