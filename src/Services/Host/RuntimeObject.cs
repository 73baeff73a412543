/*
 * Answers the three heap questions from an IHeapFigures source, with InvokeLongCore doing the work
 * and InvokeCore boxing its result for untyped callers.
 */
namespace Skyramp.Services.Host;

/// <summary>The runtime object with the heap figures maxMemory, totalMemory and freeMemory (longs, bytes).</summary>
public sealed class RuntimeObject : HostObject
{
    private readonly IHeapFigures _heap;

    internal RuntimeObject(IHeapFigures heap) => _heap = heap;

    public override string ClassName => HostRuntime.RuntimeClass;

    /// <summary>
    /// Keep this list equal to the cases below, since a name found only here would bounce between
    /// the two methods forever.
    /// </summary>
    protected override object? InvokeCore(string method, object?[] args) => method switch
    {
        "maxMemory" or "totalMemory" or "freeMemory" => InvokeLongCore(method, args),
        _ => base.InvokeCore(method, args),
    };

    protected override long InvokeLongCore(string method, object?[] args)
    {
        switch (method)
        {
            case "maxMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().MaxBytes;
            case "totalMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().TotalBytes;
            case "freeMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().FreeBytes;
            // The base retries through InvokeCore, which does not know the name either and throws.
            default: return base.InvokeLongCore(method, args);
        }
    }
}
