using Skyramp.Engine;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Tests.Gameplay;

/// <summary>Steady gameplay frames, the car driving down the level, allocate nothing.</summary>
[Collection(AllocationChecks.Name)]
public sealed class GameplayAllocationTests
{
    [Fact]
    public void Driving_frames_allocate_nothing()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(SceneTable.Gameplay);
        e.Input.SetKey(Key.W, true);
        e.Frames(2); // the cutscene has started and scheduled its hand-over
        var cutscene = TimelineScript.instance;
        Assert.NotNull(cutscene);
        // Hand over now instead of waiting out the intro, so the frames measured are driving ones.
        cutscene.CancelDelayedCalls();
        cutscene.timeLineHandler();
        var car = GameplayManager.Instance?.CurrentCar;
        Assert.NotNull(car);
        Assert.True(car.ActiveInHierarchy);
        e.Frames(120); // about 2 s: the car is up to speed, the run's one-off events are behind it
        var from = car.Transform.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(System.Numerics.Vector3.Distance(from, car.Transform.Position) > 5f, "the car should be driving while measured");
        Assert.Equal(0L, allocated);
    }
}
