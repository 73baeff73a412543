using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyramp.Engine;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;
using Skyramp.Engine.UI;
using Skyramp.Game;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using EngineColor = Skyramp.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

// The game's real scenes in a window, each frame drawn two ways in alternating rounds: through the
// engine (a whole engine frame: logic, physics, every camera, the UI) and as a bare replay of what the
// visible view and the UI drew (one shadow pass, one draw call per recorded mesh chunk, the sky behind them, one
// drawing-library call per UI rectangle and text, their drop shadows included). Medians of the frame times; the ratio is what the
// engine costs over the bare minimum for the same picture.
//
// Usage: Skyramp.SceneBench [--rounds N] [--frames N] [--msaa on|off] [--shadows on|off] [--scene NAME]
//                           [--quality low|medium|high]   (the level the scenes are measured at; default high)
//                           [--layers]   (also what each part of the menu and the garage costs on screen)
//                           [--shader-parts]   (and what each part of the surface shader costs there)
// --scene measures only the first scene whose name holds NAME (menu, garage, board, driving, panel); with
// "panel" the panel's rounds follow, and the quality levels and the pause too, as in a whole run.
// A whole run also prints the driving frame at each quality level. Antialiased views are drawn multisampled into a
// target of their own and averaged onto the window, by the engine and by the bare replay (with the GL's own copy).
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SceneBench
var opts = BenchOptions.Parse(args);
const int Width = 1280, Height = 720;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Width, Height, "Skyramp scene bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("scene bench: no window could be opened (is DISPLAY set? try xvfb-run)");
    return 2;
}
Console.WriteLine($"renderer: {Rlgl.GetVersion()} / {RendererName()}; {Width}x{Height}, msaa {(opts.Msaa ? "4x" : "off")}, shadows {(opts.Shadows ? "on" : "off")}, quality {opts.Quality}");

string dataDir = Path.Combine(Path.GetTempPath(), "skyramp-scenebench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
using var engine = Skyramp.Game.GameComposition.Create(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = 1, Offline = true });
engine.Platform.ScreenWidth = Width;
engine.Platform.ScreenHeight = Height;
var renderer = new RaylibRenderer(engine);
renderer.Quality = QualityProfile.For(opts.Quality) with { Antialiasing = opts.Msaa };
engine.Renderer = renderer;
var recording = new DrawList();
renderer.Recording = recording;
var bare = new BareReplay(renderer, opts.Msaa);

Action? eachFrame = null; // something the next frames change before each step
var results = new List<(string name, double engine, double bare, long bytes)>();
long keptFrames = 0; // frames of the last measurement that showed the kept picture of a still world
long keptUiFrames = 0; // and those that put a kept picture of still canvases over the frame
var scenes = new List<(string name, Action enter)>
{
    ("menu", () => { engine.Scenes.LoadNow(SceneTable.MainMenu); engine.RenderSettings.Shadows &= opts.Shadows; Settle(2); }),
    ("garage", () => { MenuManager.instance!.play(true); Settle(MenuManager.LoadingSeconds + 1f); }),
    ("level board", () => { MenuManager.instance!.LevelSelection(false); Settle(1); }),
    ("driving", () =>
    {
        // The level's own autopilot drives, so the car stays on the track for the whole measurement.
        Skyramp.Game.Gameplay.Autopilot.AutopilotSwitch.Install(engine);
        engine.Scenes.LoadNow(SceneTable.Gameplay);
        Settle(13); // past the intro cutscene, so the car drives under its HUD
    }),
};
SceneObject? panel = null;
double driveStart = 0;
// A fresh drive for the panel, past level 1's second checkpoint: the panel's figures cover steady
// driving under it, and the later measurements end before the car reaches the finish (about 24 s in).
scenes.Add(("driving + full-screen panel", () => { FreshDrive(17f); panel = FullScreenPanel(engine); Settle(0.5f); }));

