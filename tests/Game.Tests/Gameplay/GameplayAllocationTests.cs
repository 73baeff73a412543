using Skyramp.Engine;

namespace Skyramp.Game.Tests.Gameplay;

/// <summary>Steady gameplay frames, the car driving down the level, allocate nothing.</summary>
public sealed class GameplayAllocationTests
{
    [Fact]
    public void Driving_frames_allocate_nothing()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(SceneTable.Gameplay);
        e.Input.SetKey(Key.W, true);
        e.Frames(360); // past the start of the run and its one-off events
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
