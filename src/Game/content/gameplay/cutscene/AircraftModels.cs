/*
 * Assembles the cutscene's plane, helicopter and parachute from scaled primitives, at sizes in
 * metres. Each builder creates an empty root under the given parent, makes its own materials and
 * adds the parts in the root's local space, leaving the caller to place the root. Parts that turn
 * hang from unscaled child objects with a Spinner, so the blades follow that child while the body
 * stays still. Positions are written out by hand, so parts that touch must be moved together.
 * RotationFromUp serves the parachute, whose lines run at slanted angles.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>The cutscene's aircraft, built from primitives in the cars' chunky bright style: a
/// high-wing cargo plane with an open tail ramp, and a rescue helicopter with a winch hook. Both
/// face +Z; the returned object is the model's root, its origin at the centre of the fuselage.</summary>
public static class AircraftModels
{
    /// <summary>
    /// Names of the objects that carry a Spinner, not of the blades below them. The plane's two
    /// propellers share one name.
    /// </summary>
    public const string PropellerName = "Propeller", MainRotorName = "MainRotor", TailRotorName = "TailRotor";

    /// <summary>
    /// Colours shared by both aircraft; each builder still wraps them in materials of its own, so
    /// changing one model's material leaves the other alone.
    /// </summary>
    private static readonly Color Glass = Color.FromHex("#1C2C44");
    private static readonly Color Dark = Color.FromHex("#22262E");
    private static readonly Color Metal = Color.FromHex("#B8BEC8");

    /// <summary>Where a sling hangs from below the helicopter's body, in its own space.</summary>
    public static readonly Vector3 HelicopterHook = new(0f, -1.45f, 0.2f);

    /// <summary>The cargo plane: about 24 m long with a 30 m wing.</summary>
    public static SceneObject Airplane(EngineContext engine, Transform parent)
    {
        // No position is set, so the model starts at its parent's origin.
        var root = new SceneObject(engine, "Airplane", parent);
        var t = root.Transform;
        // seen mostly from below, against the sky: a little glow keeps the shaded side bright
        var body = new Material(Color.FromHex("#F3F5F8"), name: "airplane-body") { Emission = Color.FromHex("#F3F5F8") * 0.22f };
        var accent = new Material(Color.FromHex("#FF8A1E"), name: "airplane-accent") { Emission = Color.FromHex("#FF8A1E") * 0.3f };
        var belly = new Material(Color.FromHex("#A9B3C2"), name: "airplane-belly") { Emission = Color.FromHex("#A9B3C2") * 0.18f };
        var glass = new Material(Glass, name: "airplane-glass");
        var dark = new Material(Dark, name: "airplane-dark");
        var metal = new Material(Metal, name: "airplane-metal");
        var nav = new Material(Color.FromHex("#FF2030"), name: "airplane-nav") { Emission = Color.FromHex("#FF2030") * 0.8f };
        var navGreen = new Material(Color.FromHex("#20E060"), name: "airplane-nav-green") { Emission = Color.FromHex("#20E060") * 0.8f };

        // Degrees about X: turns a cylinder, which stands along Y, to lie along Z. Its size is
        // still given before the turn, so the middle number is the length.
        var alongZ = new Vector3(90, 0, 0);
        Part(t, "Fuselage", Primitives.Cylinder, body, new Vector3(0, 0, 0), new Vector3(3.6f, 17f, 3.6f), alongZ);
        // Half a metre shorter than the fuselage, which keeps its ends inside, and reaching y
        // -1.85, just below the fuselage's underside at -1.8.
        Part(t, "Belly", Primitives.Box, belly, new Vector3(0, -1.35f, 0), new Vector3(3.0f, 1.0f, 16.5f));
        Part(t, "Nose", Primitives.Sphere, body, new Vector3(0, -0.1f, 8.4f), new Vector3(3.5f, 3.3f, 5.0f));
        Part(t, "Windscreen", Primitives.Box, glass, new Vector3(0, 0.85f, 9.9f), new Vector3(2.4f, 0.75f, 1.1f), new Vector3(-28, 0, 0));
        // The accent rings are 3.66 m across against the fuselage's 3.6, so they stand 3 cm proud;
        // at equal size the two surfaces would flicker through each other.
        Part(t, "Stripe", Primitives.Cylinder, accent, new Vector3(0, 0, -0.5f), new Vector3(3.66f, 2.2f, 3.66f), alongZ);
        Part(t, "StripeNose", Primitives.Cylinder, accent, new Vector3(0, 0, 6.6f), new Vector3(3.66f, 0.8f, 3.66f), alongZ);
        foreach (float sx in new[] { -1f, 1f })
            for (int w = 0; w < 5; w++)
                Part(t, "Window", Primitives.Box, glass, new Vector3(sx * 1.79f, 0.55f, 5.2f - w * 2.1f), new Vector3(0.06f, 0.55f, 0.7f));

        // the tail rises from the fuselage; its open ramp shows the hold the car drops from
        Part(t, "TailCone", Primitives.Box, body, new Vector3(0, 0.8f, -10.8f), new Vector3(3.0f, 2.0f, 5.0f), new Vector3(-12, 0, 0));
        Part(t, "TailTop", Primitives.Box, body, new Vector3(0, 1.25f, -13.3f), new Vector3(1.6f, 1.1f, 1.6f));
        // Only a thin dark panel that reads as an opening: its front face meets the fuselage's end
        // at z -8.5, and there is no hollow behind it.
        Part(t, "Hold", Primitives.Box, dark, new Vector3(0, -0.55f, -8.6f), new Vector3(2.9f, 2.2f, 0.2f));
        // The 25 degree tilt puts the front edge near y -1.2, z -8.6, against the fuselage's end,
        // and the rear edge down near y -2.8.
        Part(t, "Ramp", Primitives.Box, belly, new Vector3(0, -2.0f, -10.2f), new Vector3(2.8f, 0.18f, 3.6f), new Vector3(-25, 0, 0));
        // Swept back 18 degrees: half of its 5.5 m length reaches 2.6 m up and 0.85 m back from
        // the centre, which puts the top at about y 6.9, z -14.05. FinTip and the stabiliser are
        // placed there by hand, so move them if the length or tilt changes.
        Part(t, "Fin", Primitives.Box, accent, new Vector3(0, 4.3f, -13.2f), new Vector3(0.35f, 5.5f, 3.4f), new Vector3(-18, 0, 0));
        Part(t, "FinTip", Primitives.Box, body, new Vector3(0, 6.9f, -14.1f), new Vector3(0.37f, 0.6f, 2.6f), new Vector3(-18, 0, 0));
        Part(t, "Stabiliser", Primitives.Box, body, new Vector3(0, 6.7f, -14.4f), new Vector3(11f, 0.28f, 2.4f));
        // Slightly wider and thicker than the stabiliser, so it wraps the trailing edge at z -15.6
        // instead of sharing faces with it.
        Part(t, "StabiliserTip", Primitives.Box, accent, new Vector3(0, 6.7f, -15.5f), new Vector3(11.1f, 0.3f, 0.4f));

        // high wing with two engines
        Part(t, "Wing", Primitives.Box, body, new Vector3(0, 1.9f, 0.8f), new Vector3(30f, 0.45f, 3.6f));
        // Overlaps the wing's leading edge at z 2.6, running from 2.5 to 2.8.
        Part(t, "WingEdge", Primitives.Box, accent, new Vector3(0, 1.9f, 2.65f), new Vector3(30f, 0.4f, 0.3f));
        // Fills the join between the round fuselage top and the flat wing, from y 1.2 to 1.9.
        Part(t, "WingRoot", Primitives.Box, body, new Vector3(0, 1.55f, 0.8f), new Vector3(3.4f, 0.7f, 3.8f));
        // Both lights poke 15 cm past the wing's ends at x 15: red on -X, green on +X.
        Part(t, "NavLeft", Primitives.Box, nav, new Vector3(-15.05f, 1.9f, 0.8f), new Vector3(0.2f, 0.3f, 0.5f));
        Part(t, "NavRight", Primitives.Box, navGreen, new Vector3(15.05f, 1.9f, 0.8f), new Vector3(0.2f, 0.3f, 0.5f));
        foreach (float x in new[] { -6.2f, 6.2f })
        {
            Part(t, "Nacelle", Primitives.Cylinder, body, new Vector3(x, 1.35f, 2.6f), new Vector3(1.5f, 4.4f, 1.5f), alongZ);
            Part(t, "Intake", Primitives.Cylinder, accent, new Vector3(x, 1.35f, 4.7f), new Vector3(1.56f, 0.5f, 1.56f), alongZ);
            Part(t, "Spinner", Primitives.Sphere, metal, new Vector3(x, 1.35f, 5.1f), new Vector3(0.7f, 0.7f, 0.9f));
            // The propeller gets its own unscaled object at the shaft, so the Spinner turns the
            // blades about their common centre and their sizes stay in metres. With a radius of
            // 2.1 m at x 6.2, the blades come no closer than 4.1 m to the centre line, well clear
            // of the fuselage.
            var prop = new SceneObject(engine, PropellerName, t);
            prop.Transform.LocalPosition = new Vector3(x, 1.35f, 5.25f);
            prop.AddComponent(new Spinner { Axis = Vector3.UnitZ, Speed = 1500f });
            // each box is two opposite blades
            for (int b = 0; b < 2; b++)
                Part(prop.Transform, "Blade", Primitives.Box, dark, Vector3.Zero, new Vector3(0.3f, 4.2f, 0.08f), new Vector3(0, 0, b * 90f + 10f));
        }
        // landing gear pods
        foreach (float sx in new[] { -1f, 1f })
            Part(t, "GearPod", Primitives.Box, belly, new Vector3(sx * 1.9f, -1.3f, -0.5f), new Vector3(0.9f, 1.0f, 4.2f));
        return root;
    }

    /// <summary>The helicopter: about 13 m from nose to tail rotor, with a 12 m main rotor.</summary>
    public static SceneObject Helicopter(EngineContext engine, Transform parent)
    {
        var root = new SceneObject(engine, "Helicopter", parent);
        var t = root.Transform;
        var paint = new Material(Color.FromHex("#F7C62F"), name: "helicopter-paint");
        var accent = new Material(Color.FromHex("#E3262E"), name: "helicopter-accent");
        var white = new Material(Color.FromHex("#F3F5F8"), name: "helicopter-white");
        var glass = new Material(Glass, name: "helicopter-glass");
        var dark = new Material(Dark, name: "helicopter-dark");
        var metal = new Material(Metal, name: "helicopter-metal");
        var beacon = new Material(Color.FromHex("#FF2030"), name: "helicopter-beacon") { Emission = Color.FromHex("#FF2030") * 0.9f };

        Part(t, "Cabin", Primitives.Sphere, paint, new Vector3(0, 0, 0.4f), new Vector3(2.7f, 2.6f, 5.0f));
        Part(t, "CabinBox", Primitives.Box, paint, new Vector3(0, -0.2f, -0.9f), new Vector3(2.4f, 2.1f, 3.0f));
        // Overlaps the cabin so that glass shows only round the nose. At z 1.6 the cabin is
        // slightly wider, 1.18 m to 1.15 from the centre, but by z 2.4 it has shrunk to 0.81 while
        // the canopy still reaches 0.94.
        Part(t, "Canopy", Primitives.Sphere, glass, new Vector3(0, 0.15f, 1.6f), new Vector3(2.3f, 1.9f, 2.8f));
        // 2.5 cm proud of the cabin box on each side, so the colours don't share a face.
        Part(t, "Band", Primitives.Box, accent, new Vector3(0, -0.55f, -0.6f), new Vector3(2.45f, 0.45f, 3.4f));
        foreach (float sx in new[] { -1f, 1f })
            Part(t, "SideWindow", Primitives.Box, glass, new Vector3(sx * 1.21f, 0.25f, -0.6f), new Vector3(0.05f, 0.8f, 1.3f));
        Part(t, "Engine", Primitives.Box, white, new Vector3(0, 1.25f, -0.7f), new Vector3(1.5f, 0.7f, 2.6f));
        Part(t, "Exhaust", Primitives.Cylinder, dark, new Vector3(0, 1.3f, -2.1f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90, 0, 0));

        // tail boom, fin and tail rotor
        Part(t, "Boom", Primitives.Cylinder, paint, new Vector3(0, 0.45f, -4.6f), new Vector3(0.6f, 5.6f, 0.6f), new Vector3(86, 0, 0));
        Part(t, "BoomStripe", Primitives.Cylinder, accent, new Vector3(0, 0.5f, -5.4f), new Vector3(0.64f, 0.7f, 0.64f), new Vector3(86, 0, 0));
        Part(t, "Fin", Primitives.Box, accent, new Vector3(0, 1.2f, -7.3f), new Vector3(0.2f, 1.8f, 0.9f), new Vector3(-15, 0, 0));
        Part(t, "TailWing", Primitives.Box, paint, new Vector3(0, 0.65f, -6.6f), new Vector3(1.9f, 0.12f, 0.55f));
        var tail = new SceneObject(engine, TailRotorName, t);
        // Set 0.25 m to the side, clear of the fin, whose half-width is 0.1 m. The axis is X, so
        // the disc stands upright alongside it.
        tail.Transform.LocalPosition = new Vector3(0.25f, 1.3f, -7.4f);
        tail.AddComponent(new Spinner { Axis = Vector3.UnitX, Speed = 2200f });
        Part(tail.Transform, "Blade", Primitives.Box, dark, Vector3.Zero, new Vector3(0.06f, 1.9f, 0.16f));
        // Crosses the first blade by swapping its height and depth, so no rotation is needed.
        Part(tail.Transform, "Blade", Primitives.Box, dark, Vector3.Zero, new Vector3(0.06f, 0.16f, 1.9f));

        // main rotor
        Part(t, "Mast", Primitives.Cylinder, metal, new Vector3(0, 1.85f, -0.4f), new Vector3(0.3f, 0.6f, 0.3f));
        var rotor = new SceneObject(engine, MainRotorName, t);
        // Exactly the top of the mast, which is centred at 1.85 and 0.6 m high; move the two
        // together.
        rotor.Transform.LocalPosition = new Vector3(0, 2.15f, -0.4f);
        rotor.AddComponent(new Spinner { Axis = MathX.Up, Speed = 900f });
        Part(rotor.Transform, "Hub", Primitives.Cylinder, dark, Vector3.Zero, new Vector3(0.6f, 0.25f, 0.6f));
        for (int b = 0; b < 2; b++)
            Part(rotor.Transform, "Blade", Primitives.Box, dark, Vector3.Zero, new Vector3(0.4f, 0.06f, 12f), new Vector3(0, b * 90f, 0));
        Part(t, "Beacon", Primitives.Box, beacon, new Vector3(0, 1.65f, -1.9f), new Vector3(0.25f, 0.18f, 0.25f));

        // skids and the winch hook under the belly
        foreach (float sx in new[] { -1f, 1f })
        {
            Part(t, "Skid", Primitives.Cylinder, metal, new Vector3(sx * 1.25f, -1.75f, 0), new Vector3(0.16f, 4.4f, 0.16f), new Vector3(90, 0, 0));
            // Tilted 45 degrees, its lower end meets the skid's front end at z 2.2 and the tip
            // rises forward from there.
            Part(t, "SkidTip", Primitives.Cylinder, metal, new Vector3(sx * 1.25f, -1.6f, 2.35f), new Vector3(0.16f, 0.5f, 0.16f), new Vector3(45, 0, 0));
            foreach (float z in new[] { -0.9f, 1.0f })
                Part(t, "Strut", Primitives.Box, metal, new Vector3(sx * 1.1f, -1.35f, z), new Vector3(0.1f, 0.8f, 0.12f), new Vector3(0, 0, sx * 20f));
        }
        // Derived from HelicopterHook, whose point is the centre of the box's bottom face: the
        // centre is 0.25 m higher and the box 0.5 m tall. Moving the hook moves the winch with it.
        Part(t, "Winch", Primitives.Box, dark, new Vector3(HelicopterHook.X, HelicopterHook.Y + 0.25f, HelicopterHook.Z), new Vector3(0.5f, 0.5f, 0.5f));
        return root;
    }

    /// <summary>A striped canopy of <paramref name="diameter"/> metres with lines down to
    /// <paramref name="lineLength"/> below its rim; the object's origin is where the lines meet.</summary>
    public static SceneObject Parachute(EngineContext engine, Transform parent, float diameter, float lineLength)
    {
        var root = new SceneObject(engine, "Parachute", parent);
        var t = root.Transform;
        // Double-sided because the canopy is an open shell, and its inside is seen from below.
        var red = new Material(Color.FromHex("#E3262E"), name: "canopy-red") { DoubleSided = true };
        var white = new Material(Color.FromHex("#F7F3E8"), name: "canopy-white") { DoubleSided = true };
        var line = new Material(Color.FromHex("#30343B"), name: "parachute-line");
        var scale = new Vector3(diameter, diameter * 0.7f, diameter);
        // The red and white gores are separate meshes with the same position and scale, so they
        // fit together into one canopy; change both or neither.
        Part(t, "CanopyRed", CutsceneMeshes.CanopyGores(false), red, new Vector3(0, lineLength, 0), scale);
        Part(t, "CanopyWhite", CutsceneMeshes.CanopyGores(true), white, new Vector3(0, lineLength, 0), scale);
        // Slightly less than half the diameter, so the lines end just inside the rim.
        float r = diameter * 0.48f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var top = new Vector3(MathF.Sin(a) * r, lineLength, MathF.Cos(a) * r);
            // The box is centred on its own middle, so it goes halfway between the origin and the
            // rim point. With diameter 10 and lineLength 8, the first line's top is (0, 8, 4.8),
            // its middle (0, 4, 2.4) and its length about 9.33.
            var mid = top / 2f;
            float len = top.Length();
            var o = Part(t, "Line", Primitives.Box, line, mid, new Vector3(0.05f, len, 0.05f));
            // Turning about the centre leaves the midpoint in place, so one end lands on the
            // origin and the other on the rim point.
            o.Transform.LocalRotation = RotationFromUp(Vector3.Normalize(top));
        }
        return root;
    }

    /// <summary>The turn that takes +Y onto <paramref name="direction"/>.</summary>
    internal static Quaternion RotationFromUp(Vector3 direction)
    {
        // The cross product gives the axis to turn about, and its length grows with the sine of
        // the angle. For +Z the axis is +X, the sine 1 and the dot product 0, so the turn is 90
        // degrees.
        var axis = Vector3.Cross(MathX.Up, direction);
        float s = axis.Length();
        // Parallel to Y the cross product vanishes and can't be divided by its length. Straight up
        // needs no turn; straight down takes a half turn about X, though another horizontal axis
        // would do as well.
        if (s < 1e-6f) return direction.Y >= 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Atan2 uses only the ratio of sine to cosine, so the direction's length cancels out, and
        // angles beyond 90 degrees come out right.
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(MathX.Up, direction)));
    }
}
