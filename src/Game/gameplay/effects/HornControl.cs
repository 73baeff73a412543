using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Sounds the car's <see cref="Horn"/> from a horn button or the H key: a press beeps at
/// once, and holding on blows the second, long horn. Pausing (time scale 0) silences the key.</summary>
public sealed class HornControl : Component
{
    /// <summary>Holding the horn this long blows the second horn.</summary>
    public const float LongHornSeconds = 0.45f;

    public Horn? Horn;

    private bool _held, _longBlown;
    private float _downAt;

    protected override void Awake() => Horn ??= GetComponent<Horn>();

    protected override void Update()
    {
        var input = Engine.Input;
        if (Time.TimeScale > 0f && input.GetKeyDown(Key.H)) HornDown();
        if (input.GetKeyUp(Key.H)) HornUp();
        if (_held && !_longBlown && Time.UnscaledNow - _downAt >= LongHornSeconds)
        {
            _longBlown = true;
            Horn?.Horn1();
        }
    }

    public void HornDown()
    {
        _held = true;
        _longBlown = false;
        _downAt = Time.UnscaledNow;
        Horn?.BeepHorn();
    }

    public void HornUp() => _held = false;
}
