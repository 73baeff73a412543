using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.Timeline;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Gameplay.Cutscene;
using static Skyramp.Game.Content.Gameplay.Cutscene.CutsceneKeys;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>The three intro timelines, each laid out in the start frame of <see cref="CutsceneStage"/>
/// (the car's origin at rest, +Z along the track) with its own camera that ends on the follow
/// camera's view, so the hand-over does not jump.</summary>
public static class CutsceneTimelines
{
    public const string AirplaneName = "AirplaneTimeline", HelicopterName = "HelicopterTimeline", OwnCarName = "OwnCarTimeline";
    public const string CameraName = "CutsceneCamera", CargoName = "Cargo", SlingName = "Sling";
    /// <summary>Cutscene cameras draw over the main camera while their timeline plays.</summary>
    public const float CameraDepth = 1f;
    private const float KeyRate = 20f;

    // ---- airplane -------------------------------------------------------------------------

    public const float PlaneHeight = 26f, PlaneSpeed = 34f, PlaneStartZ = -160f;
    /// <summary>When the car leaves the hold and when its parachute opens.</summary>
    public const float DropTime = 3.3f, ChuteOpensAfter = 0.9f;

    /// <summary>The airplane flies in over the start and drops the car, which comes down under a
    /// parachute onto the start.</summary>
    public static SceneObject Airplane(EngineContext engine, Transform parent, SceneObject? mainCamera, out SceneObject?[] models)
    {
        float length = TimelineScript.AirplaneLength;
        var (timeline, player) = NewTimeline(engine, parent, AirplaneName, length);
        timeline.AddComponent<AirplanTimelineript>();

        var plane = AircraftModels.Airplane(engine, timeline.Transform);
        Vector3 PlaneAt(float t) => new(0f, PlaneHeight, PlaneStartZ + PlaneSpeed * t);
        player.Add(new PoseTrack(plane.Transform, KeyInterpolation.Linear,
            new PoseKey(0f, PlaneAt(0f), Quaternion.Identity), new PoseKey(length, PlaneAt(length), Quaternion.Identity)));

        var drop = new CargoDrop(PlaneAt(DropTime) + HoldExit);
        float land = DropTime + drop.FallTime;
        var cargo = new SceneObject(engine, CargoName, timeline.Transform);
        models = CarModels(engine, cargo.Transform, "AirplaneCar");
        player.Add(new PoseTrack(cargo.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
        {
            if (t < DropTime)
            {
                // rolls back along the hold and out over the ramp
                float slide = SmoothStep(DropTime - 0.8f, DropTime, t);
                return (PlaneAt(t) + Vector3.Lerp(HoldInside, HoldExit, slide), Euler.FromEuler(slide * 8f, 0f, 0f));
            }
            return drop.At(t - DropTime);
        })));

        var chute = AircraftModels.Parachute(engine, cargo.Transform, 8.5f, 7f);
        chute.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        player.Add(new ActivationTrack(chute, ActivationAfterPlay.Inactive, new ActiveSpan(DropTime + ChuteOpensAfter, land + 0.8f)));
        // the canopy blooms open, and after touchdown sinks back behind the car and folds up
        float open = DropTime + ChuteOpensAfter;
        player.Add(new PoseTrack(chute.Transform, KeyInterpolation.Smooth,
            new PoseKey(land, new Vector3(0f, 0.9f, 0f), Quaternion.Identity),
            new PoseKey(land + 0.8f, new Vector3(0f, 0.2f, -1.5f), Euler.FromEuler(-75f, 0f, 0f))));
        player.Add(new ScaleTrack(chute.Transform, new ScaleKey(open, new Vector3(0.15f, 0.5f, 0.15f)),
            new ScaleKey(open + 0.25f, new Vector3(0.7f, 1.05f, 0.7f)), new ScaleKey(open + 0.5f, Vector3.One),
            new ScaleKey(land + 0.2f, Vector3.One), new ScaleKey(land + 0.8f, new Vector3(0.6f, 0.25f, 0.6f))));
        chute.SetActive(false);

