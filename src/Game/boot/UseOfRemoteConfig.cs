using Skyramp.Engine;

namespace Skyramp.Game.Boot;

/// <summary>The launch counter: raises the stored launch count once per launch and saves at once.</summary>
public sealed class UseOfRemoteConfig : Component
{
    /// <summary>The number of this launch (1 on the first).</summary>
    public int appLaunchCount;

    protected override void Start()
    {
        var settings = Engine.Settings;
        appLaunchCount = settings.GetInt(SettingsKeys.appLaunchCount, 0) + 1;
        settings.SetInt(SettingsKeys.appLaunchCount, appLaunchCount);
        settings.Save();
    }
}
