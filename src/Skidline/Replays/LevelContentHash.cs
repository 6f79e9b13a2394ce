using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using Skidline.Engine.Objects;
using Skidline.Gameplay;

// [NonSerialized] marks run-time state here, as it does for copies; no formatter is involved.
#pragma warning disable SYSLIB0050

namespace Skidline.Replays;

/// <summary>
/// A fingerprint of a level as built, so a replay knows it drives the same level it was recorded on: every object
/// under the level's root in hierarchy order (name, tag, layer, shown, local placement) with the fields of its
/// behaviours, colliders, bodies and joints, plus the level's own settings. It is taken over the built objects, not
/// over a file's bytes, so it does not change with how the level is stored. Looks (renderers, lights, sounds,
/// widgets) are left out: a new paint does not make a recording foreign.
/// </summary>
public static class LevelContentHash
{
    /// <summary>Namespaces whose components only show or sound and never change a run.</summary>
    private static readonly string[] LooksOnly = { "Skidline.Engine.Rendering", "Skidline.Engine.Audio", "Skidline.Engine.UI", "Skidline.Cameras" };

    /// <summary>The hash of a level's built objects and settings, as 16 hex digits.</summary>
    public static string Of(LevelInfo info)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new Writer(hash);
        var root = info.LevelObject;
        var index = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();
        if (root is not null) Collect(root.transform, order);
        foreach (var go in order)
        {
            index[go] = index.Count;
            foreach (var c in go.GetComponents<Component>()) index[c] = index.Count;
        }
        w.Fields(info, typeof(LevelInfo), index);
        foreach (var go in order)
        {
            w.Text(go.name);
            w.Text(go.tag);
            w.Int(go.layer);
            w.Int(go.activeSelf ? 1 : 0);
            var t = go.transform;
            w.Vector(t.localPosition);
            w.Quaternion(t.localRotation);
            w.Vector(t.localScale);
            w.Int(t.parent is { } p && index.TryGetValue(p.gameObject, out int pi) ? pi : -1);
            foreach (var c in go.GetComponents<Component>())
            {
                if (c is Transform || LooksOnlyType(c.GetType())) continue;
                w.Text(c.GetType().FullName ?? c.GetType().Name);
                w.Fields(c, c.GetType(), index);
            }
        }
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest[..8]);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    private static bool LooksOnlyType(Type t)
    {
        var ns = t.Namespace ?? "";
        foreach (var n in LooksOnly)
            if (ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>A type's saved fields, base class first, each class's by name (reflection gives no fixed order).</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var known)) return known;
            var chain = new List<Type>();
            for (var k = type; k is not null && k != typeof(object) && k != typeof(Component) && k != typeof(Object); k = k.BaseType) chain.Add(k);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var k in chain)
                fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsNotSerialized && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    .OrderBy(f => f.Name, StringComparer.Ordinal));
            return fieldCache[type] = fields.ToArray();
        }
    }

    private sealed class Writer
    {
        private readonly IncrementalHash hash;
        private readonly byte[] buffer = new byte[16];
        public Writer(IncrementalHash hash) { this.hash = hash; }

        public void Int(int v)
        {
            BitConverter.TryWriteBytes(buffer, v);
            hash.AppendData(buffer, 0, 4);
        }

        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void Text(string? s)
        {
            s ??= "";
            Int(s.Length);
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(s));
        }

        public void Vector(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }

        public void Quaternion(Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }

        public void Fields(object owner, Type type, Dictionary<object, int> index)
        {
            foreach (var f in FieldsOf(type))
            {
                // Medal times judge a run and never change one: re-timing them keeps replays and ghosts valid.
                if (f.FieldType == typeof(MedalTimes)) continue;
                Text(f.Name);
                Value(f.GetValue(owner), index, 0);
            }
        }

        private void Value(object? v, Dictionary<object, int> index, int depth)
        {
            switch (v)
            {
                case null: Int(-7); return;
                case bool b: Int(b ? 1 : 0); return;
                case int i: Int(i); return;
                case float f: Float(f); return;
                case double d: Int((int)BitConverter.DoubleToInt64Bits(d)); Int((int)(BitConverter.DoubleToInt64Bits(d) >> 32)); return;
                case long l: Int((int)l); Int((int)(l >> 32)); return;
                case string s: Text(s); return;
                case Enum e: Int(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture)); return;
                case Vector2 v2: Float(v2.X); Float(v2.Y); return;
                case Vector3 v3: Vector(v3); return;
                case Vector4 v4: Float(v4.X); Float(v4.Y); Float(v4.Z); Float(v4.W); return;
                case Quaternion q: Quaternion(q); return;
                case Object o:
                    // Another object of the level by its place in the hierarchy; anything outside it only as a kind.
                    Int(index.TryGetValue(o, out int at) ? at : -2);
                    if (LooksOnlyType(o.GetType())) return;
                    if (!index.ContainsKey(o)) Text(o.GetType().Name);
                    return;
                case IList list when depth < 2:
                    Int(list.Count);
                    foreach (var item in list) Value(item, index, depth + 1);
                    return;
            }
            var t = v.GetType();
            // Plain settings records count field by field; engine resources do not.
            if (depth < 2 && t.Namespace?.StartsWith("Skidline", StringComparison.Ordinal) == true && !LooksOnlyType(t) && (t.IsValueType || t.IsSealed || t.IsClass))
            {
                if (t.Namespace.StartsWith("Skidline.Engine", StringComparison.Ordinal)) { Text(t.Name); return; }
                Text(t.Name);
                foreach (var f in FieldsOf(t)) { Text(f.Name); Value(f.GetValue(v), index, depth + 1); }
                return;
            }
            Text(t.Name);
        }
    }
}
