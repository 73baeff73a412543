using Skyramp.Engine;

namespace Skyramp.Game.Content.Cars;

/// <summary>Marks the root of a built car model and holds the parts a driving model moves: the
/// four wheel pivots (spin about local X, steer about local Y), the body and the police lights.</summary>
public sealed class CarModel : Component
{
    public const string FrontLeftName = "WheelFL", FrontRightName = "WheelFR", RearLeftName = "WheelRL", RearRightName = "WheelRR";
    public const string BodyName = "Body", LightsName = "LightBar", HeadlightsName = "Headlights", LightsTag = "Lights";

    public int CarIndex { get; internal set; }
    public CarDesign Design { get; internal set; } = CarCatalog.Designs[0];
    public Transform? Body { get; internal set; }
    public Transform? FrontLeft { get; internal set; }
    public Transform? FrontRight { get; internal set; }
    public Transform? RearLeft { get; internal set; }
    public Transform? RearRight { get; internal set; }
    /// <summary>The light bar of a police car, null for the others.</summary>
    public SceneObject? Lights { get; internal set; }
    /// <summary>The switchable headlight glow and beam, tagged "Lights".</summary>
    public SceneObject? Headlights { get; internal set; }

    public float WheelRadius => Design.WheelRadius;

    /// <summary>Wheel pivots in the order front left, front right, rear left, rear right.</summary>
    public Transform[] Wheels => [FrontLeft!, FrontRight!, RearLeft!, RearRight!];
}
