using System.Globalization;
using System.Text.Json;
using Skyramp.Engine;

namespace Skyramp.Services.Cloud;

/// <summary>How the remote-configuration client is set up.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>The one address values are fetched from (http or https); null or anything else makes every fetch fail.</summary>
    public string? Address { get; init; }
    /// <summary>Folder for the fetch cache; null keeps it in memory.</summary>
    public string? DataDir { get; init; }
    /// <summary>True while the device has no network: fetches fail at once.</summary>
    public Func<bool>? IsOffline { get; init; }
    /// <summary>Longest a fetch may take from connecting to the last byte.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Largest response body accepted.</summary>
    public long MaxBodyBytes { get; init; } = 1024 * 1024;
    /// <summary>Wall clock for the cache's expiration; the system clock when null.</summary>
    public Func<DateTimeOffset>? Clock { get; init; }
    public Log? Log { get; init; }
}

/// <summary>How the last fetch ended.</summary>
public enum FetchStatus { NoFetchYet, Success, Failure }

/// <summary>A fetch that could not get usable values; the reason is in the message (and in one log line).</summary>
public sealed class RemoteConfigFetchException(string reason) : Exception(reason);

/// <summary>The remote-configuration client: in-app defaults, a fetch of one JSON object of key to
/// value over HTTP from the configured address, a cache of the last fetch with an expiration,
/// activation of fetched values, and typed views of a key. The fetched and the active values are
/// kept in the data folder, so a restart starts from what the last run activated.
/// Thread-safe: fetch and activation run on worker threads, reads come from the game's thread.</summary>
public sealed class RemoteConfigClient : IDisposable
{
    public const string CacheFileName = "remote-config-cache.json";

    private readonly object _lock = new();
    private readonly RemoteConfigOptions _options;
    private readonly string? _cachePath;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _disposed = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTimeOffset _fetchedAt;
    private string? _fetchedFrom;
    private bool _pendingActivation;
    private bool _shutDown;

    public RemoteConfigClient(RemoteConfigOptions options)
    {
        _options = options;
        _cachePath = options.DataDir is null ? null : Path.Combine(options.DataDir, CacheFileName);
        _http = new HttpClient(new SocketsHttpHandler
        {
            // Values come from the configured address only: a redirect is an error, not a second request.
            AllowAutoRedirect = false,
            ConnectTimeout = options.RequestTimeout,
        }) { Timeout = Timeout.InfiniteTimeSpan };
        LoadCache();
    }

    public string? Address => _options.Address;

    public FetchStatus LastFetchStatus { get; private set; }

    private DateTimeOffset Now => _options.Clock?.Invoke() ?? DateTimeOffset.UtcNow;

    /// <summary>Sets the in-app defaults (strings, whole numbers, numbers, booleans); a key without a
    /// fetched value reads as its default.</summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object?>> defaults)
    {
        lock (_lock)
        {
            _defaults.Clear();
            foreach (var (key, value) in defaults)
                if (ToText(value) is { } text) _defaults[key] = text;
        }
        return Task.CompletedTask;
    }

