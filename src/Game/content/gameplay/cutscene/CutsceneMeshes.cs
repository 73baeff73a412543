using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>Meshes the cutscene needs beyond the engine's primitives: the gores of a parachute canopy.</summary>
internal static class CutsceneMeshes
{
    private const int Gores = 12, Rings = 6;
    private static Mesh? _evenGores, _oddGores;

    /// <summary>Every other gore of a dome of radius 0.5 standing on y = 0, so two materials stripe it.</summary>
    public static Mesh CanopyGores(bool odd) => odd ? _oddGores ??= BuildGores(1) : _evenGores ??= BuildGores(0);

    private static Mesh BuildGores(int first)
    {
        var b = new MeshBuilder();
        for (int s = first; s < Gores; s += 2)
        {
            float a0 = s * MathF.Tau / Gores, a1 = (s + 1) * MathF.Tau / Gores;
            for (int r = 0; r < Rings; r++)
            {
                // from the rim (flared slightly outwards) to the crown
                float p0 = r * (MathF.PI / 2f) / Rings, p1 = (r + 1) * (MathF.PI / 2f) / Rings;
                var v00 = Point(a0, p0); var v01 = Point(a1, p0);
                var v10 = Point(a0, p1); var v11 = Point(a1, p1);
                int i0 = b.AddVertex(v00, Vector3.Normalize(v00), new Vector2(0, 0));
                int i1 = b.AddVertex(v01, Vector3.Normalize(v01), new Vector2(1, 0));
                int i2 = b.AddVertex(v11, Vector3.Normalize(v11), new Vector2(1, 1));
                int i3 = b.AddVertex(v10, Vector3.Normalize(v10), new Vector2(0, 1));
                b.AddTriangle(i0, i2, i1);
                b.AddTriangle(i0, i3, i2);
            }
        }
        return b.Build(first == 0 ? "canopy-even" : "canopy-odd");
    }

    private static Vector3 Point(float around, float up) =>
        new(MathF.Sin(around) * MathF.Cos(up) * 0.5f, MathF.Sin(up) * 0.5f, MathF.Cos(around) * MathF.Cos(up) * 0.5f);
}
