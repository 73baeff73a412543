using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Flashes a police car's red and blue lights: each time it is enabled the red light comes
/// on and the blue one goes off, then the two swap every 0.3 seconds while the car shows.</summary>
public sealed class PoliceCarTopLights : Component
{
    public const float SwapSeconds = 0.3f;

    public SceneObject? flareRed;
    public SceneObject? flareBlue;

    // yielded again and again: each yield restarts its count, so the flashing allocates nothing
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
            if (flareRed is not null) flareRed.SetActive(!flareRed.ActiveSelf);
            if (flareBlue is not null) flareBlue.SetActive(!flareBlue.ActiveSelf);
            yield return _swapWait;
        }
    }
}
