using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    [NonSerialized] private bool ownsCopy;

    /// <summary>The mesh, shared with everything else that uses it.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; ownsCopy = false; }
    }

    /// <summary>This filter's own copy of its mesh, made on first use.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!ownsCopy && shared is not null)
            {
                shared = Instantiate(shared);
                ownsCopy = true;
            }
            return shared;
        }
        set => sharedMesh = value;
    }
}
