using System.Diagnostics;
using System.Numerics;
using Skyramp.DevScenes;
using Skyramp.Engine;
using Skyramp.Vehicles;

// Cost of one physics step with a car driving at full throttle: on the vehicle test track, and on
// a road of 500 fixed pieces. Every frame is exactly one fixed step (0.02 s). The world step (with
// its contact reactions) is timed on its own between two markers that run just before and just
// after it; the whole frame adds the car's FixedUpdate (four wheel rays), wheel models and camera.
// Usage: Skyramp.PhysicsBench [PIECES]. Exits 1 if a steady-state step allocates.
var argv = Environment.GetCommandLineArgs();
int pieces = argv.Length > 1 ? int.Parse(argv[1]) : 500;

bool clean = true;
clean &= Run("test track, one car circling on the flat", VehicleTestTrack.Build, _ => 0.6f);
clean &= Run($"{pieces} fixed road pieces, one car driving along them", e => BuildRoad(e, pieces), KeepToTheMiddle);
return clean ? 0 : 1;

// a driver that holds the car on the middle of the road (x = 0)
static float KeepToTheMiddle(CarController car)
{
    var t = car.Owner.Transform;
    return Math.Clamp(-t.Position.X * 0.15f - t.Forward.X * 3f, -1f, 1f);
}

static bool Run(string label, Action<EngineContext> build, Func<CarController, float> steer)
{
    const int Warmup = 300, Measured = 1_500;
    using var engine = new EngineContext(new EngineOptions { LogToConsole = false, Seed = 7 });
    var markers = new StepMarkers(Measured);
    engine.AddFixedStepSystem(markers.Before);   // registered ahead of the world, which is made by the scene
    engine.Scenes.Register(0, "Bench", build);
    engine.Scenes.LoadNow(0);
    engine.AddFixedStepSystem(markers.After);
    var car = engine.Objects.FindWithTag("Player")!.GetComponent<CarController>()!;
    if (car.Owner.GetComponent<DriverInput>() is { } input) input.KeyboardEnabled = false;

    for (int i = 0; i < Warmup; i++) { car.SetInput(1f, steer(car), false); engine.Step(GameTime.FixedStep); }
    markers.Recording = true;

    var frame = new double[Measured];
    long frameBytes = 0;
    int framesThatAllocated = 0;
    var sw = new Stopwatch();
    for (int i = 0; i < Measured; i++)
    {
        car.SetInput(1f, steer(car), false);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        engine.Step(GameTime.FixedStep);
        frame[i] = sw.Elapsed.TotalMilliseconds;
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        frameBytes += a1 - a0;
        if (a1 != a0) framesThatAllocated++;
    }
    Array.Sort(frame);
    var step = markers.SortedTimes();
    Console.WriteLine($"{label}: {PhysicsWorld.Of(engine).BodyCount} bodies; car ends at {car.Owner.Transform.Position:0} doing {car.Speed:0.0} m/s, {car.GroundedWheelCount} wheels down");
    Console.WriteLine($"  world step:  median {step[Measured / 2]:0.000} ms, p95 {step[Measured * 95 / 100]:0.000} ms, " +
                      $"allocated {(double)markers.Bytes / Measured:0.##} bytes/step ({markers.StepsThatAllocated} of {Measured} steps)");
    Console.WriteLine($"  whole frame: median {frame[Measured / 2]:0.000} ms, p95 {frame[Measured * 95 / 100]:0.000} ms, " +
                      $"allocated {(double)frameBytes / Measured:0.##} bytes/frame ({framesThatAllocated} of {Measured} frames)");
    return markers.Bytes == 0 && frameBytes == 0;
}

static void BuildRoad(EngineContext e, int pieces)
{
    var floor = e.CreateObject("Sea Floor");
    floor.Transform.Position = new Vector3(0, -40, 1000);
    floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 2400) });
    // pieces with small sideways steps, turns and tilts, as a stunt track has
    for (int i = 0; i < pieces; i++)
    {
        var piece = e.CreateObject("Road " + i);
        piece.Tag = "Ground";
        piece.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 0.8f, -0.5f, i * 4f - 20f);
        piece.Transform.EulerAngles = new Vector3(0, MathF.Sin(i * 0.05f) * 2f, (i % 3 - 1) * 1.5f);
        piece.AddComponent(new BoxCollider { Size = new Vector3(14, 1, 4.2f) });
    }
    var car = e.CreateObject("Car");
    car.Tag = "Player";
    car.Transform.Position = new Vector3(0, 0.9f, 0);
    CarRig.Fit(car);
}

/// <summary>Two fixed-step systems around the world's step: the first starts a clock, the second reads it.</summary>
sealed class StepMarkers(int capacity)
{
    private readonly double[] _times = new double[capacity];
    private readonly Stopwatch _clock = new();
    private long _bytesAtStart;
    private int _count;

    public bool Recording;
    public long Bytes;
    public int StepsThatAllocated;
    public IFixedStepSystem Before => new Marker(this, start: true);
    public IFixedStepSystem After => new Marker(this, start: false);

    public double[] SortedTimes()
    {
        var t = _times[.._count];
        Array.Sort(t);
        return t;
    }

    private sealed class Marker(StepMarkers owner, bool start) : IFixedStepSystem
    {
        public void Step(float dt)
        {
            if (!owner.Recording) return;
            if (start)
            {
                owner._bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                owner._clock.Restart();
                return;
            }
            double ms = owner._clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - owner._bytesAtStart;
            owner.Bytes += bytes;
            if (bytes != 0) owner.StepsThatAllocated++;
            if (owner._count < owner._times.Length) owner._times[owner._count++] = ms;
        }
    }
}
