/*
 * Steps scene 0 through 600 unmeasured frames, then records the time and allocated bytes of 3,000
 * more. Spinner and Repeater supply the load, and the static Repeater.Fired carries their count
 * back to the report. Loading the empty scene 1 comes last, because it replaces the scene whose
 * pending calls are being reported. Times are printed but do not affect the exit code.
 */
using System.Diagnostics;
using Skyramp.Engine;

// Frame cost of the engine core: 10,000 components with a trivial Update and 1,000 delayed
// calls that keep rescheduling themselves, stepped headless at 60 Hz.
// Usage: Skyramp.EngineBench [COMPONENTS [DELAYED_CALLS]]. Exits 1 if a steady-state frame allocates.
var argv = Environment.GetCommandLineArgs();
// Element 0 is the program itself, so the first real argument sits at index 1.
int components = argv.Length > 1 ? int.Parse(argv[1]) : 10_000, calls = argv.Length > 2 ? int.Parse(argv[2]) : 1_000;
const int Warmup = 600, Measured = 3_000;
//, Warmup = 600, Measured = 3_000;

using var engine = new EngineContext(new EngineOptions { LogToConsole = false, Seed = 7 });
engine.Scenes.Register(0, "Bench", e =>
{
    for (int i = 0; i < components; i++)
    {
        var o = e.CreateObject("spinner" + i);
        o.AddComponent<Spinner>();
    }
    for (int i = 0; i < calls; i++)
    {
        var o = e.CreateObject("timer" + i);
        // Periods run from 0.5 s (i = 0) to 5.4 s (i = 49) and start over at i = 50, which spreads
        // the firings over many frames. The 10 s warm-up outlasts the longest one.
        o.AddComponent(new Repeater { Period = 0.5f + (i % 50) * 0.1f });
    }
});
engine.Scenes.Register(1, "Empty", _ => { });
var load = Stopwatch.StartNew();
engine.Scenes.LoadNow(0);
double buildMs = load.Elapsed.TotalMilliseconds;

for (int i = 0; i < Warmup; i++) engine.Step(1f / 60f);

var times = new double[Measured];
int framesThatAllocated = 0;
int gcBefore = GC.CollectionCount(0);
var sw = new Stopwatch();
long allocated = 0;
for (int i = 0; i < Measured; i++)
{
    // Counts this thread's managed allocations; work on other threads does not show up here.
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    engine.Step(1f / 60f);
    times[i] = sw.Elapsed.TotalMilliseconds;
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    allocated += a1 - a0;
    if (a1 != a0) framesThatAllocated++;
}
Array.Sort(times);
Console.WriteLine($"components: {components} with Update, delayed calls pending: {engine.DelayedCalls.PendingCount}, fired: {Repeater.Fired}");
// The indexes rely on the sort above: 1500 for the median, 2850 for p95.
Console.WriteLine($"frame time: median {times[Measured / 2]:0.000} ms, p95 {times[Measured * 95 / 100]:0.000} ms, max {times[^1]:0.000} ms");
Console.WriteLine($"allocated: {allocated} bytes over {Measured} frames = {(double)allocated / Measured:0.##} bytes/frame " +
                  $"({framesThatAllocated} frames allocated); gen0 collections: {GC.CollectionCount(0) - gcBefore}");
load.Restart();
engine.Scenes.LoadNow(1);
Console.WriteLine($"scene build: {buildMs:0.0} ms, scene unload of {components + calls} objects: {load.Elapsed.TotalMilliseconds:0.0} ms");
return allocated == 0 ? 0 : 1;

sealed class Spinner : Component
{
    private float _angle;
    protected override void Update() => _angle += 90f * Time.DeltaTime;
}

sealed class Repeater : Component
{
    public static int Fired;
    public float Period { get; set; }
    protected override void Start() => DelayedCall(nameof(Tick), Period);
    public void Tick()
    {
        Fired++;
        // Queues the next call from inside the current one, so each Repeater keeps one pending.
        DelayedCall(nameof(Tick), Period);
    }
}
