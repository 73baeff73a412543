using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Ads;

/// <summary>A loading bar that creeps from 0 to 100 by 0.05 a frame and asks for one
/// interstitial as it passes 40.</summary>
public sealed class LoadingAd : Component
{
    public const float Step = 0.05f;
    public const float AdAt = 40f;
    public const float End = 100f;

    public Text? percentageText;
    public Slider? slider;
    private bool ad;
    private readonly string?[] _labels = new string?[(int)End + 2];

    protected override void Start() => StartSequence(Fill());

    private IEnumerator<Wait?> Fill()
    {
        if (slider is not null) slider.Value = 0f;
        float v = 0f;
        ad = true;
        yield return Wait.NextFrame();
        while (true)
        {
            UpdateSlider(v);
            v += Step;
            if (v > AdAt && ad)
            {
                AdsManager.Instance.ShowInterstitial();
                ad = false;
            }
            if (v > End) yield break;
            yield return Wait.NextFrame();
        }
    }

    /// <summary>Sets the bar and writes its value, rounded half to even, with a percent sign.</summary>
    public void UpdateSlider(float value)
    {
        if (slider is not null) slider.Value = value;
        if (percentageText is null) return;
        float shown = slider?.Value ?? value;
        int rounded = (int)MathF.Round(shown, MidpointRounding.ToEven);
        percentageText.Content = Label(rounded);
    }

    private string Label(int percent)
    {
        if (percent < 0 || percent >= _labels.Length) return percent.ToString(CultureInfo.InvariantCulture) + "%";
        return _labels[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
