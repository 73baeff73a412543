namespace Skyramp.Services.Host;

/// <summary>Heap figures from the .NET garbage collector. The ceiling is the collector's hard
/// limit when one is set, otherwise <paramref name="heapLimitBytes"/>, the way a phone caps an app's heap.
/// A read allocates nothing: the committed size is only asked for again after a collection.</summary>
public sealed class GcHeapFigures(long heapLimitBytes) : IHeapFigures
{
    private readonly long _hardLimit = AppContext.GetData("GCHeapHardLimit") is ulong l && l > 0 ? (long)l : 0;
    private int _collections = -1;
    private long _committed;

    public HeapFigures Read()
    {
        long used = GC.GetTotalMemory(forceFullCollection: false);
        int collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            _collections = collections;
            _committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        }
        long max = _hardLimit > 0 ? _hardLimit : Math.Max(heapLimitBytes, used);
        long total = Math.Clamp(Math.Max(_committed, used), used, max);
        return new HeapFigures(max, total, total - used);
    }
}
