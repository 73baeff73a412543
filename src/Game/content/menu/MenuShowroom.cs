using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Game.Content.MeshParts;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Content.Menu;

/// <summary>The 3D side of the main menu: a deck floating high over the sea with a turntable
/// carrying the twelve cars, stunt ramps around it, the sun, the wide menu camera and the garage
/// camera that orbits the shown car.</summary>
public static class MenuShowroom
{
    /// <summary>Light colour chosen so the garage's intensity of 10 reads as clear daylight without
    /// washing the deck out, and the menu's 2.27 as a low evening sun.</summary>
    public static readonly Color SunColor = new(0.082f, 0.078f, 0.072f);

    private const float DeckRadius = 10f;
    private const float DeckTop = -0.1f;
    private const float SeaHeight = -80f;
    /// <summary>The deck's floor is a 24-sided cylinder: the radius of the disc its top covers whole.</summary>
    private static readonly float DeckCoveredRadius = DeckRadius * MathF.Cos(MathF.PI / 24f);

    public sealed record Result(SceneObject[] Cars, SceneObject GarageCamera, garageOrbit Orbit, Light Sun, SceneObject Turntable);

    public static Result Build(EngineContext engine)
    {
        // The menu's light is dimmed and brightened by the menu itself, so its colour is scaled to suit;
        // fog far enough that the sea stays blue to the horizon, as on the start screen.
        var sun = (LookPreset.Game with
        {
            SkyTop = Color.FromHex("#2E66C9"), SkyHorizon = Color.FromHex("#FFD7A3"), FogColor = Color.FromHex("#F3D2AE"),
            Ambient = Color.FromHex("#8088A0"), FogStart = 260f, FogEnd = 1200f,
            SunColor = SunColor, SunIntensity = MenuManager.MenuLightIntensity, SunAngles = new Vector3(42f, -35f, 0f),
        }).Apply(engine, "Directional Light");

        var (sea, seaRing) = BuildDeck(engine);
        var turntable = engine.CreateObject("Turntable");
        Part(turntable.Transform, "Disc", Primitives.Cylinder, new Material(Color.FromHex("#2A3142")), new Vector3(0, -0.08f, 0), new Vector3(7.2f, 0.16f, 7.2f));
        // a ring of glowing studs turns with the disc, so the spin shows even under a dark car
        var glow = new Material(Color.FromHex("#FF9A3A")) { Emission = Color.FromHex("#FF7A1A") * 0.8f };
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.Tau / 24f;
            Part(turntable.Transform, "Stud", Primitives.Box, glow, new Vector3(MathF.Sin(a) * 3.35f, 0.01f, MathF.Cos(a) * 3.35f),
                new Vector3(0.28f, 0.03f, 0.28f));
        }
        var spinner = turntable.AddComponent<RotateAroundCar>();
        spinner.target = turntable;

        var cars = new SceneObject[CarCatalog.Count];
        for (int k = 0; k < cars.Length; k++)
        {
            cars[k] = CarModelBuilder.Build(engine, k, turntable.Transform, "Player" + k);
            cars[k].SetActive(false);
        }

        var menuCam = engine.CreateObject("MenuCamera");
        menuCam.Tag = Camera.MainCameraTag;
        menuCam.Transform.Position = new Vector3(9.5f, 3.4f, 11f);
        menuCam.Transform.LookAt(new Vector3(-2.4f, 0.9f, -0.4f));
        // The sea (whole, or ring and deck) reaches past the far clip all round.
        menuCam.AddComponent(new Camera { FieldOfView = 34f, Depth = 0f, OpaqueFloorHeight = SeaHeight });

