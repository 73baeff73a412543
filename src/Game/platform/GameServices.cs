using Skyramp.Engine;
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

    /// <summary>The engine the game runs on now.</summary>
    public static EngineContext CurrentEngine =>
        EngineContext.Current ?? throw new InvalidOperationException("The game needs a running engine.");
}
