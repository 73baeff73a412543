using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay;

/// <summary>The current car's engine note: it runs while the car shows and its pitch climbs with
/// the car's speed and the throttle. The volume is the source's own (the "Sounds" setting mutes it).</summary>
public sealed class EngineSound : Component
{
    public const float IdlePitch = 0.7f;
    /// <summary>Pitch added at <see cref="RevSpeed"/>.</summary>
    public const float RevPitch = 1.7f;
    public const float RevSpeed = 40f;

    private AudioSource? _source;
    private SceneObject? _carObject;
    private CarController? _car;
    private float _pitch = IdlePitch;

    protected override void Awake() => _source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_source is null) return;
        var current = GameplayManager.Instance?.CurrentCar;
        if (current != _carObject)
        {
            _carObject = current;
            _car = current?.GetComponent<CarController>();
        }
        if (_car is null || current is not { ActiveInHierarchy: true })
        {
            _source.Stop();
            return;
        }
        float revs = MathX.Clamp01(MathF.Abs(_car.ForwardSpeed) / RevSpeed);
        float wanted = IdlePitch + RevPitch * revs + 0.15f * MathF.Max(0f, _car.ThrottleInput);
        _pitch = MathX.MoveTowards(_pitch, wanted, 3f * Time.DeltaTime);
        _source.Pitch = _pitch;
        if (!_source.IsPlaying) _source.Play();
    }
}
