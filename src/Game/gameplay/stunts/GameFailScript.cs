/*
 * Leaves the failure screen by reloading the active scene or opening the main menu, first undoing
 * the half speed that StuntFailScript may have set.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge-failed screen: try again, or home.</summary>
public sealed class GameFailScript : Component
{
    public void RestartButtonClicked()
    {
        Time.TimeScale = 1f;
        FlowSounds.Click(Engine);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void HomeButtonClicked()
    {
        FlowSounds.Click(Engine);
        Time.TimeScale = 1f;
        Engine.Scenes.Load(SceneTable.MainMenuName);
    }
}
