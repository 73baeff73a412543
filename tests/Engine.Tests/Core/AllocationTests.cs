/*
 * Fills one scene with the work that recurs from frame to frame (updates, delayed calls,
 * sequences, objects and components switched on and off), lets it settle, then requires each of
 * 300 further frames to allocate zero bytes on the current thread. The nested components supply
 * that load and check nothing themselves.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

[Collection(AllocationChecks.Name)]
public class AllocationTests
{
    private sealed class Spinner : Component
    {
        private float _a;
        protected internal override void Update() => _a += Time.DeltaTime;
        protected internal override void FixedUpdate() => _a -= Time.DeltaTime;
        protected internal override void LateUpdate() => _a *= 0.5f;
    }

    private sealed class Repeater : Component
    {
        public float Period { get; set; } = 0.3f;
        protected internal override void Start() => DelayedCall(nameof(Tick), Period);
        /// <summary>
        /// Each call schedules its successor, so the scheduler keeps removing and adding entries
        /// during the measured frames.
        /// </summary>
        public void Tick() => DelayedCall(nameof(Tick), Period);
    }

    private sealed class Blinker : Component
    {
        public SceneObject? Target { get; set; }
        public Component? Other { get; set; }
        protected internal override void Update()
        {
            Target!.SetActive(!Target.ActiveSelf);
            Other!.Enabled = !Other.Enabled;
        }
    }

    private sealed class Looper : Component
    {
        protected internal override void Start() => StartSequence(Loop());
        private static IEnumerator<Wait?> Loop() { while (true) yield return null; }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register(0, "s", en =>
        {
            for (int i = 0; i < 500; i++) en.CreateObject("s").AddComponent<Spinner>();
            // Periods run from 0.1 s (i % 20 = 0) to 1.05 s (i % 20 = 19), so due times spread
            // over many frames.
            for (int i = 0; i < 200; i++) en.CreateObject("r").AddComponent(new Repeater { Period = 0.1f + i % 20 * 0.05f });
            // a panel with children shown and hidden, and an early component switched, every frame
            var panel = en.CreateObject("panel");
            en.CreateObject("label", panel.Transform).AddComponent<Spinner>();
            var blinker = en.CreateObject("blinker").AddComponent<Blinker>();
            blinker.Target = panel;
            blinker.Other = en.Objects.All[0].Components[0];
            for (int i = 0; i < 20; i++) en.CreateObject("l").AddComponent<Looper>();
        });
        e.Scenes.LoadNow(0);
        e.Frames(600);
        for (int i = 0; i < 300; i++)
        {
            // Read afresh for each frame, so one allocating frame fails by itself and the
            // assertion's own allocations stay out of the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(1f / 60f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
