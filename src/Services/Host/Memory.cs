using System.Globalization;

namespace Skyramp.Services.Host;

/// <summary>Heap figures: the most the heap may grow to, what it holds now, and what of that is free.</summary>
public readonly record struct HeapFigures(long MaxBytes, long TotalBytes, long FreeBytes);

public interface IHeapFigures
{
    HeapFigures Read();
}

/// <summary>System memory: what is available to new work, and the machine's total.</summary>
public readonly record struct SystemMemoryFigures(long AvailableBytes, long TotalBytes);

public interface ISystemMemory
{
    SystemMemoryFigures Read();
}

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

/// <summary>System memory from the operating system: /proc/meminfo on Linux, the collector's view elsewhere.</summary>
public sealed class OsSystemMemory : ISystemMemory
{
    private readonly string _meminfoPath;

    public OsSystemMemory(string meminfoPath = "/proc/meminfo") => _meminfoPath = meminfoPath;

    public SystemMemoryFigures Read()
    {
        if (File.Exists(_meminfoPath))
        {
            try
            {
                if (ParseMeminfo(File.ReadAllText(_meminfoPath)) is { } figures) return figures;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var info = GC.GetGCMemoryInfo();
        long total = info.TotalAvailableMemoryBytes;
        return new SystemMemoryFigures(Math.Max(0, total - info.MemoryLoadBytes), total);
    }

    /// <summary>MemAvailable and MemTotal (kB) of a meminfo text; null when either is missing.</summary>
    public static SystemMemoryFigures? ParseMeminfo(string text)
    {
        long? available = null, total = null;
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.StartsWith("MemAvailable:", StringComparison.Ordinal)) available = KiloBytes(line);
            else if (line.StartsWith("MemTotal:", StringComparison.Ordinal)) total = KiloBytes(line);
        }
        return available is { } a && total is { } t ? new SystemMemoryFigures(a, t) : null;
    }

    private static long? KiloBytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) && kb <= long.MaxValue / 1024
            ? kb * 1024 : null;
    }
}

/// <summary>Fixed figures for scripted runs and tests.</summary>
public sealed class FixedMemory(HeapFigures heap, SystemMemoryFigures system) : IHeapFigures, ISystemMemory
{
    public HeapFigures Heap { get; set; } = heap;
    public SystemMemoryFigures System { get; set; } = system;
    HeapFigures IHeapFigures.Read() => Heap;
    SystemMemoryFigures ISystemMemory.Read() => System;
}
