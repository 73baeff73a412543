using System.Diagnostics;
using System.Globalization;
using Skyramp.Engine;
using Skyramp.Game;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Autopilot;

// The stunt levels headless, one engine each, as the game plays them: the gameplay scene with its
// intro cutscene, HUD and cameras, the stored car on the autopilot, until the finish pays.
// Reports, per level, the game seconds simulated per wall second over the whole attempt, and the
// time to load the gameplay scene (its thirty level objects, the active level built when it starts).
//
// Usage: Skyramp.LevelsBench [--levels N] [--loads N]
// Run: dotnet run -c Release --project bench/LevelsBench
int levels = LevelLibrary.Count, loads = 20;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--levels" && i + 1 < args.Length) levels = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 1, LevelLibrary.Count);
    else if (args[i] == "--loads" && i + 1 < args.Length) loads = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
    else { Console.Error.WriteLine($"levels bench: unknown argument \"{args[i]}\"; usage: [--levels N] [--loads N]"); return 2; }
}

EngineContext NewEngine(int level)
{
    var engine = Skyramp.Game.GameComposition.Create(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1, Offline = true });
    engine.Platform.ScreenWidth = 1280;
    engine.Platform.ScreenHeight = 720;
    engine.Platform.UrlOpener = new RecordingUrlOpener();
    engine.Settings.SetInt("level", level);
    engine.Settings.SetInt("currentCar", level % 12);
    engine.Settings.SetInt("Unlockedlevel", level + 1);
    return engine;
}

// the level's own share of a cold first load: reading and checking its file, laying out its centre
// line, and building its track, each for the first time in the process
{
    using var engine = NewEngine(0);
    var clock = Stopwatch.StartNew();
    var def = LevelLibrary.Get(0);
    double read = clock.Elapsed.TotalMilliseconds;
    var line = LevelLibrary.LineOf(def);
    double laid = clock.Elapsed.TotalMilliseconds;
    var level = engine.CreateObject("Level", active: false);
    ((LevelTrack)level.AddComponent(new LevelTrack { Definition = def })).BuildNow();
    double built = clock.Elapsed.TotalMilliseconds;
    Console.WriteLine(FormattableString.Invariant($"cold level 1: file {read:0.0} ms, centre line {laid - read:0.0} ms, track {built - laid:0.0} ms ({line.Samples.Count} samples)"));
}

// the level container alone: thirty inactive level objects, none of them built
{
    using var engine = NewEngine(0);
    engine.Build(() => LevelContainerBuilder.Build(engine));   // warm up the code paths
    var clock = Stopwatch.StartNew();
    for (int k = 0; k < loads; k++) engine.Build(() => LevelContainerBuilder.Build(engine));
    Console.WriteLine(FormattableString.Invariant($"level container: {clock.Elapsed.TotalMilliseconds / loads:0.00} ms a container over {loads} builds"));
}

// scene 2 loads: the first of a process (cold code) and the median of the rest
var loadTimes = new List<double>();
for (int k = 0; k <= loads; k++)
{
    using var engine = NewEngine(k % LevelLibrary.Count);
    var clock = Stopwatch.StartNew();
    engine.Scenes.LoadNow(SceneTable.Gameplay);
    engine.Step(HeadlessHost.FrameTime);   // the container starts and builds the stored level
    loadTimes.Add(clock.Elapsed.TotalMilliseconds);
}
var warm = loadTimes.Skip(1).Order().ToList();
Console.WriteLine(FormattableString.Invariant($"scene 2 load with its first frame: first {loadTimes[0]:0.0} ms, median {warm[warm.Count / 2]:0.0} ms, worst {warm[^1]:0.0} ms over {warm.Count} loads"));

(bool finished, double game, double wall) Attempt(int level)
{
    using var engine = NewEngine(level);
    AutopilotSwitch.Install(engine);
    var host = new HeadlessHost(engine);
    var par = LevelLibrary.Get(level).ParSeconds;
    var clock = Stopwatch.StartNew();
    engine.Scenes.LoadNow(SceneTable.Gameplay);
    // the intro cutscene plays first (up to about 11 s), then the drive
    bool finished = host.RunUntil(() => engine.Settings.GetInt("coins") >= 500, par + 15);
    return (finished, engine.Time.TimeSinceStart, clock.Elapsed.TotalSeconds);
}

var cold = Attempt(0);   // the first attempts of a process also pay for compiling the game's code
for (int k = 1; k < 4; k++) Attempt(k);
Console.WriteLine(FormattableString.Invariant($"first attempt (cold code; it and three more warm the code up, not counted): {cold.game:0.0} game s in {cold.wall * 1000:0} ms, {cold.game / cold.wall:0} game s per wall s"));
Console.WriteLine("level  car  finished at  wall ms  game s per wall s");
double totalGame = 0, totalWall = 0;
int failures = 0;
for (int level = 0; level < levels; level++)
{
    var (finished, game, wall) = Attempt(level);
    totalGame += game; totalWall += wall;
    if (!finished) failures++;
    Console.WriteLine(FormattableString.Invariant($"{level + 1,5}  {level % 12,3}  {(finished ? $"{game,9:0.0} s" : "   never   ")}  {wall * 1000,7:0}  {game / wall,8:0}"));
}
Console.WriteLine(FormattableString.Invariant($"all levels: {totalGame:0} game s in {totalWall:0.00} wall s, {totalGame / totalWall:0} game s per wall s; {failures} not finished"));
return failures == 0 ? 0 : 1;
