namespace Skyramp.Engine.Tests;

/// <summary>Test classes that count the bytes a frame allocates run on their own, after the
/// parallel ones: another class's work on a shared runtime (the JIT, the thread pool) must not
/// show up in their counts.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationChecks
{
    public const string Name = "Allocation checks";
}
