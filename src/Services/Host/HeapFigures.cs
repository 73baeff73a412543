namespace Skyramp.Services.Host;

/// <summary>Heap figures: the most the heap may grow to, what it holds now, and what of that is free.</summary>
public readonly record struct HeapFigures(long MaxBytes, long TotalBytes, long FreeBytes);

public interface IHeapFigures
{
    HeapFigures Read();
}
