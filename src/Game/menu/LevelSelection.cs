using Skyramp.Engine;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

/// <summary>The level board: opens the buttons of the levels reached so far (their lock mark,
/// child 1, is hidden) and offers a watch-a-video button.</summary>
public sealed class LevelSelection : Component
{
    /// <summary>The board that started last.</summary>
    public static LevelSelection? Instance
    {
        get => EngineSingleton<LevelSelection>.Value;
        set => EngineSingleton<LevelSelection>.Value = value;
    }

    public SceneObject[] Levels = [];
    public int[] unlockedLevelsByViewAd = [];
    public int unlockedLevelIndex;

    protected override void Start()
    {
        Instance = this;
        var settings = Engine.Settings;
        if (!settings.HasKey(SettingsKeys.Unlockedlevel)) settings.SetInt(SettingsKeys.Unlockedlevel, SettingsDefaults.Unlockedlevel);
        for (int k = 1; k < settings.GetInt(SettingsKeys.Unlockedlevel) && k < Levels.Length; k++)
        {
            var button = Levels[k];
            if (button is not null && button.Transform.ChildCount > 1) button.Transform.GetChild(1).Owner.SetActive(false);
        }
        Log.Info(unlockedLevelsByViewAd.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        Engine.Singletons.Release(this);
    }

    /// <summary>The watch-a-video button of level <paramref name="i"/>.</summary>
    public void a(int i)
    {
        unlockedLevelIndex = i;
        AdsManager.Instance.ShowRewardBasedVideo(2);
    }

    /// <summary>Remembers the level chosen for a video in the list of video-opened levels, when
    /// the list has room for it.</summary>
    public void unlock()
    {
        int slot = unlockedLevelsByViewAd.Length + 1;
        if (slot < unlockedLevelsByViewAd.Length) unlockedLevelsByViewAd[slot] = unlockedLevelIndex;
    }
}
