/*
 * Lays out a drivable course from code, all of it in world coordinates along +Z, and puts one car
 * and a follow camera at its start. Build applies the look, then calls one method per section;
 * those place their pieces through Solid, which adds a collider, or Visual, which only draws. The
 * public constants fix where the sections meet, so moving one shifts the neighbours computed from
 * it. The bump and the gate also carry invisible trigger boxes that log what enters them.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content;
using Skyramp.Vehicles;

namespace Skyramp.DevScenes;

/// <summary>A place to try the cars: a long straight with a speed breaker and a gate that logs who
/// drives through it, a ramp over a gap onto a raised deck, and a banked half-circle that brings the
/// car back. One player car with the follow camera.</summary>
public static class VehicleTestTrack
{
    public const string Name = "VehicleTest";
    public const int Index = Skyramp.Game.SceneTable.VehicleTest;
    public const string PlayerName = "Player Car";

    /// <summary>
    /// The car starts 20 units in from the near end of the straight, which begins at Z -80.
    /// </summary>
    public static readonly Vector3 Start = new(0, 0.9f, -60f);
    /// <summary>The ramp rises from <see cref="RampStart"/> to <see cref="GapStart"/>; the deck begins at <see cref="GapEnd"/>.</summary>
    public const float RampStart = 50f, GapStart = 62f, GapEnd = 69f, DeckEnd = 120f, DeckHeight = 2.6f, DownRampEnd = 134f;
    /// <summary>
    /// Both lie on the straight, between the start at Z -60 and the ramp at 50, so the car meets
    /// the bump first and then the gate.
    /// </summary>
    public const float SpeedBreakerZ = 0f, GateZ = 25f;
    /// <summary>
    /// The centre's X equals CurveRadius, which puts the mouth of the turn at X 0, in line with the
    /// straight, and its exit at X 60. Change one and the other must follow. From the foot of the
    /// down ramp at Z 134 to the mouth at 160 the car crosses bare ground.
    /// </summary>
    public static readonly Vector3 CurveCenter = new(30f, 0f, 160f);
    public const float CurveRadius = 30f, CurveWidth = 10f, CurveBank = 3.2f;

    private static readonly Color Sand = Color.FromHex("#E3C48A");
    private static readonly Color KerbRed = Color.FromHex("#E0312B");
    private static readonly Color Accent = Color.FromHex("#FFB238");

    /// <summary>Registers the track at its development index.</summary>
    public static void Register(EngineContext engine) => engine.Scenes.Register(Index, Name, Build);

    public static void Build(EngineContext engine)
    {
        (LookPreset.Game with { SunAngles = new Vector3(50, 30, 0) }).Apply(engine);

        var asphalt = new Material(Color.White, ProceduralTextures.Asphalt(new Color(0.33f, 0.34f, 0.37f))) { Name = "asphalt" };
        BuildGround(engine);
        BuildStraight(engine, asphalt);
        BuildJump(engine, asphalt);
        BuildBankedCurve(engine, asphalt);
        BuildSpeedBreaker(engine);
        BuildGate(engine);

        var car = DevCarModel.Build(engine, PlayerName, Start, 0f, Color.FromHex("#1E88E5"));
        car.Owner.Tag = "Player";
        // The car model must come with a DriverInput; without one this line throws.
        car.Owner.GetComponent<DriverInput>()!.SetMobileInputMode(MobileInputMode.TouchButtons);

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 1500f });
        cam.Transform.Position = Start + new Vector3(0, 3f, -8f);
        cam.Transform.LookAt(Start);
        cam.AddComponent<CarFollowCamera>().SetTarget(car.Transform);
    }

    private static void BuildGround(EngineContext engine)
    {
        // The slab is 1 thick and centred at -0.5, so its top is at height 0, the level from which
        // the other pieces are measured.
        var ground = Solid(engine, "Ground", Primitives.Box, new Material(Color.White, ProceduralTextures.Checks(Sand, Sand * 0.93f, 8)) { TextureScale = new Vector2(60, 60) },
            new Vector3(0, -0.5f, 40f), new Vector3(600, 1, 600));
        ground.Tag = "Ground";
    }

    private static void BuildStraight(EngineContext engine, Material asphalt)
    {
        // The road ends exactly where the ramp begins: from -80 to 50 it is 130 long with its
        // middle at -15.
        const float from = -80f, to = RampStart;
        float length = to - from, mid = (from + to) / 2;
        // Only drawn, with its top at 0.02: the wheels rest on the ground slab's collider beneath
        // it.
        Visual(engine, "Road", Primitives.Box, Tiled(asphalt, 1, length / 12f), new Vector3(0, 0.01f, mid), new Vector3(12, 0.02f, length));
        var kerb = new Material(Color.White, ProceduralTextures.Stripes(KerbRed, Color.White, 2)) { Name = "kerb", TextureScale = new Vector2(length / 3f, 1) };
        foreach (float x in new[] { -6.5f, 6.5f })
            Solid(engine, "Kerb", Primitives.Box, kerb, new Vector3(x, 0.06f, mid), new Vector3(1f, 0.12f, length));
        var line = new Material(Color.White, ProceduralTextures.Stripes(Color.White, new Color(0.33f, 0.34f, 0.37f), 2)) { Name = "centre line", TextureScale = new Vector2(length / 6f, 1) };
        // Its underside is at 0.02, level with the road's top, so the line stands 0.01 proud
        // instead of flickering in the same plane.
        Visual(engine, "Centre Line", Primitives.Box, line, new Vector3(0, 0.025f, mid), new Vector3(0.25f, 0.01f, length));
    }

    private static void BuildJump(EngineContext engine, Material asphalt)
    {
        var chevrons = new Material(Color.White, ChevronTexture(Accent, Color.FromHex("#22262E"))) { Name = "chevrons" };
        var side = new Material(Color.White, ProceduralTextures.Stripes(KerbRed, Color.White, 2)) { Name = "ramp side", TextureScale = new Vector2(4, 1) };
        float rampLength = GapStart - RampStart;
        // The wedge collides by its own mesh, because a box would meet the car as an upright wall
        // 2.6 high. It climbs 2.6 over 12 units, about 12 degrees, and its high end is level with
        // the deck across the 7 unit gap.
        var ramp = Solid(engine, "Ramp", Primitives.Wedge, chevrons, new Vector3(0, DeckHeight / 2, RampStart + rampLength / 2), new Vector3(10, DeckHeight, rampLength), meshCollider: true);
        foreach (float x in new[] { -5.25f, 5.25f })
            Visual(engine, "Ramp Rail", Primitives.Wedge, side, new Vector3(x, DeckHeight / 2 + 0.15f, RampStart + rampLength / 2), new Vector3(0.5f, DeckHeight + 0.3f, rampLength));

        float deckLength = DeckEnd - GapEnd;
        // A solid block from the ground up to DeckHeight, not a thin plate, so a car that falls
        // short of the gap hits its front face.
        Solid(engine, "Deck", Primitives.Box, Tiled(asphalt, 1, deckLength / 10f), new Vector3(0, DeckHeight / 2, GapEnd + deckLength / 2), new Vector3(12, DeckHeight, deckLength));
        var kerb = new Material(Color.White, ProceduralTextures.Stripes(KerbRed, Color.White, 2)) { Name = "deck kerb", TextureScale = new Vector2(deckLength / 3f, 1) };
        foreach (float x in new[] { -6.2f, 6.2f })
            Solid(engine, "Deck Kerb", Primitives.Box, kerb, new Vector3(x, DeckHeight + 0.15f, GapEnd + deckLength / 2), new Vector3(0.4f, 0.3f, deckLength));

        float downLength = DownRampEnd - DeckEnd;
        var down = Solid(engine, "Down Ramp", Primitives.Wedge, Tiled(asphalt, 1, 2), new Vector3(0, DeckHeight / 2, DeckEnd + downLength / 2), new Vector3(12, DeckHeight, downLength), meshCollider: true);
        // The same wedge turned half round, so that it falls along +Z. It is turned about its own
        // middle, which leaves it between DeckEnd and DownRampEnd.
        down.Transform.EulerAngles = new Vector3(0, 180, 0);
    }

    /// <summary>A half circle turning right, its outer edge raised, from the end of the jump back towards the start.</summary>
    private static void BuildBankedCurve(EngineContext engine, Material asphalt)
    {
        const int segments = 32;
        var surface = new MeshBuilder();
        // The road runs between radius 25 and 35. Point measures the angle from the -X side of the
        // centre: 0 gives the entry, half of PI the far end at +Z, and PI the exit on the +X side.
        float inner = CurveRadius - CurveWidth / 2, outer = CurveRadius + CurveWidth / 2;
        Vector3 Point(float angle, float radius, float height) =>
            new(CurveCenter.X - MathF.Cos(angle) * radius, height, CurveCenter.Z + MathF.Sin(angle) * radius);
        // the bank rises over the first fifth of the turn and falls over the last, so the road runs in flat
        static float Bank(float angle)
        {
            // Taking the nearer end makes the rise and the fall mirror each other, and the
            // smoothstep below starts and ends them without a crease. At a tenth of the turn t is
            // 0.5, which gives a height of 0.02 + 3.18 * 0.5 = 1.61; at both ends it is 0.02,
            // level with the inner edge.
            float t = MathX.Clamp01(MathF.Min(angle, MathF.PI - angle) / (MathF.PI * 0.2f));
            return 0.02f + (CurveBank - 0.02f) * t * t * (3f - 2f * t);
        }
        for (int i = 0; i < segments; i++)
        {
            // Each slice spans 5.625 degrees and ends on the very angle where the next one starts,
            // so their edges meet without cracks.
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var i0 = Point(a0, inner, 0.02f); var i1 = Point(a1, inner, 0.02f);
            var o0 = Point(a0, outer, Bank(a0)); var o1 = Point(a1, outer, Bank(a1));
            var g0 = Point(a0, outer, 0f); var g1 = Point(a1, outer, 0f);
            surface.AddQuad(i0, i1, o1, o0, new Vector2(1, 1));   // the banked road, facing up and in
            surface.AddQuad(g0, o0, o1, g1, new Vector2(1, 0.3f)); // the outer wall, facing out
        }
        var mesh = surface.Build("banked curve");
        // The mesh already holds world positions, so this object must stay at the origin, unturned
        // and unscaled.
        var curve = engine.CreateObject("Banked Curve");
        curve.AddComponent(new MeshRenderer { Mesh = mesh, Material = Tiled(asphalt, 1, 1) });
        curve.AddComponent(new MeshCollider { Mesh = mesh });

        var kerb = new Material(Color.White, ProceduralTextures.Stripes(KerbRed, Color.White, 2)) { Name = "curve kerb" };
        for (int i = 0; i < segments; i++)
        {
            // Each kerb block sits at the middle angle of its slice. Raising it by 0.25, half its
            // height, rests it on the bank's edge, and the extra 0.05 of length makes neighbours
            // overlap there. The blocks are only drawn and stop no car.
            float a = MathF.PI * (i + 0.5f) / segments;
            var p = Point(a, outer + 0.3f, Bank(a) + 0.25f);
            var k = Visual(engine, "Curve Kerb", Primitives.Box, kerb, p, new Vector3(0.6f, 0.5f, MathF.PI * outer / segments + 0.05f));
            k.Transform.EulerAngles = new Vector3(0, a * MathX.Rad2Deg, 0);   // along the curve
        }
    }

    private static void BuildSpeedBreaker(EngineContext engine)
    {
        var paint = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#FFD400"), Color.FromHex("#1A1A1A"), 2)) { Name = "breaker", TextureScale = new Vector2(1, 6) };
        Solid(engine, "Speed Bump", Primitives.Box, paint, new Vector3(0, 0.05f, SpeedBreakerZ), new Vector3(11, 0.1f, 0.9f));
        // The trigger is an object apart from the solid bump. It reaches 1 unit either side of the
        // bump's middle, against 0.45 for the bump, so entry is logged before the car climbs it.
        var zone = engine.CreateObject("Speed Breaker");
        zone.Tag = "SpeedBreaker";
        zone.Transform.Position = new Vector3(0, 1f, SpeedBreakerZ);
        zone.AddComponent(new BoxCollider { Size = new Vector3(11, 2, 2), IsTrigger = true });
        zone.AddComponent<EntryLogger>();
    }

    private static void BuildGate(EngineContext engine)
    {
        var frame = new Material(Accent) { Name = "gate" };
        foreach (float x in new[] { -7.2f, 7.2f })
            Solid(engine, "Gate Post", Primitives.Box, frame, new Vector3(x, 2.5f, GateZ), new Vector3(0.8f, 5f, 0.8f));
        Visual(engine, "Gate Beam", Primitives.Box, new Material(Color.White, ProceduralTextures.Checks(Color.White, Color.FromHex("#1A1A1A"), 2)) { TextureScale = new Vector2(10, 1) },
            new Vector3(0, 5.2f, GateZ), new Vector3(15.2f, 0.9f, 0.8f));
        var gate = engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0, 2.5f, GateZ);
        // The width of 13.6 is the clear space between the posts, whose inner faces are at X -6.8
        // and 6.8, so the trigger fills the opening without reaching into them.
        gate.AddComponent(new BoxCollider { Size = new Vector3(13.6f, 5f, 1f), IsTrigger = true });
        gate.AddComponent<EntryLogger>();
    }

    /// <summary>A drawn piece that cars collide with: a box collider, or its own mesh as the collider.</summary>
    private static SceneObject Solid(EngineContext engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool meshCollider = false)
    {
        var o = Visual(engine, name, mesh, material, position, scale);
        if (meshCollider) o.AddComponent(new MeshCollider { Mesh = mesh });
        else o.AddComponent<BoxCollider>();
        return o;
    }

    private static SceneObject Visual(EngineContext engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }

    private static Material Tiled(Material m, float u, float v)
    {
        // Works on a copy, since the sections share one asphalt material and setting the scale on
        // it would retile them all.
        var c = m.Clone();
        c.TextureScale = new Vector2(u, v);
        return c;
    }

    /// <summary>Arrow-head bands pointing up the texture, for ramps.</summary>
    private static Texture ChevronTexture(Color a, Color b)
    {
        const int size = 128;
        var t = new Texture(size, size) { Name = "chevrons" };
        t.Fill((x, y) =>
        {
            float u = (float)x / size, v = 1f - (float)y / size;
            // Subtracting the distance from the middle bends the bands into arrow heads: an edge
            // point matches a middle point a third of the texture further along y. The parity of
            // the floored value picks the colour: at u 0.5 and v 0.5, f is 1.5, the value 11, and
            // the colour b.
            float f = v * 3f - MathF.Abs(u - 0.5f) * 2f;
            return ((int)MathF.Floor(f * 2f + 8f) & 1) == 0 ? a : b;
        });
        return t;
    }

    /// <summary>Writes a line to the log for everything that enters its trigger.</summary>
    private sealed class EntryLogger : Component
    {
        protected override void OnTriggerEnter(Collider other) => Log.Info($"{Name}: \"{other.Owner.Name}\" entered");
    }
}
