using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Content.Menu;

/// <summary>The main menu's way into the stunt challenges: it opens the challenge of the stored
/// "CurrentLevel" (1 when absent). Past the last challenge the run starts over at the first. The
/// main flow's own keys ("level", "Unlockedlevel") are not touched.</summary>
public static class StuntChallengeEntry
{
    public const string ButtonName = "StuntChallenges";

    public static int ChallengeToOpen(SettingsStore settings)
    {
        int n = settings.GetInt(SettingsKeys.CurrentLevel, SettingsDefaults.CurrentLevel);
        if (n >= 1 && n <= SceneTable.StuntLevelCount) return n;
        settings.SetInt(SettingsKeys.CurrentLevel, 1);
        return 1;
    }

    public static void Open(EngineContext engine) => engine.Scenes.Load(SceneTable.StuntLevelName(ChallengeToOpen(engine.Settings)));
}
