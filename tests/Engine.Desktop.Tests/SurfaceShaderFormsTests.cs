/*
 * Runs a lit floor with two point lamps and an unlit spinning box in a real window, and checks
 * both the picture and the list of shader forms the renderer holds. Run builds the scene and
 * blocks until Script quits; Script switches the lamps and takes shots at fixed frames, and notes
 * the forms at the frames the test asks for. The tests then compare mean floor colours between
 * shots, or the forms noted early and late. Each test deletes the folder of shots that Run made.
 */
using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Surfaces are drawn with a form of the surface shader built for what they need: as many point
/// lights as the scene has, unlit surfaces on their own, and forms no view uses any more let go.</summary>
[Collection(WindowCollection.Name)]
public sealed class SurfaceShaderFormsTests
{
    private const int Width = 320, Height = 180;

    private sealed class Script : CapturingScript
    {
        public SceneObject? Red, Blue, Spinner;
        /// <summary>
        /// The forms the renderer held, by the frame in which they were noted; only frames listed
        /// in LookAt get an entry.
        /// </summary>
        public readonly Dictionary<int, List<LitShaderForm>> FormsAt = new();
        public int[] LookAt = [];
        public int QuitAt;

        protected override void OnFrame()
        {
            // Something always moves, so that every frame draws its views.
            Spinner!.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, Frame * 0.05f);
            // Each shot comes two frames after the lamps last changed. The tests read the shots by
            // position: 0 without lamps, 1 with red, 2 with both. From frame 10 on both lamps are
            // off, so no view needs a form with point lights.
            switch (Frame)
            {
                case 3: Capture("none.png"); break;
                case 4: Red!.SetActive(true); break;
                case 6: Capture("red.png"); break;
                case 7: Blue!.SetActive(true); break;
                case 9: Capture("both.png"); break;
                case 10: Red!.SetActive(false); Blue!.SetActive(false); break;
            }
            if (Array.IndexOf(LookAt, Frame) >= 0) FormsAt[Frame] = Renderer.Scene.ShaderFormsBuilt();
            if (Frame == QuitAt) Engine.Platform.Quit();
        }
    }

    /// <summary>
    /// The engine is disposed on return, so callers should use only what the script recorded: its
    /// shots and FormsAt. The frame count must lie beyond the last shot and the last frame in
    /// lookAt, or those are never reached.
    /// </summary>
    private static Script Run(int frames, params int[] lookAt)
    {
        WindowShot.RequireDisplay();
        using var engine = WindowShot.NewEngine();
        Script? script = null;
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-forms-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, FrameStep = 1f / 60, Quality = QualityChoice.High });
        int code = host.Run(() =>
        {
            ((RaylibRenderer)engine.Renderer).Quality = QualityProfile.For(QualityLevel.High) with { Antialiasing = false };
            WindowShot.SunlitFloor(engine);
            SceneObject Lamp(string name, Color colour, float x)
            {
                var lamp = engine.CreateObject(name);
                lamp.Transform.Position = new Vector3(x, 0.5f, 2.5f);
                lamp.AddComponent(new Light { Kind = LightKind.Point, Color = colour, Intensity = 8f, Range = 4f });
                // Starts switched off, so the first shot and the first look at the forms have no
                // point light.
                lamp.SetActive(false);
                return lamp;
            }
            var spinner = engine.CreateObject("Spinner");
            spinner.Transform.Position = new Vector3(0, 1.5f, 6f);
            // Unlit, so each view also needs the unlit form that both tests look for.
            spinner.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.White) { Unlit = true } });
            script = engine.CreateObject("Script").AddComponent(new Script
            {
                Folder = folder, Red = Lamp("Red", new Color(1f, 0.1f, 0.1f), -2.2f), Blue = Lamp("Blue", new Color(0.1f, 0.2f, 1f), 2.2f),
                Spinner = spinner, LookAt = lookAt, QuitAt = frames,
            });
        });
        Assert.Equal(0, code);
        return script!;
    }

    // The mean colour of the band of floor round the lamps, on one side of the picture.
    private static (double r, double g, double b) Floor(string shot, bool left)
    {
        var picture = PngImage.Load(shot);
        double r = 0, g = 0, b = 0;
        int n = 0;
        // With a height of 180 this covers rows 111 to 139, and 160 columns on either side.
        for (int y = Height * 62 / 100; y < Height * 78 / 100; y++)
            for (int x = left ? 0 : Width / 2; x < (left ? Width / 2 : Width); x++)
            {
                var (pr, pg, pb) = picture.At(x, y);
                r += pr; g += pg; b += pb; n++;
            }
        return (r / n, g / n, b / n);
    }

    [Fact]
    public void Every_point_light_lights_the_floor_and_each_count_has_its_form()
    {
        var script = Run(12, 3, 9);
        try
        {
            var none = (left: Floor(script.Shots[0], true), right: Floor(script.Shots[0], false));
            var red = (left: Floor(script.Shots[1], true), right: Floor(script.Shots[1], false));
            var both = (left: Floor(script.Shots[2], true), right: Floor(script.Shots[2], false));
            // Each lamp is judged in its own colour, red on the left and blue on the right. The
            // other lamp gives little of that colour, so light spilling across the middle hardly
            // moves the mean.
            Assert.True(red.left.r > none.left.r + 15, $"the red lamp does not light the floor on its side ({none.left} then {red.left})");
            Assert.True(Math.Abs(red.right.b - none.right.b) < 3, $"the blue side changed before its lamp came on ({none.right} then {red.right})");
            Assert.True(both.right.b > red.right.b + 15, $"the second lamp does not light the floor ({red.right} then {both.right})");
            Assert.True(Math.Abs(both.left.r - red.left.r) < 3, $"the first lamp's light changed when the second came on ({red.left} then {both.left})");

            // With no lamp on, the sunlit floor needs a form with soft shadows and no point
            // lights, and the unlit spinner one with neither.
            Assert.Contains(script.FormsAt[3], f => !f.Unlit && f.PointLights == 0 && f.Shadows == SunShadows.Soft);
            Assert.Contains(script.FormsAt[3], f => f.Unlit && f.PointLights == 0 && f.Shadows == SunShadows.Off);
            Assert.Contains(script.FormsAt[9], f => !f.Unlit && f.PointLights == 2);
        }
        finally { Directory.Delete(Path.GetDirectoryName(script.Shots[0])!, recursive: true); }
    }

    [Fact]
    public void A_form_no_view_uses_any_more_is_let_go_and_the_others_stay()
    {
        // The lamps go off at frame 10. From there the wait is KeptForViews frames plus 120 to
        // spare, which relies on the spinner making every frame draw its views.
        int late = 10 + LitShaderForms.KeptForViews + 120;
        var script = Run(late + 2, 9, late);
        try
        {
            Assert.Contains(script.FormsAt[9], f => f.PointLights == 2);
            // The one-light form from frames 4 to 6 must be gone as well as the two-light one.
            Assert.DoesNotContain(script.FormsAt[late], f => f.PointLights is 1 or 2);
            // The floor and the spinner are still drawn, so their forms must outlast the clearing.
            Assert.Contains(script.FormsAt[late], f => !f.Unlit && f.PointLights == 0);
            Assert.Contains(script.FormsAt[late], f => f.Unlit);
        }
        finally { Directory.Delete(Path.GetDirectoryName(script.Shots[0])!, recursive: true); }
    }
}
