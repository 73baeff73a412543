using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Skyramp.Engine;

/// <summary>What a component type overrides and the compiled handlers for its methods called by
/// name (delayed calls and messages). Built once per type, so nothing reflects per frame.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Type _type;
    private readonly ConcurrentDictionary<string, Action<Component>?> _calls = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, MessageHandler?> _messages = new(StringComparer.Ordinal);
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

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, InstanceMethods, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The parameterless method <paramref name="name"/> as a call, or null if the type has none.</summary>
    public Action<Component>? FindCall(string name) => _calls.TryGetValue(name, out var found) ? found : _calls.GetOrAdd(name, n =>
    {
        var m = FindMethod(n, 0);
        if (m is null) return null;
        var self = Expression.Parameter(typeof(Component), "self");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(self, _type), m), self).Compile();
    });

    public MessageHandler? FindMessageHandler(string name) => _messages.TryGetValue(name, out var found) ? found : _messages.GetOrAdd(name, n =>
    {
        var m0 = FindMethod(n, 0);
        var m1 = FindMethod(n, 1);
        if (m0 is null && m1 is null) return null;
        var self = Expression.Parameter(typeof(Component), "self");
        var arg = Expression.Parameter(typeof(object), "arg");
        Action<Component>? none = m0 is null ? null :
            Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(self, _type), m0), self).Compile();
        Action<Component, object?>? one = null;
        Type? pType = null;
        if (m1 is not null)
        {
            pType = m1.GetParameters()[0].ParameterType;
            one = Expression.Lambda<Action<Component, object?>>(
                Expression.Call(Expression.Convert(self, _type), m1, Expression.Convert(arg, pType)), self, arg).Compile();
        }
        return new MessageHandler(none, one, pType);
    });

    /// <summary>A handler taking exactly a <typeparamref name="T"/>, so value arguments need no boxing.</summary>
    public Action<Component, T>? FindTypedMessageHandler<T>(string name) =>
        (Action<Component, T>?)(_typedMessages.TryGetValue((name, typeof(T)), out var found) ? found : _typedMessages.GetOrAdd((name, typeof(T)), key =>
    {
        var m = _type.GetMethods(InstanceMethods).FirstOrDefault(x => x.Name == key.Item1 && x.GetParameters() is { Length: 1 } p && p[0].ParameterType == typeof(T));
        if (m is null) return null;
        var self = Expression.Parameter(typeof(Component), "self");
        var arg = Expression.Parameter(typeof(T), "arg");
        return Expression.Lambda<Action<Component, T>>(Expression.Call(Expression.Convert(self, _type), m, arg), self, arg).Compile();
    }));

    private MethodInfo? FindMethod(string name, int parameterCount)
    {
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameterCount && !m.IsGenericMethodDefinition)
                    return m;
        }
        return null;
    }
}

internal sealed class MessageHandler(Action<Component>? none, Action<Component, object?>? one, Type? parameterType)
{
    public void Invoke(Component target, object? argument)
    {
        if (one is not null && (argument is null ? !parameterType!.IsValueType : parameterType!.IsInstanceOfType(argument)))
            one(target, argument);
        else if (none is not null)
            none(target);
        else if (one is not null)
            throw new ArgumentException($"Message argument of type {argument?.GetType().Name ?? "null"} does not fit {parameterType!.Name}.");
    }
}
