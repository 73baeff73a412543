/*
 * Takes RemoteConfigClient through fetch, activation and lookup against a local HTTP server, then
 * through bad answers, cache expiry, restart and shutdown; the last test covers DependencyChecker.
 * Client builds each client with the same two defaults and a clock that reads _now, so a test ages
 * a cache by moving that field instead of waiting. FetchAndActivate does the usual pair of calls,
 * and values are read after it because fetched values do not serve until activated. The clients in
 * a test share one log, so FetchFailures is a running total over them.
 */
using Skyramp.Engine;
using Skyramp.Services.Cloud;
using Skyramp.Tests.Shared;

namespace Skyramp.Services.Tests.Cloud;

public sealed class RemoteConfigClientTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-cloud-").FullName;
    private readonly Log _log = new(console: false, capture: true);
    /// <summary>
    /// The Clock lambda reads this at each call, so moving it ages the cache of clients that
    /// already exist.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private RemoteConfigClient Client(string? address, string? dataDir = null, TimeSpan? timeout = null, bool offline = false)
    {
        var client = new RemoteConfigClient(new RemoteConfigOptions
        {
            Address = address,
            DataDir = dataDir,
            Log = _log,
            Clock = () => _now,
            IsOffline = () => offline,
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(5),
        });
        // The task is not awaited, yet the corrupt-cache test reads a default right afterwards, so
        // the defaults must be in place when this call returns.
        _ = client.SetDefaultsAsync([new("RemoteInterstitial", "Yes"), new("LevelCompleteAdCount", 2L)]);
        return client;
    }

    /// <summary>
    /// Swallows a failed fetch and activates anyway, so a test can check that a failure leaves the
    /// active values alone. The one minute is the cache's expiration window, measured on _now; the
    /// 20 seconds are real time, and the TimeoutException they raise is not caught, so a hanging
    /// fetch fails the test.
    /// </summary>
    private static async Task FetchAndActivate(RemoteConfigClient client)
    {
        try { await client.FetchAsync(TimeSpan.FromMinutes(1)).WaitAsync(TimeSpan.FromSeconds(20)); }
        catch (RemoteConfigFetchException) { }
        await client.ActivateAsync();
    }

    /// <summary>
    /// Matches on the start of the message, so rewording that log line in the client breaks these
    /// counts.
    /// </summary>
    private int FetchFailures => _log.Captured.Count(l => l.Message.StartsWith("Remote config fetch failed", StringComparison.Ordinal));

    [Fact]
    public async Task Fetched_values_serve_after_activation_and_unfetched_keys_keep_their_defaults()
    {
        // Mixes strings, numbers and a boolean to cover the typed getters. Big is past the int
        // limit of 2,147,483,647, so it must be kept as a long.
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No", "FreeunlockLevels": "No", "Ratio": 1.5, "Big": 9000000000, "On": true}""");
        using var client = Client(server.Url);

        await client.FetchAsync(TimeSpan.FromMinutes(1)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("Yes", client.GetValue("RemoteInterstitial").StringValue); // fetched, not yet active
        // Activation returns true when fetched values are waiting to be put to use; the second
        // call has nothing new and returns false.
        Assert.True(await client.ActivateAsync());
        Assert.False(await client.ActivateAsync());

        Assert.Equal(("No", RemoteValueSource.Remote), (client.GetValue("RemoteInterstitial").StringValue, client.GetValue("RemoteInterstitial").Source));
        Assert.Equal((2L, RemoteValueSource.Default), (client.GetValue("LevelCompleteAdCount").LongValue, client.GetValue("LevelCompleteAdCount").Source));
        Assert.Equal(1.5, client.GetValue("Ratio").DoubleValue);
        Assert.Equal(9000000000L, client.GetValue("Big").LongValue);
        Assert.True(client.GetValue("On").BooleanValue);
        // A key with neither a fetched value nor a default does not throw. Its Source is Static,
        // which tells its 0 and false apart from real ones.
        var unknown = client.GetValue("Nothing");
        Assert.Equal(("", 0L, false, RemoteValueSource.Static), (unknown.StringValue, unknown.LongValue, unknown.BooleanValue, unknown.Source));
        // A value that exists but does not convert does throw: "No" is not a number.
        Assert.Throws<FormatException>(() => client.GetValue("RemoteInterstitial").LongValue);
        Assert.Equal(["/config.json"], server.Paths);
        Assert.Equal(FetchStatus.Success, client.LastFetchStatus);
    }

    /// <summary>
    /// Attributes take only constants, so the theory passes these names and looks up the reply
    /// here; a name in one place but not the other is a missing key or an untested case. Null
    /// stands for no server at all. The two 50 MB replies differ in that one declares its length,
    /// so it can be refused up front, while the other shows its size only as it is read. The
    /// timeout reply waits on a task that never completes, so only the client's own timeout ends
    /// it.
    /// </summary>
    private static readonly Dictionary<string, LocalHttpReply?> Failures = new()
    {
        { "HTTP 500", new LocalHttpReply(500, "oops") },
        { "HTTP 404", new LocalHttpReply(404, "") },
        { "not JSON", LocalHttpReply.Json("<html>garbage</html>") },
        { "not a JSON object", LocalHttpReply.Json("""["RemoteInterstitial", "No"]""") },
        { "holds object", LocalHttpReply.Json("""{"RemoteInterstitial": {"value": "No"}}""") },
        { "holds null", LocalHttpReply.Json("""{"RemoteInterstitial": null}""") },
        { "declared 50 MB", new LocalHttpReply(200) { StreamBytes = 50L * 1024 * 1024 } },
        { "streamed 50 MB", new LocalHttpReply(200) { StreamBytes = 50L * 1024 * 1024, DeclareLength = false } },
        { "redirect", new LocalHttpReply(302) { Location = "http://127.0.0.1:1/elsewhere.json" } },
        { "timeout", new LocalHttpReply(200, "{}") { HoldUntil = new TaskCompletionSource().Task } },
        { "server down", null },
    };

    [Theory]
    [InlineData("HTTP 500")]
    [InlineData("HTTP 404")]
    [InlineData("not JSON")]
    [InlineData("not a JSON object")]
    [InlineData("holds object")]
    [InlineData("holds null")]
    [InlineData("declared 50 MB")]
    [InlineData("streamed 50 MB")]
    [InlineData("redirect")]
    [InlineData("timeout")]
    [InlineData("server down")]
    public async Task Every_bad_answer_is_a_failed_fetch_with_one_log_line_and_the_last_good_values_stay(string what)
    {
        var bad = Failures[what];
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No"}""");
        // The good fetch is the test's first request, and a busy machine can take longer than the bad one's
        // short timeout to answer it.
        using var client = Client(server.Url, timeout: TimeSpan.FromSeconds(3));
        await FetchAndActivate(client);
        Assert.Equal("No", client.GetValue("RemoteInterstitial").StringValue);

        // Two minutes outlast the one-minute window, so the first client's next fetch must go to
        // the server and meet the bad answer instead of its cache.
        _now += TimeSpan.FromMinutes(2);
        // A fresh client without a data folder holds the defaults only.
        using var second = Client(bad is null ? LocalHttpServer.DeadUrl() : server.Url, timeout: TimeSpan.FromMilliseconds(500));
        // The reply is swapped only after the first client has its good values. When bad is null
        // the second client gets a dead address and the server is closed before the first client's
        // retry; the using then disposes it again, so its Dispose must bear two calls.
        if (bad is not null) server.Reply = () => bad;
        var started = DateTime.UtcNow;
        var fetch = second.FetchAsync(TimeSpan.FromMinutes(1));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => fetch.WaitAsync(TimeSpan.FromSeconds(20)));
        // Measured in real time: the client's timeout is 500 ms, so 10 seconds is a wide bound
        // that still catches a fetch stuck on a held or endless reply.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), what);
        // The failed fetch left nothing to activate, so the default "Yes" remains.
        Assert.False(await second.ActivateAsync());
        Assert.Equal("Yes", second.GetValue("RemoteInterstitial").StringValue);
        Assert.Equal(FetchStatus.Failure, second.LastFetchStatus);
        Assert.Equal(1, FetchFailures);

        // The first client fails the same way once its cache has expired, and keeps the values it had.
        if (bad is null) server.Dispose();
        await FetchAndActivate(client);
        Assert.Equal("No", client.GetValue("RemoteInterstitial").StringValue);
        // FetchAndActivate hides the exception, so the total rising from 1 to 2 is what shows that
        // this fetch really failed and was not served from the cache.
        Assert.Equal(2, FetchFailures);
    }

    [Fact]
    public async Task Offline_and_unusable_addresses_fail_without_a_request()
    {
        using var server = new LocalHttpServer("{}");
        // The three cases are a good address while offline, a scheme that is not HTTP, and no
        // address. The first is the one that could reach the server, so a request count of 0 shows
        // that the offline check comes before connecting.
        foreach (var (address, offline) in new[] { (server.Url, true), ("ftp://127.0.0.1/x.json", false), ((string?)null, false) })
        {
            using var client = Client(address, offline: offline);
            await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.FromMinutes(1)).WaitAsync(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(0, server.RequestCount);
        Assert.Equal(3, FetchFailures);
    }

    [Fact]
    public async Task A_fetch_inside_the_expiration_window_serves_the_cache_and_one_outside_goes_to_the_server()
    {
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No"}""");
        using var client = Client(server.Url, _dir);
        await FetchAndActivate(client);
        // The server's answer changes now, so a request made too early would show up as "Maybe".
        server.Reply = () => LocalHttpReply.Json("""{"RemoteInterstitial": "Maybe"}""");

        _now += TimeSpan.FromSeconds(59);
        await FetchAndActivate(client);
        Assert.Equal(1, server.RequestCount);
        Assert.Equal("No", client.GetValue("RemoteInterstitial").StringValue);

        // The clock is now 61 seconds past the first fetch. The fetch at 59 seconds was served
        // from the cache and must not restart the window: if it did, the age would be 2 seconds
        // and no second request would go out.
        _now += TimeSpan.FromSeconds(2);
        await FetchAndActivate(client);
        Assert.Equal(2, server.RequestCount);
        Assert.Equal("Maybe", client.GetValue("RemoteInterstitial").StringValue);
    }

    [Fact]
    public async Task The_cache_survives_a_restart_for_the_same_address_only()
    {
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No"}""");
        // The first client is disposed before the next one starts, so the restarted client can get
        // "No" without a fetch only from the file in _dir.
        using (var first = Client(server.Url, _dir)) await FetchAndActivate(first);
        Assert.True(File.Exists(Path.Combine(_dir, RemoteConfigClient.CacheFileName)));

        _now += TimeSpan.FromSeconds(30);
        using (var restarted = Client(server.Url, _dir))
        {
            // Active values are back before any fetch, and a fetch inside the window stays off the network.
            Assert.Equal("No", restarted.GetValue("RemoteInterstitial").StringValue);
            await FetchAndActivate(restarted);
            Assert.Equal(1, server.RequestCount);
        }

        using var other = new LocalHttpServer("""{"RemoteInterstitial": "Other"}""");
        // Same folder and still only 30 seconds after the fetch, but another address: the stored
        // values belong to the first server, so this client must ask its own.
        using var moved = Client(other.Url, _dir);
        await FetchAndActivate(moved);
        Assert.Equal(1, other.RequestCount);
        Assert.Equal("Other", moved.GetValue("RemoteInterstitial").StringValue);
    }

    [Fact]
    public async Task After_shutdown_a_late_activation_leaves_the_data_folder_alone()
    {
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No"}""");
        var client = Client(server.Url, _dir);
        // Fetched but not activated, so an activation is still pending when the client is
        // disposed; on a live client it would return true.
        await client.FetchAsync(TimeSpan.FromMinutes(1)).WaitAsync(TimeSpan.FromSeconds(20));
        string cache = Path.Combine(_dir, RemoteConfigClient.CacheFileName);
        // The cache file is there before any activation, so the fetch itself writes it.
        string before = File.ReadAllText(cache);

        client.Dispose();
        // The game's fetch-then-activate chain can end on a worker thread after the game has shut down.
        Assert.False(await client.ActivateAsync());
        // A zero window rules out an answer from the cache, so the call must fail because the
        // client is disposed.
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.Zero));

        Assert.Equal(before, File.ReadAllText(cache));
        // Comparing the whole file list also catches a temporary file left beside the cache.
        Assert.Equal([cache], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_corrupt_cache_is_ignored_with_one_warning()
    {
        File.WriteAllText(Path.Combine(_dir, RemoteConfigClient.CacheFileName), "{ not json");
        // No address and no fetch, so the value can only be the default: the broken file costs a
        // warning, not an exception.
        using var client = Client(null, _dir);
        Assert.Equal("Yes", client.GetValue("RemoteInterstitial").StringValue);
        Assert.Single(_log.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("cache", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_dependency_check_ends_on_a_worker_thread_with_its_scripted_status()
    {
        using var checker = new DependencyChecker { Delay = TimeSpan.Zero };
        Assert.Equal(DependencyStatus.Available, await checker.CheckAndFixDependenciesAsync());

        checker.Script("UnavailableUpdating");
        // Without this option SetResult could run the checker's continuation on the test's own
        // thread and spoil the thread check below.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        checker.HoldUntil = release.Task;
        var held = checker.CheckAndFixDependenciesAsync();
        // The checker's own delay is zero, so only HoldUntil keeps the task open; the 100 ms give
        // it time to finish wrongly.
        await Task.Delay(100);
        Assert.False(held.IsCompleted);
        bool onPool = false;
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // check, so it sees that thread's kind. It must be attached before the release, or it
        // could run on the test's thread instead.
        var seen = held.ContinueWith(t => onPool = Thread.CurrentThread.IsThreadPoolThread, TaskContinuationOptions.ExecuteSynchronously);
        release.SetResult();
        Assert.Equal(DependencyStatus.UnavailableUpdating, await held);
        // The test may resume from held before the continuation has run, so onPool is read only
        // after this wait.
        await seen;
        Assert.True(onPool);
        Assert.Equal(2, checker.ChecksStarted);

        Assert.Throws<ArgumentException>(() => checker.Script("Broken"));
        // .NET's enum parsing accepts numeric text such as "3", so Script has to refuse it
        // separately from unknown names.
        Assert.Throws<ArgumentException>(() => checker.Script("3"));
    }
}