double garageOverMenu = double.NaN;
foreach (var (name, enter) in scenes)
{
    enter(); // every scene up to the chosen one is entered in turn (the garage is reached from the menu)
    if (opts.Scene is not null && !name.Contains(opts.Scene, StringComparison.OrdinalIgnoreCase)) continue;
    var (e, b, bytes) = Measure();
    results.Add((name, e, b, bytes));
    Console.WriteLine($"  {name,-28} engine {e,7:0.00} ms   bare {b,7:0.00} ms   ratio {e / b,5:0.00}   " +
        $"{recording.View.Count} mesh draws, {recording.Shadow.Count} shadow draws, {recording.Rects.Count} rects, {recording.Texts.Count} texts, {bytes} B/frame" +
        (keptFrames > 0 ? $", {keptFrames} of {opts.Rounds * opts.Frames} frames from the still world's kept picture" : "") +
        (keptUiFrames > 0 ? $", {keptUiFrames} with still canvases kept as a picture" : ""));
    if (name == "garage") garageOverMenu = GarageOverMenu();
    if (name == "level board") KeptLayerComparison(name);
    if (opts.Layers && name is "menu" or "garage") Layers(name);
    if (opts.ShaderParts && name is "menu" or "garage") ShaderParts(name);
    if (opts.Scene is not null) break; // the chosen scene measured: what follows is for whole runs
}

