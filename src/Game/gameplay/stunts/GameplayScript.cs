using Skyramp.Engine;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge scene's screen controller: runs time at normal speed from the start, relays
/// the nitro button, and opens the completion or failure screen when the stunt ends.</summary>
public sealed class GameplayScript : Component
{
    /// <summary>The completion screen follows the landing after this long, so the win message shows first.</summary>
    public const float CompleteScreenDelay = 1.2f;

    /// <summary>The controller of the loaded challenge scene.</summary>
    public static GameplayScript? instance
    {
        get => EngineSingleton<GameplayScript>.Value;
        set => EngineSingleton<GameplayScript>.Value = value;
    }

    public SceneObject? nitrobutton;
    public AudioSource? nitrobuttonsound;
    /// <summary>The completion and failure screens this controller opens.</summary>
    public SceneObject? CompleteScreen;
    public SceneObject? FailScreen;

    private VehicleNitro? _nitro;

    protected override void Awake() => instance = this;

    protected override void Start() => Time.TimeScale = 1f;

    public void NitroButtonClickedDown()
    {
        Nitro()?.NitroButtonClickedDown1();
        nitrobuttonsound?.Play();
    }

    public void NitroButtonClickedUp()
    {
        Nitro()?.NitroButtonClickedUp1();
        nitrobuttonsound?.Stop();
    }

    // the first nitro of the scene, looked up again only once the one found last is gone
    private VehicleNitro? Nitro()
    {
        if (_nitro is null || _nitro.IsDestroyed) _nitro = Engine.Objects.FindComponent<VehicleNitro>();
        return _nitro;
    }

    /// <summary>The car reached the final platform: the completion screen follows shortly.</summary>
    public void StuntCompleted()
    {
        if (FailScreen is { ActiveSelf: true }) return;
        DelayedCall(nameof(ShowCompleteScreen), CompleteScreenDelay);
    }

    public void ShowCompleteScreen()
    {
        if (FailScreen is { ActiveSelf: true }) return;
        NitroButtonClickedUp();
        CompleteScreen?.SetActive(true);
    }

    /// <summary>The stunt failed and its failure image has gone: show the failure screen, unless the
    /// car had already landed the stunt.</summary>
    public void StuntFailed()
    {
        if (StuntFinalPosition.isOver || CompleteScreen is { ActiveSelf: true }) return;
        NitroButtonClickedUp();
        FailScreen?.SetActive(true);
    }
}
