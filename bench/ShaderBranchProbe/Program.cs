using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

// What a branch or a loop in a fragment shader costs on this machine's GL when the values skip its body:
// a full-screen layer drawn with a cheap shader, with an expensive block always run, and with the same
// block behind a branch no pixel takes (decided by a uniform or per pixel), behind a branch half the
// pixels take, and in a loop run 0, 1 and 2 times by a uniform count. A renderer that skips work the
// values leave out prints about the cheap layer's time for the skipped rows; one that runs both sides
// of every branch prints about the expensive one's. The surface shader's forms are built on the second.
// Usage: Skyramp.ShaderBranchProbe [CYCLES]
// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/ShaderBranchProbe
unsafe
{
    const int Width = 1280, Height = 720, FramesPerCycle = 6, LayersPerFrame = 4;
    int cycles = args.Length > 0 ? int.Parse(args[0]) : 12;

    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(Width, Height, "Skyramp shader branch probe");
    if (!Raylib.IsWindowReady())
    {
        Console.Error.WriteLine("shader branch probe: no window could be opened (is DISPLAY set? try xvfb-run)");
        return 2;
    }
    Raylib.SetTargetFPS(0);
    var gl = NativeLibrary.Load("libGL.so.1");
    var finish = (delegate* unmanaged<void>)NativeLibrary.GetExport(gl, "glFinish");
    var getString = (delegate* unmanaged<uint, nint>)NativeLibrary.GetExport(gl, "glGetString");

    // Twelve dependent texture reads: about what the surface shader's soft shadow lookup costs.
    const string Shader = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
        uniform sampler2D texture0; uniform float u; uniform int n;
        vec3 heavy(vec2 p)
        {
            vec3 a = vec3(0.0);
            for (int k = 0; k < 12; k++) a += texture(texture0, p + vec2(k * 0.003, k * 0.002)).rgb * (1.0 + sin(a.x + float(k)));
            return a * 0.05;
        }
        void main()
        {
            vec2 p = gl_FragCoord.xy / vec2(1280.0, 720.0);
            vec3 c = texture(texture0, p).rgb * fragColor.rgb;
            BODY
            finalColor = vec4(c, 1.0);
        }
        """;
    (string name, string body, float u, int n)[] rows =
    [
        ("cheap layer", "", 0, 0),
        ("expensive block always", "c += heavy(p);", 0, 0),
        ("behind a uniform branch not taken", "if (u > 0.5) c += heavy(p);", 0, 0),
        ("behind a pixel branch not taken", "if (gl_FragCoord.x < -1.0) c += heavy(p);", 0, 0),
        ("behind a branch half the pixels take", "if (gl_FragCoord.x < 640.0) c += heavy(p);", 0, 0),
        ("in a loop run 0 times", "for (int i = 0; i < n; i++) c += heavy(p + float(i));", 0, 0),
        ("in a loop run once", "for (int i = 0; i < n; i++) c += heavy(p + float(i));", 0, 1),
        ("in a loop run twice", "for (int i = 0; i < n; i++) c += heavy(p + float(i));", 0, 2),
    ];
    var image = Raylib.GenImageChecked(256, 256, 8, 8, Color.White, Color.Gray);
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    var shaders = rows.Select(r => Raylib.LoadShaderFromMemory(null, Shader.Replace("BODY", r.body))).ToArray();
    var times = rows.Select(_ => new List<double>()).ToArray();
    var source = new Rectangle(0, 0, 256, 256);
    var screen = new Rectangle(0, 0, Width, Height);
    for (int cycle = 0; cycle < cycles; cycle++)
        for (int s = 0; s < shaders.Length; s++)
        {
            var shader = shaders[s];
            float u = rows[s].u;
            int n = rows[s].n;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u"), &u, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "n"), &n, ShaderUniformDataType.Int);
            for (int f = 0; f < FramesPerCycle; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                finish();
                var sw = Stopwatch.StartNew();
                Raylib.BeginShaderMode(shader);
                for (int k = 0; k < LayersPerFrame; k++) Raylib.DrawTexturePro(texture, source, screen, default, 0, Color.White);
                Raylib.EndShaderMode();
                Rlgl.DrawRenderBatchActive();
                finish();
                if (cycle > 1) times[s].Add(sw.Elapsed.TotalMilliseconds / LayersPerFrame); // the first two cycles warm up
                Raylib.EndDrawing();
            }
        }
    Console.WriteLine($"renderer: {Marshal.PtrToStringAnsi(getString(0x1F01)) ?? "unknown"}; {Width}x{Height}, msaa 4x, medians of {Math.Max(0, cycles - 2) * FramesPerCycle} frames");
    for (int s = 0; s < rows.Length; s++)
    {
        var t = times[s].OrderBy(x => x).ToList();
        Console.WriteLine($"  {rows[s].name,-40} {(t.Count > 0 ? t[t.Count / 2] : double.NaN),7:0.00} ms per full-screen layer");
    }
    foreach (var shader in shaders) Raylib.UnloadShader(shader);
    Raylib.UnloadTexture(texture);
    Raylib.CloseWindow();
    return 0;
}