        // The orbit centre is the car: the camera hangs from a pivot there.
        var pivot = engine.CreateObject("CarPivot");
        pivot.Transform.Position = new Vector3(0, 0.2f, 0);
        var garageCam = new SceneObject(engine, "CameraCarSelection", pivot.Transform, active: false);
        garageCam.Transform.LocalRotation = Euler.FromEuler(12f, 145f, 0f);
        var camera = garageCam.AddComponent(new Camera { FieldOfView = 30f, Depth = 1f, OpaqueFloorHeight = SeaHeight });
        var pinch = garageCam.AddComponent(new PinchZoom { nGuiCam = camera });
        var orbit = garageCam.AddComponent(new garageOrbit
        {
            nGuiCam = camera, target = pivot.Transform, touchZoom = pinch, distance = 9f,
            // a mouse drags many pixels a frame: slower than a phone's default feels the same
            xSpeed = 8f, ySpeed = 5f,
            yMinLimit = 2f, yMaxLimit = 60f, distanceMin = 7f, distanceMax = 15f,
        });
        garageCam.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -9f), garageCam.Transform.LocalRotation);

        // Made after the cameras and the orbit, so it sees where they are at the end of each frame's update.
        engine.CreateObject("SeaUnderDeck").AddComponent(new SeaUnderDeck
        {
            ring = seaRing, wholeSea = sea,
            deckTop = new Vector3(0, DeckTop, 0), deckRadius = DeckCoveredRadius, seaHeight = SeaHeight,
        });
        return new Result(cars, garageCam, orbit, sun, turntable);
    }

    private static (SceneObject sea, SceneObject ring) BuildDeck(EngineContext engine)
    {
        var deck = engine.CreateObject("Deck");
        var concrete = new Material(Color.White, ProceduralTextures.Asphalt(Color.FromHex("#565D6B")), "deck") { TextureScale = new Vector2(4, 4) };
        var dark = new Material(Color.FromHex("#3A4150"));
        var kerbRed = new Material(Color.FromHex("#E23B3B"));
        var kerbWhite = new Material(Color.FromHex("#F2F2F2"));
        // A deck small enough that the sea shows round it, far below.
        Part(deck.Transform, "Floor", Primitives.Cylinder, concrete, new Vector3(0, DeckTop - 0.5f, 0), new Vector3(DeckRadius * 2f, 1f, DeckRadius * 2f));
        Part(deck.Transform, "Rim", Primitives.Tube, dark, new Vector3(0, -1.6f, 0), new Vector3(DeckRadius * 2f - 1f, 1.2f, DeckRadius * 2f - 1f));
        // a red and white kerb round the deck
        for (int k = 0; k < 32; k++)
        {
            float a = k * MathF.Tau / 32f;
            var p = new Vector3(MathF.Sin(a) * (DeckRadius - 0.35f), -0.05f, MathF.Cos(a) * (DeckRadius - 0.35f));
            var kerb = Part(deck.Transform, "Kerb", Primitives.Box, k % 2 == 0 ? kerbRed : kerbWhite, p, new Vector3(1.95f, 0.16f, 0.6f));
            kerb.Transform.LocalRotation = Euler.FromEuler(0, a * MathX.Rad2Deg, 0);
        }
        var ramp = new Material(Color.FromHex("#F0A020"));
        var chevron = new Material(Color.FromHex("#1E2230"));
        // ramps only on the side the menu camera sees left of the buttons, none behind PLAY
        AddRamp(deck.Transform, new Vector3(-1.2f, -0.1f, -6.7f), 200f, ramp, chevron);
        AddRamp(deck.Transform, new Vector3(-6.2f, -0.1f, -5.4f), 235f, ramp, chevron);

        var sea = engine.CreateObject("Sea");
        sea.Transform.Position = new Vector3(0, SeaHeight, 0);
        sea.Transform.LocalScale = new Vector3(600f, 1f, 600f);
        // lit from within a little, so it reads as sunny sea under the menu's low evening sun too
        var water = new Material(Color.FromHex("#1E7FA8")) { Emission = Color.FromHex("#1E7FA8") * 0.55f };
        sea.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = water, CastShadows = false });
        // The same sea without what the deck hides; placed for the camera by SeaUnderDeck.
        var ring = engine.CreateObject("SeaRing", active: false);
        ring.Transform.Position = new Vector3(0, SeaHeight, 0);
        ring.AddComponent(new MeshRenderer { Mesh = SeaRingMesh, Material = water, CastShadows = false });
        return (sea, ring);
    }

    /// <summary>The ring reaches 300 hole radii out: past the cameras' far clip for the smallest hole.</summary>
    private static Mesh SeaRingMesh => _seaRing ??= SeaUnderDeck.RingMesh(64, 300f);
    private static Mesh? _seaRing;

    private static void AddRamp(Transform parent, Vector3 at, float yaw, Material ramp, Material chevron)
    {
        var o = new SceneObject(parent.Owner.Engine, "Ramp", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Euler.FromEuler(0, yaw, 0);
        Part(o.Transform, "Slope", Primitives.Wedge, ramp, new Vector3(0, 0.6f, 0), new Vector3(4f, 1.2f, 5f));
        for (int k = 0; k < 3; k++)
        {
            // dark bars laid on the slope
            float z = -1.5f + k * 1.4f, y = 0.6f + 1.2f * ((z + 2.5f) / 5f) - 0.55f;
            var bar = Part(o.Transform, "Chevron", Primitives.Box, chevron, new Vector3(0, y + 0.03f, z), new Vector3(3.2f, 0.05f, 0.35f));
            bar.Transform.LocalRotation = Euler.FromEuler(-13.5f, 0, 0);
        }
    }
}
