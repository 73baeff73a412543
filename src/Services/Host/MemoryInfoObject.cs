/*
 * Carries one set of memory figures, zero and false until getMemoryInfo on the activity manager
 * fills them in place.
 */
namespace Skyramp.Services.Host;

/// <summary>Memory information with the fields availMem, totalMem and lowMemory.</summary>
public sealed class MemoryInfoObject : HostObject
{
    internal long availMem;
    internal long totalMem;
    internal bool lowMemory;

    public override string ClassName => HostRuntime.MemoryInfoClass;

    /// <summary>
    /// Only the two long fields are answered here; lowMemory goes through the base to
    /// ReadFieldCore, yields a bool and throws.
    /// </summary>
    protected override long ReadLongFieldCore(string field) => field switch
    {
        "availMem" => availMem,
        "totalMem" => totalMem,
        _ => base.ReadLongFieldCore(field),
    };

    protected override object? ReadFieldCore(string field) => field switch
    {
        "availMem" => availMem,
        "totalMem" => totalMem,
        "lowMemory" => lowMemory,
        _ => base.ReadFieldCore(field),
    };
}
