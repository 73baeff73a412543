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

/// <summary>System memory from the operating system: /proc/meminfo on Linux (read into one buffer
/// kept for the purpose, so a read allocates nothing), the collector's view elsewhere.</summary>
public sealed class OsSystemMemory : ISystemMemory, IDisposable
{
    private readonly string _meminfoPath;
    private readonly object _lock = new();
    private readonly byte[] _buffer = new byte[16 * 1024];
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _handle;
    private bool _unreadable;

    public OsSystemMemory(string meminfoPath = "/proc/meminfo") => _meminfoPath = meminfoPath;

    public SystemMemoryFigures Read()
    {
        lock (_lock)
        {
            if (!_unreadable)
            {
                try
                {
                    _handle ??= File.OpenHandle(_meminfoPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    int n = RandomAccess.Read(_handle, _buffer, 0);
                    if (ParseMeminfo(_buffer.AsSpan(0, n)) is { } figures) return figures;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    _unreadable = true;
                    _handle?.Dispose();
                    _handle = null;
                }
            }
        }
        var info = GC.GetGCMemoryInfo();
        long total = info.TotalAvailableMemoryBytes;
        return new SystemMemoryFigures(Math.Max(0, total - info.MemoryLoadBytes), total);
    }

    /// <summary>MemAvailable and MemTotal (kB) of a meminfo text; null when either is missing.</summary>
    public static SystemMemoryFigures? ParseMeminfo(string text) => ParseMeminfo(System.Text.Encoding.ASCII.GetBytes(text));

    /// <summary>MemAvailable and MemTotal (kB) of meminfo bytes; null when either is missing.</summary>
    public static SystemMemoryFigures? ParseMeminfo(ReadOnlySpan<byte> text)
    {
        long? available = null, total = null;
        while (text.Length > 0)
        {
            int end = text.IndexOf((byte)'\n');
            var line = (end < 0 ? text : text[..end]).Trim((byte)' ');
            if (line.StartsWith("MemAvailable:"u8)) available = KiloBytes(line["MemAvailable:".Length..]);
            else if (line.StartsWith("MemTotal:"u8)) total = KiloBytes(line["MemTotal:".Length..]);
            if (end < 0) break;
            text = text[(end + 1)..];
        }
        return available is { } a && total is { } t ? new SystemMemoryFigures(a, t) : null;
    }

    /// <summary>The number of a " 1234 kB" rest of line, in bytes.</summary>
    private static long? KiloBytes(ReadOnlySpan<byte> rest)
    {
        rest = rest.TrimStart((byte)' ').TrimStart((byte)'\t');
        long kb = 0;
        int digits = 0;
        foreach (byte b in rest)
        {
            if (b < (byte)'0' || b > (byte)'9') break;
            if (kb > (long.MaxValue / 1024 - 9) / 10) return null;
            kb = kb * 10 + (b - (byte)'0');
            digits++;
        }
        return digits > 0 ? kb * 1024 : null;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _handle?.Dispose();
            _handle = null;
        }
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
