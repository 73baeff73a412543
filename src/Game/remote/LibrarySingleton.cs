using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Orbvale;

/// <summary>The registered instance of one of the maker library's singletons (one slot an engine).
/// On first use it is one found among the loaded objects, else a new object of the class's name
/// carrying a new component; either way its wake-up runs before it is handed out.</summary>
internal sealed class LibrarySingleton<T> where T : Component, new()
{
    private T? _registered;

    /// <summary>The registered instance unless it has been destroyed.</summary>
    public T? Live => _registered is { IsDestroyed: false } r ? r : null;

    public void Register(T instance) => _registered = instance;

    /// <summary>True when another live instance is registered: the caller is a duplicate.</summary>
    public bool IsDuplicate(T candidate) => Live is { } other && other != candidate;

    public T Get(string objectName, Action<T> wakeUp)
    {
        if (Live is { } live) return live;
        var engine = GameServices.CurrentEngine;
        var found = engine.Objects.FindComponent<T>();
        if (found is null)
        {
            // Registered before it attaches, so its own wake-up already sees itself as the instance.
            found = new T();
            _registered = found;
            engine.CreateObject(objectName).AddComponent(found);
        }
        _registered = found;
        wakeUp(found);
        return found;
    }
}
