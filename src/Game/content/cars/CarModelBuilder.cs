/*
 * Turns a catalogue entry into a tree of scene objects, either at once or when a hidden root is
 * first activated. Both ways check the index, mark the root with a CarModel that carries the
 * design, and then run the same BuildParts, which reads the design back from that mark. The parts
 * hang under a body object and four wheel pivots, and the ones that move or switch are stored in
 * the CarModel for other code to drive. Positions are computed from the design's sizes in metres,
 * with the ground at y = 0 and the car's middle at x = z = 0.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Gameplay.Effects;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Cars;

/// <summary>Builds a car model of the catalogue from primitives: a chunky body with bumpers and a
/// grille, a cabin with tinted glass, four wheels with rims and hubs, head and tail lights, and
/// per design a light bar, spoiler, stripe, hood scoop, bull bar or pick-up bed. The model faces
/// +Z with its wheels on y = 0.</summary>
public static class CarModelBuilder
{
    private static readonly Color Tyre = Color.FromHex("#17181B");
    private static readonly Color Rim = Color.FromHex("#C9CED6");
    private static readonly Color Glass = Color.FromHex("#1C2C44");
    /// <summary>
    /// Used for the lamp materials and also as the colour of the beam light, so lamp and road glow
    /// stay matched.
    /// </summary>
    private static readonly Color HeadLamp = Color.FromHex("#FFF5D6");
    private static readonly Color TailLamp = Color.FromHex("#E0101C");
    private static readonly Color PoliceRed = Color.FromHex("#FF1A2A");
    private static readonly Color PoliceBlue = Color.FromHex("#1A5CFF");

    public static SceneObject Build(EngineContext engine, int carIndex, Transform? parent = null, string? name = null)
    {
        // Checked before the root is created, so a bad index throws without leaving an empty
        // object behind.
        CheckIndex(carIndex);
        var root = new SceneObject(engine, name ?? "Car" + carIndex, parent);
        BuildParts(root, MarkModel(root, carIndex));
        return root;
    }

    /// <summary>A hidden stand-in for the model that builds its parts the first time it is shown: an
    /// inactive object of that name already marked with the car's <see cref="CarModel"/>, whose body
    /// and wheels come when it is first activated. For models a scene keeps in case they are shown.</summary>
    public static SceneObject BuildDeferred(EngineContext engine, int carIndex, Transform? parent = null, string? name = null)
    {
        // Checking here makes a bad index fail at the call and not later, at the first activation.
        CheckIndex(carIndex);
        // The root must start inactive: on an active one, DeferredParts would wake as it is added
        // and build everything at once.
        var root = new SceneObject(engine, name ?? "Car" + carIndex, parent, active: false);
        // Marked before DeferredParts is added, because that component looks up the CarModel when
        // it wakes. Until then CarIndex and Design can be read, but Body, the wheels and the
        // lights are still null.
        MarkModel(root, carIndex);
        root.AddComponent<DeferredParts>();
        return root;
    }

    private static void CheckIndex(int carIndex)
    {
        // The cast folds both bounds into one comparison: -1 becomes 4294967295, which is above
        // the count and is rejected like 12 is.
        if ((uint)carIndex >= (uint)CarCatalog.Count)
            throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, $"car indices are 0 to {CarCatalog.Count - 1}");
    }

    private static CarModel MarkModel(SceneObject root, int carIndex)
    {
        var model = root.AddComponent<CarModel>();
        model.CarIndex = carIndex;
        model.Design = CarCatalog.Designs[carIndex];
        return model;
    }

    /// <summary>Builds the model's parts into its own object on first activation.</summary>
    private sealed class DeferredParts : Component
    {
        protected override void Awake() => BuildParts(Owner, GetComponent<CarModel>()!);
    }

    /// <summary>
    /// Needs model.Design to be set already. The wheels are attached to the root and not to the
    /// body, so the body can be moved or tilted without carrying them along.
    /// </summary>
    private static void BuildParts(SceneObject root, CarModel model)
    {
        var engine = root.Engine;
        var d = model.Design;
        var m = new Materials(d);
        var body = new SceneObject(engine, CarModel.BodyName, root.Transform);
        model.Body = body.Transform;
        BuildBody(body.Transform, d, m);
        BuildCabin(body.Transform, d, m);
        BuildLamps(body.Transform, d, m);
        model.Headlights = BuildHeadlights(body.Transform, d, m);
        BuildExtras(body.Transform, d, m);
        // For other cars Lights stays null, so callers have to test it.
        if (d.Police) model.Lights = BuildLightBar(body.Transform, d, m);

        // Half the car's width less half the wheel's would set the outer face flush with the side;
        // 0.08 pushes it out. SENTRY gets 0.925 - 0.13 + 0.08 = 0.875, and z = 1.3.
        // GameplayCarFactory.LayoutFor repeats this formula for the track width, so change both
        // together or the visible wheels leave the physical ones.
        float x = d.Width / 2f - d.WheelWidth / 2f + 0.08f, z = d.Wheelbase / 2f;
        model.FrontLeft = BuildWheel(root.Transform, CarModel.FrontLeftName, new Vector3(-x, d.WheelRadius, z), d, m);
        model.FrontRight = BuildWheel(root.Transform, CarModel.FrontRightName, new Vector3(x, d.WheelRadius, z), d, m);
        model.RearLeft = BuildWheel(root.Transform, CarModel.RearLeftName, new Vector3(-x, d.WheelRadius, -z), d, m);
        model.RearRight = BuildWheel(root.Transform, CarModel.RearRightName, new Vector3(x, d.WheelRadius, -z), d, m);
    }

    /// <summary>
    /// One set is made per built car and shared by its parts, so altering a material recolours
    /// every part of that car that uses it, but no other car. Glass, Tyre and Rim hide the
    /// builder's colours of the same names, hence the qualified references.
    /// </summary>
    private sealed class Materials(CarDesign d)
    {
        public readonly Material Paint = new(d.Paint, name: "paint");
        public readonly Material Trim = new(d.Trim, name: "trim");
        /// <summary>
        /// A striped design without a stripe colour takes its trim colour.
        /// </summary>
        public readonly Material Stripe = new(d.StripeColor ?? d.Trim, name: "stripe");
        public readonly Material Glass = new(CarModelBuilder.Glass, name: "glass");
        public readonly Material Tyre = new(CarModelBuilder.Tyre, name: "tyre");
        public readonly Material Rim = new(CarModelBuilder.Rim, name: "rim");
        public readonly Material Hub = new(d.Paint, name: "hub");
        public readonly Material Head = new(HeadLamp, name: "headlight") { Emission = HeadLamp * 0.8f };
        public readonly Material Tail = new(TailLamp, name: "taillight") { Emission = TailLamp * 0.7f };
        public readonly Material Red = new(PoliceRed, name: "police-red") { Emission = PoliceRed * 0.35f };
        public readonly Material Blue = new(PoliceBlue, name: "police-blue") { Emission = PoliceBlue * 0.35f };
        public readonly Material RedFlare = new(PoliceRed, name: "police-red-flare") { Emission = PoliceRed * 1.6f };
        public readonly Material BlueFlare = new(PoliceBlue, name: "police-blue-flare") { Emission = PoliceBlue * 1.6f };
        public readonly Material Glow = new(HeadLamp, name: "headlight-glow") { Emission = HeadLamp * 1.4f };
    }

    /// <summary>
    /// Height of the body's upper face above the ground; cabin, stripe, spoiler and bed are all
    /// stacked from it.
    /// </summary>
    private static float BodyTop(CarDesign d) => d.RideHeight + d.BodyHeight;

    /// <summary>
    /// The shell covers 94% of the length, so its ends lie at 0.47 of the length either way, a
    /// factor the nose, grille, lamps and pick-up bed reuse. Changing it in one place opens gaps in
    /// the others.
    /// </summary>
    private static void BuildBody(Transform body, CarDesign d, Materials m)
    {
        float midY = d.RideHeight + d.BodyHeight / 2f;
        Part(body, "Shell", Primitives.Box, m.Paint, new Vector3(0, midY, 0), new Vector3(d.Width, d.BodyHeight, d.Length * 0.94f));
        // a slanted nose so the front reads as the front
        Part(body, "Nose", Primitives.Wedge, m.Paint, new Vector3(0, midY - d.BodyHeight * 0.1f, d.Length * 0.47f + 0.09f),
            new Vector3(d.Width * 0.98f, d.BodyHeight * 0.8f, 0.18f), new Vector3(0, 180, 0));
        // sills and bumpers in the trim colour
        Part(body, "Sills", Primitives.Box, m.Trim, new Vector3(0, d.RideHeight + 0.06f, 0), new Vector3(d.Width + 0.04f, 0.14f, d.Length * 0.7f));
        Part(body, "FrontBumper", Primitives.Box, m.Trim, new Vector3(0, d.RideHeight + 0.1f, d.Length / 2f + 0.02f),
            new Vector3(d.Width * 0.98f, 0.22f, 0.2f));
        Part(body, "RearBumper", Primitives.Box, m.Trim, new Vector3(0, d.RideHeight + 0.1f, -d.Length / 2f - 0.02f),
            new Vector3(d.Width * 0.98f, 0.22f, 0.2f));
        Part(body, "Grille", Primitives.Box, m.Trim, new Vector3(0, midY + d.BodyHeight * 0.12f, d.Length * 0.47f + 0.02f),
            new Vector3(d.Width * 0.42f, d.BodyHeight * 0.3f, 0.06f));
        // The strip is 0.02 thick but centred only 0.006 above the body, so it sinks 0.004 in and
        // shows 0.016, which keeps its faces off the paint's plane.
        if (d.Stripe)
            Part(body, "Stripe", Primitives.Box, m.Stripe, new Vector3(0, BodyTop(d) + 0.006f, 0), new Vector3(0.32f, 0.02f, d.Length * 0.93f));
    }

    private static void BuildCabin(Transform body, CarDesign d, Materials m)
    {
        float w = d.Width * 0.84f, h = d.CabinHeight, top = BodyTop(d), len = d.CabinLength, z = d.CabinOffset;
        float y = top + h / 2f;
        // This style returns early, so it gets no mirrors, rear glass or roof stripe.
        if (d.Cabin == CabinStyle.Bubble)
        {
            // an open roll cage over two seats
            foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Part(body, "CagePost", Primitives.Box, m.Trim, new Vector3(sx * w / 2f, y, z + sz * len / 2f), new Vector3(0.1f, h, 0.1f));
            Part(body, "CageRoof", Primitives.Box, m.Trim, new Vector3(0, top + h, z), new Vector3(w + 0.1f, 0.08f, len + 0.1f));
            Part(body, "Windscreen", Primitives.Box, m.Glass, new Vector3(0, y, z + len / 2f), new Vector3(w, h * 0.8f, 0.04f));
            Part(body, "Seats", Primitives.Box, m.Trim, new Vector3(0, top + 0.2f, z - len * 0.15f), new Vector3(w * 0.8f, 0.4f, 0.5f));
            return;
        }
        Part(body, "Cabin", Primitives.Box, m.Paint, new Vector3(0, y, z), new Vector3(w, h, len));
        // Wider than the cabin by 0.03, so 0.015 of glass shows on each side, and shorter, so
        // paint remains as pillars at both ends.
        Part(body, "SideGlass", Primitives.Box, m.Glass, new Vector3(0, y + h * 0.08f, z), new Vector3(w + 0.03f, h * 0.58f, len * 0.86f));
        // The windscreen's depth grows with cabin height up to a limit: SENTRY's 0.55 gives 0.715,
        // while CARGO's 0.85 would give 1.105 and is held at 0.75.
        float slope = MathF.Min(0.75f, h * 1.3f);
        Part(body, "Windscreen", Primitives.Wedge, m.Glass, new Vector3(0, y, z + len / 2f + slope / 2f), new Vector3(w, h, slope),
            new Vector3(0, 180, 0));
        // A saloon slopes down at the back too, with the wedge left unturned; the other styles end
        // in a flat pane.
        if (d.Cabin == CabinStyle.Saloon)
            Part(body, "RearGlass", Primitives.Wedge, m.Glass, new Vector3(0, y, z - len / 2f - slope / 2f), new Vector3(w, h, slope));
        else
            Part(body, "RearGlass", Primitives.Box, m.Glass, new Vector3(0, y + h * 0.08f, z - len / 2f - 0.005f), new Vector3(w * 0.8f, h * 0.5f, 0.02f));
        foreach (float sx in new[] { -1f, 1f })
            Part(body, "Mirror", Primitives.Box, m.Trim, new Vector3(sx * (d.Width / 2f + 0.08f), top + 0.12f, z + len / 2f + 0.1f),
                new Vector3(0.16f, 0.12f, 0.1f));
        if (d.Stripe)
            Part(body, "RoofStripe", Primitives.Box, m.Stripe, new Vector3(0, top + h + 0.006f, z), new Vector3(0.32f, 0.02f, len * 0.98f));
        if (d.Cabin == CabinStyle.Pickup)
        {
            // The bed runs from the cabin's back to the shell's end. HAULER: front 0.65 - 0.85 =
            // -0.2, back -2.35, length 2.15, centre -1.275. The cabin's back must stay ahead of
            // the shell's end, or the length turns negative.
            float bedFront = z - len / 2f, bedBack = -d.Length * 0.47f, bedLen = bedFront - bedBack, bedZ = (bedFront + bedBack) / 2f;
            foreach (float sx in new[] { -1f, 1f })
                Part(body, "BedRail", Primitives.Box, m.Paint, new Vector3(sx * (d.Width / 2f - 0.05f), top + 0.15f, bedZ), new Vector3(0.1f, 0.3f, bedLen));
            Part(body, "Tailgate", Primitives.Box, m.Paint, new Vector3(0, top + 0.15f, bedBack + 0.05f), new Vector3(d.Width, 0.3f, 0.1f));
            Part(body, "BedFloor", Primitives.Box, m.Trim, new Vector3(0, top + 0.01f, bedZ), new Vector3(d.Width - 0.2f, 0.02f, bedLen));
        }
    }

    private static void BuildLamps(Transform body, CarDesign d, Materials m)
    {
        float y = d.RideHeight + d.BodyHeight * 0.7f;
        foreach (float sx in new[] { -1f, 1f })
        {
            Part(body, "HeadLight", Primitives.Box, m.Head, new Vector3(sx * d.Width * 0.33f, y, d.Length * 0.47f + 0.03f), new Vector3(0.36f, 0.14f, 0.08f));
            Part(body, "TailLight", Primitives.Box, m.Tail, new Vector3(sx * d.Width * 0.36f, y, -d.Length * 0.47f - 0.01f), new Vector3(0.34f, 0.13f, 0.06f));
        }
    }

    /// <summary>Glowing lamp faces and a warm light thrown on the road ahead; the level switches them off.</summary>
    private static SceneObject BuildHeadlights(Transform body, CarDesign d, Materials m)
    {
        // Glow and beam share this parent, so switching it off hides both while the plain lamps
        // from BuildLamps remain.
        var lights = new SceneObject(body.Owner.Engine, CarModel.HeadlightsName, body) { Tag = CarModel.LightsTag };
        float y = d.RideHeight + d.BodyHeight * 0.7f;
        foreach (float sx in new[] { -1f, 1f })
            Part(lights.Transform, "Glow", Primitives.Box, m.Glow, new Vector3(sx * d.Width * 0.33f, y, d.Length * 0.47f + 0.05f), new Vector3(0.3f, 0.1f, 0.04f));
        var beam = new SceneObject(body.Owner.Engine, "Beam", lights.Transform);
        // The light hangs 3.5 m ahead of the car's front end, so its pool falls on the road and
        // not on the bonnet.
        beam.Transform.LocalPosition = new Vector3(0, y + 0.3f, d.Length / 2f + 3.5f);
        beam.AddComponent(new Light { Kind = LightKind.Point, Color = HeadLamp, Intensity = 1.6f, Range = 8f });
        return lights;
    }

    private static void BuildExtras(Transform body, CarDesign d, Materials m)
    {
        float top = BodyTop(d);
        if (d.Spoiler)
        {
            // The posts end 0.24 above the body and the wing's underside is at 0.23, so they
            // overlap and no gap shows.
            float z = -d.Length * 0.45f;
            foreach (float sx in new[] { -1f, 1f })
                Part(body, "SpoilerPost", Primitives.Box, m.Trim, new Vector3(sx * d.Width * 0.32f, top + 0.12f, z), new Vector3(0.08f, 0.24f, 0.12f));
            Part(body, "SpoilerWing", Primitives.Box, m.Trim, new Vector3(0, top + 0.26f, z - 0.05f), new Vector3(d.Width * 0.95f, 0.06f, 0.36f));
        }
        if (d.RoofScoop)
            Part(body, "HoodScoop", Primitives.Box, m.Trim, new Vector3(0, top + 0.07f, d.Length * 0.28f), new Vector3(0.55f, 0.14f, 0.6f));
        if (d.BullBar)
        {
            float z = d.Length / 2f + 0.16f;
            Part(body, "BullBarTop", Primitives.Box, m.Trim, new Vector3(0, d.RideHeight + d.BodyHeight * 0.6f, z), new Vector3(d.Width * 0.7f, 0.07f, 0.07f));
            // Each post spans 0.075 to 0.625 of the body height, just enough to meet the top bar
            // at 0.6.
            foreach (float sx in new[] { -1f, 1f })
                Part(body, "BullBarPost", Primitives.Box, m.Trim, new Vector3(sx * d.Width * 0.3f, d.RideHeight + d.BodyHeight * 0.35f, z),
                    new Vector3(0.07f, d.BodyHeight * 0.55f, 0.07f));
        }
    }

    private static SceneObject BuildLightBar(Transform body, CarDesign d, Materials m)
    {
        float roof = BodyTop(d) + d.CabinHeight;
        var engine = body.Owner.Engine;
        var bar = new SceneObject(engine, CarModel.LightsName, body);
        // The base is 0.08 thick, so its underside is 0.02 above the roof and clears the roof
        // stripe, which rises 0.016. The bar's parts are placed relative to this point.
        bar.Transform.LocalPosition = new Vector3(0, roof + 0.06f, d.CabinOffset + d.CabinLength * 0.1f);
        float w = d.Width * 0.7f;
        Part(bar.Transform, "Base", Primitives.Box, m.Trim, Vector3.Zero, new Vector3(w, 0.08f, 0.32f));
        Part(bar.Transform, "Red", Primitives.Box, m.Red, new Vector3(-w * 0.26f, 0.09f, 0), new Vector3(w * 0.46f, 0.12f, 0.26f));
        Part(bar.Transform, "Blue", Primitives.Box, m.Blue, new Vector3(w * 0.26f, 0.09f, 0), new Vector3(w * 0.46f, 0.12f, 0.26f));
        // the bright halves that flash in turn, each casting its colour on the road
        var red = Part(bar.Transform, "FlareRed", Primitives.Box, m.RedFlare, new Vector3(-w * 0.26f, 0.095f, 0), new Vector3(w * 0.47f, 0.13f, 0.27f));
        // The light sits on the flare object itself, so hiding the flare also puts out its light.
        // The flare is slightly larger than the dim lens and covers it while shown.
        red.AddComponent(new Light { Kind = LightKind.Point, Color = PoliceRed, Intensity = 2.2f, Range = 9f });
        var blue = Part(bar.Transform, "FlareBlue", Primitives.Box, m.BlueFlare, new Vector3(w * 0.26f, 0.095f, 0), new Vector3(w * 0.47f, 0.13f, 0.27f));
        blue.AddComponent(new Light { Kind = LightKind.Point, Color = PoliceBlue, Intensity = 2.2f, Range = 9f });
        bar.AddComponent(new PoliceCarTopLights { flareRed = red, flareBlue = blue });
        return bar;
    }

    private static Transform BuildWheel(Transform root, string name, Vector3 position, CarDesign d, Materials m)
    {
        var pivot = new SceneObject(root.Owner.Engine, name, root);
        pivot.Transform.LocalPosition = position;
        // Despite its name, r is the diameter, as the cylinders are scaled by full size: a radius
        // of 0.36 gives 0.72.
        float r = d.WheelRadius * 2f, w = d.WheelWidth;
        // Turns a cylinder standing along y onto the axle, so the y scale becomes the wheel's
        // width. Only the parts are turned; the pivot keeps its axes, so spinning about X and
        // steering about Y work.
        var spinAxis = new Vector3(0, 0, 90);
        Part(pivot.Transform, "Tyre", Primitives.Cylinder, m.Tyre, Vector3.Zero, new Vector3(r, w, r), spinAxis);
        // Picks the face that points away from the car. Rim, spokes and hub reach 0.014, 0.019 and
        // 0.026 beyond the tyre there, so each shows in front of the last.
        float side = position.X < 0 ? -1f : 1f;
        Part(pivot.Transform, "Rim", Primitives.Cylinder, m.Rim, new Vector3(side * 0.012f, 0, 0), new Vector3(r * 0.64f, w + 0.004f, r * 0.64f), spinAxis);
        Part(pivot.Transform, "Hub", Primitives.Cylinder, m.Hub, new Vector3(side * 0.02f, 0, 0), new Vector3(r * 0.24f, w + 0.012f, r * 0.24f), spinAxis);
        // spokes make the spin visible
        Part(pivot.Transform, "Spoke", Primitives.Box, m.Trim, new Vector3(side * (w / 2f + 0.004f), 0, 0), new Vector3(0.03f, r * 0.6f, 0.1f));
        // The same bar with height and depth swapped, forming a cross with the first.
        Part(pivot.Transform, "Spoke", Primitives.Box, m.Trim, new Vector3(side * (w / 2f + 0.004f), 0, 0), new Vector3(0.03f, 0.1f, r * 0.6f));
        return pivot.Transform;
    }
}
