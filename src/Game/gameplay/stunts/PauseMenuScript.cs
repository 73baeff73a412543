/*
 * Pauses a challenge by setting the time scale to 0 and raising isGamePaused, which
 * ChallengeControls reads every frame to disable the driving keys and to decide whether the pause
 * key opens or closes the dialog. Resume, restart and home all lower the flag and set the time
 * scale back to 1. The control options save their choice under Controls, from which Start sets the
 * ticks.
 */
using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge's pause dialog: stops time while open, and offers resume, restart, home and
/// the choice between steering buttons and the steering wheel.</summary>
public sealed class PauseMenuScript : Component
{
    private sealed class PausedFlag { public bool Value; }

    /// <summary>True while the pause dialog is open.</summary>
    public static bool isGamePaused
    {
        // Reads false until the first write creates the holder; reading creates nothing.
        get => EngineSingleton<PausedFlag>.Value?.Value ?? false;
        set => (EngineSingleton<PausedFlag>.Value ??= new PausedFlag()).Value = value;
    }

    public SceneObject? PauseDialog;
    public SceneObject? buttonsTick;
    public SceneObject? steeringTick;
    public SceneObject? LeftButton;
    public SceneObject? RightButton;
    public SceneObject? Steering;

    private SettingsStore Settings => Engine.Settings;

    protected override void Start()
    {
        Log.Info(Settings.GetInt(SettingsKeys.Controls).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Only the ticks are restored here; the wheel and the side buttons change when an option
        // is clicked.
        switch (Settings.GetInt(SettingsKeys.Controls, SettingsDefaults.Controls))
        {
            case 2:
                steeringTick?.SetActive(false);
                buttonsTick?.SetActive(true);
                break;
            case 1:
                steeringTick?.SetActive(true);
                buttonsTick?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Leaves isGamePaused alone, as HidePauseDialog does, so callers go through PauseButtonClicked
    /// and ResumeButtonClicked to keep flag, dialog and time in step.
    /// </summary>
    public void ShowPauseDailog()
    {
        PauseDialog?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void HidePauseDialog()
    {
        PauseDialog?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void PauseButtonClicked()
    {
        FlowSounds.Click(Engine);
        isGamePaused = true;
        ShowPauseDailog();
    }

    public void ResumeButtonClicked()
    {
        FlowSounds.Click(Engine);
        FlowSounds.HideMeter(Engine);
        Engine.Audio.ListenerVolume = 1f;
        isGamePaused = false;
        HidePauseDialog();
    }

    public void RestartButtonClicked()
    {
        FlowSounds.Click(Engine);
        Engine.Audio.ListenerVolume = 1f;
        // Cleared before the load because Start does not reset the flag.
        isGamePaused = false;
        Time.TimeScale = 1f;
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void HomeButtonClicked()
    {
        FlowSounds.Click(Engine);
        Engine.Audio.ListenerVolume = 1f;
        isGamePaused = false;
        Time.TimeScale = 1f;
        Engine.Scenes.Load(SceneTable.MainMenuName);
    }

    /// <summary>
    /// Stores 2 for the buttons, where SteeringOptionClicked stores 1; the switch in Start relies
    /// on the same two numbers.
    /// </summary>
    public void ButtonsOptionClicked()
    {
        FlowSounds.Click(Engine);
        steeringTick?.SetActive(false);
        buttonsTick?.SetActive(true);
        Steering?.SetActive(false);
        LeftButton?.SetActive(true);
        RightButton?.SetActive(true);
        Settings.SetInt(SettingsKeys.Controls, 2);
    }

    public void SteeringOptionClicked()
    {
        FlowSounds.Click(Engine);
        steeringTick?.SetActive(true);
        buttonsTick?.SetActive(false);
        Steering?.SetActive(true);
        LeftButton?.SetActive(false);
        RightButton?.SetActive(false);
        Settings.SetInt(SettingsKeys.Controls, 1);
    }
}
