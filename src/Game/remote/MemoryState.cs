namespace Orbvale.Quality;

public enum MemoryState
{
    OK = 0,
    ApproachingLimit = 1,
    Critical = 2,
}

/// <summary>Told of a new memory state with the system's available memory in bytes (-1 on an unsupported API level).</summary>
public delegate void MemoryStateChanged(MemoryState memoryState, long avlRam);
