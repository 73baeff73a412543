using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Orbvale;

/// <summary>How the maker library's singletons come to be on first use: one found among the loaded
/// objects, else a new object of the given name carrying a new component.</summary>
internal static class LibrarySingleton
{
    /// <summary>Finds or creates the component; <paramref name="register"/> stores it as the class's
    /// instance, before a new one attaches, so its own wake-up already sees itself registered.</summary>
    public static T FindOrCreate<T>(string objectName, Action<T> register) where T : Component, new()
    {
        var engine = GameServices.CurrentEngine;
        var found = engine.Objects.FindComponent<T>();
        if (found is null)
        {
            found = new T();
            register(found);
            engine.CreateObject(objectName).AddComponent(found);
        }
        register(found);
        return found;
    }
}
