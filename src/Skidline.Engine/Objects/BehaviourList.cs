namespace Skidline.Engine.Objects;

/// <summary>A list of behaviours to call each frame; destroyed entries are dropped after the pass that meets them.</summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour> items = new();
    private bool dirty;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public void Add(Behaviour b) => items.Add(b);

    public void MarkDirty() => dirty = true;

    /// <summary>Drops destroyed behaviours; called between passes, never during one.</summary>
    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        items.RemoveAll(b => b.destroyed);
    }
}
