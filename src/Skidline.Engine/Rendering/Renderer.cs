using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

/// <summary>
/// Draws something with materials. <see cref="sharedMaterials"/> are shared with every other user of the same
/// material; the first read of <see cref="materials"/> or <see cref="material"/> gives this renderer its own copies.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = Array.Empty<Material?>();
    [NonSerialized] private bool ownsCopies;

    /// <summary>The materials by slot, shared with everything else that uses them.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            ownsCopies = false;
        }
    }

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            else shared = (Material?[])shared.Clone();
            shared[0] = value;
            ownsCopies = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use (named "… (Instance)").</summary>
    public Material?[] materials
    {
        get
        {
            MakeOwnCopies();
            return (Material?[])shared.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material? material
    {
        get
        {
            MakeOwnCopies();
            return shared.Length > 0 ? shared[0] : null;
        }
        set => sharedMaterial = value;
    }

    private void MakeOwnCopies()
    {
        if (ownsCopies) return;
        ownsCopies = true;
        for (int i = 0; i < shared.Length; i++)
        {
            var m = shared[i];
            if (m is null || !m) continue;
            shared[i] = new Material(m) { name = m.name + " (Instance)" };
        }
    }

    /// <summary>Slot view for the renderer, no copy.</summary>
    internal ReadOnlySpan<Material?> Slots => shared;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Whether it draws into the sun's shadow map (it still receives shadows either way). Ground and roads lying
    /// on it cast nothing anyone could see, and their wide, finely cut surfaces are most of the map's work.
    /// </summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Layer and sorting are its object's.</summary>
    public int sortingOrder { get; set; }

    public override void OnEnable()
    {
        var s = RenderingState.Current;
        if (!s.Renderers.Contains(this)) s.Renderers.Add(this);
    }

    public override void OnDisable() => RenderingState.Current.Renderers.Remove(this);

    public override void OnDestroy()
    {
        // Copies made for this renderer alone die with it.
        if (!ownsCopies) return;
        foreach (var m in shared)
            if (m is not null && m) DestroyImmediate(m);
    }
}
