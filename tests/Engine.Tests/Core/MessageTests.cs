using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

[Collection(AllocationChecks.Name)]
public class MessageTests
{
    private sealed class Steer : Component
    {
        public float Last = float.NaN;
        public int Plain;
        public void SetSteerInput(float v) => Last = v;
        public void Honk() => Plain++;
    }

    [Fact]
    public void Messages_reach_handlers_by_name_with_and_without_arguments()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("InputController");
        var s = o.AddComponent<Steer>();
        Assert.True(o.SendMessage("SetSteerInput", -0.5f, receiverRequired: true));
        Assert.Equal(-0.5f, s.Last);
        Assert.True(o.SendMessage("SetSteerInput", (object)0.25f));
        Assert.Equal(0.25f, s.Last);
        Assert.True(o.SendMessage("Honk"));
        Assert.Equal(1, s.Plain);
    }

    [Fact]
    public void Missing_receiver_logs_an_error_only_when_required()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("InputController");
        Assert.False(o.SendMessage("SetSteerInput", 1f));
        Assert.False(e.Log.Contains("no receiver"));
        Assert.False(o.SendMessage("SetSteerInput", 1f, receiverRequired: true));
        Assert.True(e.Log.Contains("\"SetSteerInput\"", LogLevel.Error));
    }

    [Fact]
    public void Typed_message_does_not_allocate()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("InputController");
        o.AddComponent<Steer>();
        o.SendMessage("SetSteerInput", 0.1f); // warm the handler cache
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) o.SendMessage("SetSteerInput", i * 0.0001f);
        // Boxing would cost 24 bytes a call; allow only one-off runtime bookkeeping.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000);
    }
}
