using System.Diagnostics;
using Raylib_cs;
using Skyramp.Engine;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Game;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cutscene;

// The gameplay scene measured four ways:
//  1. loading scene 2 (the first load, which also synthesises the sounds and paints the icons, and
//     warm reloads), until its first frame has run;
//  2. bytes allocated per frame while driving steadily (W held; then with the steering wheel, a held
//     nitro and the speedometer moving), headless;
//  3. a whole headless level attempt (intro, drive to the finish, completion panel) against real time;
//  4. in a 1280x720 window: the frame time of the driving scene, and of the same scene with the
//     game's own components switched off (what the game's logic costs on top of the engine).
//
// Usage: Skyramp.GameplayBench [--warm-up] [--no-window] [--frames N] [--rounds N]
//   --warm-up: first run the game's gameplay warm-up (what the launcher starts during the menus), so
//   the first load is the one a player meets; without it the first load is a cold process's.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/GameplayBench
bool window = !args.Contains("--no-window");
bool warmUp = args.Contains("--warm-up");
int frames = ArgInt("--frames", 120), rounds = ArgInt("--rounds", 5);

string dataDir = Path.Combine(Path.GetTempPath(), "skyramp-gameplaybench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    Headless();
    if (window) Window();
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
return 0;

EngineContext NewEngine(int controlType = 0, int level = 0)
{
    var engine = Skyramp.Game.GameComposition.Create(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1, Offline = true });
    engine.Platform.ScreenWidth = 1280;
    engine.Platform.ScreenHeight = 720;
    engine.Settings.SetInt(SettingsKeys.ControlType, controlType);
    engine.Settings.SetInt(SettingsKeys.level, level);
    return engine;
}

void HandOver(EngineContext engine)
{
    var intro = TimelineScript.instance!;
    intro.CancelDelayedCalls();
    intro.timeLineHandler();
}

void Headless()
{
    Console.WriteLine("headless:");
    // 1. load times
    if (warmUp)
    {
        var w = Stopwatch.StartNew();
        Skyramp.Game.Content.Gameplay.GameplayWarmUp.Run();
        Console.WriteLine($"  warm-up (on a worker thread during the menus in the game): {w.Elapsed.TotalMilliseconds:0} ms");
    }
    using (var engine = NewEngine())
    {
        engine.Scenes.LoadNow(SceneTable.MainMenu);
        for (int i = 0; i < 5; i++) engine.Step(1f / 60f);
        var sw = Stopwatch.StartNew();
        engine.Scenes.LoadNow(SceneTable.Gameplay);
        double build = sw.Elapsed.TotalMilliseconds;
        engine.Step(1f / 60f);
        double first = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  first load of scene 2 after the menu{(warmUp ? ", warmed up" : ", cold")}: {build:0.0} ms to build, {first:0.0} ms with its first frame");
        var warm = new List<double>();
        var warmBuild = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            engine.Scenes.LoadNow(SceneTable.MainMenu);
            engine.Step(1f / 60f);
            sw.Restart();
            engine.Scenes.LoadNow(SceneTable.Gameplay);
            warmBuild.Add(sw.Elapsed.TotalMilliseconds);
            engine.Step(1f / 60f);
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  reload of scene 2: median {Median(warmBuild):0.0} ms to build, {Median(warm):0.0} ms with its first frame (max {warm.Max():0.0})");
    }

    // 2. steady driving allocations: level 1, a straight run, measured per frame
    foreach (var (name, controlType, nitro) in new[] { ("buttons", 0, false), ("buttons, again", 0, false), ("wheel + nitro", 1, true) })
    {
        using var engine = NewEngine(controlType, level: 0);
        engine.Scenes.LoadNow(SceneTable.Gameplay);
        engine.Step(1f / 60f);
        HandOver(engine);
        engine.Input.SetKey(Key.W, true);
        var manager = GameplayManager.Instance!;
        if (nitro)
        {
            engine.Objects.Find("Nitro", includeInactive: true)?.SetActive(true);
            manager.NitroButtonClickedDown();
        }
        var wheel = engine.Objects.FindComponent<SteeringWheel>();
        if (controlType == 1 && wheel is not null) wheel.wheelBeingHeld = true;
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);
        const int n = 240;
        long total = 0;
        var events = new List<string>();
        for (int i = 0; i < n; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) events.Add($"{bytes} B at z {manager.CurrentCar!.Transform.Position.Z:0}");
        }
        float speed = engine.Settings.GetFloat(SettingsKeys.BusSpeed);
        Console.WriteLine($"  steady driving ({name}): {total / (double)n:0.0} bytes per frame over {n} frames, {n - events.Count} frames allocated nothing " +
                          $"(to {speed:0.0} m/s; settings store dirty: {engine.Settings.IsDirty}){(events.Count > 0 ? "; allocating frames: " + string.Join(", ", events) : "")}");
    }

    // 3. a level attempt against real time: level 1 with W held, from the load to the completion panel;
    //    five attempts in a row (the later ones run on fully optimised code)
    var ratios = new List<double>();
    var cpuRatios = new List<double>();
    for (int attempt = 0; attempt < 5; attempt++)
    {
        using var engine = NewEngine();
        engine.Input.SetKey(Key.W, true);
        var gc = GcFigures.Now();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        engine.Scenes.LoadNow(SceneTable.Gameplay);
        var host = new HeadlessHost(engine);
        double t0 = engine.Time.UnscaledTimeSinceStart;
        bool done = host.RunUntil(() => GameplayManager.Instance?.CompletePanel is { ActiveSelf: true }, 120);
        double game = engine.Time.UnscaledTimeSinceStart - t0, wall = sw.Elapsed.TotalSeconds;
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        ratios.Add(game / wall);
        cpuRatios.Add(game / cpuSeconds);
        Console.WriteLine($"  level 1 attempt {attempt + 1}: {(done ? "completed" : "NOT completed")} after {game:0.0} s of game time in {wall * 1000:0} ms: {game / wall:0} times real time, " +
                          $"{game / cpuSeconds:0} game s per CPU s; {GcFigures.Now().Since(gc)}; broad-phase pair table {PhysicsWorld.Of(engine).PairTableSlots} slots");
    }
    Console.WriteLine($"  level attempts: median {Median(ratios):0} times real time, best {ratios.Max():0}; per CPU second of the process: median {Median(cpuRatios):0}, best {cpuRatios.Max():0}");
}

