namespace Foamride.Engine;

/// <summary>
/// Components of one callback phase, kept sorted by execution order, then by the order they joined.
/// Destroyed entries are skipped at once and compacted at the end of the frame, so a pass never allocates.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly List<Entry> entries = new();
    private bool hasDead;

    public int Count => entries.Count;

    public void Add(Component component, T callback)
    {
        var entry = new Entry(component, callback);
        var index = entries.Count;
        // Most components join in order; walk back from the end to the insertion point.
        while (index > 0 && Compare(entries[index - 1], entry) > 0) index--;
        entries.Insert(index, entry);
    }

    /// <summary>
    /// The entries for one pass. Entries only join at the start phase and leave at compaction, never
    /// during a pass, so the span stays valid while callbacks run.
    /// </summary>
    public ReadOnlySpan<Entry> Pass => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);

    public void MarkDirty() => hasDead = true;

    public void Compact()
    {
        if (!hasDead) return;
        entries.RemoveAll(static e => e.Component.IsDestroyed || !e.Component.Started);
        hasDead = false;
    }

    public void Clear() => entries.Clear();

    private static int Compare(in Entry a, in Entry b)
    {
        int orderA = a.Component.ExecutionOrder, orderB = b.Component.ExecutionOrder;
        return orderA != orderB ? orderA.CompareTo(orderB) : a.Component.Sequence.CompareTo(b.Component.Sequence);
    }

    /// <summary>Two references, 16 bytes: the passes walk a thousand of these per frame. The component's order and sequence never change once it has started.</summary>
    internal readonly record struct Entry(Component Component, T Callback);
}