if (panel is not null)
{
    // The panel's own cost: the same driving frame with and without it, in alternating rounds.
    var with = new List<double>();
    var withDrawn = new List<double>();
    var without = new List<double>();
    var bareWith = new List<double>();
    var bareWithout = new List<double>();
    long panelPaints = 0, hudKeptWithout = 0;
    for (int round = 0; round < opts.Rounds; round++)
    {
        panel = DriveOnBeforeTheFinish(panel);
        panel.SetActive(true);
        long paintsBefore = renderer.Canvas.KeptLayerPaints;
        Frames(with);
        panelPaints += renderer.Canvas.KeptLayerPaints - paintsBefore;
        BareFrames(bareWith);
        renderer.Canvas.KeepStillLayers = false;
        Frames(withDrawn);
        renderer.Canvas.KeepStillLayers = true;
        panel.SetActive(false);
        long keptBeforeWithout = renderer.Canvas.KeptLayerFramesShown;
        Frames(without);
        hudKeptWithout += renderer.Canvas.KeptLayerFramesShown - keptBeforeWithout;
        BareFrames(bareWithout);
    }
    Console.WriteLine($"  full-screen panel adds {Median(with) - Median(without):0.00} ms per frame ({Median(with):0.00} with, {Median(without):0.00} without; " +
        $"the kept picture painted {panelPaints} times in {opts.Rounds * opts.Frames} frames; without it the HUD was kept in {hudKeptWithout})");
    Console.WriteLine($"  drawn shape by shape every frame instead of kept as a picture it adds {Median(withDrawn) - Median(without):0.00} ms ({Median(withDrawn):0.00} with)");
    // The floor for the same picture: the bare replay of the frame with the panel's rectangles and texts and without.
    Console.WriteLine($"  the bare replay of the same panel adds {Median(bareWith) - Median(bareWithout):0.00} ms ({Median(bareWith):0.00} with, {Median(bareWithout):0.00} without)");

    // The panel as the whole UI (the driving HUD hidden, as the game's own panels hide it), with and without it,
    // on a fresh drive again so that it ends before the car reaches the finish.
    FreshDrive(17f);
    panel = FullScreenPanel(engine);
    Settle(0.5f);
    var hidden = new List<SceneObject>();
    foreach (var c in engine.UI.Canvases)
        if (!ReferenceEquals(c.Owner, panel) && c.Owner.ActiveSelf) hidden.Add(c.Owner);
    foreach (var o in hidden) o.SetActive(false);
    var alone = new List<double>();
    var none = new List<double>();
    for (int round = 0; round < opts.Rounds; round++)
    {
        if (DriveOnBeforeTheFinish(panel) is var fresh && fresh != panel)
        {
            panel = fresh;
            hidden.Clear();
            foreach (var c in engine.UI.Canvases)
                if (!ReferenceEquals(c.Owner, panel) && c.Owner.ActiveSelf) hidden.Add(c.Owner);
            foreach (var o in hidden) o.SetActive(false);
        }
        panel.SetActive(true);
        Settle(0.05f);
        Frames(alone);
        panel.SetActive(false);
        Settle(0.05f);
        Frames(none);
    }
    Console.WriteLine($"  as the whole UI (the HUD hidden) it adds {Median(alone) - Median(none):0.00} ms ({Median(alone):0.00} with, {Median(none):0.00} without)");

    // The same over one moment of the drive held still and drawn in full every frame (the world's kept picture
    // off): the picture under the panel is then the same in every frame, so what is left between the two is
    // the panel's own cost and the machine's spread. Rounds go with, without, without, with, so that a machine
    // slowing down or speeding up through the four weighs on both sides alike.
    float timeScale = engine.Time.TimeScale;
    engine.Time.TimeScale = 0f;
    renderer.Still.Enabled = false;
    var block = new List<double>();
    var pairs = new List<double>();
    long shownFrames = 0;
    double Block(bool shown)
    {
        block.Clear();
        panel.SetActive(shown);
        long first = engine.Time.FrameCount;
        Settle(0.1f);
        Frames(block);
        if (shown) shownFrames += engine.Time.FrameCount - first;
        return Median(block);
    }
    long heldPaints = renderer.Canvas.KeptLayerPaints, heldKept = renderer.Canvas.KeptLayerFramesShown;
    for (int round = 0; round < 3 * opts.Rounds; round++)
    {
        double a1 = Block(true), b1 = Block(false), b2 = Block(false), a2 = Block(true);
        pairs.Add((a1 + a2 - b1 - b2) / 2);
    }
    Console.WriteLine($"  over a held moment of the drive it adds {Median(pairs):0.00} ms (median of {pairs.Count} sets of four rounds, " +
        $"the middle half from {Quantile(pairs, 0.25):0.00} to {Quantile(pairs, 0.75):0.00}; the panel painted {renderer.Canvas.KeptLayerPaints - heldPaints} times " +
        $"and kept in {renderer.Canvas.KeptLayerFramesShown - heldKept} of the {shownFrames} frames it was shown in)");

    // Once more with the held moment's views drawn once and put on the window again every frame: the frame is
    // then only the pass that puts the views on the window and the UI, everything the panel can add to, and
    // the machine's spread shrinks with it.
    renderer.RepeatViews = true;
    var repeated = new List<double>();
    var unmapped = new List<double>();
    var withTimes = new List<double>();
    var withoutTimes = new List<double>();
    long readMapped = 0, underCover = 0;
    int rectangles = 0;
    for (int round = 0; round < 3 * opts.Rounds; round++)
    {
        // Read only where the kept picture is not one colour, and read everywhere, against the same frames without it.
        renderer.Canvas.MapKeptLayer = true;
        double a1 = Block(true);
        // At medium there is no world's pass: the picture goes over the frame after it, by the same map.
        readMapped = renderer.Canvas.ShowedKeptLayerWithWorld ? renderer.Canvas.KeptPixelsReadWithWorld : renderer.Canvas.KeptPixelsReadOverFrame;
        rectangles = renderer.Canvas.KeptRectanglesWithWorld;
        underCover = renderer.WorldPixelsUnderCover;
        renderer.Canvas.MapKeptLayer = false;
        double u1 = Block(true), b1 = Block(false), b2 = Block(false), u2 = Block(true);
        renderer.Canvas.MapKeptLayer = true;
        double a2 = Block(true);
        repeated.Add((a1 + a2 - b1 - b2) / 2);
        unmapped.Add((u1 + u2 - b1 - b2) / 2);
        withTimes.Add((a1 + a2) / 2);
        withoutTimes.Add((b1 + b2) / 2);
    }
    Console.WriteLine($"  with the views drawn once and put on the window again it adds {Median(repeated):0.00} ms " +
        $"({Median(withTimes):0.00} with, {Median(withoutTimes):0.00} without; the middle half of {repeated.Count} sets from " +
        $"{Quantile(repeated, 0.25):0.00} to {Quantile(repeated, 0.75):0.00}; its picture read at {readMapped} of the screen's " +
        $"{Raylib.GetRenderWidth() * Raylib.GetRenderHeight()} pixels, drawn in {rectangles} rectangles, " +
        $"the world read from one sample at {underCover} where the panel all but hides it), and {Median(unmapped):0.00} ms read at every pixel " +
        $"(from {Quantile(unmapped, 0.25):0.00} to {Quantile(unmapped, 0.75):0.00})");

    // The same over the driving HUD, shown again, with one of its labels changing every frame as while driving
    // (the world held still, the speed would not): the panel then goes over canvases that change under it.
    foreach (var o in hidden) o.SetActive(true);
    var ticking = hidden.Select(o => o.GetComponentInChildren<Text>()).FirstOrDefault(t => t is not null);
    string[] ticks = Enumerable.Range(0, 60).Select(k => (100 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    int tick = 0;
    if (ticking is not null) eachFrame = () => ticking.Content = ticks[tick++ % ticks.Length];
    var overHud = new List<double>();
    long livePaints = renderer.Canvas.LiveLayerPaints, hudShown = 0;
    for (int round = 0; round < 3 * opts.Rounds; round++)
    {
        long first = engine.Time.FrameCount;
        double a1 = Block(true);
        hudShown += engine.Time.FrameCount - first;
        double b1 = Block(false), b2 = Block(false);
        first = engine.Time.FrameCount;
        double a2 = Block(true);
        hudShown += engine.Time.FrameCount - first;
        overHud.Add((a1 + a2 - b1 - b2) / 2);
    }
    Console.WriteLine($"  the same over the driving HUD it adds {Median(overHud):0.00} ms (the middle half of {overHud.Count} sets from " +
        $"{Quantile(overHud, 0.25):0.00} to {Quantile(overHud, 0.75):0.00}; the HUD under it painted into its own picture in " +
        $"{renderer.Canvas.LiveLayerPaints - livePaints} of the {hudShown} frames; its changing label {(ticking is null ? "not found" : "\"" + ticking.Owner.Name + "\"")})");
    eachFrame = null;
    renderer.RepeatViews = false;
    renderer.Still.Enabled = true;
    engine.Time.TimeScale = timeScale;
}
if (panel is not null)
{
    // The driving frame at each quality level, in alternating rounds (each with its own antialiasing, unless --msaa off).
    panel.SetActive(false);
    FreshDrive(13f);
    var levels = new[] { QualityLevel.Low, QualityLevel.Medium, QualityLevel.High };
    var times = levels.Select(_ => new List<double>()).ToArray();
    for (int round = 0; round < opts.Rounds; round++)
        for (int l = 0; l < levels.Length; l++)
        {
            var profile = QualityProfile.For(levels[l]);
            renderer.Quality = profile with { Antialiasing = profile.Antialiasing && opts.Msaa };
            Settle(0.25f);
            Frames(times[l]);
        }
    for (int l = 0; l < levels.Length; l++)
        Console.WriteLine($"  quality {levels[l],-6}: driving frame {Median(times[l]):0.00} ms");
    renderer.Quality = QualityProfile.For(opts.Quality) with { Antialiasing = opts.Msaa };
}
if (panel is not null)
{
    // The game's own pause: the car is put away and the world stands still under the pause panel, so the
    // renderer shows the world's kept picture instead of drawing it. Against the same frames drawn in full.
    FreshDrive(13f);
    engine.Click("Pause");
    Settle(4f);
    var (pe, pb, pbytes) = Measure();
    Console.WriteLine($"  {"paused under its panel",-28} engine {pe,7:0.00} ms   bare {pb,7:0.00} ms   ratio {pe / pb,5:0.00}   " +
        $"{recording.Rects.Count} rects, {recording.Texts.Count} texts, {pbytes} B/frame, {keptFrames} of {opts.Rounds * opts.Frames} frames from the kept picture");
    var kept = new List<double>();
    var drawn = new List<double>();
    for (int round = 0; round < opts.Rounds; round++)
    {
        renderer.Still.Enabled = true;
        Settle(0.1f);
        Frames(kept);
        renderer.Still.Enabled = false;
        Frames(drawn);
    }
    renderer.Still.Enabled = true;
    Console.WriteLine($"  paused frame {Median(kept):0.00} ms with the kept picture, {Median(drawn):0.00} ms drawn in full every frame");

    // The pause panel's own cost over the still world: shown and hidden in alternating rounds.
    var manager = Skyramp.Game.Gameplay.GameplayManager.Instance!;
    var withPanel = new List<double>();
    var withoutPanel = new List<double>();
    for (int round = 0; round < opts.Rounds; round++)
    {
        manager.PausePanel?.SetActive(true);
        manager.AdLoadingImage?.SetActive(true);
        Settle(0.1f);
        Frames(withPanel);
        manager.PausePanel?.SetActive(false);
        manager.AdLoadingImage?.SetActive(false);
        Settle(0.1f);
        Frames(withoutPanel);
    }
    manager.PausePanel?.SetActive(true);
    manager.AdLoadingImage?.SetActive(true);
    Console.WriteLine($"  the pause panel over the still world adds {Median(withPanel) - Median(withoutPanel):0.00} ms per frame " +
        $"({Median(withPanel):0.00} with, {Median(withoutPanel):0.00} without)");
}
if (!double.IsNaN(garageOverMenu)) Console.WriteLine($"  garage / menu (median of sets of four alternating rounds): {garageOverMenu:0.00}");

