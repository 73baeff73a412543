/*
 * Runs CloudMessaging on a real temporary folder and checks how inbox files reach subscribers,
 * where they are moved afterwards, and how the device token is made, kept and handed over. Drop
 * puts a message file in the inbox and Until polls for the result, because delivery need not
 * happen on the test's own thread. Each test has its own folder and captured log, and Dispose
 * removes the folder with all that the messaging instances left in it.
 */
using Skyramp.Engine;
using Skyramp.Services.Cloud;

namespace Skyramp.Services.Tests.Cloud;

public sealed class CloudMessagingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-msg-").FullName;
    private readonly Log _log = new(console: false, capture: true);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Inbox => Path.Combine(_dir, CloudMessaging.InboxFolder);

    /// <summary>
    /// The text is written under a .part name and then renamed within the same folder, so a scan
    /// for .json files cannot pick up a half-written message.
    /// </summary>
    private void Drop(string name, string json)
    {
        Directory.CreateDirectory(Inbox);
        string temp = Path.Combine(Inbox, name + ".part");
        File.WriteAllText(temp, json);
        // Dates the file one second back, so that it does not look like one still being written.
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddSeconds(-1));
        File.Move(temp, Path.Combine(Inbox, name));
    }

    /// <summary>
    /// Gives up silently after five seconds, so the asserts that follow each call are what report a
    /// condition that never came true.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < end) await Task.Delay(10);
    }

    [Fact]
    public async Task Waiting_files_are_delivered_once_when_messaging_starts_and_malformed_ones_are_moved_aside()
    {
        // Two good and two bad files: b.json has a number where a string belongs, c.json is no
        // JSON, and d.json is valid although it has no data.
        Drop("a.json", """{"data": {"title": "Hi", "link": "https://skyramp.example/news"}, "notification": {"android": {"channelId": "news"}}}""");
        Drop("b.json", """{"data": {"link": 42}}""");
        Drop("c.json", "not json at all");
        Drop("d.json", """{"notification": {}}""");
        using var messaging = new CloudMessaging(new MessagingOptions { DataDir = _dir, Log = _log });
        // Nothing is taken from the inbox before a handler subscribes: no delivery, every file still waiting.
        Assert.Equal(0, messaging.DeliveredCount);
        Assert.Equal(["a.json", "b.json", "c.json", "d.json"], Directory.GetFiles(Inbox, "*.json").Select(Path.GetFileName).Order());

        var received = new List<CloudMessage>();

        // Subscribing is what starts the delivery. The handler locks the list because it may run
        // on another thread.
        messaging.MessageReceived += (_, e) => { lock (received) received.Add(e.Message); };
        // Waits for the counter, the list and both warnings, since these need not change at the
        // same moment.
        await Until(() => messaging.DeliveredCount == 2 && received.Count == 2
            && _log.Captured.Count(l => l.Message.Contains("malformed", StringComparison.Ordinal)) == 2);
        // Another scan after everything has been handled must find nothing; the count of 2 below
        // would catch a second delivery.
        messaging.Scan();

        lock (received)
        {
            Assert.Equal(2, received.Count);
            // The indexes rely on a.json being delivered before d.json.
            var first = received[0];
            Assert.Equal([new("title", "Hi"), new("link", "https://skyramp.example/news")], first.Data);
            Assert.Equal("news", first.Notification?.Android?.ChannelId);
            Assert.Empty(received[1].Data);
            Assert.Null(received[1].Notification!.Android);
        }
        Assert.Equal(["a.json", "d.json"], Directory.GetFiles(Path.Combine(Inbox, "done")).Select(Path.GetFileName).Order());
        Assert.Equal(["b.json", "c.json"], Directory.GetFiles(Path.Combine(Inbox, "bad")).Select(Path.GetFileName).Order());
        Assert.Equal(2, _log.Captured.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("malformed", StringComparison.Ordinal)));

        // A file dropped while running arrives too.
        Drop("e.json", """{"data": {"link": "https://skyramp.example/e"}}""");
        await Until(() => messaging.DeliveredCount == 3);
        lock (received) Assert.Equal("https://skyramp.example/e", received[^1].Data[0].Value);
    }

    [Fact]
    public async Task The_token_is_made_once_kept_in_the_data_folder_and_handed_over_only_with_automatic_registration()
    {
        string token;
        using (var messaging = new CloudMessaging(new MessagingOptions { DataDir = _dir, Log = _log }))
        {
            // Switched off before subscribing, so the subscription alone hands over nothing.
            // Switching it on raises the event inside the setter, as the assert right after it
            // does not wait; setting it to true again does not repeat the event.
            messaging.TokenRegistrationOnInitEnabled = false;
            var tokens = new List<string>();
            messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
            Assert.Empty(tokens);
            messaging.TokenRegistrationOnInitEnabled = true;
            token = Assert.Single(tokens);
            messaging.TokenRegistrationOnInitEnabled = true;
            Assert.Single(tokens);
        }
        Assert.Equal(token, File.ReadAllText(Path.Combine(_dir, CloudMessaging.TokenFileName)));
        // File.GetUnixFileMode throws on Windows. Elsewhere the token file must be readable and
        // writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, CloudMessaging.TokenFileName)));

        // The switch is left at its default here and the token still arrives, at a moment the test
        // has to poll for.
        using var again = new CloudMessaging(new MessagingOptions { DataDir = _dir, Log = _log });
        string? second = null;
        again.TokenReceived += (_, e) => second = e.Token;
        await Until(() => second is not null);
        Assert.Equal(token, second);
        // Both instances write to this log, so neither making the token nor reading it back may
        // print it.
        Assert.DoesNotContain(_log.Captured, l => l.Message.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Fresh_data_folders_get_different_tokens_of_64_hex_digits()
    {
        var tokens = new List<string>();
        for (int k = 0; k < 3; k++)
        {
            // The token is kept per data folder, so each instance needs its own. They lie under
            // _dir, so Dispose removes them too.
            string dir = Path.Combine(_dir, "device" + k);
            using var messaging = new CloudMessaging(new MessagingOptions { DataDir = dir, Log = _log });
            messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
            messaging.TokenRegistrationOnInitEnabled = true;
        }
        Assert.Equal(3, tokens.Count);
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{64}$", t));
        Assert.Equal(3, tokens.Distinct().Count());
    }
}
