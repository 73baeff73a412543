using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge scene's screen controller: runs time at normal speed from the start, relays
/// the nitro button, and opens the completion or failure screen when the stunt ends.</summary>
public sealed class GameplayScript : Component
{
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

    protected override void Awake() => instance = this;

    protected override void Start() => Time.TimeScale = 1f;

    /// <summary>The stunt was landed: show the completion screen.</summary>
    public void StuntCompleted() => CompleteScreen?.SetActive(true);

    /// <summary>The stunt failed and its failure image has gone: show the failure screen.</summary>
    public void StuntFailed()
    {
        if (CompleteScreen is { ActiveSelf: true }) return;
        FailScreen?.SetActive(true);
    }
}
