using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// Sits on the gameplay camera. A water surface is drawn from above only, so a camera that follows the car under
/// it sees straight through to the lake bed; while the camera is below a surface of the level being played, a
/// blue-green veil over the picture (behind the HUD and the screens) makes it read as water, thicker the deeper
/// the camera is. Above the surface again, the veil goes.
/// </summary>
public sealed class UnderwaterView : Behaviour
{
    /// <summary>The full-window veil; shown only while the camera is under water.</summary>
    public Image? veil;
    /// <summary>The veil just under the surface, and from <see cref="fullDepth"/> metres down.</summary>
    public Color shallow = new(0.06f, 0.36f, 0.42f, 0.62f);
    public Color deep = new(0.02f, 0.16f, 0.22f, 0.88f);
    public float fullDepth = 3f;

    /// <summary>True while the camera is below a water surface of the level in play.</summary>
    public bool underwater { get; private set; }

    /// <summary>How far below the surface the camera is (m), 0 above it.</summary>
    public float depth { get; private set; }

    [NonSerialized] private GameObject? level;
    [NonSerialized] private readonly List<MeshFilter> surfaces = new();

    public override void LateUpdate()
    {
        var root = GameplayController.Instance.Alive()?.selectedLevelInfo?.LevelObject;
        if (!ReferenceEquals(root, level))
        {
            // A new level (or a reloaded level file): its water, in build order.
            level = root;
            surfaces.Clear();
            if (root is not null)
                foreach (var f in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                    if (f.gameObject.layer == MirrorReflection.SurfaceLayer) surfaces.Add(f);
        }
        depth = DepthAt(transform.position);
        underwater = depth > 0f;
        if (veil is null) return;
        if (veil.gameObject.activeSelf != underwater) veil.gameObject.SetActive(underwater);
        if (underwater) veil.color = Color.Lerp(shallow, deep, Mathf.Clamp01(depth / fullDepth));
    }

    /// <summary>How far <paramref name="point"/> is below the deepest-covering water surface over it, or 0.</summary>
    public float DepthAt(System.Numerics.Vector3 point)
    {
        float most = 0f;
        foreach (var f in surfaces)
        {
            if (f.IsAlive() is false || !f.gameObject.activeInHierarchy || f.sharedMesh is not { } mesh) continue;
            var t = f.transform;
            var local = t.InverseTransformPoint(point);
            var b = mesh.bounds;
            if (local.X < b.min.X || local.X > b.max.X || local.Z < b.min.Z || local.Z > b.max.Z) continue;
            float below = (t.position.Y + b.max.Y) - point.Y;
            if (below > most) most = below;
        }
        return most;
    }
}
