/*
 * Builds the scenery once, and two components then keep it moving: StuntLoop drives the jumping
 * car and GlidingCamera circles the view. Road pieces, ramp, pillars and both cars are children of
 * one track object, so their positions are in the track's space with +Z along the road. StuntLoop
 * computes its path from its own constants and not from the meshes, so the road and ramp placed
 * here have to agree with those constants.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Cars;

namespace Skyramp.Game.Content.Start;

/// <summary>The world behind the start screen: a stunt track floating high above the sea, a few
/// clouds, and a camera gliding slowly round it.</summary>
internal static class StartScenery
{
    /// <summary>
    /// World position of the track. Its Y also sets the length of the pillars, so raising the track
    /// keeps them reaching down to the sea.
    /// </summary>
    private static readonly Vector3 TrackCentre = new(0, 60, 30);

    public static void Build(EngineContext engine)
    {
        LookPreset.Game.Apply(engine);

        var sea = engine.CreateObject("Sea");
        sea.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(Color.FromHex("#1E7FA8"), name: "sea"), CastShadows = false });
        sea.Transform.LocalScale = new Vector3(300, 1, 300);

        var road = new Material(Color.White, ProceduralTextures.Asphalt(Color.FromHex("#5E6470")), "road") { TextureScale = new Vector2(1, 6) };
        var kerbRed = new Material(Color.FromHex("#E0363A"), name: "kerb-red");
        var kerbWhite = new Material(Color.FromHex("#F4F4F4"), name: "kerb-white");
        var chevron = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#FFC21A"), Color.FromHex("#20242C"), 6, 1f), "chevron");
        var pillar = new Material(Color.FromHex("#D5DAE3"), name: "pillar");

        // A straight run-up, a kicker ramp, a gap over the sea, a landing deck and a bend away.
        var track = engine.CreateObject("Track");
        track.Transform.Position = TrackCentre;
        // Each straight piece covers its centre plus and minus half its length. The run-up spans z
        // -98 to -2, the ramp 0 to 12 and the landing deck 42 to 102. StuntLoop drives from -90,
        // leaves the ramp at 12, lands at 50 and restarts at 100, so its whole run stays within
        // these pieces.
        Segment(track.Transform, road, kerbRed, kerbWhite, new Vector3(0, 0, -50), 0f, 96f);
        Ramp(track.Transform, chevron, new Vector3(0, 0, 6));
        Segment(track.Transform, road, kerbRed, kerbWhite, new Vector3(0, 0, 72), 0f, 60f);
        Segment(track.Transform, road, kerbRed, kerbWhite, new Vector3(14.5f, 0, 127), 30f, 54f);
        // Two pillars stand under the run-up and two under the landing deck, leaving the gap open.
        float[] pillarsAt = [-85f, -20f, 55f, 95f];
        foreach (float z in pillarsAt)
        {
            var p = new SceneObject(engine, "Pillar", track.Transform);
            p.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder, Material = pillar });
            // The centre lies half a pillar below the deck's underside at -0.6. With a height of
            // 60 that gives -30.6, so the pillar runs from -0.6 down to -60.6, just under the
            // sea's surface.
            p.Transform.LocalPosition = new Vector3(0, -TrackCentre.Y / 2f - 0.6f, z);
            p.Transform.LocalScale = new Vector3(3f, TrackCentre.Y, 3f);
        }

        // One car jumping the gap again and again, another parked on the run-up.
        var jumper = CarModelBuilder.Build(engine, 2, track.Transform, "JumpingCar");
        jumper.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
        // A distance of 26 from the loop's start at -90 puts the car at z -64 on the run-up. Its
        // lane at 2.8 keeps it clear of the parked car at -3.2.
        jumper.AddComponent(new StuntLoop { Lane = 2.8f, Speed = 30f, Distance = 26f });
        var waiting = CarModelBuilder.Build(engine, 0, track.Transform, "WaitingCar");
        waiting.Transform.LocalPosition = new Vector3(-3.2f, StuntLoop.DeckTop, -40);
        waiting.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);

        var cloud = new Material(Color.White, name: "cloud") { Emission = new Color(0.35f, 0.33f, 0.32f) };
        // The fixed seed gives the same clouds on each run. The draws are taken in sequence, so
        // adding or removing one changes every cloud after it.
        var rng = new Random(11);
        for (int i = 0; i < 10; i++)
        {
            var c = engine.CreateObject("Cloud");
            // Ten clouds stand 36 degrees apart on a circle of radius 190, well outside the
            // camera's orbit of about 80 round its pivot.
            float angle = i / 10f * MathF.Tau + 0.3f;
            c.Transform.Position = TrackCentre + new Vector3(MathF.Sin(angle) * 190, -10 + (float)rng.NextDouble() * 60, MathF.Cos(angle) * 190);
            // A cloud is a cluster of soft puffs, widest in the middle.
            for (int k = 0; k < 5; k++)
            {
                var puff = new SceneObject(engine, "Puff", c.Transform);
                puff.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere, Material = cloud, CastShadows = false });
                // The middle puff, k = 2, gets a size of 20 to 24, and the outer ones, k = 0 and
                // 4, get 10 to 14.
                float r = 10 + (2 - Math.Abs(k - 2)) * 5 + (float)rng.NextDouble() * 4;
                puff.Transform.LocalPosition = new Vector3((k - 2) * 11f, (2 - Math.Abs(k - 2)) * 3f, (float)rng.NextDouble() * 6);
                puff.Transform.LocalScale = new Vector3(r * 1.5f, r, r * 1.2f);
            }
        }

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 55f, FarClip = 1500f });
        // The look-at point lies above the gap, at z 30 in the track's space, so the jump stays in
        // the middle of the view. The camera and its gliding component must share this point.
        var pivot = TrackCentre + new Vector3(0, 4, 30);
        cam.Transform.Position = pivot + new Vector3(-72, 30, -34);
        cam.Transform.LookAt(pivot);
        cam.AddComponent(new GlidingCamera { Pivot = pivot });
    }

    /// <summary>
    /// Lays one straight piece of road centred on the given point, with the yaw in degrees. Deck
    /// and kerbs hang under a shared unscaled object, so the yaw turns them together and the deck's
    /// scale does not stretch the kerbs.
    /// </summary>
    private static void Segment(Transform parent, Material road, Material kerbA, Material kerbB, Vector3 at, float yaw, float length)
    {
        const float KerbBlock = 3f;
        var engine = parent.Owner.Engine;
        var seg = new SceneObject(engine, "Road", parent);
        seg.Transform.LocalPosition = at;
        seg.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var deck = new SceneObject(engine, "Deck", seg.Transform);
        deck.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = road });
        deck.Transform.LocalScale = new Vector3(12, 1.2f, length);
        // The division rounds down, so a length that is not a multiple of 3 would leave the far
        // end without a kerb. The lengths in use, 96, 60 and 54, give 32, 20 and 18 whole blocks.
        int blocks = (int)(length / KerbBlock);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int b = 0; b < blocks; b++)
            {
                var k = new SceneObject(engine, "Kerb", seg.Transform);
                k.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = (b & 1) == 0 ? kerbA : kerbB });
                // Blocks are placed by their centres, starting half a block in from the near end:
                // for a length of 96 the first lies at -46.5. At 6.5 sideways and 1.2 wide, a kerb
                // overlaps the deck's edge at 6 by 0.1, so no slit shows.
                k.Transform.LocalPosition = new Vector3(side * 6.5f, 0.5f, -length / 2f + (b + 0.5f) * KerbBlock);
                k.Transform.LocalScale = new Vector3(1.2f, 1.0f, KerbBlock);
            }
        }
    }

    private static void Ramp(Transform parent, Material chevron, Vector3 at)
    {
        var ramp = new SceneObject(parent.Owner.Engine, "Ramp", parent);
        ramp.AddComponent(new MeshRenderer { Mesh = Primitives.Wedge, Material = chevron });
        // Lifting the wedge by 2.6 with a height of 4 makes it run from 0.6 to 4.6, the same
        // heights as StuntLoop's DeckTop and RampTop. Changing either number here would make the
        // car float over the ramp or sink into it.
        ramp.Transform.LocalPosition = at + new Vector3(0, 2.6f, 0);
        ramp.Transform.LocalScale = new Vector3(11, 4, 12);
    }
}

/// <summary>Circles the camera slowly round a point, always looking at it.</summary>
internal sealed class GlidingCamera : Component
{
    public Vector3 Pivot;
    /// <summary>
    /// At 4 degrees a second a full circle takes 90 seconds.
    /// </summary>
    public float DegreesPerSecond = 4f;

    protected override void LateUpdate()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate. Turning about
        // the up axis keeps the camera's height and distance, and the aim is set again afterwards
        // from the new position.
        Transform.RotateAround(Pivot, MathX.Up, DegreesPerSecond * Time.DeltaTime);
        Transform.LookAt(Pivot);
    }
}
