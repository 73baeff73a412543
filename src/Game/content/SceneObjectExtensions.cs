using Skyramp.Engine;

namespace Skyramp.Game.Content;

public static class SceneObjectExtensions
{
    /// <summary>Attaches a configured component and hands it back with its own type.</summary>
    public static T Add<T>(this SceneObject o, T component) where T : Component => (T)o.AddComponent(component);
}
