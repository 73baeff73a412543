namespace Skyramp.Services.Host;

/// <summary>System memory: what is available to new work, and the machine's total.</summary>
public readonly record struct SystemMemoryFigures(long AvailableBytes, long TotalBytes);

public interface ISystemMemory
{
    SystemMemoryFigures Read();
}
