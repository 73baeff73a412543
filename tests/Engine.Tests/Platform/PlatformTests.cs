/*
 * Exercises the services reached through the engine's Platform object, and the queue that brings
 * work back to the main thread. The outside world is replaced where a test needs it: a recording
 * link opener, a reachability delegate and a scripted HTTP handler are plugged in before the call
 * under test. Failures are expected as return values, log lines or events rather than exceptions.
 */
using System.Net;
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData("https://skyramp.example/privacy", true)]
    [InlineData("http://skyramp.example/store?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://skyramp.example/", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened)
    {
        using var e = TestEngine.Create();
        var opener = new RecordingUrlOpener();
        e.Platform.UrlOpener = opener;
        Assert.Equal(opened, e.Platform.OpenUrl(url));
        // The return value alone would not show that a refused address was kept from the opener,
        // so the recorded calls are counted too.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (!opened) Assert.True(e.Log.Contains("Refused", LogLevel.Warning));
    }

    [Fact]
    public void A_machine_without_a_link_opener_gets_one_warning_naming_it_and_the_failure_is_announced()
    {
        if (OperatingSystem.IsWindows()) return; // the Windows shell always opens links
        using var e = TestEngine.Create();
        string? failed = null;
        // Subscribed before the call, since the address is handed over through the event while
        // OpenUrl runs.
        e.Platform.UrlOpenFailed += u => failed = u;
        // the system opener looks for its program on the search path: an empty folder has none
        var empty = Directory.CreateTempSubdirectory("skyramp-nopath-").FullName;
        try
        {
            e.Platform.UrlOpener = new SystemUrlOpener(empty);
            Assert.False(e.Platform.OpenUrl("https://skyramp.example/privacy"));
        }
        finally { Directory.Delete(empty); }
        Assert.Equal("https://skyramp.example/privacy", failed);
        // Single fails on zero matches and on two, which is what holds the code to one warning.
        var line = Assert.Single(e.Log.Captured, l => l.Message.Contains("Could not open", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(OperatingSystem.IsMacOS() ? "open is not installed" : "xdg-open is not installed", line.Message);
    }

    [Fact]
    public void Offline_override_wins_over_the_probe()
    {
        using var e = TestEngine.Create();
        e.Platform.ReachabilityProbe = () => true;
        Assert.True(e.Platform.IsNetworkReachable);
        // The probe still answers true here, so the false below can come from the override alone.
        e.Platform.ForceOffline = true;
        Assert.False(e.Platform.IsNetworkReachable);
    }

    /// <summary>
    /// Answers requests from a delegate instead of the network, passing on the cancellation token
    /// so that a scripted answer can be interrupted.
    /// </summary>
    private sealed class ScriptedHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) => answer(request, ct);
    }

    [Fact]
    public async Task Http_get_reports_success_failure_and_cancellation_without_throwing()
    {
        using var e = TestEngine.Create();
        e.Platform.HttpHandler = new ScriptedHandler(async (req, ct) =>
        {
            // Waits without end until the token is cancelled, so this path can finish in no other
            // way and the test does not depend on timing.
            if (req.RequestUri!.AbsolutePath == "/slow") await Task.Delay(Timeout.Infinite, ct);
            return req.RequestUri.AbsolutePath == "/ok"
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"a\":1}") }
                : new HttpResponseMessage(HttpStatusCode.NotFound);
        });
        var ok = await e.Platform.HttpGet("https://config.skyramp.example/ok");
        Assert.True(ok.Ok);
        Assert.Equal("{\"a\":1}", ok.Body);
        var missing = await e.Platform.HttpGet("https://config.skyramp.example/missing");
        Assert.False(missing.Ok);
        Assert.Equal(404, missing.StatusCode);
        using var cts = new CancellationTokenSource();
        // The task is kept and awaited after the cancel, so the request is under way when it is
        // cancelled. Awaiting it must yield a result with an error text, not throw.
        var slow = e.Platform.HttpGet("https://config.skyramp.example/slow", cts.Token);
        cts.Cancel();
        Assert.Equal("cancelled", (await slow).Error);
        Assert.False((await e.Platform.HttpGet("file:///etc/hosts")).Ok);
    }

    [Fact]
    public void Seeded_random_numbers_repeat()
    {
        using var a = TestEngine.Create();
        using var b = TestEngine.Create();
        // The upper bound is exclusive: a range of 0 to 3 gives 0, 1 or 2.
        var xs = Enumerable.Range(0, 20).Select(_ => a.Platform.RandomRange(0, 3)).ToArray();
        // A second engine draws its own twenty numbers. If both shared one generator, these would
        // continue the first sequence instead of repeating it.
        var ys = Enumerable.Range(0, 20).Select(_ => b.Platform.RandomRange(0, 3)).ToArray();
        Assert.Equal(xs, ys);
        Assert.All(xs, x => Assert.InRange(x, 0, 2));
    }

    [Fact]
    public async Task Main_thread_queue_runs_posted_actions_in_the_next_frame()
    {
        using var e = TestEngine.Create();
        int ran = 0;
        await Task.Run(() => e.MainThread.Post(() => ran = Environment.CurrentManagedThreadId)).ConfigureAwait(true);
        // Still zero although Post has returned, so the action was queued and not run on the
        // posting thread.
        Assert.Equal(0, ran);
        e.Step(0.01f);
        // Thread ids are never 0, so one comparison proves both that the action ran and that it
        // ran on the thread that called Step.
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
