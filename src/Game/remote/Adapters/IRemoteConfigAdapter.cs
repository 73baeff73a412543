namespace Orbvale.RemoteData.Adapters;

/// <summary>A source of remote values for the registry: start loading, then read the values into the records.</summary>
public interface IRemoteConfigAdapter
{
    void StartLoadRemoteConfig(IDictionary<string, object?> defaultValues, RemoteConfigLoadedAction onLoaded);

    void ReadConfig(IDictionary<RemoteConfigParameterName, RemoteConfigParameter> parameters);
}