bare.Dispose();
renderer.Dispose();
Raylib.CloseWindow();
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return 0;

// The scene as it stands with its still canvases kept as a picture and drawn shape by shape, in alternating
// rounds, and what one look at its UI (the walk that tells whether it changed) costs.
void KeptLayerComparison(string what)
{
    var kept = new List<double>();
    var drawn = new List<double>();
    for (int round = 0; round < opts.Rounds; round++)
    {
        renderer.Canvas.KeepStillLayers = true;
        Settle(0.1f);
        Frames(kept);
        renderer.Canvas.KeepStillLayers = false;
        Settle(0.1f);
        Frames(drawn);
    }
    renderer.Canvas.KeepStillLayers = true;
    const int Looks = 500;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Looks; i++) { renderer.Canvas.BeginFrame(); renderer.Canvas.SameAsLastWalk(engine, Width, Height); }
    Console.WriteLine($"  {what}: {Median(kept):0.00} ms with its still canvases kept as a picture, {Median(drawn):0.00} ms drawn " +
        $"shape by shape; a look at its UI takes {sw.Elapsed.TotalMilliseconds * 1000 / Looks:0} us");
}

// Level 1 from its start, driven by its autopilot for the given seconds (the intro takes the first 11).
void FreshDrive(float seconds)
{
    engine.Scenes.LoadNow(SceneTable.Gameplay);
    driveStart = engine.Time.TimeSinceStart;
    Settle(seconds);
}

