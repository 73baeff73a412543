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
        appLaunchCount = settings.AddInt(SettingsKeys.appLaunchCount, 1);
        settings.Save();
    }
}
