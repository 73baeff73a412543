using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Skyramp.Engine;

/// <summary>Opens web addresses in the system browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>The machine has no program to hand links to.</summary>
public sealed class UrlOpenerMissingException(string program)
    : Exception($"there is no program to open links with ({program} is not installed)")
{
    public string Program { get; } = program;
}

/// <summary>Hands the address to the desktop's opener as a single argument (no shell involved).</summary>
/// <param name="searchPath">Where to look for the opener program (the PATH variable when null).</param>
public sealed class SystemUrlOpener(string? searchPath = null) : IUrlOpener
{
    public void Open(Uri url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        if (!OperatingSystem.IsWindows() && !OnPath(program)) throw new UrlOpenerMissingException(program);
        // The opener keeps our console: redirecting its output and then dropping the pipes could
        // break a browser that writes to it.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        using var p = Process.Start(psi);
    }

    private bool OnPath(string program)
    {
        foreach (var dir in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }
}

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened => _opened;
    public void Open(Uri url) => _opened.Add(url);
}

public readonly record struct HttpResult(bool Ok, int StatusCode, string Body, string? Error);

/// <summary>The device around the game: network, browser, quitting, web requests, random numbers,
/// focus and pause notifications, the screen.</summary>
public sealed class Platform
{
    private readonly Log _log;
    private HttpClient? _http;

    internal Platform(Log log, int seed)
    {
        _log = log;
        Random = new Random(seed);
    }

    public string Name { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Screen (window) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>When set, the network reads as unreachable whatever the machine says.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>How reachability is found; tests replace it.</summary>
    public Func<bool> ReachabilityProbe { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    public bool IsNetworkReachable
    {
        get
        {
            if (ForceOffline) return false;
            try { return ReachabilityProbe(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>The handler behind <see cref="HttpGet"/>; tests replace it with a scripted one.</summary>
    public HttpMessageHandler? HttpHandler { get; set; }

    public Random Random { get; private set; }

    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Random integer in [min, maxExclusive).</summary>
    public int RandomRange(int min, int maxExclusive) => maxExclusive <= min ? min : Random.Next(min, maxExclusive);

    /// <summary>Random float in [min, max].</summary>
    public float RandomRange(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    public bool QuitRequested { get; private set; }
    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _log.Info("Quit requested");
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Raised with the address when a link could not be opened, so the game can tell the player.</summary>
    public event Action<string>? UrlOpenFailed;

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            _log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (UrlOpenerMissingException ex)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}.");
            UrlOpenFailed?.Invoke(uri.AbsoluteUri);
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            UrlOpenFailed?.Invoke(uri.AbsoluteUri);
            return false;
        }
    }

    /// <summary>A plain GET. Never throws for network trouble: the result says what went wrong.</summary>
    public async Task<HttpResult> HttpGet(string url, CancellationToken cancel = default, TimeSpan? timeout = null)
    {
        if (ForceOffline) return new HttpResult(false, 0, "", "offline");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult(false, 0, "", $"not an http(s) address: {url}");
        _http ??= HttpHandler is null ? new HttpClient() : new HttpClient(HttpHandler, disposeHandler: false);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout ?? TimeSpan.FromSeconds(15));
        try
        {
            using var resp = await _http.GetAsync(uri, cts.Token).ConfigureAwait(false);
            string body = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpResult(resp.IsSuccessStatusCode, (int)resp.StatusCode, body, resp.IsSuccessStatusCode ? null : resp.ReasonPhrase);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new HttpResult(false, 0, "", "cancelled");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(false, 0, "", "timed out");
        }
        catch (HttpRequestException ex)
        {
            return new HttpResult(false, 0, "", ex.Message);
        }
    }

    /// <summary>Window focus gained (true) or lost (false); raised by the window backend.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Application paused (true, e.g. minimised) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    public void RaiseFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public void RaisePause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
