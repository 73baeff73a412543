/*
 * Checks messages sent to an object's components by method name: delivery with no argument, a
 * typed one or a boxed one, the result when nobody handles them, and the cost of a typed send. The
 * class runs in the non-parallel collection because one test counts allocated bytes.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

[Collection(AllocationChecks.Name)]
public class MessageTests
{
    private sealed class Steer : Component
    {
        /// <summary>
        /// Starts as NaN, which equals no value sent, so a lost message cannot pass for a delivered
        /// one.
        /// </summary>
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
        // The cast picks the object overload, so the boxed float must be unpacked to fit the float
        // parameter.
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
        // Without receiverRequired a missing handler shows only in the false result, and nothing
        // is logged.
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
        // Boxing would add up to 10,000 x 24 = 240,000 bytes, far above the limit of 1,000.
        for (int i = 0; i < 10_000; i++) o.SendMessage("SetSteerInput", i * 0.0001f);
        // Boxing would cost 24 bytes a call; allow only one-off runtime bookkeeping.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000);
    }

    private class Horn : Component
    {
        public readonly List<string> Heard = new();
        public virtual void Sound() => Heard.Add("horn");
        public int Count(string label) { Heard.Add(label); return Heard.Count; }
        public bool Flash(int times) { Heard.Add("flash " + times); return true; }
    }

    private sealed class AirHorn : Horn
    {
        public override void Sound() => Heard.Add("air horn");
    }

    [Fact]
    public void Handlers_declared_on_a_base_type_overridden_or_returning_a_value_are_called_on_the_receiver()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("Car");
        var horn = o.AddComponent<AirHorn>();
        // Must run the override: a handler bound to the base method without virtual dispatch would
        // record "horn".
        Assert.True(o.SendMessage("Sound"));
        Assert.True(o.SendMessage("Count", (object)"label"));
        // The int goes in typed here and boxed on the next line, and both reach the same
        // bool-returning handler, whose result does not affect the send.
        Assert.True(o.SendMessage("Flash", 3));
        Assert.True(o.SendMessage("Flash", (object)2));
        Assert.Equal(["air horn", "label", "flash 3", "flash 2"], horn.Heard);
    }
}
