using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Game.Tests.Boot;
using Skyramp.Services.Cloud;
using Skyramp.Tests.Shared;

namespace Skyramp.Game.Tests.Remote;

/// <summary>The whole game, headless, with its cloud services: values from a local server, an
/// offline run on the defaults, and a push message dropped into the inbox while the menu runs.</summary>
public sealed class WholeGameRemoteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-remote-run-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    private EngineContext Launch(bool offline, string? remoteConfig)
    {
        var engine = new EngineContext(new EngineOptions { DataDir = _dir, LogToConsole = false, CaptureLog = true, Seed = 1, Offline = offline });
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        engine.Platform.ReachabilityProbe = () => !offline;
        GameScenes.Register(engine);
        GameServices.Install(engine);
        if (remoteConfig is not null) GameServices.UseRemoteConfigAddress(engine, remoteConfig);
        engine.Scenes.LoadNow(SceneTable.Start);
        return engine;
    }

    private static bool StepUntil(EngineContext engine, Func<bool> condition, double wallSeconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            engine.Step(HeadlessHost.FrameTime);
        }
        return true;
    }

    private static string? Interstitial => RemoteConfigManager.sInstance?.GetStringValue(RemoteConfigParameterName.RemoteInterstitial);

    [Fact]
    public void Values_served_by_a_local_server_reach_the_registry()
    {
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No", "FreeunlockLevels": "No"}""");
        using (var engine = Launch(offline: false, server.Url))
        {
            Assert.True(StepUntil(engine, () => Interstitial == "No"));
            var registry = RemoteConfigManager.Instance;
            Assert.True(registry.IsLoaded);
            Assert.Equal("No", registry.GetStringValue(RemoteConfigParameterName.FreeUnlockLevels));
            Assert.Contains(engine.Log.Captured, l => l.Message.StartsWith("Remote values loaded:", StringComparison.Ordinal) && l.Message.Contains("RemoteInterstitial=No", StringComparison.Ordinal));
            Assert.DoesNotContain(engine.Log.Captured, l => l.Level == LogLevel.Error);
        }
        Assert.Contains("RemoteInterstitial=No", File.ReadAllText(Path.Combine(_dir, "logs", "skyramp.log")));
        Assert.True(File.Exists(Path.Combine(_dir, RemoteConfigClient.CacheFileName)));
    }

    [Fact]
    public void Offline_the_game_reaches_the_menu_on_the_defaults_and_a_dropped_message_opens_its_link_in_the_next_frame()
    {
        using var engine = Launch(offline: true, remoteConfig: null);
        Assert.True(StepUntil(engine, () => RemoteConfigManager.sInstance?.IsLoaded == true));
        Assert.True(StepUntil(engine, () => engine.Scenes.ActiveIndex == SceneTable.MainMenu));
        Assert.Equal("Yes", Interstitial);
        Assert.Equal(2, RemoteConfigManager.Instance.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount));
        // The fetch logs its failure on a worker thread; on a busy machine the load timeout (game time,
        // which runs ahead headless) can report the registry loaded before that line is written.
        const string fetchFailed = "Remote config fetch failed: the network is unreachable";
        SpinWait.SpinUntil(() => engine.Log.Contains(fetchFailed), TimeSpan.FromSeconds(10));
        Assert.Single(engine.Log.Captured, l => l.Message == fetchFailed);

        // The push component lives on past the start scene; a message dropped now opens its link.
        string inbox = Path.Combine(_dir, CloudMessaging.InboxFolder);
        // The inbox is made when messaging starts receiving, on a worker thread after the cloud start-up.
        Assert.True(SpinWait.SpinUntil(() => Directory.Exists(inbox), TimeSpan.FromSeconds(20)), "messaging never opened its inbox");
        File.WriteAllText(Path.Combine(inbox, "news.part"), """{"data": {"link": "https://skyramp.example/news"}, "notification": {"android": {"channelId": "news"}}}""");
        File.Move(Path.Combine(inbox, "news.part"), Path.Combine(inbox, "news.json"));
        var opener = (RecordingUrlOpener)engine.Platform.UrlOpener;
        // Worker threads take the file from the inbox: on the folder's notification, or, as it was
        // written just now, on a second look a moment later. How soon that is up to the machine, so
        // no frame runs meanwhile and game time stands still until the message has been handed to
        // the game; its link must then open in the very next frame.
        var messaging = GameServices.Cloud(engine).Messaging;
        Assert.True(RemoteRig.WaitFor(() => messaging.DeliveredCount == 1), "the message never left the inbox");
        Assert.Empty(opener.Opened);
        engine.Step(HeadlessHost.FrameTime);
        Assert.Equal(["https://skyramp.example/news"], opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(SceneTable.MainMenu, engine.Scenes.ActiveIndex);
        Assert.Contains(engine.Log.Captured, l => l.Message == "Opened https://skyramp.example/news");
        Assert.True(File.Exists(Path.Combine(inbox, "done", "news.json")));
    }
}
