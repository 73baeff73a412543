namespace Skyramp.Services.Host;

/// <summary>Heap figures from the .NET garbage collector. The ceiling is the collector's hard
/// limit when one is set, otherwise <paramref name="heapLimitBytes"/>, the way a phone caps an app's heap.</summary>
public sealed class GcHeapFigures(long heapLimitBytes) : IHeapFigures
{
    public HeapFigures Read()
    {
        var info = GC.GetGCMemoryInfo();
        long used = GC.GetTotalMemory(forceFullCollection: false);
        long hardLimit = AppContext.GetData("GCHeapHardLimit") is ulong l && l > 0 ? (long)l : 0;
        long max = hardLimit > 0 ? hardLimit : Math.Max(heapLimitBytes, used);
        long total = Math.Clamp(Math.Max(info.TotalCommittedBytes, used), used, max);
        return new HeapFigures(max, total, total - used);
    }
}
