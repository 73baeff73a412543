namespace Orbvale;

/// <summary>An ordered list of callbacks for the maker library's class-wide events. Adding and
/// removing swap in a whole new list in one atomic step, so a raise in progress on another thread
/// always goes over a complete list, and a callback may remove itself while it runs. Callbacks are
/// equal when their object and method are; removal takes out the last equal one.</summary>
public sealed class CallbackList<T> where T : Delegate
{
    private T[] _items = [];

    public int Count => Volatile.Read(ref _items).Length;

    /// <summary>The list as it is now; a raise goes over this snapshot.</summary>
    public T[] Snapshot => Volatile.Read(ref _items);

    public void Add(T? callback)
    {
        if (callback is null) return;
        while (true)
        {
            var old = Volatile.Read(ref _items);
            var next = new T[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = callback;
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    /// <summary>Removes the last callback equal to <paramref name="callback"/>; false when there is none.</summary>
    public bool Remove(T? callback)
    {
        if (callback is null) return false;
        while (true)
        {
            var old = Volatile.Read(ref _items);
            int at = Array.LastIndexOf(old, callback);
            if (at < 0) return false;
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return true;
        }
    }

    public void Clear() => Volatile.Write(ref _items, []);
}
