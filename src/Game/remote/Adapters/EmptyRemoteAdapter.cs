/*
 * Serves as a remote-configuration source that fetches nothing: StartLoadRemoteConfig calls the
 * completion callback before it returns, and ReadConfig then converts the value each record
 * already holds to the record's declared type.
 */
using System.Globalization;

namespace Orbvale.RemoteData.Adapters;

/// <summary>The offline adapter: reports loading done at once and only brings each record's own
/// value to the kind its type names.</summary>
public sealed class EmptyRemoteAdapter : IRemoteConfigAdapter
{
    public RemoteConfigLoadedAction? onRemoteConfigLoaded;

    public void StartLoadRemoteConfig(IDictionary<string, object?> defaultValues, RemoteConfigLoadedAction onLoaded)
    {
        // Kept as well as called, so that OnRemoteDataLoaded can invoke the same callback again;
        // defaultValues is not read.
        onRemoteConfigLoaded = onLoaded;
        onLoaded();
    }

    public void OnRemoteDataLoaded(bool isCached) => onRemoteConfigLoaded?.Invoke();

    public void ReadConfig(IDictionary<RemoteConfigParameterName, RemoteConfigParameter> parameters)
    {
        foreach (var record in parameters.Values)
        {
            object? current = record.Value.Boxed;
            // The try sits inside the loop, so a value that cannot be converted leaves only its
            // own record unchanged and the rest are still processed.
            try
            {
                // For a Long record the text "42" becomes 42, a null becomes 0, and "abc" throws a
                // FormatException before the assignment happens.
                record.Value = record.ParameterType switch
                {
                    RemoteConfigParameterType.String => RemoteValue.Of(Convert.ToString(current, CultureInfo.InvariantCulture) ?? ""),
                    RemoteConfigParameterType.Long => RemoteValue.Of(Convert.ToInt64(current, CultureInfo.InvariantCulture)),
                    RemoteConfigParameterType.Double => RemoteValue.Of(Convert.ToDouble(current, CultureInfo.InvariantCulture)),
                    RemoteConfigParameterType.Boolean => RemoteValue.Of(Convert.ToBoolean(current, CultureInfo.InvariantCulture)),
                    _ => record.Value,
                };
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
            {
                // The record keeps its value; the offline adapter reports nothing.
            }
        }
    }
}
