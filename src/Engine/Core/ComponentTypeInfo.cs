/*
 * Turns reflection on a component type into cached answers: which reactions it overrides, and
 * delegates for methods called by name. Get hands out the shared instance for a type, whose
 * constructor fills the flags, while the Find methods fill the dictionaries as names are first
 * asked for. A lookup goes from a MethodInfo through Bind, which closes a generic helper over the
 * concrete type, to a delegate that accepts a plain Component. MessageHandler chooses between the
 * forms with and without an argument when the message is delivered.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyramp.Engine;

/// <summary>What a component type overrides and the compiled handlers for its methods called by
/// name (delayed calls and messages). Built once per type, so nothing reflects per frame.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Type _type;
    /// <summary>
    /// Misses are stored as null, so asking again for a method the type lacks does not search it
    /// again.
    /// </summary>
    private readonly ConcurrentDictionary<string, Action<Component>?> _calls = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, MessageHandler?> _messages = new(StringComparer.Ordinal);
    /// <summary>
    /// The argument type is part of the key because overloads share a name: Hit(int) and Hit(float)
    /// need separate delegates. Values are plain Delegate since their real type varies with T, and
    /// are cast back on reading.
    /// </summary>
    private readonly ConcurrentDictionary<(string, Type), Delegate?> _typedMessages = new();

    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HandlesPointerDown { get; }
    public bool HandlesPointerUp { get; }
    public bool HandlesClick { get; }
    public bool HandlesDrag { get; }

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HandlesPointerDown = Overrides(type, nameof(Component.OnPointerDown), typeof(PointerEvent));
        HandlesPointerUp = Overrides(type, nameof(Component.OnPointerUp), typeof(PointerEvent));
        HandlesClick = Overrides(type, nameof(Component.OnPointerClick), typeof(PointerEvent));
        HandlesDrag = Overrides(type, nameof(Component.OnDrag), typeof(PointerEvent))
                      || Overrides(type, nameof(Component.OnBeginDrag), typeof(PointerEvent))
                      || Overrides(type, nameof(Component.OnEndDrag), typeof(PointerEvent));
    }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but all of them receive the one
    /// that was stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, InstanceMethods, parameters);
        // Reflection returns the most derived version, so an override in an intermediate base
        // class counts too; only the empty body in Component itself gives false.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The parameterless method <paramref name="name"/> as a call, or null if the type has none.</summary>
    public Action<Component>? FindCall(string name) => _calls.TryGetValue(name, out var found) ? found : _calls.GetOrAdd(name, n =>
    {
        var m = FindMethod(n, 0);
        return m is null ? null : NoArgument(m);
    });

    /// <summary>
    /// TryGetValue comes first because the factory lambda captures this, and passing it to GetOrAdd
    /// would allocate a delegate even on a hit.
    /// </summary>
    public MessageHandler? FindMessageHandler(string name) => _messages.TryGetValue(name, out var found) ? found : _messages.GetOrAdd(name, n =>
    {
        var m0 = FindMethod(n, 0);
        var m1 = FindMethod(n, 1);
        if (m0 is null && m1 is null) return null;
        Action<Component>? none = m0 is null ? null : NoArgument(m0);
        Action<Component, object?>? one = null;
        Type? pType = null;
        if (m1 is not null)
        {
            pType = m1.GetParameters()[0].ParameterType;
            // The parameter type is known only at run time, so Bind closes the helper over it and
            // reflection runs the helper once to get an ordinary delegate.
            one = (Action<Component, object?>)Bind(nameof(AnyArgument), m1, pType).Invoke(null, [m1])!;
        }
        return new MessageHandler(none, one, pType);
    });

    /// <summary>A handler taking exactly a <typeparamref name="T"/>, so value arguments need no boxing.</summary>
    public Action<Component, T>? FindTypedMessageHandler<T>(string name) =>
        (Action<Component, T>?)(_typedMessages.TryGetValue((name, typeof(T)), out var found) ? found : _typedMessages.GetOrAdd((name, typeof(T)), key =>
    {
        // The parameter type must equal T exactly: asking with string does not find a method
        // taking object.
        var m = _type.GetMethods(InstanceMethods).FirstOrDefault(x => x.Name == key.Item1 && x.GetParameters() is { Length: 1 } p && p[0].ParameterType == typeof(T));
        return m is null ? null : (Action<Component, T>)Bind(nameof(TypedArgument), m, typeof(T)).Invoke(null, [m])!;
    }));

    // Calls are open-instance delegates to the method itself (virtual ones dispatch as a call would), wrapped
    // to take the component as its base type: no code is generated, as compiling expression trees would.
    // A method that returns something has its result dropped, through the helpers that end in "Returning".
    private Action<Component> NoArgument(MethodInfo m) => (Action<Component>)Bind(nameof(NoArgumentOf), m).Invoke(null, [m])!;

    /// <summary>
    /// Type arguments go in the order the helpers declare them: component, argument, result. For an
    /// int Hit(float), "TypedArgument" becomes TypedArgumentReturning with _type, float and int.
    /// Helpers are found by name, so each needs a twin with that suffix.
    /// </summary>
    private MethodInfo Bind(string helper, MethodInfo m, params Type[] arguments)
    {
        bool returns = m.ReturnType != typeof(void);
        var generic = typeof(ComponentTypeInfo).GetMethod(returns ? helper + "Returning" : helper, BindingFlags.NonPublic | BindingFlags.Static)!;
        return generic.MakeGenericMethod(returns ? [_type, .. arguments, m.ReturnType] : [_type, .. arguments]);
    }

    private static Action<Component> NoArgumentOf<TSelf>(MethodInfo m) where TSelf : Component
    {
        var call = m.CreateDelegate<Action<TSelf>>();
        return self => call((TSelf)self);
    }

    private static Action<Component, object?> AnyArgument<TSelf, TArg>(MethodInfo m) where TSelf : Component
    {
        var call = m.CreateDelegate<Action<TSelf, TArg>>();
        // The cast relies on MessageHandler.Invoke having checked the argument against the
        // parameter type first.
        return (self, arg) => call((TSelf)self, (TArg)arg!);
    }

    private static Action<Component, TArg> TypedArgument<TSelf, TArg>(MethodInfo m) where TSelf : Component
    {
        var call = m.CreateDelegate<Action<TSelf, TArg>>();
        return (self, arg) => call((TSelf)self, arg);
    }

    private static Action<Component> NoArgumentOfReturning<TSelf, TResult>(MethodInfo m) where TSelf : Component
    {
        // An Action cannot bind to a method that returns a value, hence the Func.
        var call = m.CreateDelegate<Func<TSelf, TResult>>();
        return self => call((TSelf)self);
    }

    private static Action<Component, object?> AnyArgumentReturning<TSelf, TArg, TResult>(MethodInfo m) where TSelf : Component
    {
        var call = m.CreateDelegate<Func<TSelf, TArg, TResult>>();
        return (self, arg) => call((TSelf)self, (TArg)arg!);
    }

    private static Action<Component, TArg> TypedArgumentReturning<TSelf, TArg, TResult>(MethodInfo m) where TSelf : Component
    {
        var call = m.CreateDelegate<Func<TSelf, TArg, TResult>>();
        return (self, arg) => call((TSelf)self, arg);
    }

    private MethodInfo? FindMethod(string name, int parameterCount)
    {
        // Walks up one class at a time because GetMethods on the derived type leaves out private
        // methods of its bases. The most derived match wins. Generic definitions are skipped, as
        // no delegate can be made from them while their type arguments are open.
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameterCount && !m.IsGenericMethodDefinition)
                    return m;
        }
        return null;
    }
}

/// <summary>
/// parameterType is set exactly when one is, which the null-forgiving uses below depend on.
/// </summary>
internal sealed class MessageHandler(Action<Component>? none, Action<Component, object?>? one, Type? parameterType)
{
    public void Invoke(Component target, object? argument)
    {
        // The form with an argument wins when the value fits; null fits only reference types. With
        // Hit(int) and Hit(), sending 5 calls the first and sending "x" the second; without Hit(),
        // "x" throws.
        if (one is not null && (argument is null ? !parameterType!.IsValueType : parameterType!.IsInstanceOfType(argument)))
            one(target, argument);
        else if (none is not null)
            none(target);
        else if (one is not null)
            throw new ArgumentException($"Message argument of type {argument?.GetType().Name ?? "null"} does not fit {parameterType!.Name}.");
    }
}
