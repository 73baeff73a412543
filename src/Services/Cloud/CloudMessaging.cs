using Skyramp.Engine;

namespace Skyramp.Services.Cloud;

/// <summary>How the messaging service is set up.</summary>
public sealed record MessagingOptions
{
    /// <summary>Folder of the registration token and of inbox/; null keeps the token in memory and receives nothing.</summary>
    public string? DataDir { get; init; }
    public Log? Log { get; init; }
    /// <summary>Where the two events are raised: the game's main thread when set, a worker thread otherwise.</summary>
    public Action<Action>? Dispatch { get; init; }
    /// <summary>How often the inbox is looked at when file-system notifications are unavailable.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(250);
    /// <summary>How often it is looked at besides the notifications, in case one was missed.</summary>
    public TimeSpan SafetyPollInterval { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>Push messaging. Messages arrive as JSON files dropped into the data folder's inbox/;
/// each file is read once and moved to inbox/done/, or to inbox/bad/ with one log line when it is
/// malformed. Files waiting when the first message handler subscribes are delivered then. The
/// registration token is made once and kept in the data folder; it is handed to token handlers
/// when automatic registration is on, and never written to the log.</summary>
public sealed class CloudMessaging : IDisposable
{
    public const string InboxFolder = "inbox";
    public const string DoneFolder = "done";
    public const string BadFolder = "bad";
    public const string TokenFileName = "messaging-token";
    private static readonly TimeSpan FreshFileAge = TimeSpan.FromMilliseconds(100);

    private readonly object _lock = new();
    private readonly CoalescingRun _scans;
    private readonly MessagingOptions _options;
    private readonly string? _inbox;
    private EventHandler<MessageReceivedEventArgs>? _messageHandlers;
    private EventHandler<TokenReceivedEventArgs>? _tokenHandlers;
    private FileSystemWatcher? _watcher;
    private Timer? _poll;
    private Timer? _rescan;
    private string? _token;
    private bool _tokenDelivered;
    private bool _autoRegister = true;
    private bool _disposed;
    private int _delivered;

    public CloudMessaging(MessagingOptions options)
    {
        _options = options;
        _inbox = options.DataDir is null ? null : Path.Combine(options.DataDir, InboxFolder);
        _scans = new CoalescingRun(ScanInbox);
    }

    /// <summary>Messages handed to handlers so far.</summary>
    public int DeliveredCount => Volatile.Read(ref _delivered);

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            bool first;
            lock (_lock)
            {
                first = _messageHandlers is null;
                _messageHandlers += value;
            }
            if (first && value is not null) StartReceiving();
        }
        remove { lock (_lock) _messageHandlers -= value; }
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (_lock) _tokenHandlers += value;
            RegisterTokenIfDue();
        }
        remove { lock (_lock) _tokenHandlers -= value; }
    }

    /// <summary>Whether the token is registered (and handed to token handlers) on its own when messaging starts.</summary>
    public bool TokenRegistrationOnInitEnabled
    {
        get { lock (_lock) return _autoRegister; }
        set
        {
            lock (_lock) _autoRegister = value;
            if (value) RegisterTokenIfDue();
        }
    }

    /// <summary>The registration token, made on first use and kept in the data folder.</summary>
    public string Token
    {
        get
        {
            lock (_lock) return _token ??= LoadOrCreateToken();
        }
    }

    private string LoadOrCreateToken()
    {
        string? path = _options.DataDir is null ? null : Path.Combine(_options.DataDir, TokenFileName);
        if (path is not null)
        {
            try
            {
                if (File.Exists(path))
                {
                    string existing = File.ReadAllText(path).Trim();
                    if (existing.Length >= 16) return existing;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _options.Log?.Warning($"Messaging token file could not be read, a new token is made: {ex.Message}");
            }
        }
        string token = Convert.ToHexString(KernelRandom.GetBytes(32)).ToLowerInvariant();
        if (path is not null)
        {
            try
            {
                Directory.CreateDirectory(_options.DataDir!);
                string temp = path + ".tmp";
                File.WriteAllText(temp, token);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _options.Log?.Warning($"Messaging token could not be stored: {ex.Message}");
            }
        }
        return token;
    }

    private void RegisterTokenIfDue()
    {
        lock (_lock)
        {
            if (_disposed || _tokenDelivered || !_autoRegister || _tokenHandlers is null) return;
            _tokenDelivered = true;
        }
        var args = new TokenReceivedEventArgs(Token);
        Raise(() =>
        {
            EventHandler<TokenReceivedEventArgs>? now;
            lock (_lock) now = _tokenHandlers;
            now?.Invoke(this, args);
        });
    }

    private void Raise(Action raise)
    {
        if (_options.Dispatch is { } dispatch) dispatch(raise);
        else raise();
    }

    // ---- the inbox ---------------------------------------------------------------------------

    private void StartReceiving()
    {
        if (_inbox is null) return;
        lock (_lock)
        {
            if (_disposed || _poll is not null) return;
            try
            {
                Directory.CreateDirectory(_inbox);
                _watcher = new FileSystemWatcher(_inbox, "*.json") { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
                _watcher.Created += (_, _) => ScanSoon();
                _watcher.Renamed += (_, _) => ScanSoon();
                _watcher.Changed += (_, _) => ScanSoon();
                _watcher.EnableRaisingEvents = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
            {
                // The periodic look still finds the files.
                _watcher?.Dispose();
                _watcher = null;
                _options.Log?.Warning($"Inbox notifications are off, the inbox is looked at every {_options.PollInterval.TotalMilliseconds:0} ms: {ex.Message}");
            }
            _rescan = new Timer(_ => Scan(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _poll = new Timer(_ => Scan(), null, TimeSpan.Zero, _watcher is null ? _options.PollInterval : _options.SafetyPollInterval);
        }
    }

    private void ScanSoon() => ThreadPool.UnsafeQueueUserWorkItem(_ => Scan(), null);

    /// <summary>Delivers every message file waiting in the inbox, oldest name first. One scan at a time:
    /// asked for while another thread scans, it returns at once and that scan looks again before it
    /// ends, so a file that arrived after its listing is not left for the next periodic look.</summary>
    public void Scan()
    {
        if (_inbox is null) return;
        _scans.Request();
    }

    private void ScanInbox()
    {
        if (_inbox is null) return;
        try
        {
            if (_disposed || !Directory.Exists(_inbox)) return;
            string[] files = Directory.GetFiles(_inbox, "*.json");
            if (files.Length == 0) return;
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (_disposed) return;
                DeliverFile(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Warning($"Inbox {_inbox} could not be read: {ex.Message}");
        }
    }

    private void DeliverFile(string file)
    {
        string text;
        try
        {
            // A file still being written is left for a second look shortly after.
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < FreshFileAge)
            {
                lock (_lock) if (!_disposed) _rescan?.Change(FreshFileAge + FreshFileAge, Timeout.InfiniteTimeSpan);
                return;
            }
            var info = new FileInfo(file);
            if (info.Length > CloudMessage.MaxFileBytes)
            {
                MoveAside(file, BadFolder, $"it is {info.Length} bytes, more than the {CloudMessage.MaxFileBytes} a message may have");
                return;
            }
            text = File.ReadAllText(file);
        }
        catch (FileNotFoundException) { return; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Warning($"Message file {Path.GetFileName(file)} could not be read: {ex.Message}");
            return;
        }

        CloudMessage message;
        try { message = CloudMessage.Parse(text); }
        catch (FormatException ex)
        {
            MoveAside(file, BadFolder, ex.Message);
            return;
        }
        // Moved before delivery, so a message is handed over once even if the game stops right after.
        if (!MoveAside(file, DoneFolder, null)) return;
        var args = new MessageReceivedEventArgs(message);
        Raise(() =>
        {
            EventHandler<MessageReceivedEventArgs>? handlers;
            lock (_lock) handlers = _messageHandlers;
            handlers?.Invoke(this, args);
        });
        // Counted once handed over (run, or posted to the dispatcher): whoever sees the count can count on the event.
        Interlocked.Increment(ref _delivered);
    }

    private bool MoveAside(string file, string folder, string? problem)
    {
        string dir = Path.Combine(_inbox!, folder);
        string name = Path.GetFileName(file);
        try
        {
            Directory.CreateDirectory(dir);
            string target = Path.Combine(dir, name);
            for (int i = 1; File.Exists(target); i++)
                target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(name)}.{i}{Path.GetExtension(name)}");
            File.Move(file, target);
        }
        catch (FileNotFoundException) { return false; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Warning($"Message file {name} could not be moved to {folder}/: {ex.Message}");
            return false;
        }
        if (problem is not null) _options.Log?.Warning($"Message file {name} is malformed and was moved to {InboxFolder}/{folder}/: {problem}");
        return true;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _watcher?.Dispose();
            _watcher = null;
            _poll?.Dispose();
            _rescan?.Dispose();
        }
        // Waits for a scan in progress, so nothing is delivered after this returns.
        _scans.WaitForRun();
    }
}
