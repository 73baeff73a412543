/*
 * Runs the engine test scene in a window and measures, with a probe component, how many bytes the
 * thread that updates it allocates between frame 90 and frame 150; the expected number is exactly
 * zero.
 */
using Skyramp.DevScenes;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Frames in a real window (3D with shadows and a reflection, render textures, UI and text)
/// allocate nothing once the scene has warmed up.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    private sealed class AllocationProbe : Component
    {
        public const int From = 90, Frames = 60;
        private int _frame;
        private long _start;
        /// <summary>
        /// Stays -1 if the run ends before frame 150, so a run cut short fails the test instead of
        /// passing as zero.
        /// </summary>
        public long Allocated = -1;

        protected override void Update()
        {
            _frame++;
            // Counts the current thread only; allocations on other threads do not show in the
            // result.
            if (_frame == From) _start = GC.GetAllocatedBytesForCurrentThread();
            if (_frame == From + Frames)
            {
                Allocated = GC.GetAllocatedBytesForCurrentThread() - _start;
                Engine.Platform.Quit();
            }
        }
    }

    [Fact]
    public void Steady_window_frames_allocate_nothing()
    {
        WindowShot.RequireDisplay();
        using var engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });
        DevSceneCatalog.Register(engine);
        var probe = new AllocationProbe();
        var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, RunFor = 30 });
        int code = host.Run(() =>
        {
            engine.Scenes.LoadNow(EngineTestScene.Index);
            engine.CreateObject("probe").AddComponent(probe);
        });
        Assert.Equal(0, code);
        Assert.Equal(0L, probe.Allocated);
    }
}
