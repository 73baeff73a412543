using Skyramp.Engine;

namespace Skyramp.Services.Cloud;

/// <summary>How the cloud services are set up.</summary>
public sealed record CloudOptions
{
    /// <summary>Folder for the fetch cache, the messaging token and the inbox; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    /// <summary>The remote-configuration address.</summary>
    public string? RemoteConfigAddress { get; init; }
    public Func<bool>? IsOffline { get; init; }
    public Log? Log { get; init; }
    /// <summary>Where messaging raises its events (the game's main thread).</summary>
    public Action<Action>? Dispatch { get; init; }
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public Func<DateTimeOffset>? Clock { get; init; }
}

/// <summary>The cloud services the game uses: the dependency check, remote configuration and push messaging.</summary>
public sealed class CloudServices : IDisposable
{
    public CloudServices(CloudOptions options)
    {
        Options = options;
        Dependencies = new DependencyChecker();
        RemoteConfig = new RemoteConfigClient(new RemoteConfigOptions
        {
            Address = options.RemoteConfigAddress,
            DataDir = options.DataDir,
            IsOffline = options.IsOffline,
            RequestTimeout = options.RequestTimeout,
            Clock = options.Clock,
            Log = options.Log,
        });
        Messaging = new CloudMessaging(new MessagingOptions { DataDir = options.DataDir, Log = options.Log, Dispatch = options.Dispatch });
    }

    public CloudOptions Options { get; }
    public DependencyChecker Dependencies { get; }
    public RemoteConfigClient RemoteConfig { get; }
    public CloudMessaging Messaging { get; }

    public void Dispose()
    {
        Messaging.Dispose();
        RemoteConfig.Dispose();
        Dependencies.Dispose();
    }
}
