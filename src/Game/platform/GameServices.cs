using Skyramp.Engine;
using Skyramp.Services.Cloud;
using Skyramp.Services.Configuration;
using Skyramp.Services.Host;

namespace Skyramp.Game.PlatformLayer;

/// <summary>How the game reaches what lies outside it: its configuration file and the host.
/// Both hang on the engine; they are made on first use from the engine's data folder, or
/// installed up front by the launcher so that a bad configuration stops the game at once.</summary>
public static class GameServices
{
    /// <summary>Loads the configuration and makes the host; throws <see cref="ConfigurationException"/> for a bad file.</summary>
    public static void Install(EngineContext engine)
    {
        Configuration(engine);
        Host(engine);
    }

    public static GameConfiguration Configuration(EngineContext engine)
    {
        var config = engine.GetService<GameConfiguration>();
        if (config is not null) return config;
        config = GameConfiguration.Load(engine.Options.DataDir);
        engine.SetService(config);
        return config;
    }

    public static HostRuntime Host(EngineContext engine)
    {
        var host = engine.GetService<HostRuntime>();
        if (host is not null) return host;
        var device = Configuration(engine).Host;
        host = new HostRuntime(new HostOptions
        {
            DataDir = engine.Options.DataDir,
            ApiLevel = device.ApiLevel,
            HeapLimitBytes = device.HeapLimitMB * 1024L * 1024L,
            Clock = () => engine.Time.UnscaledTimeSinceStart,
            Log = engine.Log,
        });
        engine.SetService(host);
        return host;
    }

    /// <summary>The cloud services (dependency check, remote configuration, messaging), made on first
    /// use from the configuration's remote-config address and the engine's data folder. Messaging
    /// raises its events on the main thread. Shut down with the engine.</summary>
    public static CloudServices Cloud(EngineContext engine)
    {
        var cloud = engine.GetService<CloudServices>();
        if (cloud is not null) return cloud;
        cloud = new CloudServices(new CloudOptions
        {
            DataDir = engine.Options.DataDir,
            RemoteConfigAddress = Configuration(engine).RemoteConfigUrl,
            IsOffline = () => engine.Platform.ForceOffline,
            Log = engine.Log,
            Dispatch = engine.MainThread.Post,
        });
        UseCloud(engine, cloud);
        return cloud;
    }

    /// <summary>Installs <paramref name="cloud"/> as the engine's cloud services (tests, or a launcher with its own set-up).</summary>
    public static void UseCloud(EngineContext engine, CloudServices cloud)
    {
        engine.SetService(cloud);
        engine.DisposeWithEngine(cloud);
    }

    /// <summary>Fetches remote values from <paramref name="address"/> for this run instead of the configured address.</summary>
    public static void UseRemoteConfigAddress(EngineContext engine, string address)
    {
        if (engine.GetService<CloudServices>() is not null)
            throw new InvalidOperationException("The remote-config address must be set before the cloud services start.");
        engine.SetService(Configuration(engine) with { RemoteConfigUrl = address });
    }

    /// <summary>The engine the game runs on now.</summary>
    public static EngineContext CurrentEngine =>
        EngineContext.Current ?? throw new InvalidOperationException("The game needs a running engine.");
}
