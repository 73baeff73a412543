using System.Globalization;
using Orbvale.Quality;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Game.Remote;
using Skyramp.Services.Cloud;

namespace Orbvale.RemoteData.Adapters;

/// <summary>Loads the registry's values from the cloud remote-configuration service: waits for the
/// cloud start-up check, hands over the in-app defaults, fetches (cache expiration one minute),
/// activates and tells the registry on the main thread. A load timeout in unscaled time (10 s when
/// memory is critical, 35 s otherwise) lets the registry go on when the fetch is slow; the
/// registry is then told twice, at the timeout and again after the fetch.</summary>
public sealed class CindralRemoteAdapter : IRemoteConfigAdapter
{
    public const float LoadTimeoutSeconds = 35f;
    public const float CriticalLoadTimeoutSeconds = 10f;
    public static readonly TimeSpan CacheExpiration = new(0, 1, 0);

    public bool isInisialized;
    public RemoteConfigLoadedAction? onRemoteConfigLoaded;
    public IDictionary<string, object?>? defaultValues;

    private RemoteConfigClient? service;
    private On0TimeScaleHandler? handler;
    private Log? log;

    /// <summary>The load timeout armed at the start, in seconds of unscaled time.</summary>
    public float ArmedTimeout { get; private set; }

    public void StartLoadRemoteConfig(IDictionary<string, object?> defaultValues, RemoteConfigLoadedAction onLoaded)
    {
        onRemoteConfigLoaded = onLoaded;
        this.defaultValues = defaultValues;
        var engine = GameServices.CurrentEngine;
        service = GameServices.Cloud(engine).RemoteConfig;
        log = engine.Log;
        // The handler must exist before a worker thread posts to it.
        handler = On0TimeScaleHandler.Instance;

        var startup = CindralInitializer.Instance;
        if (startup.isInitialized()) InitializeCindral(defaultValues);
        else CindralInitializer.OnCindralInitialize += InitializeCindral;

        var state = MemoryAdvisor.Instance.GetMemoryState(recalculate: true);
        ArmedTimeout = state == MemoryState.Critical ? CriticalLoadTimeoutSeconds : LoadTimeoutSeconds;
        handler.Run(ArmedTimeout, LoadTimeout);
    }

    /// <summary>Lets the registry go on with what the service holds when the fetch has not ended yet.</summary>
    private void LoadTimeout()
    {
        if (onRemoteConfigLoaded is null) return;
        var startup = CindralInitializer.sInstance;
        if (startup is null || !startup.isInitialized()) return;
        onRemoteConfigLoaded();
    }

    public void InitializeCindral() => InitializeCindral(defaultValues!);

    public void InitializeCindral(IDictionary<string, object?> defaultValues)
    {
        isInisialized = true;
        _ = service!.SetDefaultsAsync(defaultValues);
        FetchData();
    }

    public void FetchData()
    {
        var fetch = service!.FetchAsync(CacheExpiration);
        _ = FinishFetchAsync(fetch);
    }

    // On a worker thread: whatever the fetch's outcome, activate, then report; a failed activation reports nothing.
    private async Task FinishFetchAsync(Task fetch)
    {
        try { await fetch.ConfigureAwait(false); }
        catch (Exception) { /* already logged by the service; the registry loads what the service holds */ }
        try { await service!.ActivateAsync().ConfigureAwait(false); }
        catch (Exception) { return; }
        FetchComplete(fetch);
    }

    public void FetchComplete(Task fetchTask)
    {
        handler!.Run(() =>
        {
            var callback = onRemoteConfigLoaded;
            if (callback is null) return;
            try { callback(); }
            finally { onRemoteConfigLoaded = null; }
        });
    }

    public void ReadConfig(IDictionary<RemoteConfigParameterName, RemoteConfigParameter> parameters)
    {
        if (!isInisialized || service is null) return;
        foreach (var record in parameters.Values)
        {
            var remote = default(RemoteConfigValue);
            try
            {
                remote = service.GetValue(record.Key);
                switch (record.ParameterType)
                {
                    case RemoteConfigParameterType.String:
                        record.Value = RemoteValue.Of(remote.StringValue);
                        break;
                    case RemoteConfigParameterType.Long:
                        record.Value = RemoteValue.Of(remote.LongValue);
                        break;
                    case RemoteConfigParameterType.Double:
                        if (InvariantParseDouble(remote.StringValue, out double d)) record.Value = RemoteValue.Of(d);
                        else log?.Error("Fail parse " + record.Key);
                        break;
                    case RemoteConfigParameterType.Boolean:
                        record.Value = RemoteValue.Of(remote.BooleanValue);
                        break;
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException)
            {
                log?.Error(string.Format(CultureInfo.InvariantCulture, "Remote config error while parsing {0},", record.ParameterName)
                    + " with value: " + remote.StringValue
                    + string.Format(CultureInfo.InvariantCulture, " to type {0} exception:", record.ParameterType)
                    + "\n" + ex.Message);
            }
        }
    }

    /// <summary>Parses a number whatever the device's locale: ',' is read as '.', surrounding white
    /// space, a leading or trailing sign, parentheses for a negative number and an exponent are accepted.</summary>
    public static bool InvariantParseDouble(string text, out double value)
    {
        string t = (text ?? "").Replace(',', '.').Trim();
        return double.TryParse(t,
            NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign | NumberStyles.AllowTrailingSign
            | NumberStyles.AllowParentheses | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value);
    }
}
