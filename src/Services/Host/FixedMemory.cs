/*
 * Both Read methods return the current property values, so a test can change the figures between
 * reads by setting them.
 */
namespace Skyramp.Services.Host;

/// <summary>Fixed figures for scripted runs and tests.</summary>
public sealed class FixedMemory(HeapFigures heap, SystemMemoryFigures system) : IHeapFigures, ISystemMemory
{
    public HeapFigures Heap { get; set; } = heap;
    public SystemMemoryFigures System { get; set; } = system;
    HeapFigures IHeapFigures.Read() => Heap;
    SystemMemoryFigures ISystemMemory.Read() => System;
}
