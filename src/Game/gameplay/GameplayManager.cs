using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay;

/// <summary>Runs one level attempt: picks the chosen car, applies the sound settings and runs every
/// transition (pause, resume, home, restart, next, skip, completion, failure) with its overlay,
/// panel and advertisement timing. The finish and the fail zones decide the outcome.</summary>
public sealed class GameplayManager : Component
{
    public const string PausedText = "GAME PAUSED";
    public const string CompletedText = "LEVEL COMPLETED";
    public const string FailedText = "LEVEL FAILED";

    /// <summary>The controller of the loaded gameplay scene; set when its object is created.</summary>
    public static GameplayManager? Instance
    {
        get => EngineSingleton<GameplayManager>.Value;
        set => EngineSingleton<GameplayManager>.Value = value;
    }

    public SceneObject?[] cars = [];
    public SceneObject? CurrentCar;
    public SceneObject? UiButtons;
    public SceneObject? CompletePanel;
    public SceneObject? PausePanel;
    public SceneObject? FailPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? AdLoadingImage;
    public GameplaySounds? sounds;
    public AudioSource? nitrobuttonsound;
    public CarFollowCamera? kvxCamScript;

    /// <summary>How many levels the level container holds.</summary>
    public int LevelCount { get; set; } = SettingsDefaults.LevelCount;

    private VehicleNitro? _nitro;

    private SettingsStore Settings => Engine.Settings;

    /// <summary>The cars that carry a police siren.</summary>
    public static bool IsSirenCar(int car) => car is 0 or 1 or 7;

    protected override void Awake()
    {
        Instance = this;
        int n = Settings.GetInt(SettingsKeys.currentCar);
        if ((n < 0 || n >= cars.Length) && cars.Length > 0)
        {
            // a stored car that does not exist would leave the level without a car: drive the free one
            Log.Warning($"Stored car {n} does not exist; driving car 0.");
            n = 0;
        }
        CurrentCar = n >= 0 && n < cars.Length ? cars[n] : null;
    }

    protected override void Start()
    {
        int car = Settings.GetInt(SettingsKeys.currentCar);
        var s = sounds;
        if (!IsSirenCar(car)) s?.PoliceSiren?.Stop();
        if (s is not null && Settings.GetString(SettingsKeys.Sounds) == "Off")
        {
            var holder = s.Transform;
            for (int k = 1; k < holder.ChildCount; k++)
            {
                var source = holder.GetChild(k).Owner.GetComponent<AudioSource>();
                if (source is not null) source.Volume = 0f;
            }
        }
        if (Settings.GetString(SettingsKeys.Music) == "Off") s?.Gameplay?.Stop();
        if (!Settings.HasKey(SettingsKeys.Fail)) Settings.SetInt(SettingsKeys.Fail, 0);
        if (!Settings.HasKey(SettingsKeys.Complete)) Settings.SetInt(SettingsKeys.Complete, 0);
    }

    /// <summary>Every button of the gameplay panels: acts on the name of the selected UI object.</summary>
    public void ButtonClicked()
    {
        switch (Engine.UI.Selected?.Name)
        {
            case "Pause": Pause(); break;
            case "Resume": Resume(); break;
            case "Home":
                LoadingPanel?.SetActive(true);
                DelayedCall(nameof(AdInvoke), 1f);
                DelayedCall(nameof(HomeInvoke), 3f);
                break;
            case "Restart":
            case "RestartComplete":
            case "RestartFail":
                LoadingPanel?.SetActive(true);
                DelayedCall(nameof(RestartNextInvoke), 2f);
                break;
            case "Next":
                LoadingPanel?.SetActive(true);
                AdvanceLevel();
                break;
            case "Skip":
                AdsManager.Instance.ShowRewardBasedVideo(2);
                break;
        }
    }

    private void Pause()
    {
        UiButtons?.SetActive(false);
        SetCarKinematic(true);
        CurrentCar?.SetActive(false);
        sounds?.Gameplay?.Stop();
        sounds?.PoliceSiren?.Stop();
        SetOverlayText(PausedText);
        AdLoadingImage?.SetActive(true);
        DelayedCall(nameof(PauseInvoke), 3f);
        DelayedCall(nameof(AdInvoke), 2f);
        sounds?.PoliceSiren?.Owner.SetActive(false);
    }

    private void Resume()
    {
        int car = Settings.GetInt(SettingsKeys.currentCar);
        UiButtons?.SetActive(true);
        AdLoadingImage?.SetActive(false);
        if (IsSirenCar(car)) sounds?.PoliceSiren?.Owner.SetActive(true);
        CurrentCar?.SetActive(true);
        PausePanel?.SetActive(false);
        SetCarKinematic(false);
        sounds?.Gameplay?.Play();
        if (car == 0) sounds?.PoliceSiren?.Play();
    }

