/*
 * Builds a straight test track in code and turns two of its trigger volumes into the level's win
 * and lose conditions. Build creates one root object, lays two stretches of road with Deck and
 * hangs the kicker, pickup, gate and sea under the same root. When an object tagged "Player"
 * enters the finish or the sea, a private component acts on the game through
 * GameplayManager.Instance. StartPose holds the car's starting place, and Respawn uses it again
 * after a fall.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>A single straight stunt track high over the sea while the thirty levels are built
/// elsewhere: a start deck with a nitro pickup, a kicker over a gap, a landing deck and a finish
/// gate; a fall into the sea puts the car back at the start, the fourth one fails the level.</summary>
public static class GameplayTestLevel
{
    /// <summary>
    /// Y of the driving surface: Deck centres a slab 1 m thick half a metre lower, so its top lies
    /// at 60.
    /// </summary>
    public const float Height = 60f;
    /// <summary>
    /// Positions along +Z in metres: road from 0 to 150, kicker to 165, then 20 m of open air
    /// before the landing deck at 185. Keep them rising, since lengths are taken from their
    /// differences.
    /// </summary>
    public const float PickupZ = 70f, KickerStart = 150f, KickerEnd = 165f, LandingStart = 185f, FinishZ = 330f, TrackEnd = 360f;

    /// <summary>
    /// The index is ignored, so the pose is the same for all levels: 1.2 m above the road, 12 m in
    /// from its near end.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(int levelIndex) => (new Vector3(0, Height + 1.2f, 12f), Quaternion.Identity);

    public static SceneObject Build(EngineContext engine)
    {
        var root = engine.CreateObject("Levels");
        var asphalt = new Material(Color.White, ProceduralTextures.Asphalt(new Color(0.3f, 0.31f, 0.35f)), "asphalt");
        var kerb = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#E0312B"), Color.White, 2), "kerb");
        var ramp = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#FFB238"), Color.FromHex("#22262E"), 6, 0.6f), "ramp");
        var under = new Material(Color.FromHex("#59606E"), name: "underside");

        Deck(root, asphalt, kerb, under, 0f, KickerStart);
        // Centred 1.25 m up and 2.5 m high, the wedge climbs from the road surface to 62.5 over 15
        // m, about 9.5 degrees.
        var kick = Part(root.Transform, "Kicker", Primitives.Wedge, ramp, new Vector3(0, Height + 1.25f, (KickerStart + KickerEnd) / 2f),
            new Vector3(12f, 2.5f, KickerEnd - KickerStart));
        kick.AddComponent(new MeshCollider { Mesh = Primitives.Wedge });
        Deck(root, asphalt, kerb, under, LandingStart, TrackEnd);

        var pickup = Part(root.Transform, "NitroPickup", Primitives.Cylinder, new Material(Color.FromHex("#2F7BFF"), name: "nitro can") { Emission = Color.FromHex("#1A3D99") },
            new Vector3(0, Height + 1.1f, PickupZ), new Vector3(1.2f, 1.6f, 1.2f));
        // The tag and the fire child's name come from VehicleNitro's constants, so a rename there
        // carries over to this pickup.
        pickup.Tag = VehicleNitro.PickupTag;
        pickup.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 1.5f), IsTrigger = true });
        Part(pickup.Transform, VehicleNitro.PickupFireName, Primitives.Sphere, new Material(Color.FromHex("#FF8A1A"), name: "pickup fire") { Unlit = true },
            new Vector3(0, 0.8f, 0), new Vector3(0.9f, 0.6f, 0.9f));

        var gate = new Material(Color.FromHex("#FFB238"), name: "gate");
        foreach (float x in new[] { -7.5f, 7.5f })
            Part(root.Transform, "GatePost", Primitives.Box, gate, new Vector3(x, Height + 3f, FinishZ), new Vector3(0.8f, 6f, 0.8f));
        Part(root.Transform, "GateBanner", Primitives.Box, new Material(Color.White, ProceduralTextures.Checks(Color.White, Color.FromHex("#15171C"), 8)),
            new Vector3(0, Height + 6.2f, FinishZ), new Vector3(16f, 1.2f, 0.4f));
        var finish = engine.CreateObject("Finish", root.Transform);
        finish.Transform.Position = new Vector3(0, Height + 2.5f, FinishZ);
        // Spans the full 14 m of road and reaches from its surface to 5 m above.
        finish.AddComponent(new BoxCollider { Size = new Vector3(14f, 5f, 1f), IsTrigger = true });
        finish.AddComponent<TestFinish>();

        var sea = engine.CreateObject("Sea", root.Transform);
        sea.Transform.Position = new Vector3(0, -0.5f, 150f);
        // One metre thick and centred at -0.5, so the trigger's top is at y 0, 60 m below the
        // road.
        sea.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f), IsTrigger = true });
        sea.AddComponent<TestFailZone>();
        return root;
    }

    private static void Deck(SceneObject root, Material asphalt, Material kerb, Material under, float from, float to)
    {
        float length = to - from, mid = (from + to) / 2f;
        // Cloned because the texture scale depends on this deck's length: 150 m gives 12.5
        // repeats, 175 m about 14.6. Writing to the shared material would impose one deck's scale
        // on the other.
        var road = asphalt.Clone();
        road.TextureScale = new Vector2(1f, length / 12f);
        var deck = Part(root.Transform, "Deck", Primitives.Box, road, new Vector3(0, Height - 0.5f, mid), new Vector3(14f, 1f, length));
        deck.Tag = "Ground";
        deck.AddComponent<BoxCollider>();
        Part(root.Transform, "Underside", Primitives.Box, under, new Vector3(0, Height - 1.6f, mid), new Vector3(12f, 1.2f, length));
        var k = kerb.Clone();
        k.TextureScale = new Vector2(length / 3f, 1f);
        foreach (float x in new[] { -7.3f, 7.3f })
        {
            // The inner face sits at 7.0 m, flush with the road's edge, and the top stands 0.4 m
            // above the surface.
            var side = Part(root.Transform, "Kerb", Primitives.Box, k, new Vector3(x, Height + 0.2f, mid), new Vector3(0.6f, 0.4f, length));
            side.AddComponent<BoxCollider>();
        }
    }

    /// <summary>
    /// Read afresh at each use; while it is null both triggers do nothing.
    /// </summary>
    private static GameplayManager? Manager => GameplayManager.Instance;

    /// <summary>Pays the reward and hands over to the controller's completion.</summary>
    private sealed class TestFinish : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.Owner.CompareTag("Player") || Manager is not { } m) return;
            m.kvxCamScript?.ClearTarget();
            m.UiButtons?.SetActive(false);
            Engine.Settings.AddInt(SettingsKeys.coins, SettingsDefaults.RewardAmount);
            var sounds = GameplaySounds.Instance;
            sounds?.Gameplay?.Stop();
            sounds?.LevelWin?.Play();
            sounds?.CrowdSound?.Play();
            // Called by name after 0.1 s, when CompleteInvoke looks the manager up again and does
            // nothing if it has gone.
            DelayedCall(nameof(CompleteInvoke), 0.1f);
        }

        public void CompleteInvoke() => Manager?.Complete();
    }

    /// <summary>The sea: back to the start three times, the fourth fall fails the level.</summary>
    private sealed class TestFailZone : Component
    {
        /// <summary>
        /// Lives with this component, so a newly built track starts counting from zero.
        /// </summary>
        private int _falls;

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.Owner.CompareTag("Player") || Manager is not { } m || m.CurrentCar is null) return;
            var body = m.CurrentCar.GetComponent<Rigidbody>();
            // Counted only after the checks above, so other objects touching the sea don't use up
            // a fall. Falls 1 to 3 go on to Respawn.
            if (++_falls >= 4)
            {
                // Freezes the car so that it doesn't keep sinking behind the fail screen.
                if (body is not null) body.IsKinematic = true;
                m.UiButtons?.SetActive(false);
                GameplaySounds.Instance?.Gameplay?.Stop();
                GameplaySounds.Instance?.Levelfaild?.Play();
                m.Failed();
                return;
            }
            Respawn(m.CurrentCar);
        }
    }

    /// <summary>Puts the car back at the start, standing still.</summary>
    public static void Respawn(SceneObject car)
    {
        var body = car.GetComponent<Rigidbody>();
        // The body is kinematic while the transform is set, so physics doesn't move it during the
        // jump, and is handed back to physics afterwards. A car without a Rigidbody is just moved.
        if (body is not null) body.IsKinematic = true;
        var (p, r) = StartPose(0);
        car.Transform.SetPositionAndRotation(p, r);
        if (body is not null) body.IsKinematic = false;
    }
}
