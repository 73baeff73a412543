/*
 * Leaves the completion screen at normal time scale, either for the main menu or for the challenge
 * after the stored one.
 */
using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge-completed screen: on to the next challenge, or home.</summary>
public sealed class GameCompleteScript : Component
{
    public void NextButtonClicked()
    {
        FlowSounds.Click(Engine);
        Time.TimeScale = 1f;
        // With 3 stored, 4 is saved and its scene loads, provided StuntLevelCount is at least 4;
        // otherwise the main menu opens.
        int n = Engine.Settings.GetInt(SettingsKeys.CurrentLevel, SettingsDefaults.CurrentLevel) + 1;
        Engine.Settings.SetInt(SettingsKeys.CurrentLevel, n);
        if (n > SceneTable.StuntLevelCount) Engine.Scenes.Load(SceneTable.MainMenuName);
        else Engine.Scenes.Load(SceneTable.StuntLevelName(n));
    }

    public void HomeButtonClicked()
    {
        FlowSounds.Click(Engine);
        Time.TimeScale = 1f;
        Engine.Scenes.Load(SceneTable.MainMenuName);
    }
}
