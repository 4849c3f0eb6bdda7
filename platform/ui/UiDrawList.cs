using System.Runtime.InteropServices;

namespace Zorvanta.Platform.UI;

/// <summary>What the interface looks like this frame: items in drawing order, later ones on top. Reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new(256);

    public int Count => _items.Count;

    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public ref readonly UiDrawItem this[int index] => ref CollectionsMarshal.AsSpan(_items)[index];

    internal void Clear() => _items.Clear();

    internal void Add(in UiDrawItem item) => _items.Add(item);

    /// <summary>The first item drawn for that graphic, for tests and tools; null when it is not drawn.</summary>
    public UiDrawItem? Find(Graphic graphic)
    {
        foreach (ref readonly var i in Items)
            if (i.Source == graphic) return i;
        return null;
    }
}
