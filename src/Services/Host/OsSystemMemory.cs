using System.Globalization;

namespace Skyramp.Services.Host;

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
