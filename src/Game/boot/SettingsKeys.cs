namespace Skyramp.Game.Boot;

/// <summary>Every key the game keeps in the settings store. Each constant is named exactly like
/// its key, because several keys differ only in case or spelling and are different keys:
/// "Unlockedlevel"/"UnlockedLevel", "currentCar"/"Current_Car", "level"/"CurrentLevel",
/// and the three control keys "ControlType", "Controls" and "CarControls".</summary>
public static class SettingsKeys
{
    // Launch and consent (int unless noted)
    public const string privacy = "privacy";
    public const string next = "next";
    public const string appLaunchCount = "appLaunchCount";

    // Currency (int)
    public const string coins = "coins";
    public const string Cash = "Cash";
    public const string Freecoins = "Freecoins";

    // Garage (int)
    public const string currentCar = "currentCar";
    public const string Current_Car = "Current_Car";

    // Levels (int)
    public const string level = "level";
    public const string Unlockedlevel = "Unlockedlevel";
    public const string UnlockAllLevels = "UnlockAllLevels";

    // Sound (string "On"/"Off") and controls
    public const string Music = "Music";
    public const string Sounds = "Sounds";
    public const string ControlType = "ControlType";   // int: 0 buttons, 1 steering wheel
    public const string Controls = "Controls";         // int: 2 buttons, 1 steering wheel
    public const string CarControls = "CarControls";   // string: "button" or "steering"

    // Advertising and connectivity (int)
    public const string CustomAds = "CustomAds";
    public const string Internet = "Internet";
    public const string checkadsdestroy = "checkadsdestroy";

    // Play records, written and never read
    public const string Fail = "Fail";                 // int
    public const string Complete = "Complete";         // int
    public const string TotalTimeToEnd = "TotalTimeToEnd"; // float

    // Alternate level flow (int)
    public const string CurrentLevel = "CurrentLevel";
    public const string UnlockedLevel = "UnlockedLevel";
    public const string NextLevel = "NextLevel";

    // The frame counter badge (int: 1 shown)
    public const string FrameCounter = "FrameCounter";

    // Read and never written
    public const string BusSpeed = "BusSpeed";         // float
    public const string SelectedMode = "SelectedMode"; // int

    // Garage camera pose (float)
    public const string rotationYAxis = "rotationYAxis";
    public const string rotationXAxis = "rotationXAxis";
    public const string distance = "distance";

    // Ownership of cars 1..11: "unlockCar2".."unlockCar12" (the number is the 1-based position).
    private static readonly string?[] UnlockCarKeys = BuildUnlockCarKeys();

    /// <summary>The ownership key of a car index (1..11); car 0 is always owned and has no key.</summary>
    public static string unlockCar(int carIndex)
    {
        if (carIndex < 1 || carIndex >= SettingsDefaults.CarCount)
            throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, $"cars with an ownership key are 1 to {SettingsDefaults.CarCount - 1}");
        return UnlockCarKeys[carIndex]!;
    }

    private static string?[] BuildUnlockCarKeys()
    {
        var keys = new string?[SettingsDefaults.CarCount];
        for (int i = 1; i < keys.Length; i++) keys[i] = "unlockCar" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}

/// <summary>Values the stored keys start from, and the ranges the game keeps them in.</summary>
public static class SettingsDefaults
{
    public const int CarCount = 12;
    public const int LevelCount = 30;

    /// <summary>"coins" written by the consent screen on a first launch.</summary>
    public const int FirstLaunchCoins = 1000;
    /// <summary>"coins" written by the menu when the key is absent.</summary>
    public const int MenuStartCoins = 100;
    /// <summary>Balance set (not added) by the free-coins promotion.</summary>
    public const int FreeCoinsBalance = 100000;
    /// <summary>Coins or cash granted by a finish or a completed rewarded video.</summary>
    public const int RewardAmount = 500;

    /// <summary>"Unlockedlevel" written by the level board when absent.</summary>
    public const int Unlockedlevel = 1;
    /// <summary>"CurrentLevel" read with this default (1-based).</summary>
    public const int CurrentLevel = 1;
    /// <summary>"Controls" read with this default (2 = buttons).</summary>
    public const int Controls = 2;
    /// <summary>"distance" read with this default.</summary>
    public const float distance = 13f;

    /// <summary>"CustomAds" value that shows the cross-promotion.</summary>
    public const int CustomAdsOn = 5;

    public const string On = "On";
    public const string Off = "Off";
    public const string ButtonControls = "button";
    public const string SteeringControls = "steering";
}
