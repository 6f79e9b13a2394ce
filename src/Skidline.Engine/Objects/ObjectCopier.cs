/*
 * Clones game object trees and assets in two passes. CopyObjects first creates each object and
 * component and records original-to-copy links in a map; CopyFields then fills the components,
 * with CopyValue using the map to redirect references. CopyTree drives this inside a temporary
 * holder scene, then moves the finished root to its destination, recomputes active flags and hands
 * it to the registry. Assets skip the tree steps and have just their fields copied. The map lives
 * for one call, while the reflection caches are shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skidline.Engine.Scenes;

// [NonSerialized] and [Serializable] are read only as copy markers here, not for formatter serialization.
#pragma warning disable SYSLIB0050

namespace Skidline.Engine.Objects;

/// <summary>
/// Deep copies for <c>Instantiate</c>. Every object of the tree and every component is copied field by field;
/// a reference into the copied tree points to its copy, a reference outside it (assets, other objects) stays
/// shared. Arrays, lists and [Serializable] plain classes (UI bindings, level records) are copied by value so
/// their references are remapped too; fields marked [NonSerialized] keep the new component's own values.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot copy the destroyed object '" + original.name + "'.");
        switch (original)
        {
            case GameObject go:
                return (T)(Object)CopyTree(go, position, rotation, parent, out _);
            // Copying a component copies its whole object with its children; the map then finds
            // the counterpart of the component asked for.
            case Component c:
                CopyTree(c.gameObject, position, rotation, parent, out var map);
                return (T)map[c];
            default:
                return (T)CopyAsset(original);
        }
    }

    private static Object CopyAsset(Object original)
    {
        // The constructor runs first, so [NonSerialized] fields such as the instance id keep the
        // new object's values while the rest are overwritten.
        var copy = (Object)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        CopyFields(original, copy, original.GetType(), map);
        copy.name = original.name + "(Clone)";
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Vector3? position, Quaternion? rotation, Transform? parent,
                                       out Dictionary<object, object> map)
    {
        var context = EngineContext.Current;
        var registry = context.Objects;
        // Read before OverrideTarget changes, so the destination cannot turn out to be the
        // temporary holder.
        var target = parent?.gameObject.owner ?? registry.SceneForNewObjects;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // Build the copy in a holder that never runs, so no Awake sees a half-copied tree.
        var holder = new Scene("(copying)", SceneKind.Template, SceneState.Active);
        var previous = registry.OverrideTarget;
        registry.OverrideTarget = holder;
        GameObject root;
        var pairs = new List<(Component From, Component To)>();
        try
        {
            root = CopyObjects(source, null, map, pairs);
        }
        finally
        {
            registry.OverrideTarget = previous;
        }
        // Fields wait until the whole tree is in the map, since a component on the root may refer
        // to a child that is created later. Transforms are left out because CopyObjects has
        // already set their placement and parent links.
        foreach (var (from, to) in pairs)
            if (from is not Transform) CopyFields(from, to, from.GetType(), map);

        holder.RemoveRoot(root);
        // Every copied object took the holder as its owner when it was constructed, so the whole
        // tree must be reassigned, not just the root.
        SetOwner(root, target);
        if (parent is not null) root.transform.SetParentRaw(parent);
        else target.AddRoot(root);
        root.name = source.name + "(Clone)";
        // World placement is applied after parenting, so that it holds under the final parent;
        // without values the copied local placement stays.
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;

        // The constructor set these flags before the source's own active flags were copied, so
        // they are worked out again from the root down.
        SetFlags(root, parent?.gameObject.activeInHierarchyFlag ?? true);
        // Copied components are added straight to the list, bypassing AddComponent and its
        // ComponentAdded call, so their callback tables are set here, before RefreshTree.
        foreach (var (_, to) in pairs)
            if (to is Behaviour b) b.callbacks = CallbackTable.For(b.GetType());
        registry.RefreshTree(root);
        return root;
    }

    /// <summary>
    /// Copies one object and then its children, depth first. Component fields are not copied here;
    /// the pairs list queues them for CopyTree.
    /// </summary>
    private static GameObject CopyObjects(GameObject source, Transform? parent, Dictionary<object, object> map,
                                          List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, parent)
        {
            tag = source.tag,
            layer = source.layer,
            hideFlags = source.hideFlags,
        };
        copy.activeSelfFlag = source.activeSelfFlag;
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        pairs.Add((source.transform, copy.transform));
        foreach (var c in source.components)
        {
            // The constructor already made the transform. A destroyed component gets no copy and
            // no map entry, so references to it still point to the dead original, which compares
            // equal to null.
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.transform.children)
            if (!child.destroyed) CopyObjects(child.gameObject, copy.transform, map, pairs);
        return copy;
    }

    private static void SetOwner(GameObject go, Scene owner)
    {
        go.owner = owner;
        foreach (var child in go.transform.children) SetOwner(child.gameObject, owner);
    }

    /// <summary>
    /// An object is active in the hierarchy when its own flag and its parent's state are both true:
    /// under an inactive root, a child with its own flag set still gets false.
    /// </summary>
    private static void SetFlags(GameObject go, bool parentActive)
    {
        go.activeInHierarchyFlag = go.activeSelfFlag && parentActive;
        foreach (var child in go.transform.children) SetFlags(child.gameObject, go.activeInHierarchyFlag);
    }

    private static void CopyFields(object from, object to, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately; DeclaredOnly keeps inherited fields from being listed twice.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsNotSerialized) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Decides by runtime type whether a value is reused, redirected or copied. The order matters:
    /// engine objects are settled before the general class rules, so an outside asset is shared
    /// rather than cloned.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (value is Object o) return map.TryGetValue(o, out var mapped) ? mapped : o;
        if (value is Delegate) return value;
        if (type.IsValueType)
        {
            if (IsPlainValue(type)) return value;
            // A struct holding references is rebuilt field by field in a new box, so references
            // inside it are remapped too; its [NonSerialized] fields are left at their defaults.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, boxed, type, map);
            return boxed;
        }
        // Two fields sharing one list also share one list in the copy. Each container below enters
        // the map before its contents are copied, so a cycle ends here instead of recursing
        // forever.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            // Handles one-dimensional arrays, as both the creation and the indexing use a single
            // length.
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        // Many System classes, Dictionary among them, carry the Serializable flag too; the
        // namespace test keeps their internals from being cloned, and they are shared below.
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !(type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal))
        {
            // No constructor runs here, so unlike in components, [NonSerialized] fields start at
            // zero or null.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            CopyFields(value, copy, type, map);
            return copy;
        }
        return value;
    }

    private static readonly ConcurrentDictionary<Type, bool> plainCache = new();

    /// <summary>A struct with no reference fields anywhere inside (vectors, colours) is copied as it is.</summary>
    private static bool IsPlainValue(Type type) => plainCache.GetOrAdd(type, t =>
        !ContainsReferences(t));

    private static bool ContainsReferences(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            // Primitives must stop the walk: int, for example, has a field of its own type and
            // would recurse without end.
            if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
            if (!ft.IsValueType) return true;
            if (ContainsReferences(ft)) return true;
        }
        return false;
    }
}
