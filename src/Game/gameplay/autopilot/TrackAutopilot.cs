using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay.Autopilot;

/// <summary>Drives the car it sits on along the active level's centre line, through the same
/// controls a player uses: the throttle and brake keys, the steering value an on-screen wheel
/// sends, and the nitro button where the level asks for it.</summary>
public sealed class TrackAutopilot : Component
{
    /// <summary>Past this distance from the line the car is searched for along the whole track (after a respawn).</summary>
    private const float LostDistance = 12f;
    private const float SteerGain = 1.6f;
    /// <summary>Throttle is lifted at this much over the piece's speed, and the brake applied at twice it.</summary>
    private const float SpeedBand = 0.8f;

    private CarController? _car;
    private DriverInput? _input;
    private TrackLine? _line;
    private int _index;
    private bool _boosting;
    private bool _gasHeld, _brakeHeld;
    private float _steer;

    /// <summary>Where along the track the car is, metres.</summary>
    public float Progress { get; private set; }
    public TrackLine? Line => _line;

    protected override void Awake()
    {
        _car = GetComponent<CarController>();
        _input = GetComponent<DriverInput>();
    }

    protected override void OnDisable()
    {
        Release();
        SetBoost(false);
    }

    // The line is followed at the physics rate, so the driving does not depend on the frame rate;
    // the controls are handed over every step and every frame.
    protected override void FixedUpdate() => Drive();

    protected override void Update() => _input?.SetSteerInput(_steer);

    private void Drive()
    {
        _line ??= FindLine();
        var body = _car?.Body;
        if (_line is null || _car is null || body is null || body.IsKinematic) { Release(); return; }

        var samples = _line.Samples;
        var pos = body.Position;
        _index = _line.Nearest(pos, _index);
        if (Vector3.Distance(samples[_index].Position, pos) > LostDistance) _index = NearestAnywhere(pos);
        var here = samples[_index];
        Progress = here.Distance;

        float speed = _car.ForwardSpeed;
        float ahead = Math.Clamp(MathF.Abs(speed) * 0.45f, 5f, 14f);
        var target = _line.PointAt(here.Distance + ahead, _index);
        var local = Vector3.Transform(target - pos, Quaternion.Inverse(body.Rotation));
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        var t = _car.Tuning;   // the steering lock narrows with speed
        float lockAngle = MathF.Max(4f, MathX.Lerp(t.MaxSteerAngle, t.HighSpeedSteerAngle, MathX.Clamp01(MathF.Abs(speed) / MathF.Max(0.1f, t.SteerFalloffSpeed))));
        _steer = _car.IsAirborne ? 0f : Math.Clamp(angle / lockAngle * SteerGain, -1f, 1f);
        _input?.SetSteerInput(_steer);

        float wanted = WantedSpeed(here.Distance, speed);
        bool boost = here.Boost && !_car.IsAirborne;
        SetBoost(here.Boost);
        bool gas = boost || speed < wanted - 0.2f;
        bool brake = !boost && speed > wanted + SpeedBand * 2f;
        Press(Key.W, ref _gasHeld, gas && !_car.IsAirborne);
        Press(Key.S, ref _brakeHeld, brake && !_car.IsAirborne);
    }

    /// <summary>Holds or lets go of a key, telling the input only of changes.</summary>
    private void Press(Key key, ref bool held, bool down)
    {
        if (held == down) return;
        held = down;
        Engine.Input.SetKey(key, down);
    }

    /// <summary>The lowest speed the track asks for over the braking distance ahead. The look
    /// stops at a gap: what lies beyond is for after the landing, and braking for it would drop
    /// the car short.</summary>
    private float WantedSpeed(float at, float speed)
    {
        var samples = _line!.Samples;
        float reach = MathF.Max(6f, speed * speed / 14f);
        float wanted = samples[_index].Speed;
        for (int i = _index; i < samples.Count && samples[i].Distance <= at + reach; i++)
        {
            if (!samples[i].Solid) break;
            wanted = MathF.Min(wanted, samples[i].Speed);
        }
        return wanted;
    }

    private int NearestAnywhere(Vector3 pos)
    {
        var samples = _line!.Samples;
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < samples.Count; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].Position, pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static TrackLine? FindLine() => LevelsManager.Instance?.Current?.GetComponent<LevelTrack>()?.Line;

    private void SetBoost(bool on)
    {
        if (on == _boosting) return;
        _boosting = on;
        // the nitro button's own handlers when this is the level's car, as a player's press
        if (GameplayManager.Instance is { } manager && manager.CurrentCar == Owner)
        {
            if (on) manager.NitroButtonClickedDown();
            else manager.NitroButtonClickedUp();
            return;
        }
        var nitro = GetComponent<VehicleNitro>();
        if (nitro is null) return;
        if (on) nitro.NitroButtonClickedDown1();
        else nitro.NitroButtonClickedUp1();
    }

    private void Release()
    {
        _steer = 0f;
        Press(Key.W, ref _gasHeld, false);
        Press(Key.S, ref _brakeHeld, false);
    }
}