// The panel's rounds: a round that would run into level 1's finish (about 24 s in, where the car and its HUD
// stop) starts on a fresh drive instead, with a new panel. Returns the panel to measure.
SceneObject DriveOnBeforeTheFinish(SceneObject current)
{
    if (engine.Time.TimeSinceStart - driveStart < 22.5) return current;
    FreshDrive(17f);
    var fresh = FullScreenPanel(engine);
    Settle(0.5f);
    return fresh;
}

void Settle(float seconds)
{
    for (float t = 0; t < seconds; t += 1f / 60f) { eachFrame?.Invoke(); engine.Step(1f / 60f); }
}

void Frames(List<double> into)
{
    var sw = new Stopwatch();
    for (int i = 0; i < opts.Frames; i++) { eachFrame?.Invoke(); sw.Restart(); engine.Step(1f / 60f); into.Add(sw.Elapsed.TotalMilliseconds); }
}

// Replays the last engine frame's draw list (the engine steps once first, so the list is current).
void BareFrames(List<double> into)
{
    engine.Step(1f / 60f);
    var sw = new Stopwatch();
    for (int i = 0; i < opts.Frames; i++) { sw.Restart(); bare.Frame(recording, engine.RenderSettings); into.Add(sw.Elapsed.TotalMilliseconds); }
}

(double engineMs, double bareMs, long bytesPerFrame) Measure()
{
    for (int i = 0; i < 30; i++) { engine.Step(1f / 60f); bare.Frame(recording, engine.RenderSettings); }
    var engineTimes = new List<double>(opts.Rounds * opts.Frames);
    var bareTimes = new List<double>(opts.Rounds * opts.Frames);
    long allocated = 0;
    long keptBefore = renderer.Still.KeptFramesShown, keptUiBefore = renderer.Canvas.KeptLayerFramesShown;
    var sw = new Stopwatch();
    for (int round = 0; round < opts.Rounds; round++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < opts.Frames; i++) { sw.Restart(); engine.Step(1f / 60f); engineTimes.Add(sw.Elapsed.TotalMilliseconds); }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < opts.Frames; i++) { sw.Restart(); bare.Frame(recording, engine.RenderSettings); bareTimes.Add(sw.Elapsed.TotalMilliseconds); }
    }
    keptFrames = renderer.Still.KeptFramesShown - keptBefore;
    keptUiFrames = renderer.Canvas.KeptLayerFramesShown - keptUiBefore;
    return (Median(engineTimes), Median(bareTimes), allocated / (opts.Rounds * opts.Frames));
}

