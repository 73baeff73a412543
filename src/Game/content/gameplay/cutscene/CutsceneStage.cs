using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>The frame a timeline is laid out in: the player's car as it stands at the start, +Z
/// along the track. When a timeline starts, it settles its frame onto the deck under the start
/// (the level's start pose may hold the car a little above it), so dropped models land where the
/// real car will stand.</summary>
public sealed class CutsceneStage : Component
{
    /// <summary>How far above and below the start the deck is looked for.</summary>
    public const float SearchAbove = 1.5f, SearchBelow = 6f;

    /// <summary>The start pose, in the parent's space.</summary>
    public Vector3 StartLocalPosition { get; set; }

    /// <summary>The last view of every timeline: the follow camera's own place behind the car.</summary>
    public static readonly Vector3 FollowView = new(0f, GameplayCameraRig.FollowHeight, -GameplayCameraRig.FollowDistance);
    public static readonly Vector3 FollowAim = new(0f, GameplayCameraRig.FollowLookHeight, 0f);

    /// <summary>Height of a car's origin above its wheels' contact, as the drivable car carries its model.</summary>
    public static float RestHeight(int carIndex)
    {
        var d = CarCatalog.Designs[TimelineScript.ShownCar(carIndex)];
        return d.RideHeight + d.BodyHeight / 2f;
    }

    protected override void OnEnable()
    {
        Transform.LocalPosition = StartLocalPosition;
        var world = Engine.GetService<PhysicsWorld>();
        if (world is null) return;
        var start = Transform.Position;
        var car = Skyramp.Game.Gameplay.GameplayManager.Instance?.CurrentCar?.GetComponent<Rigidbody>();
        var filter = new RayFilter(RayFilter.AllLayers, HitTriggers: false, Ignore: car);
        if (!world.Raycast(start + MathX.Up * SearchAbove, -MathX.Up, out var hit, SearchAbove + SearchBelow, filter)) return;
        float rest = RestHeight(Engine.Settings.GetInt(SettingsKeys.currentCar));
        Transform.Position = new Vector3(start.X, hit.Point.Y + rest, start.Z);
    }
}
