using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Alternates a warning colour between red and white every 0.1 s while switched on, and
/// paints it on its object's UI graphic or, failing that, the emission of its renderer's material.</summary>
public sealed class blink : Component
{
    public const float PhaseSeconds = 0.1f;
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    private Color c = White;
    private bool check;
    private Engine.UI.Graphic? _graphic;
    private MeshRenderer? _renderer;

    /// <summary>The current blink colour.</summary>
    public Color Colour => c;

    /// <summary>True while blinking is switched on.</summary>
    public bool IsBlinking => check;

    /// <summary>How strongly the colour lights up a material (its emission is colour x this).</summary>
    public float EmissionStrength { get; set; } = 0.9f;

    protected override void Awake()
    {
        _graphic = GetComponent<Engine.UI.Graphic>();
        _renderer = GetComponent<MeshRenderer>();
    }

    public void Blinker()
    {
        check = !check;
        BlinkOn();
    }

    public void BlinkOn()
    {
        if (!check) return;
        c = Red;
        DelayedCall(nameof(BlinkOff), PhaseSeconds);
    }

    public void BlinkOff()
    {
        c = White;
        DelayedCall(nameof(BlinkOn), PhaseSeconds);
    }

    protected override void Update()
    {
        if (_graphic is not null) _graphic.Color = c;
        else if (_renderer?.Material is { } material) material.Emission = c * EmissionStrength;
    }
}