// What each part of the scene costs on screen: every group of renderers under one object of the scene's
// top level is switched off in turn, against the frame with it on. Then the same for a white plane under
// the sea, which no pixel of the picture shows: what the renderer pays for surfaces that are drawn and hidden.
void Layers(string scene)
{
    var groups = new List<(string name, List<MeshRenderer> renderers)>();
    foreach (var o in engine.Objects.All)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<MeshRenderer>() is not { Enabled: true } r) continue;
        var top = o.Transform;
        while (top.Parent?.Parent is not null) top = top.Parent;
        int g = groups.FindIndex(x => x.name == top.Owner.Name);
        if (g < 0) { groups.Add((top.Owner.Name, new())); g = groups.Count - 1; }
        groups[g].renderers.Add(r);
    }
    void Cost(string what, Action<bool> show)
    {
        var on = new List<double>();
        var off = new List<double>();
        for (int round = 0; round < opts.Rounds; round++)
        {
            show(false); Settle(0.05f); Frames(off);
            show(true); Settle(0.05f); Frames(on);
        }
        Console.WriteLine($"    {scene}: {what,-34} {Median(on) - Median(off),6:0.00} ms");
    }
    foreach (var (group, renderers) in groups)
        Cost($"{group} ({renderers.Count} renderers)", on => { foreach (var r in renderers) r.Enabled = on; });
    var hidden = engine.CreateObject("BenchHiddenPlane");
    hidden.Transform.Position = new Vector3(0, -90f, 0);
    hidden.Transform.LocalScale = new Vector3(600f, 1f, 600f);
    var plane = hidden.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Skyramp.Engine.Material(EngineColor.White) { Unlit = true }, CastShadows = false });
    Cost("a plane hidden under the sea", on => plane.Enabled = on);
    hidden.Destroy();
}

// What each part of the surface shader costs in the scene's view: the frame drawn with the game's shader and
// with one that leaves the part out, in sets of four rounds (with, without, without, with) so that a machine
// speeding up or slowing down weighs on both alike. The last row leaves out all light: what is left is the
// rasterising, the multisampling, the sky, the UI and the texture reads.
void ShaderParts(string scene)
{
    var drawer = ((RaylibRenderer)engine.Renderer).Scene;
    (string, LitShaderParts)[] parts =
    [
        ("the sun's shadows", LitShaderParts.Shadows),
        ("their soft edges (5-9 taps, not 1)", LitShaderParts.SoftShadows),
        ("the point lights", LitShaderParts.PointLights),
        ("the surface textures", LitShaderParts.Texture),
        ("all light (texture and colour only)", LitShaderParts.Lighting),
    ];
    var block = new List<double>();
    double Block(LitShaderParts without)
    {
        drawer.MeasuredWithout = without; // the forms are built again in the settling frames
        Settle(0.05f);
        block.Clear();
        Frames(block);
        return Median(block);
    }
    foreach (var (what, part) in parts)
    {
        using (var probe = new LitShader(new LitShaderForm(LitShader.MaxPointLights, SunShadows.Soft), part))
            if (!probe.IsValid) throw new InvalidOperationException($"the surface shader without {part} does not compile");
        var with = new List<double>();
        var costs = new List<double>();
        for (int round = 0; round < opts.Rounds; round++)
        {
            double a = Block(LitShaderParts.None), b = Block(part), c = Block(part), d = Block(LitShaderParts.None);
            with.Add((a + d) / 2);
            costs.Add((a + d - b - c) / 2);
        }
        drawer.MeasuredWithout = LitShaderParts.None;
        Console.WriteLine($"    {scene}: {what,-38} {Median(costs),6:0.00} ms of {Median(with):0.00} " +
            $"(middle half {Quantile(costs, 0.25):0.00} to {Quantile(costs, 0.75):0.00})");
    }
}

