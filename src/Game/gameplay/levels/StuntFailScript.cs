using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Gameplay.Stunts;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>The fail detector of a stunt level, on the player's car: the stunt-fail zone slows the
/// game to half speed and flashes the failure image; water flashes it on every entry.</summary>
public sealed class StuntFailScript : Component
{
    public const string StuntFailTag = "stuntfail";
    public const string WaterTag = "water";
    public const float SlowTimeScale = 0.5f;
    public const float ImageSeconds = 1f;

    public bool isgamefail;
    public Image? failedimage;

    protected override void Start() => isgamefail = false;

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.Owner;
        if (zone.CompareTag(StuntFailTag) && !isgamefail)
        {
            Log.Info("coming here");
            if (failedimage is not null) failedimage.Enabled = true;
            Time.TimeScale = SlowTimeScale;
            DelayedCall(nameof(Gameovershow), ImageSeconds);
            isgamefail = true;
        }
        if (zone.CompareTag(WaterTag))
        {
            DelayedCall(nameof(Gameovershow), ImageSeconds);
            isgamefail = true;
            Log.Info("waterTriggered");
        }
    }

    public void Gameovershow()
    {
        if (failedimage is not null) failedimage.Enabled = false;
        // the challenge flow's failure screen follows the image
        GameplayScript.instance?.StuntFailed();
    }
}
