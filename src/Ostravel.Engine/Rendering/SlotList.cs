namespace Ostravel.Engine.Rendering;

/// <summary>
/// A dense list of registered behaviours with constant-time removal; each item keeps its own index.
/// Order is not kept on removal, which drawing does not need: the last item moves into the gap at once.
/// It is walked only while drawing, when nothing joins or leaves it; the frame's call lists
/// (<c>CallList</c>), which the calls they make may change, leave holes instead and keep the order.
/// </summary>
public sealed class SlotList<T>(Func<T, int> getSlot, Action<T, int> setSlot) where T : class
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (getSlot(item) >= 0)
            return;
        setSlot(item, _items.Count);
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = getSlot(item);
        if (slot < 0)
            return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        setSlot(moved, slot);
        _items.RemoveAt(last);
        setSlot(item, -1);
    }
}
