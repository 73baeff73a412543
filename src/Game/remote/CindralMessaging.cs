using Orbvale;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Remote;

/// <summary>Push messages: once the cloud start-up check reports the services available, it
/// listens for messages and registration tokens. A message whose data carries "link" opens that
/// address through the platform's URL opener; everything else about a message is only logged.</summary>
public class CindralMessaging : Component
{
    public const string LinkKey = "link";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    private int initedFlag;

    private CloudMessaging? messaging;
    private CallbackList<CindralInitialize.InitializeAction>? startupSubscribers;
    private Platform? platform;
    private Log? log;

    /// <summary>The component has subscribed to the messaging events.</summary>
    public bool inited => Volatile.Read(ref initedFlag) != 0;

    protected override void Start()
    {
        if (inited) return;
        var startup = CindralInitialize.inistance;
        if (startup is null) return;
        // Captured here on the main thread: InitializeCindral may run on the check's worker thread.
        messaging = GameServices.Cloud(Engine).Messaging;
        startupSubscribers = CindralInitialize.Subscribers;
        platform = Engine.Platform;
        log = Log;
        if (startup.DependencyStatus != DependencyStatus.Available) startupSubscribers.Add(InitializeCindral);
        else InitializeCindral();
    }

    /// <summary>Subscribes to the messaging events, once; safe from any thread.</summary>
    public void InitializeCindral()
    {
        startupSubscribers?.Remove(InitializeCindral);
        if (messaging is null || Interlocked.CompareExchange(ref initedFlag, 1, 0) != 0) return;
        messaging.MessageReceived += OnMessageReceived;
        messaging.TokenReceived += OnTokenReceived;
        DebugLog("Cindral Messaging Initialized");
    }

    public virtual void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        DebugLog("Received a new message");
        var message = e.Message;
        if (message.Notification?.Android is { } android) DebugLog("android channel_id: " + android.ChannelId);
        foreach (var (key, value) in message.Data)
        {
            if (key == LinkKey)
            {
                // The platform opens http and https addresses only, as one argument, never through a shell.
                platform?.OpenUrl(value);
                break;
            }
        }
    }

    /// <summary>Records that a token arrived; the token itself is neither logged nor kept.</summary>
    public virtual void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => DebugLog("Received Registration Token: ");

    public void ToggleTokenOnInit()
    {
        var service = messaging ?? GameServices.Cloud(Engine).Messaging;
        bool next = !service.TokenRegistrationOnInitEnabled;
        service.TokenRegistrationOnInitEnabled = next;
        DebugLog("Set TokenRegistrationOnInitEnabled to " + (next ? "True" : "False"));
    }

    public void DebugLog(string text) => (log ?? Log).Info(text);

    protected override void OnDestroy()
    {
        startupSubscribers?.Remove(InitializeCindral);
        if (messaging is null) return;
        messaging.MessageReceived -= OnMessageReceived;
        messaging.TokenReceived -= OnTokenReceived;
    }
}
