namespace Skyramp.Services.Host;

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
