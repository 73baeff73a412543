using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Flashes a police car's red and blue lights: they swap every 0.3 s while the car is active.</summary>
public sealed class PoliceCarTopLights : Component
{
    public const float SwapSeconds = 0.3f;

    public SceneObject? flareRed;
    public SceneObject? flareBlue;

    private readonly Wait _swapWait = Wait.Seconds(SwapSeconds);

    protected override void OnEnable()
    {
        flareRed?.SetActive(true);
        flareBlue?.SetActive(false);
        StartSequence(flarechange());
    }

    public IEnumerator<Wait?> flarechange()
    {
        while (true)
        {
            flareRed?.SetActive(!flareRed.ActiveSelf);
            flareBlue?.SetActive(!flareBlue.ActiveSelf);
            yield return _swapWait;
        }
    }
}
