using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.Menu;

/// <summary>Fills the loading panel's bar over the loading time each time the panel shows.</summary>
public sealed class LoadingPanelAnimation : Component
{
    private float _elapsed;

    public Image? Bar { get; set; }
    public float Seconds { get; set; } = 3f;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (Bar is not null) Bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        // eases out so the bar never sits at 100% while the next screen is still coming
        float t = MathX.Clamp01(_elapsed / Seconds);
        if (Bar is not null) Bar.FillAmount = 0.95f * (1f - (1f - t) * (1f - t));
    }
}
