/*
 * Uses reflection to learn which Behaviour callbacks a type really overrides, and keeps the answer
 * as one flag per callback. For is the way in: it returns the cached table or has Build make one.
 * Tables are shared by all instances of a type, so the flags must not be changed after Build
 * returns.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skidline.Engine.Objects;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type so the loop calls only those.</summary>
internal sealed class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> cache = new();

    public bool Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnGUI;
    public bool OnTriggerEnter, OnTriggerExit, OnCollisionEnter, OnJointBreak, OnMouseDown, OnPreRender, OnPostRender;

    public static CallbackTable For(Type type) => cache.GetOrAdd(type, Build);

    private static CallbackTable Build(Type type)
    {
        bool Overrides(string name)
        {
            // GetMethods also lists inherited methods, so an override in an intermediate base
            // class counts for its subclasses. GetBaseDefinition leads back to the first virtual
            // declaration, so an overload or a hiding method that merely shares the name is
            // rejected.
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                    return true;
            return false;
        }
        // A new callback needs a virtual method on Behaviour, a field above and a line here;
        // without the line its flag stays false.
        return new CallbackTable
        {
            Awake = Overrides(nameof(Behaviour.Awake)),
            OnEnable = Overrides(nameof(Behaviour.OnEnable)),
            Start = Overrides(nameof(Behaviour.Start)),
            FixedUpdate = Overrides(nameof(Behaviour.FixedUpdate)),
            Update = Overrides(nameof(Behaviour.Update)),
            LateUpdate = Overrides(nameof(Behaviour.LateUpdate)),
            OnDisable = Overrides(nameof(Behaviour.OnDisable)),
            OnDestroy = Overrides(nameof(Behaviour.OnDestroy)),
            OnGUI = Overrides(nameof(Behaviour.OnGUI)),
            OnTriggerEnter = Overrides(nameof(Behaviour.OnTriggerEnter)),
            OnTriggerExit = Overrides(nameof(Behaviour.OnTriggerExit)),
            OnCollisionEnter = Overrides(nameof(Behaviour.OnCollisionEnter)),
            OnJointBreak = Overrides(nameof(Behaviour.OnJointBreak)),
            OnMouseDown = Overrides(nameof(Behaviour.OnMouseDown)),
            OnPreRender = Overrides(nameof(Behaviour.OnPreRender)),
            OnPostRender = Overrides(nameof(Behaviour.OnPostRender)),
        };
    }
}
