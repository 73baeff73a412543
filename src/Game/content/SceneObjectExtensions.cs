using Skyramp.Engine;

namespace Skyramp.Game.Content;

public static class SceneObjectExtensions
{
    /// <summary>Shorthand for <see cref="SceneObject.AddComponent{T}(T)"/> in scene builders.</summary>
    public static T Add<T>(this SceneObject o, T component) where T : Component => o.AddComponent(component);
}
