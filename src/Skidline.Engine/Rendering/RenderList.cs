using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>One mesh slot to draw: a renderer's sub-mesh with the material of that slot.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, Matrix4x4 Model, float Distance, int Queue);

/// <summary>
/// What a camera draws, in order: renderers on its culling mask, inside its frustum and draw distance; opaque
/// slots first (by queue, then near to far by their bounds' centres, so what stands in front is drawn first and
/// the pixels it hides are never shaded — a software renderer's cost is those pixels), then transparent ones back
/// to front.
/// </summary>
public static class RenderList
{
    public static void Build(Camera camera, RenderingState state, List<DrawItem> into)
    {
        into.Clear();
        var view = new View(camera, state);
        foreach (var any in state.Renderers)
        {
            if (!view.Sees(any, out var r, out var mesh, out var model, out float distance)) continue;
            var slots = r.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                var m = slots[i];
                if (m is null || !m) continue;
                into.Add(new DrawItem(r, mesh, System.Math.Min(i, mesh.subMeshCount - 1), m, model, distance, m.renderQueue));
            }
        }
        into.Sort(Compare);
    }

    /// <summary>Whether anything <paramref name="camera"/> draws samples <paramref name="texture"/> (the same tests as <see cref="Build"/>, no list).</summary>
    public static bool Shows(Camera camera, RenderingState state, Texture texture)
    {
        var view = new View(camera, state);
        foreach (var any in state.Renderers)
            if (any is MeshRenderer mr && mr.isActiveAndEnabled && Samples(mr, texture) && view.Sees(mr, out _, out _, out _, out _)) return true;
        return false;
    }

    // What a camera can see: its layers, its frustum and how far it draws.
    private readonly struct View
    {
        private readonly Frustum frustum;
        private readonly Vector3 eye;
        private readonly float reach;
        private readonly int mask;

        public View(Camera camera, RenderingState state)
        {
            frustum = new Frustum(camera.worldToCameraMatrix * camera.projectionMatrix);
            eye = Vector3.Transform(Vector3.Zero, camera.cameraToWorldMatrix);
            reach = System.Math.Min(camera.farClipPlane, state.Quality.Current.DrawDistance);
            mask = camera.cullingMask;
        }

        /// <summary>Whether a renderer shows: an enabled mesh renderer on a seen layer, in the frustum, within reach.</summary>
        public bool Sees(Renderer any, out MeshRenderer renderer, out Mesh mesh, out Matrix4x4 model, out float distance)
        {
            renderer = null!;
            mesh = null!;
            model = default;
            distance = 0f;
            if (any is not MeshRenderer r || !r.isActiveAndEnabled) return false;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) return false;
            var m = r.Filter?.sharedMesh;
            if (m is null || !m || m.vertexCount == 0) return false;
            model = r.transform.localToWorldMatrix;
            var box = m.bounds.Transformed(model);
            if (!frustum.Intersects(box)) return false;
            distance = Vector3.Distance(eye, box.center);
            if (distance - box.extents.Length() > reach) return false;
            renderer = r;
            mesh = m;
            return true;
        }
    }

    private static bool Samples(MeshRenderer r, Texture texture)
    {
        foreach (var m in r.Slots)
        {
            if (m is null || !m) continue;
            var props = m.shader.Properties;
            for (int i = 0; i < props.Count; i++)
                if (props[i].Type == ShaderPropertyType.Texture && ReferenceEquals(m.GetTexture(props[i].Name), texture)) return true;
        }
        return false;
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        bool at = a.Queue >= 2500, bt = b.Queue >= 2500;
        if (at != bt) return at ? 1 : -1;
        int q = a.Queue.CompareTo(b.Queue);
        if (q != 0) return q;
        if (at) return b.Distance.CompareTo(a.Distance);
        int d = a.Distance.CompareTo(b.Distance);
        if (d != 0) return d;
        int s = a.Material.shader.GetInstanceID().CompareTo(b.Material.shader.GetInstanceID());
        if (s != 0) return s;
        return a.Material.GetInstanceID().CompareTo(b.Material.GetInstanceID());
    }
}