    private static string? ToText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };

    /// <summary>Fetches the values unless the last fetch from this address is younger than
    /// <paramref name="cacheExpiration"/>, in which case the cached values serve. Ends on a worker
    /// thread; a failure faults the task with a <see cref="RemoteConfigFetchException"/> after one log line.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var cancel = _disposed.Token;
        return Task.Run(() => FetchCoreAsync(cacheExpiration, cancel), CancellationToken.None);
    }

    private async Task FetchCoreAsync(TimeSpan cacheExpiration, CancellationToken cancel)
    {
        var now = Now;
        lock (_lock)
        {
            if (_fetched is not null && _fetchedFrom == Address && now >= _fetchedAt && now - _fetchedAt < cacheExpiration)
            {
                LastFetchStatus = FetchStatus.Success;
                _options.Log?.Info($"Remote config served from the cache of {_fetchedAt.UtcDateTime:u} ({_fetched.Count} values)");
                return;
            }
        }
        if (_options.IsOffline?.Invoke() == true) throw Fail("the network is unreachable");
        if (Address is null || !Uri.TryCreate(Address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Fail($"\"{Address}\" is not an http or https address");

        Dictionary<string, string> values;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            timeout.CancelAfter(_options.RequestTimeout);
            try
            {
                values = await DownloadAsync(uri, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                // Shutting down is not a failure worth a log line.
                throw new RemoteConfigFetchException("the client was shut down");
            }
            catch (OperationCanceledException)
            {
                throw Fail($"no answer within {_options.RequestTimeout.TotalSeconds:0.#} s");
            }
            catch (HttpRequestException ex)
            {
                throw Fail(ex.Message);
            }
            catch (Exception ex) when (ex is not RemoteConfigFetchException)
            {
                throw Fail(ex.Message);
            }
        }

        lock (_lock)
        {
            _fetched = values;
            _fetchedAt = Now;
            _fetchedFrom = Address;
            _pendingActivation = true;
            LastFetchStatus = FetchStatus.Success;
            SaveCache();
        }
        _options.Log?.Info($"Remote config fetched {values.Count} values from {uri.AbsoluteUri}");
    }

    private async Task<Dictionary<string, string>> DownloadAsync(Uri uri, CancellationToken cancel)
    {
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
        long max = _options.MaxBodyBytes;
        if (response.Content.Headers.ContentLength is long declared && declared > max)
            throw Fail($"the answer is {declared} bytes, more than the {max} accepted");

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max) throw Fail($"the answer is more than the {max} bytes accepted");
            buffer.Write(chunk, 0, n);
        }
        return Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
    }

    private Dictionary<string, string> Parse(ReadOnlyMemory<byte> json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { throw Fail("the answer is not JSON: " + ex.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Fail("the answer is not a JSON object of key to value");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    var kind => throw Fail($"\"{p.Name}\" holds {kind.ToString().ToLowerInvariant()}; values must be strings, numbers or booleans"),
                };
            }
            return values;
        }
    }

    private RemoteConfigFetchException Fail(string reason)
    {
        lock (_lock) LastFetchStatus = FetchStatus.Failure;
        _options.Log?.Warning($"Remote config fetch failed: {reason}");
        return new RemoteConfigFetchException(reason);
    }

    /// <summary>Makes the last fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_lock)
        {
            if (_shutDown || !_pendingActivation || _fetched is null) return false;
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            _pendingActivation = false;
            SaveCache();
            return true;
        }
    });

    /// <summary>The active value of <paramref name="key"/>, else its in-app default, else the empty value.</summary>
    public RemoteConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, RemoteValueSource.Remote);
            if (_defaults.TryGetValue(key, out var fallback)) return new RemoteConfigValue(fallback, RemoteValueSource.Default);
            return new RemoteConfigValue(null, RemoteValueSource.Static);
        }
    }

    // ---- the cache file ----------------------------------------------------------------------

    private sealed class CacheFile
    {
        public string? Address { get; set; }
        public DateTimeOffset FetchedAt { get; set; }
        public Dictionary<string, string>? Fetched { get; set; }
        public bool PendingActivation { get; set; }
        public Dictionary<string, string>? Active { get; set; }
    }

    private static readonly JsonSerializerOptions CacheJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    private void LoadCache()
    {
        if (_cachePath is null || !File.Exists(_cachePath)) return;
        try
        {
            var file = JsonSerializer.Deserialize<CacheFile>(File.ReadAllText(_cachePath), CacheJson);
            if (file is null) return;
            _fetched = file.Fetched is null ? null : new Dictionary<string, string>(file.Fetched, StringComparer.Ordinal);
            _fetchedAt = file.FetchedAt;
            _fetchedFrom = file.Address;
            _pendingActivation = file.PendingActivation && _fetched is not null;
            if (file.Active is not null) _active = new Dictionary<string, string>(file.Active, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _options.Log?.Warning($"Remote config cache {_cachePath} is unreadable and is ignored: {ex.Message}");
        }
    }

    /// <summary>Writes the cache atomically (temporary file, then rename). Called under the lock.</summary>
    private void SaveCache()
    {
        // After shutdown the data folder is the next run's (or already gone): a late fetch or
        // activation on a worker thread leaves it alone.
        if (_cachePath is null || _shutDown) return;
        var file = new CacheFile { Address = _fetchedFrom, FetchedAt = _fetchedAt, Fetched = _fetched, PendingActivation = _pendingActivation, Active = _active };
        string temp = _cachePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, file, CacheJson);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _cachePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Warning($"Remote config cache {_cachePath} could not be written: {ex.Message}");
        }
    }

    /// <summary>Cancels a fetch in flight and waits for a cache write in progress; nothing is written after this returns.</summary>
    public void Dispose()
    {
        _disposed.Cancel();
        lock (_lock) _shutDown = true;
        _http.Dispose();
    }
}
