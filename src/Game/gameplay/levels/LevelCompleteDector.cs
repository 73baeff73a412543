/*
 * Rewards the player's car for entering the finish trigger and winds the level down in two delayed
 * steps. OnTriggerEnter does the immediate work: it releases the camera, hides the buttons, and
 * updates coins and unlocks in the stored settings. It also keeps the car in PlayerCar, which
 * StopCar reads later, so StopCar does nothing before an arrival.
 */
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay.Stunts;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>A level's finish trigger: the car arriving is paid, cheered, stopped and handed to the
/// gameplay controller's completion; the newest level opens the next one.</summary>
public sealed class LevelCompleteDector : Component
{
    public const string PlayerTag = "Player";
    public const int Reward = 500;
    public const float CompleteDelay = 0.1f;
    public const float StopDelay = 1f;

    /// <summary>The finish that started last.</summary>
    public static LevelCompleteDector? instance
    {
        get => EngineSingleton<LevelCompleteDector>.Value;
        set => EngineSingleton<LevelCompleteDector>.Value = value;
    }

    public SceneObject? PlayerCar;
    public CarFollowCamera? kvxCam;
    public SceneObject?[] winEffects = [];

    protected override void Start()
    {
        instance = this;
        // Looked up once here; if there is no manager yet, the finish skips releasing the camera.
        kvxCam = GameplayManager.Instance?.kvxCamScript;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("we are hitting with " + other.Name);
        if (!other.Owner.CompareTag(PlayerTag)) return;
        kvxCam?.ClearTarget();
        PlayerCar = other.Owner;
        var manager = GameplayManager.Instance;
        manager?.UiButtons?.SetActive(false);
        var settings = Engine.Settings;
        settings.AddInt(SettingsKeys.coins, Reward);
        if (settings.GetString(SettingsKeys.Sounds) == "On" && GameplaySounds.Instance is { } sounds)
        {
            sounds.Gameplay?.Stop();
            sounds.PoliceSiren?.Stop();
            sounds.LevelWin?.Play();
            sounds.CrowdSound?.Play();
        }
        foreach (var effect in winEffects) effect?.SetActive(true);
        int unlocked = settings.GetInt(SettingsKeys.Unlockedlevel);
        if (unlocked > 4) settings.SetInt(SettingsKeys.CustomAds, SettingsDefaults.CustomAdsOn);
        // Only the newest level raises the count: with 3 unlocked, finishing stored level 2 gives
        // 4, while level 1 leaves 3.
        if (settings.GetInt(SettingsKeys.level) >= unlocked - 1) settings.SetInt(SettingsKeys.Unlockedlevel, unlocked + 1);
        // Completion is scheduled on the manager and comes first, at 0.1 s; the car rolls on until
        // StopCar at 1 s.
        manager?.DelayedCall(nameof(GameplayManager.Complete), CompleteDelay);
        DelayedCall(nameof(StopCar), StopDelay);
    }

    public void StopCar()
    {
        // The tagged object may be a child of the car, so the body is then sought among its
        // parents.
        var body = PlayerCar?.GetComponent<Rigidbody>() ?? PlayerCar?.GetComponentInParent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;
    }

    /// <summary>Opens the challenge flow's completion panel; for a scene control to bind to.</summary>
    public void ReloadScene() => MenuCOntroller.instance?.LevelComplete();
}
