using Skyramp.Engine;
using Skyramp.Services.Ads;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.PlatformLayer;

/// <summary>The two ad networks of one engine, made on first use from the data folder's
/// "ad-networks.json", or installed up front by the launcher (with --ad-fill) or by a test.</summary>
public sealed class AdServices
{
    private AdServices(AdRuntime runtime)
    {
        Runtime = runtime;
        Primary = new PrimaryAdNetwork(runtime);
        Fallback = new FallbackAdNetwork(runtime);
    }

    public AdRuntime Runtime { get; }
    public PrimaryAdNetwork Primary { get; }
    public FallbackAdNetwork Fallback { get; }

    /// <summary>Makes the networks for <paramref name="engine"/> with the given behaviour (the file's
    /// when null), optionally with one fill rate for both.</summary>
    public static AdServices Install(EngineContext engine, AdNetworkSettings? settings = null, double? fillRate = null)
    {
        var s = settings ?? AdNetworkSettings.Load(engine.Options.DataDir, engine.Log.Error);
        if (fillRate is { } rate) s = s.WithFillRate(rate);
        IReadOnlyList<string>? urls = null;
        try { urls = GameServices.Configuration(engine).PromotionUrls; }
        catch (ConfigurationException ex) { engine.Log.Warning($"The house ads lead to their own page: {ex.Message}"); }
        var services = new AdServices(new AdRuntime(engine, s, HouseAd.Catalogue(urls)));
        engine.SetService(services);
        return services;
    }

    public static AdServices For(EngineContext engine) => engine.GetService<AdServices>() ?? Install(engine);
}
