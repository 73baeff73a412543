/*
 * Checks the two start-up components, which treat a failed library check differently.
 * CindralInitializer checks once, counts as initialized whatever the result, and keeps its first
 * instance. CindralInitialize repeats the check every 10 s until it reports available, and its
 * static reference moves to the newest component. In both tests the result is scripted before the
 * component is created, and engine time is then advanced to count checks and callbacks.
 */
using Skyramp.Engine;
using Skyramp.Game.Remote;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Tests.Remote;

public sealed class CloudStartupTests
{
    [Fact]
    public void The_library_check_marks_the_services_usable_whatever_it_found_and_tells_its_subscribers_once()
    {
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json");
        rig.Cloud.Dependencies.Script("UnavailableMissing");
        var startup = CindralInitializer.Instance;
        int early = 0, late = 0;
        CindralInitializer.OnCindralInitialize += () => early++;
        Assert.False(startup.isInitialized());

        rig.StartLoading(expectRequest: false);
        Assert.True(startup.isInitialized());
        Assert.Equal(1, early);

        // This subscriber comes after the event was raised. It is not called to catch up, so the
        // counts stay at (1, 0) even 30 s later.
        CindralInitializer.OnCindralInitialize += () => late++;
        rig.Engine.Seconds(30);
        Assert.Equal((1, 0), (early, late));
        Assert.Equal(1, rig.Cloud.Dependencies.ChecksStarted);

        // A second one in a later scene removes its own object.
        rig.Engine.Scenes.Register(50, "Other", e => e.CreateObject("Duplicate").AddComponent<CindralInitializer>());
        // Loading the scene creates the duplicate, which must be gone by the time the lookup runs.
        rig.Engine.Scenes.LoadNow(50);
        Assert.Null(rig.Engine.Objects.Find("Duplicate"));
        Assert.Same(startup, CindralInitializer.Instance);
    }

    [Fact]
    public void The_scene_check_logs_each_unavailable_result_retries_every_10_s_and_calls_its_subscribers_off_the_main_thread()
    {
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json");
        Assert.Null(CindralInitialize.inistance);
        rig.Cloud.Dependencies.Script("UnavailableUpdateRequired");
        var startup = rig.Engine.CreateObject("Startup").AddComponent<CindralInitialize>();
        Assert.Same(startup, CindralInitialize.inistance);
        // callThread starts as the main thread, so the later inequality can hold only if the
        // callback wrote another id. The counter uses Interlocked and Volatile because two threads
        // touch it.
        int calls = 0, mainThread = Environment.CurrentManagedThreadId, callThread = mainThread;
        CindralInitialize.OnCindralInitialize += () => { Interlocked.Increment(ref calls); callThread = Environment.CurrentManagedThreadId; };

        rig.Frames(1);
        Assert.True(RemoteRig.WaitFor(() => rig.Engine.Log.Contains("Could not resolve all Cindral dependencies: UnavailableUpdateRequired")));
        // At 9.9 s the retry is not yet due, and at 10.05 s it has started: this brackets the
        // interval.
        rig.RunTo(9.9);
        Assert.Equal(1, rig.Cloud.Dependencies.ChecksStarted);

        rig.Cloud.Dependencies.Script("Available");
        rig.RunTo(10.05);
        Assert.Equal(2, rig.Cloud.Dependencies.ChecksStarted);
        Assert.True(RemoteRig.WaitFor(() => Volatile.Read(ref calls) == 1));
        Assert.NotEqual(mainThread, callThread);
        Assert.True(startup.isInitialized());
        // Two more intervals pass without a third check, since an available result ends the
        // retries.
        rig.RunTo(30);
        Assert.Equal(2, rig.Cloud.Dependencies.ChecksStarted);
        Assert.Single(rig.Engine.Log.Captured, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not resolve", StringComparison.Ordinal));

        var second = rig.Engine.CreateObject("Second").AddComponent<CindralInitialize>();
        Assert.Same(second, CindralInitialize.inistance);
    }
}
