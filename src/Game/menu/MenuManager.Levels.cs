using Skyramp.Game.Ads;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

// The level board: entering it from the garage, opening every level, starting one.
public sealed partial class MenuManager
{
    public const float AdDelaySeconds = 1f;

    /// <summary>Enters the board from the garage: behind the loading panel (true) or at once (false).</summary>
    public void LevelSelection(bool b)
    {
        if (b)
        {
            if (LevelSelection_P is not null) StartSequence(Invokeloading(LevelSelection_P));
            DelayedCall(nameof(InvokeLevelSelection), LoadingSeconds);
        }
        else
        {
            LevelSelection_P?.SetActive(true);
        }
        CarSelection_P?.SetActive(false);
    }

    public void InvokeLevelSelection()
    {
        LevelSelection_P?.SetActive(true);
        if (Settings.GetInt(SettingsKeys.UnlockAllLevels) == 1) UnlockAllLevels();
    }

    /// <summary>Hides the lock mark (child 1) of each of the thirty level buttons.</summary>
    public void UnlockAllLevels()
    {
        if (LevelObjectParent is null) return;
        var buttons = LevelObjectParent.Transform;
        for (int index = 0; index < SettingsDefaults.LevelCount && index < buttons.ChildCount; index++)
        {
            var button = buttons.GetChild(index);
            if (button.ChildCount > 1) button.GetChild(1).Owner.SetActive(false);
        }
    }

    /// <summary>Starts level <paramref name="i"/> (0-based) behind the loading panel.</summary>
    public void LevelPLay(int i)
    {
        DelayedCall(nameof(adInvoke), AdDelaySeconds);
        Settings.SetInt(SettingsKeys.level, i);
        LevelSelection_P?.SetActive(false);
        Loading_P?.SetActive(true);
        DelayedCall(nameof(GamePlayInvoke), LoadingSeconds);
    }

    public void adInvoke() => AdsManager.Instance.ShowInterstitial();

    public void GamePlayInvoke() => Engine.Scenes.Load(GameplaySceneIndex);
}
