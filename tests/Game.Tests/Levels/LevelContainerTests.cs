using System.Diagnostics;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Tests.Levels;

public class LevelContainerTests
{
    [Fact]
    public void Thirty_inactive_levels_and_the_stored_level_is_activated_and_logged_alone()
    {
        using var scene = LevelTestScene.Load(level: 0);
        scene.Engine.Frames(2);
        var levels = scene.Levels;
        Assert.Equal(30, levels.Levels.Length);
        Assert.Equal(30, levels.Transform.ChildCount);
        Assert.Equal(0, levels.CurrentLevel);
        for (int i = 0; i < 30; i++)
        {
            Assert.Same(levels.Transform.GetChild(i).Owner, levels.Levels[i]);
            Assert.Equal(i == 0, levels.Levels[i]!.ActiveSelf);
            Assert.Equal(i == 0, levels.Levels[i]!.GetComponent<LevelTrack>()!.IsBuilt);
        }
        Assert.Contains("Level1", scene.LogLines);
    }
}
