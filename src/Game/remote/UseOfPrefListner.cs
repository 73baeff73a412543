using Skyramp.Engine;

namespace Orbvale;

/// <summary>Starts the host scene reports when it wakes and sends the start-up sequence:
/// handler at once, wait time and handler after 1 s, handler again after 2 s and 3 s.</summary>
public sealed class UseOfPrefListner : Component
{
    public const long WaitTime = 2000;

    protected override void Awake()
    {
        Owner.KeepAcrossSceneLoads();
        PrefListner.StartListening();
        SetHandler();
        DelayedCall(nameof(SetWaitTimer), 1f);
        DelayedCall(nameof(SetHandler), 2f);
        DelayedCall(nameof(SetHandler), 3f);
    }

    public void SetHandler() => PrefListner.SetHandler();

    public void SetWaitTimer()
    {
        PrefListner.UpdateWaitTime(WaitTime);
        SetHandler();
    }
}
