using System.Numerics;


namespace Skidline.Engine.Objects;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale relative to a parent. World: +X right, +Y up, +Z forward (left-handed);
/// matrices are System.Numerics row-vector matrices (a point maps as <c>Vector3.Transform(p, m)</c>).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    [NonSerialized] private Transform? parentTransform;
    [NonSerialized] internal readonly List<Transform> children = new();
    [NonSerialized] private int version;

    /// <summary>Raised after this transform's placement is set from code (physics follows a moved kinematic body by it).</summary>
    [NonSerialized] internal Action<Transform>? Moved;

    /// <summary>Changes each time this transform or a parent moves (lets caches see staleness cheaply).</summary>
    public int Version
    {
        get
        {
            int v = version;
            for (var p = parentTransform; p is not null; p = p.parentTransform) v += p.version;
            return v;
        }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() =>
        parentTransform?.children.IndexOf(this) ?? gameObject.owner.RootIndex(gameObject);

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    /// <summary>The renderer's record of where this node has been (the shadow map's forecast); null until it casts a shadow.</summary>
    [NonSerialized] internal Rendering.NodeTrack? ShadowTrack, ShadowWholeTrack;

    /// <summary>Local-to-parent matrix (row-vector).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parentTransform; p is not null; p = p.parentTransform) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parentTransform is null ? localPos : parentTransform.TransformPoint(localPos);
        set
        {
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            Touch();
        }
    }

    public Quaternion rotation
    {
        get
        {
            var q = localRot;
            for (var p = parentTransform; p is not null; p = p.parentTransform) q = p.localRot * q;
            return q;
        }
        set
        {
            localRot = Quaternion.Normalize(parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value);
            Touch();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, as the product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPos = position;
        localRot = Quaternion.Normalize(rotation);
        Touch();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>A direction turned by the rotation only (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>A vector turned and scaled, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>Rotates by Euler angles (degrees), in the object's own axes unless told otherwise.</summary>
    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(euler);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns around a world point and axis by <paramref name="angle"/> degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Points +Z at the target, keeping +Y as near <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Changes the parent; by default the world placement is kept and the local one recomputed.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot parent '" + name + "' under its own descendant '" + newParent.name + "'.");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        EngineContext.Current.Objects.Reparent(this, newParent);
        if (worldPositionStays)
        {
            localPos = parentTransform is null ? wp : parentTransform.InverseTransformPoint(wp);
            localRot = Quaternion.Normalize(parentTransform is null ? wr : Quaternion.Inverse(parentTransform.rotation) * wr);
            var ps = parentTransform?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            // Nothing under it moved in the world: a body in the subtree stays where physics has it, which for an
            // interpolated body is ahead of where it is drawn.
            bool outer = KeepingWorldPlace;
            KeepingWorldPlace = true;
            try { Touch(); }
            finally { KeepingWorldPlace = outer; }
        }
        else Touch();
    }

    /// <summary>True while <see cref="Moved"/> is raised for a re-parent that kept the world placement.</summary>
    [ThreadStatic] internal static bool KeepingWorldPlace;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Links parent and child lists without keeping the world placement (used while building).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        version++;
    }

    private void Touch()
    {
        version++;
        Moved?.Invoke(this);
        if (children.Count > 0) NotifyChildren(this);
    }

    private static void NotifyChildren(Transform t)
    {
        foreach (var c in t.children)
        {
            c.Moved?.Invoke(c);
            if (c.children.Count > 0) NotifyChildren(c);
        }
    }

    /// <summary>Sets the placement without raising <see cref="Moved"/> (physics writes body poses back this way).</summary>
    internal void SetWorldPoseSilently(Vector3 pos, Quaternion rot)
    {
        localPos = parentTransform is null ? pos : parentTransform.InverseTransformPoint(pos);
        localRot = Quaternion.Normalize(parentTransform is null ? rot : Quaternion.Inverse(parentTransform.rotation) * rot);
        version++;
    }
}
