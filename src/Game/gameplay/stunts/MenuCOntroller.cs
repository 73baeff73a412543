/*
 * Opens the panels of the challenge flow by their index in the panels array and loads the scenes
 * that follow from them. Start publishes the component through instance, so code running before
 * that cannot count on finding it. Pause and Resume work as a pair on the time scale and the pause
 * panel. The control choice and progress go to the settings store, while the internet check runs
 * as a sequence and answers through a callback.
 */
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge flow's panel controller: failure, completion, pause and loading panels,
/// scene loads by index, the control choice and an internet check.</summary>
public sealed class MenuCOntroller : Component
{
    public const int FailedPanel = 0, CompletedPanel = 1, PausePanel = 2, LoadingPanel = 3;
    public const int LevelFailedReward = 500;
    /// <summary>The check gives up after this long and counts as offline.</summary>
    public static readonly TimeSpan InternetCheckTimeout = TimeSpan.FromSeconds(8);

    /// <summary>The controller of the loaded challenge scene.</summary>
    public static MenuCOntroller? instance
    {
        get => EngineSingleton<MenuCOntroller>.Value;
        set => EngineSingleton<MenuCOntroller>.Value = value;
    }

    public SceneObject?[] panels = [];
    public SceneObject? noInternet;
    public SceneObject? steering;
    public SceneObject? btns;
    public SceneObject? leftRightBtns;
    public SceneObject? steeringsMain;

    /// <summary>Where the internet check asks; configuration when unset.</summary>
    public string? InternetCheckUrl { get; set; }

    private SettingsStore Settings => Engine.Settings;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        instance = this;
        var music = FlowSounds.Source(Engine, FlowSounds.MusicObject);
        // A stored value other than "On" or "Off" leaves the music source as the scene set it up.
        switch (Settings.GetString(SettingsKeys.Music))
        {
            case "On": music?.Play(); break;
            case "Off": music?.Stop(); break;
        }
    }

    /// <summary>
    /// Each call adds 500 coins, so calling it twice for one failure pays 1000.
    /// </summary>
    public void LevelFailed()
    {
        Settings.AddInt(SettingsKeys.coins, LevelFailedReward);
        Show(FailedPanel);
    }

    public void LevelComplete() => Show(CompletedPanel);

    public void Pause()
    {
        Time.TimeScale = 0f;
        Show(PausePanel);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        Panel(PausePanel)?.SetActive(false);
    }

    public void Restart()
    {
        Show(LoadingPanel);
        Engine.Scenes.Load(SceneTable.StuntArena);
    }

    public void Home()
    {
        Show(LoadingPanel);
        Engine.Scenes.Load(SceneTable.MainMenu);
    }

    /// <summary>
    /// Raises the stored UnlockedLevel by one on each call, from 4 to 5 for example, whichever
    /// level was just played.
    /// </summary>
    public void NextLevel()
    {
        Settings.SetInt(SettingsKeys.UnlockedLevel, Settings.GetInt(SettingsKeys.UnlockedLevel) + 1);
        Settings.SetInt(SettingsKeys.NextLevel, 1);
        Show(LoadingPanel);
        Engine.Scenes.Load(SceneTable.Gameplay);
    }

    public void SkipLevel() => checkInternetConnection(static _ => { });

    /// <summary>
    /// 1 stores "button" and shows steering and leftRightBtns; 0 stores "steering" and shows the
    /// other two. Another value switches nothing, and the log then repeats the choice already
    /// stored.
    /// </summary>
    public void SwithControl(int i)
    {
        switch (i)
        {
            case 1:
                Settings.SetString(SettingsKeys.CarControls, "button");
                btns?.SetActive(false);
                steering?.SetActive(true);
                leftRightBtns?.SetActive(true);
                steeringsMain?.SetActive(false);
                break;
            case 0:
                Settings.SetString(SettingsKeys.CarControls, "steering");
                btns?.SetActive(true);
                steering?.SetActive(false);
                leftRightBtns?.SetActive(false);
                steeringsMain?.SetActive(true);
                break;
        }
        Log.Info("YOU SET CONTROLS TO " + Settings.GetString(SettingsKeys.CarControls));
    }

    /// <summary>Asks the check site for its home page and reports whether an answer came back.</summary>
    public TimedSequence checkInternetConnection(Action<bool> action) => StartSequence(CheckInternet(action));

    /// <summary>
    /// Waits for the request without blocking the game, so Result is read only after the task has
    /// ended. On failure noInternet is shown before the callback runs, and nothing in this class
    /// hides it again.
    /// </summary>
    private IEnumerator<Wait?> CheckInternet(Action<bool> action)
    {
        // Only null falls back to the configuration.
        string url = InternetCheckUrl ?? GameServices.Configuration(Engine).InternetCheckUrl;
        var request = Engine.Platform.HttpGet(url, timeout: InternetCheckTimeout);
        yield return Wait.ForTask(request);
        if (!request.Result.Ok)
        {
            noInternet?.SetActive(true);
            action(false);
        }
        else action(true);
    }

    /// <summary>
    /// An index past the end gives null, so with three panels assigned Show(LoadingPanel), index 3,
    /// does nothing.
    /// </summary>
    private SceneObject? Panel(int i) => i < panels.Length ? panels[i] : null;

    /// <summary>
    /// Only activates: a panel opened earlier stays open beside the new one.
    /// </summary>
    private void Show(int i) => Panel(i)?.SetActive(true);
}
