using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.UI;

/// <summary>Draws a toggle as a sliding switch: the knob glides to the right and the track lights
/// up in the accent colour while the toggle is on.</summary>
public sealed class SwitchLook : Component
{
    private const float Speed = 12f;
    private Toggle? _toggle;
    private float _t = -1f;

    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    public Text? StateText { get; set; }
    /// <summary>How far the knob travels from the centre either way, in canvas pixels.</summary>
    public float Travel { get; set; } = 40f;

    protected override void Awake() => _toggle = GetComponent<Toggle>();

    protected override void OnEnable()
    {
        if (_toggle is not null) Show(_toggle.IsOn ? 1f : 0f);
    }

    protected override void Update()
    {
        if (_toggle is null) return;
        float target = _toggle.IsOn ? 1f : 0f;
        if (_t == target) return;
        Show(MathX.MoveTowards(_t, target, Speed * Time.UnscaledDeltaTime));
    }

    private void Show(float t)
    {
        bool changedSide = _t < 0f || (_t >= 0.5f) != (t >= 0.5f);
        _t = t;
        if (Knob is not null) Knob.AnchoredPosition = new Vector2(MathX.LerpUnclamped(-Travel, Travel, t), 0f);
        if (Track is not null) Track.Color = Color.Lerp(UiPalette.Track, UiPalette.Accent, t);
        if (StateText is not null && changedSide)
        {
            // the word sits on the side the knob has left
            bool on = t >= 0.5f;
            StateText.Content = on ? "ON" : "OFF";
            if (StateText.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(on ? -Travel * 0.75f : Travel * 0.75f, 0f);
        }
    }
}
