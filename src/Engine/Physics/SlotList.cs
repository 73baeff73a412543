namespace Skyramp.Engine;

/// <summary>An unordered list with constant-time removal: each item keeps its own index.</summary>
internal sealed class SlotList<T> where T : class
{
    private T[] _items = new T[16];

    public int Count { get; private set; }
    public T this[int index] => _items[index];

    public void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        slot = Count;
        _items[Count++] = item;
    }

    /// <summary>Removes the item at <paramref name="slot"/>; the last item moves into its place.</summary>
    public void Remove(ref int slot)
    {
        int i = slot;
        if (i < 0 || i >= Count) { slot = -1; return; }
        slot = -1;
        int last = --Count;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            SlotOf(moved) = i;
        }
        _items[last] = null!;
    }

    private static ref int SlotOf(T item)
    {
        if (item is Collider c) return ref c.Slot;
        if (item is BodyHost h) return ref h.Slot;
        throw new InvalidOperationException($"{typeof(T).Name} has no slot.");
    }
}