        var camera = NewCamera(engine, timeline.Transform, mainCamera, out var cam);
        var path = new KeyedPath((0f, new Vector3(12f, 1.0f, 22f)), (DropTime, new Vector3(13f, 2.5f, 10f)),
            (6.0f, new Vector3(12f, 3.5f, -4f)), (8.7f, new Vector3(7f, 2.2f, -9f)), (length, CutsceneStage.FollowView));
        player.Add(new PoseTrack(camera.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
        {
            var aim = Blend(PlaneAt(t) + new Vector3(0f, 0f, -4f), drop.Position(t - DropTime) + MathX.Up * 0.5f, DropTime - 0.7f, DropTime + 0.9f, t);
            aim = Blend(aim, CutsceneStage.FollowAim, land, length - 0.4f, t);
            return Looking(path.At(t), aim);
        })));
        player.Add(new FieldOfViewTrack(cam, new FloatKey(0f, 32f), new FloatKey(DropTime - 0.3f, 40f), new FloatKey(DropTime + 1.5f, 44f),
            new FloatKey(land, 52f), new FloatKey(length, 60f)));
        return timeline;
    }

    /// <summary>Where the car's origin sits in the plane's hold, and where it leaves the ramp.</summary>
    private static readonly Vector3 HoldInside = new(0f, -0.9f, -4f), HoldExit = new(0f, -1.6f, -11.5f);

    /// <summary>The dropped car's fall: a short free fall, then a steady descent under the canopy,
    /// drifting forwards onto the start. Worked out once, when the timeline is built.</summary>
    private sealed class CargoDrop
    {
        private const float Gravity = 9.81f, ChuteDescent = 4.6f, ChuteRate = 2.4f, Drift = 0.6f, Step = 1f / 240f;
        private readonly Vector3 _from;
        private readonly List<float> _heights = new();

        public CargoDrop(Vector3 from)
        {
            _from = from;
            float y = from.Y, vy = -1f;
            for (float t = 0f; y > 0f; t += Step)
            {
                _heights.Add(y);
                if (t < ChuteOpensAfter) vy -= Gravity * Step;
                else vy += (-ChuteDescent - vy) * ChuteRate * Step;
                y += vy * Step;
            }
            _heights.Add(0f);
            FallTime = (_heights.Count - 1) * Step;
        }

        public float FallTime { get; }

        public Vector3 Position(float t)
        {
            if (t <= 0f) return _from;
            float u = MathF.Min(t, FallTime);
            float y = _heights[Math.Min(_heights.Count - 1, (int)(u / Step))];
            float along = (1f - MathF.Exp(-Drift * u)) / (1f - MathF.Exp(-Drift * FallTime));
            return new Vector3(_from.X * (1f - along), y, _from.Z * (1f - along));
        }

        public (Vector3, Quaternion) At(float t)
        {
            var p = Position(t);
            if (t >= FallTime)
            {
                // a dip into the springs on touchdown
                float k = (t - FallTime) / 0.4f;
                float dip = k < 1f ? -0.07f * MathF.Sin(MathF.PI * k) : 0f;
                return (p + MathX.Up * dip, Euler.FromEuler(k < 1f ? -2.5f * MathF.Sin(MathF.PI * k) : 0f, 0f, 0f));
            }
            // nose down off the ramp, then a swing under the canopy that settles before the ground
            float calm = 1f - SmoothStep(FallTime - 1.2f, FallTime - 0.1f, t);
            float pitch = 8f * MathF.Exp(-2f * t) + 7f * MathF.Sin(2.3f * t) * MathF.Exp(-0.35f * t) * calm;
            float roll = 4f * MathF.Sin(1.6f * t + 0.8f) * calm;
            return (p, Euler.FromEuler(pitch, 0f, roll));
        }
    }

    // ---- helicopter -----------------------------------------------------------------------

    /// <summary>The hook hangs this far below the helicopter's origin; the sling's spreader this far
    /// below the hook; the car's origin this far below the spreader.</summary>
    public const float HookDrop = 1.45f, CableLength = 3.2f, SpreaderAboveCar = 1.7f;
    public static float SlingHang => HookDrop + CableLength + SpreaderAboveCar;
    public const float TouchdownTime = 7.0f, ReleaseTime = 7.6f;

    /// <summary>The helicopter carries the car in on a sling, lowers it onto the start, lets go and
    /// flies on along the track.</summary>
    public static SceneObject Helicopter(EngineContext engine, Transform parent, SceneObject? mainCamera, out SceneObject?[] models)
    {
        float length = TimelineScript.HelicopterLength;
        var (timeline, player) = NewTimeline(engine, parent, HelicopterName, length);
        float hang = SlingHang;
        var flight = new KeyedPath(false,
            (0f, new Vector3(-48f, 36f, -105f)), (2.5f, new Vector3(-26f, 24f, -52f)), (4.8f, new Vector3(-4f, 13f, -10f)),
            (6.0f, new Vector3(0f, hang + 2.2f, 0f)), (TouchdownTime, new Vector3(0f, hang, 0f)), (ReleaseTime, new Vector3(0f, hang, 0f)),
            (8.6f, new Vector3(1.5f, hang + 4f, 6f)), (9.9f, new Vector3(9f, 19f, 34f)), (length, new Vector3(24f, 32f, 95f)));
        Vector3 HeliAt(float t) => Vector3.Max(flight.At(t), new Vector3(float.MinValue, hang, float.MinValue));

        var heli = AircraftModels.Helicopter(engine, timeline.Transform);
        var attitude = new HelicopterAttitude(HeliAt);
        player.Add(new PoseTrack(heli.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t => (HeliAt(t), attitude.At(t)))));

        var sling = BuildSling(engine, timeline.Transform);
        player.Add(new PoseTrack(sling.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
            (HeliAt(t) - MathX.Up * hang, Euler.FromEuler(0f, attitude.Yaw(t), SwingRoll(t))))));

        var cargo = new SceneObject(engine, CargoName, timeline.Transform);
        models = CarModels(engine, cargo.Transform, "HelicopterCar");
        // hangs under the helicopter until it stands on the start
        Vector3 CargoAt(float t) => t >= TouchdownTime ? Vector3.Zero : Vector3.Max(HeliAt(t) - MathX.Up * hang, new Vector3(float.MinValue, 0f, float.MinValue));
        player.Add(new PoseTrack(cargo.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
            (CargoAt(t), t >= TouchdownTime ? Quaternion.Identity : Euler.FromEuler(0f, attitude.Yaw(t), SwingRoll(t))))));

        var camera = NewCamera(engine, timeline.Transform, mainCamera, out var cam);
        var path = new KeyedPath((0f, new Vector3(-14f, 1.6f, 26f)), (3.5f, new Vector3(-17f, 3.0f, 12f)),
            (6.5f, new Vector3(-12f, 2.4f, 1f)), (8.8f, new Vector3(-6f, 2.4f, -8f)), (length, CutsceneStage.FollowView));
        player.Add(new PoseTrack(camera.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
        {
            var aim = Blend(HeliAt(t), CargoAt(t) + MathX.Up * 1.2f, 3.6f, 6.0f, t);
            aim = Blend(aim, HeliAt(t), ReleaseTime + 0.3f, 9.0f, t);
            aim = Blend(aim, CutsceneStage.FollowAim, 9.2f, length - 0.3f, t);
            return Looking(path.At(t), aim);
        })));
        player.Add(new FieldOfViewTrack(cam, new FloatKey(0f, 30f), new FloatKey(5f, 50f), new FloatKey(length, 60f)));
        return timeline;
    }

    /// <summary>A small sideways swing of the hanging car that dies down before it touches the deck.</summary>
    private static float SwingRoll(float t) => 4f * MathF.Sin(1.9f * t) * (1f - SmoothStep(4.5f, TouchdownTime - 0.3f, t));

    /// <summary>The helicopter faces where it flies, turns to the track's heading as it slows over
    /// the start, and pitches nose down to speed up and nose up to slow down.</summary>
    private sealed class HelicopterAttitude(Func<float, Vector3> path)
    {
        private const float Dt = 0.05f;

        private Vector3 Velocity(float t) => (path(t + Dt) - path(t - Dt)) / (2f * Dt);

        public float Yaw(float t)
        {
            var v = Velocity(t);
            float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            float travel = MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
            return MathX.LerpAngle(0f, travel, SmoothStep(3f, 9f, speed));
        }

        public Quaternion At(float t)
        {
            float yaw = Yaw(t);
            var heading = Quaternion.CreateFromAxisAngle(MathX.Up, yaw * MathX.Deg2Rad);
            var forward = Vector3.Transform(Vector3.UnitZ, heading);
            var v = Velocity(t);
            var a = (Velocity(t + Dt) - Velocity(t - Dt)) / (2f * Dt);
            float along = Vector3.Dot(v with { Y = 0f }, forward);
            float pitch = MathX.Clamp(0.3f * along + 1.6f * Vector3.Dot(a with { Y = 0f }, forward), -14f, 16f);
            return Euler.FromEuler(pitch, yaw, 0f);
        }
    }

    /// <summary>Cable, spreader frame and four straps that cradle the car; the object's origin is
    /// the hanging car's origin.</summary>
    private static SceneObject BuildSling(EngineContext engine, Transform parent)
    {
        var sling = new SceneObject(engine, SlingName, parent);
        var t = sling.Transform;
        var cable = new Material(Color.FromHex("#30343B"), name: "sling-cable");
        var frame = new Material(Color.FromHex("#FF8A1E"), name: "sling-frame");
        const float halfX = 1.3f, halfZ = 1.7f, strapBottom = -0.35f;
        float spreader = SpreaderAboveCar;
        MeshParts.Part(t, "Cable", Primitives.Box, cable, new Vector3(0f, spreader + CableLength / 2f, 0f), new Vector3(0.07f, CableLength, 0.07f));
        MeshParts.Part(t, "Hook", Primitives.Box, frame, new Vector3(0f, spreader + 0.2f, 0f), new Vector3(0.35f, 0.35f, 0.35f));
        foreach (float sx in new[] { -1f, 1f })
        {
            MeshParts.Part(t, "SpreaderSide", Primitives.Box, frame, new Vector3(sx * halfX, spreader, 0f), new Vector3(0.12f, 0.12f, halfZ * 2f));
            MeshParts.Part(t, "SpreaderEnd", Primitives.Box, frame, new Vector3(0f, spreader, sx * halfZ), new Vector3(halfX * 2f, 0.12f, 0.12f));
            foreach (float sz in new[] { -1f, 1f })
                MeshParts.Part(t, "Strap", Primitives.Box, cable, new Vector3(sx * halfX, (spreader + strapBottom) / 2f, sz * halfZ),
                    new Vector3(0.05f, spreader - strapBottom, 0.05f));
        }
        return sling;
    }

    // ---- the player's own car ---------------------------------------------------------------

    /// <summary>The camera sweeps round the player's car, from a low view of its face, up and out,
    /// and settles behind it.</summary>
    public static SceneObject OwnCar(EngineContext engine, Transform parent, SceneObject? mainCamera)
    {
        float length = TimelineScript.OwnCarLength;
        var (timeline, player) = NewTimeline(engine, parent, OwnCarName, length);
        var camera = NewCamera(engine, timeline.Transform, mainCamera, out var cam);
        float endRadius = new Vector2(CutsceneStage.FollowView.X, CutsceneStage.FollowView.Z).Length();
        // radius, height and aim height along the sweep
        var shape = new KeyedPath((0f, new Vector3(5.2f, 0.45f, 0.5f)), (3.2f, new Vector3(8.5f, 2.2f, 0.7f)),
            (6.2f, new Vector3(10.5f, 4.6f, 0.8f)), (length, new Vector3(endRadius, CutsceneStage.FollowView.Y, CutsceneStage.FollowAim.Y)));
        const float fromAngle = 35f, toAngle = 540f;
        player.Add(new PoseTrack(camera.Transform, KeyInterpolation.Linear, Sample(length, KeyRate, t =>
        {
            float angle = (fromAngle + (toAngle - fromAngle) * SmoothStep(0f, length, t)) * MathX.Deg2Rad;
            var s = shape.At(t);
            var position = new Vector3(MathF.Sin(angle) * s.X, s.Y, MathF.Cos(angle) * s.X);
            return Looking(position, new Vector3(0f, s.Z, 0f));
        })));
        player.Add(new FieldOfViewTrack(cam, new FloatKey(0f, 44f), new FloatKey(length, 60f)));
        return timeline;
    }

    // ---- parts ---------------------------------------------------------------------------

    private static (SceneObject, TimelinePlayer) NewTimeline(EngineContext engine, Transform parent, string name, float length)
    {
        var o = new SceneObject(engine, name, parent, active: false);
        o.AddComponent(new CutsceneStage());
        var player = (TimelinePlayer)o.AddComponent(new TimelinePlayer { Duration = length, Wrap = TimelineWrap.Hold });
        return (o, player);
    }

    private static SceneObject NewCamera(EngineContext engine, Transform parent, SceneObject? mainCamera, out Camera camera)
    {
        var o = new SceneObject(engine, CameraName, parent) { Tag = Camera.MainCameraTag };
        camera = (Camera)o.AddComponent(new Camera { Depth = CameraDepth, FieldOfView = 60f, FarClip = 2000f });
        o.AddComponent(new CutsceneCameraCover { Covered = mainCamera });
        return o;
    }

    /// <summary>One hidden model of each garage car, standing with its wheels where the drivable
    /// car's would be, so the one shown lands exactly where the real car then appears. Only the
    /// player's car is ever shown, so each model builds its parts the first time it comes on.</summary>
    private static SceneObject?[] CarModels(EngineContext engine, Transform parent, string prefix)
    {
        var models = new SceneObject?[CarCatalog.Count];
        for (int i = 0; i < models.Length; i++)
        {
            var m = CarModelBuilder.BuildDeferred(engine, i, parent, prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m.Transform.LocalPosition = new Vector3(0f, -CutsceneStage.RestHeight(i), 0f);
            models[i] = m;
        }
        return models;
    }
}
