/*
 * Checks the cloud objects in two runs on a RemoteRig: one loads the real start scene with little
 * free memory and then moves to the menu, the other builds the cloud object by hand and measures
 * what settled frames allocate. Both call StartLoading before they wait for any result, because it
 * steps the frames that start the check and the fetch.
 */
using Orbvale.Quality;
using Orbvale.RemoteData;
using Skyramp.Game.Content.Remote;
using Skyramp.Game.Remote;
using Skyramp.Services.Host;

namespace Skyramp.Game.Tests.Remote;

[Collection(AllocationChecks.Name)]
public sealed class StartSceneRemoteTests
{
    [Fact]
    public void The_start_scene_starts_the_cloud_chain_and_its_objects_outlive_it()
    {
        // Only the system figure is lowered, 300 MB where RemoteRig.Plenty has 4096; the heap
        // keeps its healthy figures.
        using var rig = new RemoteRig("{}", system: new SystemMemoryFigures(300 * RemoteRig.MB, 8192 * RemoteRig.MB));
        GameScenes.Register(rig.Engine);
        rig.Engine.Scenes.LoadNow(SceneTable.Start);

        var cloud = rig.Engine.Objects.Find(RemoteServicesBuilder.CloudObjectName)!;
        Assert.NotNull(cloud.GetComponent<CindralInitialize>());
        Assert.NotNull(cloud.GetComponent<CindralMessaging>());
        var registry = RemoteConfigManager.sInstance!;
        Assert.Same(rig.Engine.Objects.Find(RemoteConfigManager.ObjectName)!.GetComponent<RemoteConfigManager>(), registry);
        Assert.NotNull(registry.ConfigLoader);
        // Critical at the very first calculation: the warning, which is in place before it, opens.
        Assert.Equal(MemoryState.Critical, MemoryAdvisor.Instance.memoryState);
        // Inactive objects are searched too, so a panel that stayed closed fails on ActiveSelf and
        // not on a null lookup.
        Assert.True(rig.Engine.Objects.Find(RemoteServicesBuilder.MemoryPanelName, includeInactive: true)!.ActiveSelf);

        rig.StartLoading();
        Assert.True(RemoteRig.WaitFor(() => cloud.GetComponent<CindralMessaging>()!.inited));
        rig.Engine.Scenes.LoadNow(SceneTable.MainMenu);
        Assert.False(cloud.IsDestroyed);
        Assert.False(registry.IsDestroyed);
        Assert.NotNull(rig.Engine.Objects.Find(RemoteServicesBuilder.MemoryCanvasName));
        Assert.Same(registry, RemoteConfigManager.Instance);
    }

    [Fact]
    public void Once_loaded_the_cloud_objects_cost_no_allocation_per_frame()
    {
        using var rig = new RemoteRig("{}");
        var cloud = rig.Engine.CreateObject(RemoteServicesBuilder.CloudObjectName);
        cloud.AddComponent<CindralInitialize>();
        var push = cloud.AddComponent<CindralMessaging>();
        var registry = RemoteConfigManager.Instance;
        rig.StartLoading();
        rig.WaitForFetchPosted();
        Assert.True(rig.StepUntil(() => registry.IsLoaded && push.inited));
        // Carries game time on to 40 s, so that one-time start-up work is not counted below.
        rig.RunTo(40);

        // This counter covers the calling thread alone, which is the one that steps the frames;
        // allocations of worker threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
