using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with its materials (one slot per material).</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? filter;

    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? Filter => filter is not null && filter ? filter : filter = GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            return mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
