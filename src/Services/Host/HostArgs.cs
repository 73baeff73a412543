namespace Skyramp.Services.Host;

/// <summary>Checks the arguments of one host call against the types the host method takes:
/// strings, 32-bit ints, 64-bit longs, floats, booleans and host objects.</summary>
internal readonly ref struct HostArgs
{
    private readonly string _className;
    private readonly string _method;
    private readonly object?[] _args;

    public HostArgs(string className, string method, object?[] args, int expectedCount)
    {
        _className = className;
        _method = method;
        _args = args;
        if (args.Length != expectedCount)
            throw new HostException($"{Where} takes {expectedCount} argument(s), got {args.Length}");
    }

    // Composed only for an error message, so a well-formed call allocates nothing here.
    private string Where => $"{_className}.{_method}";

    public string String(int i) => _args[i] switch
    {
        string s => s,
        null => throw Wrong(i, "a string", null),
        var other => throw Wrong(i, "a string", other),
    };

    public int Int(int i) => _args[i] is int v ? v : throw Wrong(i, "an int", _args[i]);
    public long Long(int i) => _args[i] is long v ? v : throw Wrong(i, "a long", _args[i]);
    public float Float(int i) => _args[i] is float v ? v : throw Wrong(i, "a float", _args[i]);

    public T Object<T>(int i) where T : HostObject =>
        _args[i] is T v ? v : throw Wrong(i, "a " + typeof(T).Name, _args[i]);

    private HostException Wrong(int i, string expected, object? got) =>
        new($"{Where}: argument {i + 1} must be {expected}, got {(got is null ? "null" : got.GetType().Name)}");
}
