using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Game.Menu;
using Skyramp.Vehicles;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>Builds the drivable cars of the gameplay scene: the garage's model of the car (same
/// shape, colours and police lights) on the vehicle package's rig, tagged "Player", with its nitro
/// and two after-burner flames, and the level's weight rules. Handling follows the garage's stat bars within a narrow band, so
/// every car stays planted and forgiving on the stunt tracks.</summary>
public static class GameplayCarFactory
{
    public const string PlayerTag = "Player";
    public const string ModelName = "Model";
    public const string AfterBurner1Name = "AfterBurner1", AfterBurner2Name = "AfterBurner2";
    /// <summary>The widest view the nitro opens the main camera to, degrees.</summary>
    public const float NitroEndLook = 76f;

    /// <summary>Share of the suspension travel the springs sit at under the car's weight.</summary>
    private static float RestSpringLength(CarTuning t)
    {
        float omega = MathF.Tau * t.SpringFrequency;
        return t.SuspensionTravel - 9.81f / (omega * omega);
    }

    public static string CarName(int carIndex) => "PlayerCar" + carIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static SceneObject Build(EngineContext engine, int carIndex)
    {
        CheckIndex(carIndex);
        var car = engine.CreateObject(CarName(carIndex));
        Fit(car, carIndex);
        return car;
    }

    /// <summary>A stand-in for a car that is built only if it is ever shown: an empty object with the
    /// car's name and tag that becomes the full car the first time it is activated. The scene holds one
    /// per garage car but drives only the chosen one, so the others cost nothing to load.</summary>
    public static SceneObject BuildDeferred(EngineContext engine, int carIndex, SceneObject? nitroButton)
    {
        CheckIndex(carIndex);
        var car = new SceneObject(engine, CarName(carIndex), active: false) { Tag = PlayerTag };
        car.AddComponent(new DeferredCar { CarIndex = carIndex, NitroButton = nitroButton });
        return car;
    }

