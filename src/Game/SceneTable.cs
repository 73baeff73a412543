namespace Skyramp.Game;

/// <summary>Every scene's build index and name, in one place. The game's scenes sit at 0 to 33;
/// development scenes take 100 and up so they never claim one of the game's slots.</summary>
public static class SceneTable
{
    public const int Start = 0;
    public const string StartName = "Start";
    public const int MainMenu = 1;
    public const string MainMenuName = "MainMenu";
    public const int Gameplay = 2;
    public const string GameplayName = "Gameplay";
    /// <summary>The stunt arena of the challenge flow, loaded by index.</summary>
    public const int StuntArena = 3;
    public const string StuntArenaName = "StuntArena";

    /// <summary>The challenge scenes "Level1" to "Level30" sit at indices 4 to 33.</summary>
    public const int FirstStuntLevel = 4;
    public const int StuntLevelCount = 30;

    public static int StuntLevelIndex(int level) => FirstStuntLevel + level - 1;
    public static string StuntLevelName(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const int FirstDevelopment = 100;
    public const int Sandbox = 100;
    public const int EngineTest = 101;
    public const int VehicleTest = 102;
    public const int CutsceneTest = 103;
    /// <summary>The stored level under the autopilot with the follow camera.</summary>
    public const int LevelPreview = 104;
    /// <summary>The stored level seen whole from above.</summary>
    public const int LevelOverview = 105;
}