// The garage against the menu behind it, switched back and forth as the garage's own buttons do.
double GarageOverMenu()
{
    var m = MenuManager.instance!;
    void Show(bool garage)
    {
        m.CameraCarSelection?.SetActive(garage);
        m.MainMenu_P?.SetActive(!garage);
        m.CarSelection_P?.SetActive(garage);
        if (m.DirectionalLight is { } sun) sun.Intensity = garage ? MenuManager.GarageLightIntensity : MenuManager.MenuLightIntensity;
        Settle(0.2f);
    }
    var menuTimes = new List<double>();
    var garageTimes = new List<double>();
    // Rounds go menu, garage, garage, menu, so that a machine slowing down or speeding up through the four
    // weighs on both sides alike; the ratio is the median of the sets'.
    var block = new List<double>();
    var ratios = new List<double>();
    double Block(bool garage)
    {
        Show(garage);
        block.Clear();
        Frames(block);
        (garage ? garageTimes : menuTimes).AddRange(block);
        return Median(block);
    }
    for (int round = 0; round < opts.Rounds; round++)
    {
        double m1 = Block(false), g1 = Block(true), g2 = Block(true), m2 = Block(false);
        ratios.Add((g1 + g2) / (m1 + m2));
    }
    Console.WriteLine($"  garage {Median(garageTimes):0.00} ms against menu {Median(menuTimes):0.00} ms in alternating rounds; " +
        $"the ratio's middle half over {ratios.Count} sets of four rounds from {Quantile(ratios, 0.25):0.00} to {Quantile(ratios, 0.75):0.00}");
    return Median(ratios);
}

static SceneObject FullScreenPanel(EngineContext engine)
{
    var canvas = UiFactory.Canvas(engine, "BenchPanelCanvas", 50);
    var (root, window) = UiFactory.Dialog(canvas.Transform, "BenchPanel", "PAUSED", "The track waits for you. Take a breath.", new Vector2(1500, 860), active: true);
    string[] labels = ["RESUME", "RESTART", "RESPAWN", "MENU"];
    for (int k = 0; k < labels.Length; k++)
        UiFactory.Button(window.Transform, "Choice" + k, labels[k], UiFactory.Bottom,
            new Vector2(-540 + k * 360, 140), new Vector2(320, 120), ButtonStyle.Primary, 44f);
    _ = root;
    return canvas;
}

static double Quantile(List<double> xs, double q)
{
    var s = xs.OrderBy(x => x).ToList();
    double at = q * (s.Count - 1);
    int lo = (int)Math.Floor(at);
    return lo + 1 < s.Count ? s[lo] + (s[lo + 1] - s[lo]) * (at - lo) : s[lo];
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static unsafe string RendererName()
{
    // GL_RENDERER through the GL the window made current.
    var name = GraphicsDevice.RendererName();
    return name ?? "unknown";
}

sealed record BenchOptions(int Rounds, int Frames, bool Msaa, bool Shadows, string? Scene, QualityLevel Quality, bool Layers, bool ShaderParts)
{
    public static BenchOptions Parse(string[] args)
    {
        int rounds = 5, frames = 30;
        var quality = QualityLevel.High;
        bool msaa = true, shadows = true;
        string? scene = null;
        bool layers = false, shaderParts = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i]); break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--msaa": msaa = args[++i] == "on"; break;
                case "--shadows": shadows = args[++i] == "on"; break;
                case "--scene": scene = args[++i]; break;
                case "--quality": quality = Enum.Parse<QualityLevel>(args[++i], ignoreCase: true); break;
                case "--layers": layers = true; break;
                case "--shader-parts": shaderParts = true; break;
                default: throw new ArgumentException($"unknown argument {args[i]}");
            }
        }
        return new BenchOptions(rounds, frames, msaa, shadows, scene, quality, layers, shaderParts);
    }
}

/// <summary>Draws a recorded frame with nothing but drawing-library calls and the game's shaders.</summary>
sealed unsafe class BareReplay : IDisposable
{
    private readonly RaylibRenderer _renderer;
    // One program per form of the surface shader the engine drew with, set up once a frame on first use.
    private readonly LitShader?[] _lit = new LitShader?[LitShaderForm.Count];
    private readonly int[] _litFrame = new int[LitShaderForm.Count];
    private int _frame;
    private readonly SkyShader _sky = new();
    private readonly Shader _depthShader;
    private RlMaterial _material, _depthMaterial;
    private RenderTexture2D _shadow;
    private int _shadowSize;
    private readonly bool _msaa;
    private readonly MultisampleTarget _views = new();

