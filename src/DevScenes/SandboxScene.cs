/*
 * Builds a scene from engine parts alone: a tagged main camera looking at the origin, a light, and
 * a box whose private component turns it on each update.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.DevScenes;

/// <summary>A camera, a light and a spinning crate: the smallest scene that exercises the frame loop.</summary>
public static class SandboxScene
{
    public static void Build(EngineContext engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -6);
        cam.Transform.LookAt(Vector3.Zero);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);

        var crate = engine.CreateObject("Crate");
        crate.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.FromHex("#E8A13A")) });
        crate.AddComponent<Spinner>();
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the turn at 45 degrees per second at any frame rate, a
        /// full turn in 8 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotate(MathX.Up, 45f * Time.DeltaTime, Space.World);
    }
}
