/*
 * Builds a development scene that plays the intro cutscene on a plain deck above the sea. Build
 * applies the look, lays the deck, creates the stored car and its manager, then the camera rig and
 * the controls, and ends by handing camera, controls and start pose to IntroCutsceneBuilder. The
 * order follows the data: the manager needs the car and the follow camera, and the cutscene needs
 * the camera and the controls group. The button and the nested CameraKey both end in
 * GameplayCameraRig.ChangeCamera on the same camera object.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Content;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Content.Gameplay.Cutscene;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay;
using Skyramp.Vehicles;

namespace Skyramp.DevScenes;

/// <summary>A place to watch the intro cutscenes: a deck floating over the sea with the stored car
/// at its start, the gameplay cameras and a controls canvas that appears at the hand-over. Which
/// timeline plays follows the engine's random numbers (--seed); the C key and the button switch
/// cameras after the hand-over.</summary>
public static class CutsceneTestScene
{
    public const string Name = "CutsceneTest";
    public const int Index = Skyramp.Game.SceneTable.CutsceneTest;
    /// <summary>
    /// Used for both the parked car and the cutscene setup, so the two agree on where the drive
    /// begins. The deck's top is at height 0, so this point is 0.8 above it.
    /// </summary>
    public static readonly Vector3 StartPosition = new(0f, 0.8f, 0f);

    private static readonly Color KerbRed = Color.FromHex("#E0312B");

    public static void Build(EngineContext engine)
    {
        (LookPreset.Game with { FogStart = 160f, FogEnd = 700f, SunAngles = new Vector3(50, 30, 0) }).Apply(engine);

        BuildDeck(engine);

        // Clamped because a stored number may lie outside the catalog: -1 becomes 0, and one past
        // the end becomes the last car.
        int carIndex = Math.Clamp(engine.Settings.GetInt(SettingsKeys.currentCar), 0, CarCatalog.Count - 1);
        // One slot per catalog car keeps the indices equal to the stored setting; only the chosen
        // slot is filled, so readers must expect null in the others.
        var cars = new SceneObject?[CarCatalog.Count];
        cars[carIndex] = BuildCar(engine, carIndex);
        var manager = engine.CreateObject("GameplayManager");
        manager.AddComponent(new GameplayManager { cars = cars });

        var camera = GameplayCameraRig.Build(engine);
        manager.GetComponent<GameplayManager>()!.kvxCamScript = camera.GetComponent<CarFollowCamera>();

        var canvas = UiFactory.Canvas(engine, "Canvas");
        var controls = UiFactory.Group(canvas.Transform, "UiButtons");
        UiFactory.Label(controls.Transform, "Drive", "DRIVE!", UiFactory.Top, new Vector2(0, -90), new Vector2(600, 110), 72f);
        var button = UiFactory.Button(controls.Transform, "CameraChange", "CAMERA", UiFactory.BottomRight, new Vector2(-200, 120),
            new Vector2(280, 110), ButtonStyle.Secondary);
        button.Clicked += () => GameplayCameraRig.ChangeCamera(camera);
        controls.AddComponent(new CameraKey { MainCamera = camera });

        IntroCutsceneBuilder.Build(engine, new IntroCutsceneSetup
        {
            MainCamera = camera, Canvas = controls, StartPosition = StartPosition, StartRotation = Quaternion.Identity,
        });
    }

    /// <summary>The garage's drivable car, hidden until the cutscene shows it.</summary>
    private static SceneObject BuildCar(EngineContext engine, int carIndex)
    {
        var car = GameplayCarFactory.Build(engine, carIndex);
        car.Transform.Position = StartPosition;
        car.SetActive(false);
        return car;
    }

    private static void BuildDeck(EngineContext engine)
    {
        var asphalt = new Material(Color.White, ProceduralTextures.Asphalt(new Color(0.33f, 0.34f, 0.37f))) { Name = "asphalt", TextureScale = new Vector2(1, 14) };
        // The deck runs from z = -60 to 160, so its centre is -60 + 110 = 50, and the start at z =
        // 0 has 60 units behind it and 160 ahead.
        const float width = 12f, length = 220f, from = -60f;
        var deck = engine.CreateObject("Deck");
        deck.Tag = "Ground";
        deck.Transform.Position = new Vector3(0, -0.5f, from + length / 2f);
        deck.Transform.LocalScale = new Vector3(width, 1f, length);
        deck.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = asphalt });
        deck.AddComponent(new BoxCollider { Size = Vector3.One });
        var kerb = new Material(Color.White, ProceduralTextures.Stripes(KerbRed, Color.White, 2)) { Name = "kerb", TextureScale = new Vector2(length / 3f, 1) };
        foreach (float sx in new[] { -1f, 1f })
        {
            var k = engine.CreateObject("Kerb");
            // A kerb is 0.8 wide and centred at 6.4, so its inner side meets the deck's edge at 6
            // without overlapping it, and its top is at -0.35 + 0.45 = 0.1.
            k.Transform.Position = new Vector3(sx * (width / 2f + 0.4f), -0.35f, from + length / 2f);
            k.Transform.LocalScale = new Vector3(0.8f, 0.9f, length);
            k.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = kerb });
        }
        var pillarMat = new Material(Color.FromHex("#C9CED6")) { Name = "pillar" };
        // Steps of 50 from -40 give pillars at z = -40, 10, 60 and 110; 160 fails the strict
        // comparison, so none stands at the far end.
        for (float z = from + 20f; z < from + length; z += 50f)
        {
            var p = engine.CreateObject("Pillar");
            // At 80 high and centred on -41, a pillar reaches from the deck's underside at -1 down
            // to -81, just below the sea at -80, so no gap shows at either end.
            p.Transform.Position = new Vector3(0, -41f, z);
            p.Transform.LocalScale = new Vector3(3f, 80f, 3f);
            p.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = pillarMat });
        }
        var sea = engine.CreateObject("Sea");
        sea.Tag = "water";
        sea.Transform.Position = new Vector3(0, -80f, 0);
        sea.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        sea.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(Color.FromHex("#1E6FB8")) { Name = "sea" }, CastShadows = false });
    }

    /// <summary>The C key presses the camera button once the controls are shown.</summary>
    private sealed class CameraKey : Component
    {
        public SceneObject? MainCamera;

        protected override void Update()
        {
            // Calls ChangeCamera directly instead of raising the button's Clicked, so a step added
            // to the button's handler has to be added here as well.
            if (MainCamera is not null && Engine.Input.GetKeyDown(Key.C)) GameplayCameraRig.ChangeCamera(MainCamera);
        }
    }
}
