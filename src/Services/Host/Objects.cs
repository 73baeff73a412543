/*
 * Lets the game fetch memory figures by method and field name. For system memory it asks the
 * activity for the "activity" service, passes a MemoryInfoObject to that manager's getMemoryInfo,
 * and then reads the object's fields. Heap figures come separately from RuntimeObject, which asks
 * its IHeapFigures source on each call. Method and field names that a class does not handle fall
 * through to HostObject, which throws a HostException.
 */
namespace Skyramp.Services.Host;

/// <summary>The game's activity: the handle the maker's classes are given, and the way to system services.</summary>
public sealed class ActivityObject : HostObject
{
    /// <summary>
    /// One manager serves the activity for its whole life, so repeated getSystemService calls
    /// return the same object.
    /// </summary>
    private readonly ActivityManagerObject _activityManager;

    internal ActivityObject(ActivityManagerObject activityManager) => _activityManager = activityManager;

    public override string ClassName => HostRuntime.ActivityClass;

    protected override object? InvokeCore(string method, object?[] args)
    {
        switch (method)
        {
            case "getSystemService":
                // Unknown services answer null, as on the phone.
                return new HostArgs(ClassName, method, args, 1).String(0) == "activity" ? _activityManager : null;
            case "getPackageName":
                _ = new HostArgs(ClassName, method, args, 0);
                return "com.skyramp.game";
            default:
                return base.InvokeCore(method, args);
        }
    }
}

/// <summary>The activity manager: fills a memory-information object from the machine's figures.</summary>
public sealed class ActivityManagerObject : HostObject
{
    private readonly ISystemMemory _memory;

    internal ActivityManagerObject(ISystemMemory memory) => _memory = memory;

    public override string ClassName => HostRuntime.ActivityManagerClass;

    /// <summary>
    /// The result travels through the argument: the caller's object is overwritten and the call
    /// itself returns null.
    /// </summary>
    protected override object? InvokeCore(string method, object?[] args)
    {
        if (method != "getMemoryInfo") return base.InvokeCore(method, args);
        var info = new HostArgs(ClassName, method, args, 1).Object<MemoryInfoObject>(0);
        // A single read feeds all three fields, so lowMemory always agrees with the two sizes
        // beside it.
        var figures = _memory.Read();
        info.availMem = figures.AvailableBytes;
        info.totalMem = figures.TotalBytes;
        // Low means strictly under a tenth of the total, by integer division: with a total of
        // 8000, 799 is low and 800 is not.
        info.lowMemory = figures.AvailableBytes < figures.TotalBytes / 10;
        return null;
    }
}

/// <summary>Memory information with the fields availMem, totalMem and lowMemory.</summary>
public sealed class MemoryInfoObject : HostObject
{
    internal long availMem;
    internal long totalMem;
    internal bool lowMemory;

    public override string ClassName => HostRuntime.MemoryInfoClass;

    protected override long ReadLongFieldCore(string field) => field switch
    {
        "availMem" => availMem,
        "totalMem" => totalMem,
        _ => base.ReadLongFieldCore(field),
    };

    /// <summary>
    /// Serves untyped reads and boxes the value; this is the only way to reach lowMemory, which is
    /// a bool.
    /// </summary>
    protected override object? ReadFieldCore(string field) => field switch
    {
        "availMem" => availMem,
        "totalMem" => totalMem,
        "lowMemory" => lowMemory,
        _ => base.ReadFieldCore(field),
    };
}

/// <summary>The runtime object with the heap figures maxMemory, totalMemory and freeMemory (longs, bytes).</summary>
public sealed class RuntimeObject : HostObject
{
    private readonly IHeapFigures _heap;

    internal RuntimeObject(IHeapFigures heap) => _heap = heap;

    public override string ClassName => HostRuntime.RuntimeClass;

    /// <summary>
    /// The names listed here must also be cases in InvokeLongCore. One missing there would go to
    /// the base InvokeLongCore, which calls InvokeCore again, and the two would recurse without
    /// end.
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
            // Each case takes a fresh reading, so figures from successive calls may differ in time
            // and need not add up exactly.
            case "maxMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().MaxBytes;
            case "totalMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().TotalBytes;
            case "freeMemory": _ = new HostArgs(ClassName, method, args, 0); return _heap.Read().FreeBytes;
            default: return base.InvokeLongCore(method, args);
        }
    }
}
