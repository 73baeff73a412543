using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content;

/// <summary>Places a scaled primitive as a named child: the building block of the models.</summary>
public static class MeshParts
{
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Vector3? euler = null)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalRotation = Euler.FromEuler(e);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}
