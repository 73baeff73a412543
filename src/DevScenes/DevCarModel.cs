/*
 * Assembles a drivable test car whose looks come entirely from scaled primitives. Build places the
 * car object, lets CarRig.Fit supply the controller, then hangs the visual parts on the car
 * through Part, sizing them from the same layout that was given to Fit. The wheels come last
 * because they are read from the controller, and each one is handed back to it as a visual.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.DevScenes;

/// <summary>A chunky test car built from primitives: body, cabin with windows, bumpers, wheels with
/// rims, head and tail lights. The wheel models are handed to the car's controller.</summary>
public static class DevCarModel
{
    /// <summary>
    /// Yaw is in degrees about the vertical axis. A null tuning is passed on to CarRig.Fit as it
    /// is, and the returned controller belongs to the new car object.
    /// </summary>
    public static CarController Build(EngineContext engine, string name, Vector3 position, float yaw, Color paint, CarTuning? tuning = null)
    {
        var layout = CarLayout.Default;
        var car = engine.CreateObject(name);
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var controller = CarRig.Fit(car, tuning, layout);

        var body = new Material(paint) { Name = "paint" };
        var trim = new Material(Color.FromHex("#1C1F26")) { Name = "trim" };
        var glass = new Material(Color.FromHex("#9FD3F2")) { Name = "glass", Emission = new Color(0.05f, 0.08f, 0.1f) };
        var chrome = new Material(Color.FromHex("#D8DDE3")) { Name = "chrome" };
        var head = new Material(Color.FromHex("#FFF6D5")) { Name = "headlight", Emission = new Color(0.9f, 0.85f, 0.6f) };
        var tail = new Material(Color.FromHex("#FF2A2A")) { Name = "taillight", Emission = new Color(0.7f, 0.05f, 0.05f) };
        var tyre = new Material(Color.FromHex("#202226")) { Name = "tyre" };

        // Body parts are placed from this size, with the body's centre as origin and +Z as the
        // front, so a changed layout moves bumpers, lights and glass along with the body. Fixed
        // numbers such as the headlights' 0.6 do not scale.
        var s = layout.BodySize;
        Part(engine, car, "Body", Primitives.Box, body, new Vector3(0, 0, 0), new Vector3(s.X, s.Y, s.Z));
        Part(engine, car, "Hood Stripe", Primitives.Box, new Material(Color.White), new Vector3(0, s.Y / 2 + 0.01f, 1.0f), new Vector3(0.35f, 0.02f, 1.9f));
        Part(engine, car, "Cabin", Primitives.Box, body, new Vector3(0, s.Y / 2 + 0.3f, -0.35f), new Vector3(s.X * 0.82f, 0.6f, s.Z * 0.46f));
        // The cabin is 0.46 of the length and centred at -0.35, so its front face lies 0.23 of the
        // length ahead of that. The extra 0.01 lets the 0.04 thick pane stand 0.03 proud instead
        // of being buried in the cabin.
        Part(engine, car, "Windscreen", Primitives.Box, glass, new Vector3(0, s.Y / 2 + 0.32f, -0.35f + s.Z * 0.23f + 0.01f), new Vector3(s.X * 0.74f, 0.46f, 0.04f));
        Part(engine, car, "Rear Window", Primitives.Box, glass, new Vector3(0, s.Y / 2 + 0.32f, -0.35f - s.Z * 0.23f - 0.01f), new Vector3(s.X * 0.74f, 0.42f, 0.04f));
        // One box serves both sides: at 0.84 of the body width against the cabin's 0.82, it shows
        // only as a thin pane on each side.
        Part(engine, car, "Side Windows", Primitives.Box, glass, new Vector3(0, s.Y / 2 + 0.34f, -0.35f), new Vector3(s.X * 0.84f, 0.36f, s.Z * 0.38f));
        Part(engine, car, "Front Bumper", Primitives.Box, trim, new Vector3(0, -0.16f, s.Z / 2 + 0.06f), new Vector3(s.X * 1.02f, 0.22f, 0.16f));
        Part(engine, car, "Rear Bumper", Primitives.Box, trim, new Vector3(0, -0.16f, -s.Z / 2 - 0.06f), new Vector3(s.X * 1.02f, 0.22f, 0.16f));
        Part(engine, car, "Spoiler", Primitives.Box, trim, new Vector3(0, s.Y / 2 + 0.2f, -s.Z / 2 + 0.2f), new Vector3(s.X * 0.9f, 0.06f, 0.35f));
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            Part(engine, car, "Headlight", Primitives.Box, head, new Vector3(x, 0.08f, s.Z / 2 + 0.01f), new Vector3(0.38f, 0.16f, 0.04f));
            Part(engine, car, "Tail Light", Primitives.Box, tail, new Vector3(x, 0.1f, -s.Z / 2 - 0.01f), new Vector3(0.42f, 0.14f, 0.04f));
            // The post starts on the body's top and ends 0.2 above it, which is the spoiler's
            // centre height, so the two join without a gap.
            Part(engine, car, "Spoiler Post", Primitives.Box, trim, new Vector3(x * 1.1f, s.Y / 2 + 0.1f, -s.Z / 2 + 0.2f), new Vector3(0.08f, 0.2f, 0.12f));
        }

        foreach (var w in controller.Wheels)
        {
            var wheel = engine.CreateObject(w.Name, car.Transform);
            // This object stays unscaled and unrotated; the tyre, rim, spoke and hub below it
            // carry their own scale and tilt, so turning this one object turns them together.
            wheel.Transform.LocalPosition = w.MountPoint - MathX.Up * 0.25f;
            var tyreObj = Part(engine, wheel, "Tyre", Primitives.Cylinder, tyre, Vector3.Zero, new Vector3(w.Radius * 2, 0.32f, w.Radius * 2));
            // The cylinder's axis is its Y, so a quarter turn about Z lays it along the axle; the
            // 0.32 in the scale thereby becomes the tyre's width.
            tyreObj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            // Left wheels face -X, so this sign puts rim, spoke and hub on the outer side. Their
            // offsets of 0.15, 0.175 and 0.18 layer them outwards.
            float outward = w.IsLeft ? -1f : 1f;
            var rim = Part(engine, wheel, "Rim", Primitives.Cylinder, chrome, new Vector3(0.15f * outward, 0, 0), new Vector3(w.Radius * 1.25f, 0.04f, w.Radius * 1.25f));
            rim.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            // a spoke across the rim makes the spin visible
            Part(engine, wheel, "Spoke", Primitives.Box, trim, new Vector3(0.175f * outward, 0, 0), new Vector3(0.03f, w.Radius * 1.2f, 0.12f));
            Part(engine, wheel, "Hub", Primitives.Cylinder, trim, new Vector3(0.18f * outward, 0, 0), new Vector3(0.16f, 0.03f, 0.16f))
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            // Links the finished model to its wheel; without it the controller would have no model
            // to move for that wheel.
            w.Visual = wheel.Transform;
        }
        return controller;
    }

    /// <summary>
    /// Creates one child with a mesh and no collider, so parts built here are for show only.
    /// Position and scale are relative to the parent.
    /// </summary>
    private static SceneObject Part(EngineContext engine, SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var o = engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}
