namespace Skyramp.Engine;

/// <summary>A class-level reference that belongs to one engine. Each engine starts with none, so the
/// game's singletons never leak from one engine (or one test) into the next, and engines on
/// different threads each see their own. Reads and writes go to the engine the calling thread
/// made or stepped last (<see cref="EngineContext.Current"/>); with no engine, reads give null.</summary>
public static class EngineSingleton<T> where T : class
{
    public static T? Value
    {
        get => EngineContext.Current?.Singletons.Get<T>();
        set
        {
            var engine = EngineContext.Current ?? throw new InvalidOperationException($"{typeof(T).Name} needs a running engine.");
            engine.Singletons.Set(value);
        }
    }

    /// <summary>The live value: null when it is unset or its component has been destroyed.</summary>
    public static T? Live => Value is Component { IsDestroyed: true } ? null : Value;
}

/// <summary>The engine's table of game singletons, one slot a type.</summary>
public sealed class SingletonTable
{
    private readonly Dictionary<Type, object> _slots = new();

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = value;
    }

    /// <summary>Empties <typeparamref name="T"/>'s slot if it still holds <paramref name="value"/>
    /// (a component leaving, which must not clear a successor).</summary>
    public void Release<T>(T value) where T : class
    {
        if (_slots.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, value)) _slots.Remove(typeof(T));
    }

    public int Count => _slots.Count;
}
