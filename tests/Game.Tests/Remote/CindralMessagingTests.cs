/*
 * Checks the path of a push message from a JSON file in an inbox folder to an opened link. Drop
 * places the files, Start builds a rig whose holder carries the start-up check and
 * CindralMessaging, and Opened lists what the recording URL opener was asked to open. Messaging
 * subscribes only after the check reports available, and messages dropped earlier wait in the
 * folder until then. The tests step the engine until the expected effects appear, then look at the
 * log, the folders and the opened links.
 */
using Skyramp.Engine;
using Skyramp.Game.Remote;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Tests.Remote;

public sealed class CindralMessagingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's inbox.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-push-").FullName;

    /// <summary>
    /// The rig works in this folder, but it is disposed when the test method ends, before this
    /// runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Drop(string name, string json)
    {
        string inbox = Path.Combine(_dir, CloudMessaging.InboxFolder);
        Directory.CreateDirectory(inbox);
        // The text is written under a .part name and then renamed, so a reader looking for the
        // final name never meets a half-written file. The write time is set one second back so
        // that the file does not look freshly written.
        string temp = Path.Combine(inbox, name + ".part");
        File.WriteAllText(temp, json);
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddSeconds(-1));
        File.Move(temp, Path.Combine(inbox, name));
    }

    /// <summary>
    /// The status is scripted before the check's component exists, so that its first check already
    /// sees it. The caller must dispose the returned rig.
    /// </summary>
    private (RemoteRig Rig, CindralMessaging Push) Start(string status = "Available")
    {
        var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json", dataDir: _dir);
        rig.Cloud.Dependencies.Script(status);
        var holder = rig.Engine.CreateObject("Cindral");
        holder.AddComponent<CindralInitialize>();
        var push = holder.AddComponent<CindralMessaging>();
        return (rig, push);
    }

    private static List<string> Opened(RemoteRig rig) =>
        ((RecordingUrlOpener)rig.Engine.Platform.UrlOpener).Opened.Select(u => u.AbsoluteUri).ToList();

    [Fact]
    public void A_link_opens_once_other_messages_open_nothing_and_the_token_is_never_logged()
    {
        // Only "link" may be opened; "link2" is there to show that a similar key is ignored.
        Drop("1.json", """{"data": {"title": "Sale", "link": "https://skyramp.example/sale", "param2": "x", "link2": "https://skyramp.example/no"}, "notification": {"android": {"channelId": "news"}}}""");
        Drop("2.json", """{"data": {"title": "No link"}}""");
        // This message is well formed and counts as delivered, but its file address must be
        // refused.
        Drop("3.json", """{"data": {"link": "file:///etc/passwd"}}""");
        // Here "data" is a string instead of an object, so the message is malformed and must not
        // count as delivered.
        Drop("4.json", """{"data": "broken"}""");
        var (rig, push) = Start();
        using var _ = rig;
        Assert.True(rig.StepUntil(() => rig.Cloud.Messaging.DeliveredCount == 3 && rig.Engine.Log.Contains("4.json is malformed")
            && rig.Engine.Log.Captured.Count(l => l.Message == "Received a new message") == 3));
        // Two more frames give a link that was opened twice the time to show up.
        rig.Frames(2);

        Assert.True(push.inited);
        Assert.Equal(["https://skyramp.example/sale"], Opened(rig));
        var lines = rig.Engine.Log.Captured.Select(l => l.Message).ToList();
        Assert.Single(lines, l => l == "Cindral Messaging Initialized");
        Assert.Single(lines, l => l == "android channel_id: news");
        // The whole line has to match, so the label is logged with nothing after it.
        Assert.Single(lines, l => l == "Received Registration Token: ");
        Assert.Contains(lines, l => l.StartsWith("Refused to open \"file:///etc/passwd\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("4.json is malformed", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dir, "inbox", "bad", "4.json")));
        // Messages 1, 2 and 3 end in "done", the one with the refused link included.
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_dir, "inbox", "done")).Length);
        string token = rig.Cloud.Messaging.Token;
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));

        // A second run of the subscription (two overlapping checks) subscribes nothing more.
        push.InitializeCindral();
        Drop("5.json", """{"data": {"link": "https://skyramp.example/five"}}""");
        Assert.True(rig.StepUntil(() => Opened(rig).Count == 2));
        rig.Frames(2);
        // Three earlier messages plus this one make 4; a doubled subscription would have logged 5.
        Assert.Equal(4, rig.Engine.Log.Captured.Count(l => l.Message == "Received a new message"));

        // The first call reports False, so the setting was on before it, and the second call
        // restores it.
        push.ToggleTokenOnInit();
        push.ToggleTokenOnInit();
        Assert.Equal(["Set TokenRegistrationOnInitEnabled to False", "Set TokenRegistrationOnInitEnabled to True"],
            rig.Engine.Log.Captured.Select(l => l.Message).Where(l => l.StartsWith("Set Token", StringComparison.Ordinal)));
    }

    [Fact]
    public void Messaging_waits_for_a_start_up_check_that_reports_available()
    {
        Drop("1.json", """{"data": {"link": "https://skyramp.example/late"}}""");
        var (rig, push) = Start("UnavailableUpdating");
        using var _ = rig;
        rig.Frames(1);
        // The result is logged outside the engine's frames, so the test waits for the line instead
        // of stepping a fixed number of frames.
        Assert.True(RemoteRig.WaitFor(() => rig.Engine.Log.Contains("Could not resolve all Cindral dependencies: UnavailableUpdating")));
        rig.RunTo(5);
        Assert.False(push.inited);
        Assert.Empty(Opened(rig));

        // The new status must be in place before the retry at 10 s; the run to 10.1 then takes in
        // just that retry.
        rig.Cloud.Dependencies.Script("Available");
        rig.RunTo(10.1);
        Assert.True(RemoteRig.WaitFor(() => push.inited));
        Assert.True(rig.StepUntil(() => Opened(rig).Count == 1));
        Assert.Equal(["https://skyramp.example/late"], Opened(rig));
    }

    [Fact]
    public void Without_a_start_up_component_messaging_never_subscribes()
    {
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json", dataDir: _dir);
        var push = rig.Engine.CreateObject("Lonely").AddComponent<CindralMessaging>();
        rig.Frames(5);
        Assert.False(push.inited);
    }
}