    public BareReplay(RaylibRenderer renderer, bool msaa)
    {
        _renderer = renderer;
        _msaa = msaa;
        _material = Raylib.LoadMaterialDefault();
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.PositionOnlyVertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    private void EnsureShadow(int size)
    {
        if (_shadowSize == size) return;
        if (_shadowSize != 0) { Rlgl.UnloadFramebuffer(_shadow.Id); Rlgl.UnloadTexture(_shadow.Depth.Id); }
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture = new Texture2D { Width = size, Height = size };
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        _shadow = t;
        _shadowSize = size;
    }

    private LitShader Lit(LitShaderForm form, DrawList d, int width, int height, RenderSettings settings)
    {
        int i = form.Index;
        var lit = _lit[i] ??= new LitShader(form);
        if (_litFrame[i] != _frame)
        {
            _litFrame[i] = _frame;
            lit.SetScene(_renderer.Scene.Lighting, d.Eye, new Vector2(width, height), null);
            lit.SetShadows(d.WorldToShadow, d.ShadowTexel, d.ShadowSize, settings.ShadowStrength);
        }
        return lit;
    }

    public void Frame(DrawList d, RenderSettings settings)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        if (d.ShadowsOn && d.ShadowSize > 0)
        {
            EnsureShadow(d.ShadowSize);
            Raylib.BeginTextureMode(_shadow);
            Rlgl.Viewport(0, 0, d.ShadowSize, d.ShadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(d.ShadowProjection);
            Rlgl.SetMatrixModelView(d.ShadowModelView);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            foreach (var m in d.Shadow) Raylib.DrawMesh(m.Mesh, _depthMaterial, m.World);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
        bool multisampled = _msaa && _views.Ensure(width, height);
        if (multisampled) Raylib.BeginTextureMode(_views.Target);
        Raylib.ClearBackground(ToRl(d.Background));
        float aspect = (float)width / height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(d.ViewProjection);
        Rlgl.SetMatrixModelView(d.ModelView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _frame++;
        _material.Maps[1].Texture = d.ShadowsOn ? new Texture2D { Id = _shadow.Depth.Id, Width = d.ShadowSize, Height = d.ShadowSize, Mipmaps = 1 } : default;
        bool culling = true;
        foreach (var m in d.View)
        {
            _material.Maps[0].Texture = new Texture2D { Id = m.Texture, Width = 1, Height = 1, Mipmaps = 1 };
            _material.Maps[0].Color = ToRl(m.Color);
            var lit = Lit(m.Form, d, width, height, settings);
            _material.Shader = lit.Shader;
            lit.SetSurface(m.UvTransform, m.Emission, 0f);
            Rlgl.EnableShader(lit.Shader.Id);
            lit.SetShadowModel(m.World);
            if (m.DoubleSided == culling)
            {
                culling = !m.DoubleSided;
                if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            }
            Raylib.DrawMesh(m.Mesh, _material, m.World);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (d.Sky)
        {
            // behind the meshes, in the pixels they left, as the engine draws it
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            _sky.Draw(width, height, d.SkyRotation, d.FieldOfView, aspect, false, settings, _renderer.Scene.Lighting);
            Rlgl.EnableDepthMask();
        }
        if (multisampled)
        {
            Raylib.EndTextureMode();
            _views.ResolveInto(0);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var r in d.Rects)
        {
            var rect = new Rectangle(r.Min.X, r.Min.Y, r.Max.X - r.Min.X, r.Max.Y - r.Min.Y);
            if (r.Texture != 0)
                Raylib.DrawTexturePro(new Texture2D { Id = r.Texture, Width = 1, Height = 1, Mipmaps = 1 }, new Rectangle(0, 0, 1, 1), rect, Vector2.Zero, 0, ToRl(r.Color));
            else
            {
                float shorter = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
                Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * r.Radius / shorter), 6, ToRl(r.Color));
            }
        }
        foreach (var t in d.Texts) Raylib.DrawTextEx(t.Font, t.Text, t.Position, t.Size, 0f, ToRl(t.Color));
        Raylib.EndDrawing();
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_shadowSize != 0) { Rlgl.UnloadFramebuffer(_shadow.Id); Rlgl.UnloadTexture(_shadow.Depth.Id); }
        Raylib.UnloadShader(_depthShader);
        _views.Dispose();
        foreach (var lit in _lit) lit?.Dispose();
        _sky.Dispose();
    }
}
