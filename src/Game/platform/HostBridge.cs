using Skyramp.Engine;
using Skyramp.Services.Host;

namespace Skyramp.Game.PlatformLayer;

/// <summary>The game's door to host classes, reached by class and method name.</summary>
public static class HostBridge
{
    /// <summary>The class named <paramref name="className"/> on the current engine's host; missing is a <see cref="HostException"/>.</summary>
    public static HostClass Class(string className) => Host.Class(className);

    /// <summary>The current engine's host.</summary>
    public static HostRuntime Host => GameServices.Host(GameServices.CurrentEngine);

    /// <summary>The game's current activity: the static "currentActivity" field of the player class.</summary>
    public static HostObject CurrentActivity() =>
        Class(HostRuntime.PlayerClass).ReadStaticField<HostObject>(HostRuntime.CurrentActivityField);

    public static EngineContext Engine => GameServices.CurrentEngine;
}
