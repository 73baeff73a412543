using System.Diagnostics;
using Raylib_cs;
using Skyramp.Engine;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Game;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay.Display;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Game.Gameplay.Stunts;

// The stunt challenges measured two ways:
//  1. headless: bytes allocated per steady frame of a challenge with every effect running (headlights
//     before their switch-off, police lights, blinking barrier lamps and nitro flame, the scrolling
//     sea, the spinning tyre, the horn sounding, the frame counter, and in the arena the mirror);
//  2. in a 1280x720 window: the frame time of the stunt arena with its mirror floor, and of the same
//     frames with the reflection switched off (the reflection renders the scene a second time).
//
// Usage: Skyramp.StuntBench [--no-window] [--frames N] [--rounds N]
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/StuntBench
bool window = !args.Contains("--no-window");
int frames = ArgInt("--frames", 120), rounds = ArgInt("--rounds", 5);

if (args.Contains("--probe")) { Probe(); return 0; }
Headless();
if (window) Window();
return 0;

EngineContext NewEngine()
{
    var engine = Skyramp.Game.GameComposition.Create(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1, Offline = true });
    engine.Platform.ScreenWidth = 1280;
    engine.Platform.ScreenHeight = 720;
    engine.Settings.SetInt(SettingsKeys.currentCar, 0);   // a police car
    engine.Settings.SetInt(SettingsKeys.FrameCounter, 1);
    return engine;
}

/// <summary>Loads a challenge, confirms its objective and turns every effect on; the car idles at the
/// start (engine running, lights on), so the frames measured are the steady ones of the effects.</summary>
void Start(EngineContext engine, string scene)
{
    engine.Scenes.LoadNow(scene);
    if (engine.Objects.Find(Skyramp.Game.Content.Display.FrameCounterBuilder.ObjectName, includeInactive: true) is null)
        Skyramp.Game.Content.Display.FrameCounterBuilder.Build(engine);
    engine.Step(1f / 60f);
    engine.Objects.FindComponent<ObjectiveDialogScript>()!.OkButtonClicked();
    GameplayScript.instance!.nitrobutton!.SetActive(true);           // as after a pickup: its flame blinks
    engine.Input.SetKey(Key.H, true);                                  // the horn, beep then the long horn
    for (int i = 0; i < 180; i++) engine.Step(1f / 60f);
}

void Headless()
{
    Console.WriteLine("headless, every effect running:");
    foreach (var scene in new[] { "Level3", SceneTable.StuntArenaName })
    {
        using var engine = NewEngine();
        Start(engine, scene);
        int blinking = engine.Objects.FindComponents<blink>().Count;
        int police = engine.Objects.FindComponents<PoliceCarTopLights>().Count;
        bool mirror = engine.Objects.FindComponent<MyReflectionManager>() is not null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int n = 420;                                            // 7 s, all before the headlights' 12.5 s switch-off
        for (int i = 0; i < n; i++) engine.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bool lightsOn = engine.Objects.FindWithTag("Lights") is not null;
        Console.WriteLine($"  {scene}: {bytes / (double)n:0.0} bytes per frame over {n} frames " +
                          $"({blinking} blinkers, {police} police light bar, headlights {(lightsOn ? "on" : "off")}, mirror {(mirror ? "on" : "none")}, " +
                          $"time {engine.Time.TimeSinceStart:0.0} s)");
    }
}

// which kind of component allocates: each kind switched off in turn
void Probe()
{
    using var engine = NewEngine();
    Start(engine, "Level3");
    long Measure() { long b = GC.GetAllocatedBytesForCurrentThread(); for (int i = 0; i < 240; i++) engine.Step(1f / 60f); return (GC.GetAllocatedBytesForCurrentThread() - b) / 240; }
    Console.WriteLine($"all: {Measure()}");
    var types = engine.Objects.All.SelectMany(o => o.Components).Where(c => c.Enabled).GroupBy(c => c.GetType()).ToList();
    foreach (var g in types)
    {
        foreach (var c in g) c.Enabled = false;
        long m = Measure();
        foreach (var c in g) c.Enabled = true;
        Console.WriteLine($"without {g.Key.Name}: {m}");
    }
}

void Window()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Skyramp stunt bench");
    if (!Raylib.IsWindowReady())
    {
        Console.Error.WriteLine("stunt bench: no window (is DISPLAY set? try xvfb-run); window figures skipped");
        return;
    }
    Console.WriteLine($"window 1280x720 ({GraphicsDevice.RendererName() ?? "unknown renderer"}):");
    using var engine = NewEngine();
    var renderer = new RaylibRenderer(engine);
    engine.Renderer = renderer;
    Start(engine, SceneTable.StuntArenaName);

    var mirror = engine.Objects.FindComponent<MyReflectionManager>()!;
    var polished = mirror.floorMaterial!;
    var plain = new Skyramp.Engine.Material(polished.Color, polished.Texture, "plain floor") { TextureScale = polished.TextureScale };
    var roads = new List<MeshRenderer>();
    foreach (var o in engine.Objects.All)
        if (o.GetComponent<MeshRenderer>() is { } r && ReferenceEquals(r.Material, polished)) roads.Add(r);

    var on = new List<double>();
    var off = new List<double>();
    long allocated = 0, allocatedOff = 0;
    var sw = new Stopwatch();
    for (int r = 0; r < rounds; r++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { sw.Restart(); engine.Step(1f / 60f); on.Add(sw.Elapsed.TotalMilliseconds); }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        mirror.Enabled = false;
        foreach (var road in roads) road.Material = plain;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { sw.Restart(); engine.Step(1f / 60f); off.Add(sw.Elapsed.TotalMilliseconds); }
        allocatedOff += GC.GetAllocatedBytesForCurrentThread() - before;
        mirror.Enabled = true;
        foreach (var road in roads) road.Material = polished;
    }
    Console.WriteLine($"  stunt arena frame: median {Median(on):0.00} ms with the mirror floor, {Median(off):0.00} ms without " +
                      $"(x{Median(on) / Median(off):0.00}); bytes per frame {allocated / (double)(rounds * frames):0.0} with the mirror, " +
                      $"{allocatedOff / (double)(rounds * frames):0.0} without");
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
