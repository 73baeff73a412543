namespace Skyramp.Services.Host;

/// <summary>An object living on the host side, reached by method and field name.</summary>
public abstract class HostObject
{
    public abstract string ClassName { get; }

    /// <summary>Calls <paramref name="method"/>; the result is a string, int, long, float, bool,
    /// host object or null (a method without a result).</summary>
    public object? Invoke(string method, params object?[] args) => InvokeCore(method, args ?? [null]);

    /// <summary>Calls <paramref name="method"/> and checks that its result has type <typeparamref name="T"/>.</summary>
    public T Invoke<T>(string method, params object?[] args) =>
        Invoke(method, args) is T value ? value
            : throw new HostException($"{ClassName}.{method} did not return a {typeof(T).Name}");

    /// <summary>Calls a method with a 64-bit result. Objects that answer it directly hand the number
    /// over unboxed, so frequent calls (memory figures) allocate nothing.</summary>
    public long InvokeLong(string method, object?[] args) => InvokeLongCore(method, args);

    public object? ReadField(string field) => ReadFieldCore(field);

    /// <summary>Reads a 64-bit field; unboxed where the object supports it.</summary>
    public long ReadLongField(string field) => ReadLongFieldCore(field);

    protected virtual long InvokeLongCore(string method, object?[] args) =>
        InvokeCore(method, args) is long value ? value : throw new HostException($"{ClassName}.{method} did not return a Int64");

    protected virtual long ReadLongFieldCore(string field) =>
        ReadFieldCore(field) is long value ? value : throw new HostException($"{ClassName}.{field} is not a Int64");

    public T ReadField<T>(string field) =>
        ReadField(field) is T value ? value : throw new HostException($"{ClassName}.{field} is not a {typeof(T).Name}");

    protected virtual object? InvokeCore(string method, object?[] args) => throw NoMethod(method);

    protected virtual object? ReadFieldCore(string field) => throw new HostException($"{ClassName} has no field \"{field}\"");

    protected HostException NoMethod(string method) => new($"{ClassName} has no method \"{method}\"");

    public override string ToString() => ClassName;
}

/// <summary>A host class: its static methods and fields and its constructor.</summary>
public abstract class HostClass
{
    protected HostClass(string name) => Name = name;

    public string Name { get; }

    public object? InvokeStatic(string method, params object?[] args) => InvokeStaticCore(method, args ?? [null]);

    public T InvokeStatic<T>(string method, params object?[] args) =>
        InvokeStatic(method, args) is T value ? value
            : throw new HostException($"{Name}.{method} did not return a {typeof(T).Name}");

    public object? ReadStaticField(string field) => ReadStaticFieldCore(field);

    public T ReadStaticField<T>(string field) =>
        ReadStaticField(field) is T value ? value : throw new HostException($"{Name}.{field} is not a {typeof(T).Name}");

    /// <summary>Makes a new object of this class.</summary>
    public HostObject Construct(params object?[] args) => ConstructCore(args ?? [null]);

    protected virtual object? InvokeStaticCore(string method, object?[] args) => throw new HostException($"{Name} has no static method \"{method}\"");

    protected virtual object? ReadStaticFieldCore(string field) => throw new HostException($"{Name} has no static field \"{field}\"");

    protected virtual HostObject ConstructCore(object?[] args) => throw new HostException($"{Name} cannot be constructed");

    public override string ToString() => Name;
}