void Window()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Skyramp gameplay bench");
    if (!Raylib.IsWindowReady())
    {
        Console.Error.WriteLine("gameplay bench: no window (is DISPLAY set? try xvfb-run); window figures skipped");
        return;
    }
    Console.WriteLine($"window 1280x720 ({GraphicsDevice.RendererName() ?? "unknown renderer"}):");
    using var engine = NewEngine();
    var renderer = new RaylibRenderer(engine);
    engine.Renderer = renderer;
    engine.Scenes.LoadNow(SceneTable.Gameplay);
    engine.Step(1f / 60f);
    HandOver(engine);
    engine.Input.SetKey(Key.W, true);
    for (int i = 0; i < 120; i++) engine.Step(1f / 60f);

    // the game's own components: everything from the game's assembly (controller, HUD logic, nitro, effects, level logic)
    var gameAssembly = typeof(GameplayManager).Assembly;
    var own = new List<Component>();
    foreach (var o in engine.Objects.All)
        foreach (var c in o.Components)
            if (c.GetType().Assembly == gameAssembly && c.Enabled) own.Add(c);

    var on = new List<double>();
    var off = new List<double>();
    long allocated = 0;
    var sw = new Stopwatch();
    for (int r = 0; r < rounds; r++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { sw.Restart(); engine.Step(1f / 60f); on.Add(sw.Elapsed.TotalMilliseconds); }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var c in own) c.Enabled = false;
        for (int i = 0; i < frames; i++) { sw.Restart(); engine.Step(1f / 60f); off.Add(sw.Elapsed.TotalMilliseconds); }
        foreach (var c in own) c.Enabled = true;
    }
    Console.WriteLine($"  driving frame: median {Median(on):0.00} ms with the game's {own.Count} components, {Median(off):0.00} ms with them switched off " +
                      $"({Median(on) - Median(off):+0.00;-0.00} ms); {allocated / (double)(rounds * frames):0.0} bytes per frame");
    renderer.Dispose();
    Raylib.CloseWindow();
}

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

/// <summary>The collector's counters at one moment, to show what a stretch of work cost it.</summary>
readonly record struct GcFigures(long Allocated, int Gen0, int Gen1, int Gen2, TimeSpan Paused)
{
    public static GcFigures Now() => new(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    public string Since(GcFigures before) =>
        $"{(Allocated - before.Allocated) / 1e6:0.0} MB allocated, collections {Gen0 - before.Gen0}/{Gen1 - before.Gen1}/{Gen2 - before.Gen2}, paused {(Paused - before.Paused).TotalMilliseconds:0.0} ms";
}