    /// <summary>The reward of a completed skip video.</summary>
    public void SkipLevel()
    {
        LoadingPanel?.SetActive(true);
        int level = Settings.GetInt(SettingsKeys.level);
        int unlocked = Settings.GetInt(SettingsKeys.Unlockedlevel);
        if (level >= unlocked - 1)
        {
            Settings.SetInt(SettingsKeys.Unlockedlevel, unlocked + 1);
            AdvanceLevel();
        }
        else DelayedCall(nameof(RestartNextInvoke), 2f);
    }

    /// <summary>Moves on to the next level and loads it after 2 s. Past the last level there is
    /// nothing to load: "level" stays on the last one and the player goes back to the menu, where
    /// the board shows every level done.</summary>
    private void AdvanceLevel()
    {
        int level = Settings.GetInt(SettingsKeys.level);
        if (level + 1 < LevelCount)
        {
            Settings.SetInt(SettingsKeys.level, level + 1);
            DelayedCall(nameof(RestartNextInvoke), 2f);
            return;
        }
        Log.Info($"Level {level + 1} was the last one; back to the menu.");
        if (level >= LevelCount) Settings.SetInt(SettingsKeys.level, LevelCount - 1);
        DelayedCall(nameof(HomeInvoke), 2f);
    }

    // ---- nitro ---------------------------------------------------------------------------

    /// <summary>The nitro button pressed: the car's nitro pushes, with the button's sound.</summary>
    public void NitroButtonClickedDown()
    {
        CurrentNitro()?.NitroButtonClickedDown1();
        nitrobuttonsound?.Play();
    }

    /// <summary>The nitro button released: the push and its sound stop.</summary>
    public void NitroButtonClickedUp()
    {
        CurrentNitro()?.NitroButtonClickedUp1();
        nitrobuttonsound?.Stop();
    }

    /// <summary>A boost control pressed: the nitro pushes, without sound.</summary>
    public void boostUp() => CurrentNitro()?.NitroButtonClickedDown1();

    /// <summary>A boost control released.</summary>
    public void boostDown() => CurrentNitro()?.NitroButtonClickedUp1();

    private VehicleNitro? CurrentNitro()
    {
        if (CurrentCar is null || CurrentCar.IsDestroyed) return null;
        if (_nitro is null || _nitro.IsDestroyed || _nitro.Owner != CurrentCar) _nitro = CurrentCar.GetComponent<VehicleNitro>();
        return _nitro;
    }

    /// <summary>The completion sequence; the finish has already paid and unlocked.</summary>
    public void Complete()
    {
        Settings.AddInt(SettingsKeys.Complete, 1);
        CurrentCar?.SetActive(false);
        sounds?.PoliceSiren?.Owner.SetActive(false);
        SetOverlayText(CompletedText);
        AdLoadingImage?.SetActive(true);
        DelayedCall(nameof(AdInvoke), 4f);
        DelayedCall(nameof(CompleteInvoke), 5f);
    }

    /// <summary>The failure sequence; the fail zone has already silenced the music.</summary>
    public void Failed()
    {
        sounds?.PoliceSiren?.Owner.SetActive(false);
        sounds?.PoliceSiren?.Stop();
        CurrentCar?.SetActive(false);
        Settings.AddInt(SettingsKeys.Fail, 1);
        SetOverlayText(FailedText);
        AdLoadingImage?.SetActive(true);
        DelayedCall(nameof(AdInvoke), 2f);
        DelayedCall(nameof(FaildInvoke), 3f);
    }

    public CarFollowCamera? returnKvxCamScript() => kvxCamScript;

    public void AdInvoke() => AdsManager.Instance.ShowInterstitial();

    public void PauseInvoke()
    {
        AdLoadingImage?.SetActive(true);
        PausePanel?.SetActive(true);
    }

    public void CompleteInvoke()
    {
        AdLoadingImage?.SetActive(true);
        CompletePanel?.SetActive(true);
    }

    public void FaildInvoke()
    {
        AdLoadingImage?.SetActive(true);
        FailPanel?.SetActive(true);
    }

    public void RestartNextInvoke() => Engine.Scenes.Load(SceneTable.Gameplay);

    public void HomeInvoke() => Engine.Scenes.Load(SceneTable.MainMenu);

    private void SetCarKinematic(bool kinematic)
    {
        var body = CurrentCar?.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = kinematic;
    }

    private void SetOverlayText(string message)
    {
        if (AdLoadingImage is null || AdLoadingImage.Transform.ChildCount == 0) return;
        var text = AdLoadingImage.Transform.GetChild(0).Owner.GetComponent<Text>();
        if (text is not null) text.Content = message;
    }
}