    private static void CheckIndex(int carIndex)
    {
        if ((uint)carIndex >= (uint)CarCatalog.Count)
            throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, $"car indices are 0 to {CarCatalog.Count - 1}");
    }

    /// <summary>Makes <paramref name="car"/> the drivable car <paramref name="carIndex"/>.</summary>
    public static void Fit(SceneObject car, int carIndex)
    {
        CheckIndex(carIndex);
        var engine = car.Engine;
        var design = CarCatalog.Designs[carIndex];
        var tuning = TuningFor(carIndex);
        var layout = LayoutFor(design, tuning);
        car.Tag = PlayerTag;
        var controller = CarRig.Fit(car, tuning, layout);
        var input = car.GetComponent<DriverInput>()!;
        input.ShowOnScreenControls = false;   // the gameplay HUD draws the controls

        // the model's wheels stand on y = 0; the rig's frame has the body's centre at its origin
        var modelObject = CarModelBuilder.Build(engine, carIndex, car.Transform, ModelName);
        float modelY = -(design.RideHeight + design.BodyHeight / 2f);
        modelObject.Transform.LocalPosition = new Vector3(0, modelY, 0);
        var model = modelObject.GetComponent<CarModel>()!;
        var wheels = model.Wheels;
        for (int k = 0; k < controller.Wheels.Count && k < wheels.Length; k++) controller.Wheels[k].Visual = wheels[k];

        var (flame1, flame2) = BuildAfterBurners(car, design, modelY);
        car.AddComponent(new VehicleNitro
        {
            Car1AfterBurner1 = flame1, Car1AfterBurner2 = flame2, EndLook = NitroEndLook,
        });
        car.AddComponent<PlayerManager>();
    }

    /// <summary>Builds its car into its own object on first activation.</summary>
    private sealed class DeferredCar : Component
    {
        public int CarIndex;
        public SceneObject? NitroButton;

        protected override void Awake()
        {
            Fit(Owner, CarIndex);
            var nitro = GetComponent<VehicleNitro>();
            if (nitro is not null) nitro.NitroButton = NitroButton;
        }
    }

    /// <summary>The car's handling: the garage's SPEED, HANDLING and POWER bars nudge a stable
    /// stunt-car baseline. Every car keeps one mass and a low centre of mass.</summary>
    public static CarTuning TuningFor(int carIndex)
    {
        var stats = CarPriceTable.For(carIndex);
        var d = CarCatalog.Designs[carIndex];
        float speed = stats.Bar0, handling = stats.Bar1, power = stats.Bar2;
        var t = CarTuning.Default;
        float groundBelowOrigin = d.RideHeight + d.BodyHeight / 2f;
        return t with
        {
            Mass = 1000f,
            // under the body, near the axles: kickers and landings do not tip the car over
            CenterOfMass = new Vector3(0f, -groundBelowOrigin + MathF.Max(0.25f, d.WheelRadius * 0.7f), 0.05f),
            TopSpeed = 33f + 6f * speed,
            EngineForce = 4900f + 1400f * power,
            TyreGrip = 1.4f + 0.2f * handling,
            LateralStiffness = 0.55f + 0.1f * handling,
            MaxSteerAngle = 31f + 5f * handling,
            SteerRate = 130f + 40f * handling,
            AntiRoll = 0.9f,
        };
    }

    public static CarLayout LayoutFor(CarDesign d, CarTuning tuning)
    {
        float modelY = -(d.RideHeight + d.BodyHeight / 2f);
        float wheelX = d.Width / 2f - d.WheelWidth / 2f + 0.08f;   // where the model's wheels sit
        return CarLayout.Default with
        {
            BodySize = new Vector3(d.Width, d.BodyHeight, d.Length * 0.94f),
            BodyCenter = Vector3.Zero,
            WheelBase = d.Wheelbase,
            TrackWidth = wheelX * 2f,
            WheelRadius = d.WheelRadius,
            MountHeight = modelY + d.WheelRadius + RestSpringLength(tuning),
        };
    }

    private static (SceneObject, SceneObject) BuildAfterBurners(SceneObject car, CarDesign d, float modelY)
    {
        var outer = new Material(Color.FromHex("#FF5A14"), name: "flame") { Unlit = true, Emission = Color.FromHex("#FF5A14") };
        var glow = new Material(Color.FromHex("#FF9A2E").WithAlpha(0.45f), name: "flame-glow") { Unlit = true, Transparent = true };
        var core = new Material(Color.FromHex("#FFF4B8"), name: "flame-core") { Unlit = true, Emission = Color.FromHex("#FFF4B8") };
        var tip = new Material(Color.FromHex("#4A86FF"), name: "flame-tip") { Unlit = true, Emission = Color.FromHex("#4A86FF") };
        float y = modelY + d.RideHeight + 0.18f, z = -d.Length / 2f - 0.04f;
        SceneObject Flame(string name, float x)
        {
            var pivot = new SceneObject(car.Engine, name, car.Transform, active: false);
            pivot.Transform.LocalPosition = new Vector3(x, y, z);
            // a cylinder stands along its own y: lay it along the car, pointing backwards
            pivot.Transform.LocalRotation = Euler.FromEuler(-84f, 0f, 0f);   // and a little up, so the chase camera sees it
            // a blue ring at the nozzle, a hot core, and a flame narrowing to its tip inside a soft glow
            Part(pivot.Transform, "Nozzle", Primitives.Cylinder, tip, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.06f, 0.4f));
            Part(pivot.Transform, "Core", Primitives.Cylinder, core, new Vector3(0, 0.4f, 0), new Vector3(0.24f, 0.75f, 0.24f));
            Part(pivot.Transform, "Flame", Primitives.Cylinder, outer, new Vector3(0, 0.6f, 0), new Vector3(0.34f, 1.1f, 0.34f));
            Part(pivot.Transform, "Tip", Primitives.Cylinder, outer, new Vector3(0, 1.35f, 0), new Vector3(0.2f, 0.6f, 0.2f));
            Part(pivot.Transform, "Glow", Primitives.Sphere, glow, new Vector3(0, 0.85f, 0), new Vector3(0.7f, 2.0f, 0.7f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            pivot.AddComponent<AfterBurnerFlame>();
            return pivot;
        }
        float x = d.Width * 0.26f;
        return (Flame(AfterBurner1Name, -x), Flame(AfterBurner2Name, x));
    }
}
