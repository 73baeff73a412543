/*
 * Times one grid of boxes drawn by two routes that share a window, the box positions, the eye, the
 * target and the sun angles. The window opens first, because the shader and mesh are loaded into
 * its graphics context. Setup then builds scene 0 for EngineFrame, and a shader, cube, material
 * and matrix array for BareFrame. After an untimed warm-up the rounds fill engineTimes and
 * bareTimes, and the ratio of their medians decides between exit codes 0 and 1. Values spelled out
 * separately for each route, such as colours, fog and field of view, must be changed in both or
 * the pictures stop matching.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyramp.Engine;
using Skyramp.Engine.Desktop.Rendering;
using EngineColor = Skyramp.Engine.Color;
using EngineMaterial = Skyramp.Engine.Material;

// The same lit boxes drawn two ways in one window: through the engine (scene objects, mesh renderers,
// the desktop renderer) and through bare drawing-library calls with the same shader and lighting.
// The two alternate in rounds so both see the same machine state; medians of the frame times are
// reported. Usage: Skyramp.RenderBench [BOXES]. Exits 1 if the engine is more than 1.3x slower.
// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
var argv = Environment.GetCommandLineArgs();
int boxes = argv.Length > 1 ? int.Parse(argv[1]) : 2_000;
const int Width = 1280, Height = 720, Rounds = 6, FramesPerRound = 60, Warmup = 60;
const double AllowedRatio = 1.3;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Width, Height, "Skyramp render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("render bench: no window could be opened (is DISPLAY set? try xvfb-run)");
    // Code 2 keeps a missing display apart from code 1, which means the engine was too slow.
    return 2;
}

var positions = new Vector3[boxes];
// Makes the grid wider than deep: 2,000 boxes give sqrt(3200) = 56.6, so 57 columns and 36 rows.
int columns = (int)MathF.Ceiling(MathF.Sqrt(boxes * 1.6f));
for (int i = 0; i < boxes; i++)
    positions[i] = new Vector3((i % columns - columns / 2f) * 1.6f, 0.5f, (i / columns) * 1.6f);
var eye = new Vector3(0, 28, -22);
// Aims a little short of the grid's middle: a last row at z = 56 gives 25.2. Reading the last
// position requires at least one box.
var target = new Vector3(0, 0, positions[^1].Z * 0.45f);
var sunEuler = new Vector3(50, 30, 0);
var boxColor = EngineColor.FromHex("#E8A13A");

// ---- the engine's way -------------------------------------------------------------------------
using var engine = new EngineContext(new EngineOptions { LogToConsole = false, Seed = 1 });
engine.Platform.ScreenWidth = Width;
engine.Platform.ScreenHeight = Height;
// At the default count the farthest box is under 100 units from the eye, so fog starting at 500
// leaves the colours alone. The bare shader's fogRange repeats these two numbers.
engine.RenderSettings.FogStart = 500;
engine.RenderSettings.FogEnd = 900;
// Like for like: the bare path has no shadow pass, so the engine's is off too (see the note printed below).
engine.RenderSettings.Shadows = Environment.GetEnvironmentVariable("RENDERBENCH_SHADOWS") == "1";
var renderer = new RaylibRenderer(engine);
engine.Renderer = renderer;
engine.Scenes.Register(0, "Boxes", e =>
{
    var cam = e.CreateObject("Main Camera");
    cam.Tag = Camera.MainCameraTag;
    cam.AddComponent(new Camera { FieldOfView = 60, Clear = CameraClear.SolidColor, BackgroundColor = new EngineColor(0.2f, 0.25f, 0.3f), FarClip = 500 });
    cam.Transform.Position = eye;
    cam.Transform.LookAt(target);
    var sun = e.CreateObject("Sun");
    sun.AddComponent(new Light());
    sun.Transform.EulerAngles = sunEuler;
    // One material instance is shared by all the boxes, as bareMaterial is on the other route.
    var material = new EngineMaterial(boxColor);
    for (int i = 0; i < boxes; i++)
    {
        var o = e.CreateObject("box" + i);
        o.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = material });
        o.Transform.Position = positions[i];
    }
});
engine.Scenes.LoadNow(0);

// ---- bare calls ----------------------------------------------------------------------------------
var shader = Raylib.LoadShaderFromMemory(LitShader.VertexSource, LitShader.FragmentSource);
unsafe
{
    // DrawMesh uploads the model and normal matrices through these two slots, and skips a slot
    // whose location is -1.
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
    shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
}
// Turns +Z by the same Euler angles the engine's sun object receives, so a change to sunEuler
// reaches both routes.
var sunDir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(sunEuler)));
// Uniform values stay with the shader program, so setting them once here serves every bare frame
// and keeps that cost out of the timings.
SetVec3(shader, "sunDirection", sunDir);
SetVec3(shader, "sunColor", Vector3.One);
SetVec3(shader, "ambientColor", new Vector3(0.45f, 0.5f, 0.6f));
SetVec3(shader, "viewPosition", eye);
SetVec3(shader, "fogColor", new Vector3(0.78f, 0.86f, 0.94f));
SetVec2(shader, "fogRange", new Vector2(500, 900));
SetVec4(shader, "uvTransform", new Vector4(1, 1, 0, 0));
SetVec4(shader, "emission", Vector4.Zero);
var cube = Raylib.GenMeshCube(1, 1, 1);
var bareMaterial = Raylib.LoadMaterialDefault();
bareMaterial.Shader = shader;
// These bytes are boxColor's #E8A13A in decimal; change the two together.
unsafe { bareMaterial.Maps[0].Color = new Raylib_cs.Color((byte)232, (byte)161, (byte)58, (byte)255); }
// The bare path draws in the drawing library's own right-handed world, so Z is flipped here once.
var transforms = positions.Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z))).ToArray();
// Eye and target get the same Z flip as the box matrices, and 60 repeats the engine camera's
// FieldOfView.
var camera3D = new Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(target.X, target.Y, -target.Z), MathX.Up, 60, CameraProjection.Perspective);

void BareFrame()
{
    Raylib.BeginDrawing();
    // Matches the engine camera's background: 0.2, 0.25 and 0.3 times 255, rounded.
    Raylib.ClearBackground(new Raylib_cs.Color((byte)51, (byte)64, (byte)77, (byte)255));
    Raylib.BeginMode3D(camera3D);
    // One draw call per box, with the matrices computed beforehand, so the loop does no transform
    // work.
    for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(cube, bareMaterial, transforms[i]);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
}

void EngineFrame() => engine.Step(1f / 60f);

for (int i = 0; i < Warmup; i++) { EngineFrame(); BareFrame(); }

// Room for all 360 samples is reserved up front. A list growing inside a round would allocate, and
// those bytes would be charged to the engine's frames.
var engineTimes = new List<double>(Rounds * FramesPerRound);
var bareTimes = new List<double>(Rounds * FramesPerRound);
long allocated = 0;
var sw = new Stopwatch();
for (int round = 0; round < Rounds; round++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); EngineFrame(); engineTimes.Add(sw.Elapsed.TotalMilliseconds); }
    // The count closes before the bare frames start, so it covers the engine's half of the round.
    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); BareFrame(); bareTimes.Add(sw.Elapsed.TotalMilliseconds); }
}

// Medians keep a few stalled frames from deciding the result. Engine 2.60 ms against bare 2.00 ms
// gives 1.3 and still passes; 2.70 ms gives 1.35 and exits with 1.
double engineMedian = Median(engineTimes), bareMedian = Median(bareTimes), ratio = engineMedian / bareMedian;
Console.WriteLine($"{boxes} lit boxes at {Width}x{Height}, {Rounds} alternating rounds of {FramesPerRound} frames each way");
Console.WriteLine($"  engine : median {engineMedian:0.00} ms/frame ({renderer.Scene.DrawnLastView} drawn), {(double)allocated / (Rounds * FramesPerRound):0} bytes allocated per frame");
Console.WriteLine($"  bare   : median {bareMedian:0.00} ms/frame");
Console.WriteLine($"  ratio  : {ratio:0.000} (allowed {AllowedRatio}); engine sun shadows {(engine.RenderSettings.Shadows ? "on" : "off (RENDERBENCH_SHADOWS=1 turns them on)")}");

// Graphics resources are released while the window's context still exists, so CloseWindow comes
// last.
renderer.Dispose();
Raylib.UnloadShader(shader);
Raylib.CloseWindow();
return ratio <= AllowedRatio ? 0 : 1;

// Sorts a copy, leaving the samples in frame order. For an even count such as 360 it averages the
// two middle values, at indexes 179 and 180; an empty list is not handled.
static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

// The uniform type tells the library how many floats to read from the pointer, so it must agree
// with the vector's size. The name is looked up on each call, which is fine for setup but would
// add cost per frame.
static unsafe void SetVec2(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec2);
static unsafe void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);
static unsafe void SetVec4(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec4);
