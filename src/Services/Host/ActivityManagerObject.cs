/*
 * Answers getMemoryInfo by writing newly read figures into the MemoryInfoObject the caller passes
 * and returning null; other methods go to the base class.
 */
namespace Skyramp.Services.Host;

/// <summary>The activity manager: fills a memory-information object from the machine's figures.</summary>
public sealed class ActivityManagerObject : HostObject
{
    private readonly ISystemMemory _memory;

    internal ActivityManagerObject(ISystemMemory memory) => _memory = memory;

    public override string ClassName => HostRuntime.ActivityManagerClass;

    protected override object? InvokeCore(string method, object?[] args)
    {
        if (method != "getMemoryInfo") return base.InvokeCore(method, args);
        var info = new HostArgs(ClassName, method, args, 1).Object<MemoryInfoObject>(0);
        var figures = _memory.Read();
        info.availMem = figures.AvailableBytes;
        info.totalMem = figures.TotalBytes;
        // Integer division and a strict comparison: with 4,005 bytes in total the limit is 400, so
        // 399 available is low and 400 is not.
        info.lowMemory = figures.AvailableBytes < figures.TotalBytes / 10;
        return null;
    }
}
